using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Roads;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Host;

public sealed class MinimapTests
{
    /// <summary>
    /// One road runs along Z through the origin. The map is 200 units wide but its texture 100
    /// pixels, and the range of 100 m reaches to either side, so a marker moves one unit per metre
    /// and the picture one pixel per two metres.
    /// </summary>
    private static (Engine, MinimapController, SceneObject Player) Fixture()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        var roads = new RoadGraph();
        roads.AddEdge(roads.AddNode(new Vector3(0, 0, -300)), roads.AddNode(new Vector3(0, 0, 300)), 2, 2);
        SceneObject player = engine.CreateObject("Player");
        MinimapController map = MinimapController.Create(engine, roads, player, pixels: 100, size: 200f);
        map.Range = 100f;
        return (engine, map, player);
    }

    // Map size 200 px over a 100 m range: 1 px per metre, forward up (-Y), the player's right to +X.
    [Theory]
    [InlineData(0f, 0f, 50f, 0f, -50f)]       // facing +Z, ahead
    [InlineData(0f, -30f, 0f, 30f, 0f)]       // facing +Z, -X is to the right
    [InlineData(90f, 50f, 0f, 0f, -50f)]      // facing +X, ahead
    [InlineData(90f, 0f, 40f, 40f, 0f)]       // facing +X, +Z is to the right
    [InlineData(90f, 0f, -40f, -40f, 0f)]
    [InlineData(180f, 0f, 20f, 0f, 20f)]      // facing -Z, +Z is behind
    public void Markers_follow_their_objects_with_the_player_heading_up(float yaw, float x, float z, float mapX, float mapY)
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        // Away from the origin, so a marker placed by world position instead of position relative
        // to the player would fail.
        player.Transform.Position = new Vector3(500, 0, 500);
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        SceneObject police = engine.CreateObject("Police");
        MinimapMarker marker = map.Track(police, MarkerKind.Police);
        // Moved after Track, so the marker must read the position during the frame and not when
        // tracking began.
        police.Transform.Position = player.Transform.Position + new Vector3(x, 0, z);
        engine.RunFrame(1f / 60f);
        Assert.Equal(mapX, marker.Dot.Position.X, 0.01f);
        Assert.Equal(mapY, marker.Dot.Position.Y, 0.01f);
        Assert.False(marker.OnRim);
    }

    [Fact]
    public void Far_targets_wait_on_the_rim_and_gone_objects_lose_their_marker()
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        SceneObject target = engine.CreateObject("Thief");
        target.Transform.Position = new Vector3(0, 0, 1000);
        MinimapMarker marker = map.Track(target, MarkerKind.Target);
        // Tracking the same object again returns the marker it already has and adds no second one.
        Assert.Same(marker, map.Track(target, MarkerKind.Target));
        engine.RunFrame(1f / 60f);
        Assert.True(marker.OnRim);
        Assert.Equal(0f, marker.Dot.Position.X, 0.01f);
        // At one unit per metre the target would lie at -1000. It is held at the radius of 100
        // less half the dot, so the whole dot stays inside: a dot 10 wide would sit at -95.
        Assert.Equal(-(100f - marker.Dot.Size.X / 2f), marker.Dot.Position.Y, 0.01f);

        engine.Destroy(target);
        engine.RunFrame(1f / 60f);
        Assert.Empty(map.Markers);
        Assert.True(marker.Dot.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Roads_are_drawn_round_the_player_and_redrawn_only_after_a_real_move_or_while_shown()
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        engine.RunFrame(1f / 60f);
        int first = map.Redraws;
        Assert.Equal(1, first);
        // Fetched once and read again after the redraw below, so the test relies on the map
        // painting into the same array.
        byte[] px = map.Map.Texture!.Pixels;
        // Four bytes a pixel with red first: Pixel(50, 20) reads byte (20 * 100 + 50) * 4 = 8200.
        int Pixel(int x, int y) => px[(y * 100 + x) * 4];
        Assert.Equal(map.RoadColor.R, Pixel(50, 20));              // the road runs up the middle
        Assert.Equal(map.Background.R, Pixel(20, 50));             // beside it, open ground
        Assert.Equal(0, px[3]);                                    // the corner is outside the circle

        // Half a metre is a quarter of a pixel, too little to be worth a new picture.
        player.Transform.Position = new Vector3(0.5f, 0, 0);
        engine.RunFrame(1f / 60f);
        Assert.Equal(first, map.Redraws);
        player.Transform.EulerAngles = new Vector3(0, 90, 0);
        engine.RunFrame(1f / 60f);
        Assert.Equal(first + 1, map.Redraws);
        Assert.Equal(map.RoadColor.R, Pixel(20, 50));              // turned a quarter, the road now runs across

        map.SceneObject.Hide();
        // A move of 80 m would force a redraw if the map were shown; hidden, the count must stay.
        player.Transform.Position = new Vector3(0, 0, 80);
        engine.RunFrame(1f / 60f);
        Assert.Equal(first + 1, map.Redraws);
    }

    private sealed class World : Component, IRoadNetwork
    {
        public RoadGraph Graph { get; } = new();
    }

    private sealed class Island : Component, IRoadNetwork
    {
        public RoadGraph Graph { get; } = new();

        public (Vector2 Min, Vector2 Max)? Land => (new Vector2(-200, -200), new Vector2(200, 200));

        // A ramp 40 m ahead of the origin, rising to the east.
        public IReadOnlyList<MapFeature> Features { get; } = [new(new Vector3(0, 0, 40), Vector3.UnitX, MapFeatureKind.Ramp)];
    }

    [Fact]
    public void The_map_shows_the_sea_beyond_the_edge_of_the_land_and_the_ramps()
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        engine.CreateObject("Island").AddComponent(new Island());
        // From x = -20 the road lies 10 pixels left of the centre, at column 40, so the samples in
        // column 60 are clear of it.
        player.Transform.Position = new Vector3(-20, 0, 150);
        // Gives the map two thirds of a second of frames to pick up the island before its pixels
        // are read.
        for (int i = 0; i < 40; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        byte[] px = map.Map.Texture!.Pixels;
        Rgba Pixel(float x, float y) => new(px[((int)y * 100 + (int)x) * 4], px[((int)y * 100 + (int)x) * 4 + 1], px[((int)y * 100 + (int)x) * 4 + 2], px[((int)y * 100 + (int)x) * 4 + 3]);
        // 1 px per 2 m: the land ends 50 m ahead, 25 px above the centre; the ramp is 110 m behind, off the map.
        Assert.Equal(map.OutsideColor, Pixel(60, 10));
        // Row 24.6 is cut to 24, the one just beyond the land's end at row 25.
        Assert.Equal(map.EdgeColor, Pixel(60, 24.6f));
        Assert.Equal(map.Background, Pixel(60, 35));

        // 30 m short of the ramp, its arrow sits 15 px above the centre, over the road.
        player.Transform.Position = new Vector3(0, 0, 10);
        engine.RunFrame(1f / 60f);
        Assert.Equal(map.RampColor, Pixel(49.5f, 34.5f));
        // The same pixel showed sea before. It lies 80 m ahead, which was z = 230 and is now z =
        // 90, well inside the land.
        Assert.Equal(map.Background, Pixel(60, 10));
    }

    [Fact]
    public void A_map_made_before_the_world_finds_the_roads_and_the_player_once_they_appear()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        MinimapController map = MinimapController.Create(engine, roads: null, player: null);
        engine.RunFrame(1f / 60f);
        // With neither roads nor player the frame must pass without drawing anything.
        Assert.Equal(0, map.Redraws);

        var world = new World();
        engine.CreateObject("City").AddComponent(world);
        SceneObject car = engine.CreateObject("Car");
        // The map has to find the player by this tag, since the two cars in this test have
        // different names.
        car.Tag = "Player";
        for (int i = 0; i < 40; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Assert.Same(world.Graph, map.Roads);
        Assert.Same(car, map.Player);
        // The world's graph has no edges, so a picture is painted even when there is no road on
        // it.
        Assert.True(map.Redraws > 0);

        // A new car after a restart takes the old one's place.
        engine.Destroy(car);
        SceneObject next = engine.CreateObject("Car 2");
        next.Tag = "Player";
        for (int i = 0; i < 40; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Assert.Same(next, map.Player);
    }

    // The fixture's road up x = 0, a cross street 30 m north, one 60 m south and one far east, off the map.
    private static readonly MapStreet[] Grid =
    [
        new("Harbour", new Vector3(0, 0, -300), new Vector3(0, 0, 300), 8f),
        new("Elm", new Vector3(-300, 0, 30), new Vector3(300, 0, 30), 8f),
        new("Dock", new Vector3(-300, 0, -60), new Vector3(300, 0, -60), 8f),
        new("Lighthouse", new Vector3(400, 0, -300), new Vector3(400, 0, 300), 8f),
    ];

    /// <summary>Each letter a solid block, as wide as the rough measure makes it; counts what it was asked for.</summary>
    private sealed class BlockRaster : TextRaster
    {
        public List<string> Rendered { get; } = [];

        public override TextMask? Render(string text, int height, bool bold)
        {
            Rendered.Add(text);
            int w = Math.Max(1, (int)MathF.Round(TextMeasure.Approximate.Width(text, height, bold)));
            return new TextMask(w, height, Enumerable.Repeat((byte)255, w * height).ToArray());
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(250f)]
    public void Street_names_sit_beside_their_streets_in_view_clear_of_the_arrow_the_rim_and_each_other(float yaw)
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        map.Streets = Grid;
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        engine.RunFrame(1f / 60f);

        Assert.Equal(["Dock", "Elm", "Harbour"], map.Labels.Select(l => l.Text).Order(StringComparer.Ordinal));
        var centre = new Vector2(49.5f, 49.5f);
        float pxPerMetre = 50f / map.Range;
        foreach (MapLabel label in map.Labels)
        {
            MapStreet street = Grid.Single(s => s.Name == label.Text);
            Vector2 a = Pixels(street.From), b = Pixels(street.To);
            Vector2 dir = Vector2.Normalize(b - a);
            // Along the street, reading left to right (or upwards on a street straight up the map).
            Assert.Equal(1f, MathF.Abs(Vector2.Dot(label.Along, dir)), 0.001f);
            Assert.True(label.Along.X > 0.01f || (MathF.Abs(label.Along.X) <= 0.02f && label.Along.Y < 0f), $"{label.Text} reads backwards: {label.Along}");
            // Beside the road, not over it: the box's near edge clears the road's half width.
            float offRoad = MathF.Abs(Cross(dir, label.Centre - a));
            Assert.InRange(offRoad - label.Height / 2f, street.Width * pxPerMetre / 2f - 2.5f, street.Width * pxPerMetre / 2f + 2f);
            Assert.True(label.DistanceTo(centre) >= 100f / 14f, $"{label.Text} covers the player's arrow");
            Vector2 half = label.Along * label.Width / 2f, up = label.Up * label.Height / 2f;
            foreach (Vector2 corner in new[] { half + up, half - up, -half + up, -half - up })
            {
                Assert.True(Vector2.Distance(label.Centre + corner, centre) <= 47.5f, $"{label.Text} runs over the rim");
            }

            Assert.All(map.Labels.Where(o => o != label), o => Assert.False(label.Overlaps(o, 0f), $"{label.Text} overlaps {o.Text}"));
        }

        Vector2 Pixels(Vector3 world) => centre + map.ToMap(world) * (50f / 100f);
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    [Fact]
    public void Names_are_written_into_the_map_picture_at_its_redraws_and_each_rasterised_once()
    {
        (Engine engine, MinimapController map, SceneObject player) = Fixture();
        map.Streets = Grid;
        engine.RunFrame(1f / 60f);
        Assert.NotEmpty(map.Labels);
        byte[] before = (byte[])map.Map.Texture!.Pixels.Clone();

        var raster = new BlockRaster();
        engine.Ui.TextRaster = raster;
        map.Redraw();
        byte[] px = map.Map.Texture!.Pixels;
        MapLabel label = map.Labels[0];
        int at = ((int)label.Centre.Y * 100 + (int)label.Centre.X) * 4;
        Assert.Equal(map.LabelColor, new Rgba(px[at], px[at + 1], px[at + 2], px[at + 3]));
        Assert.NotEqual(before[at], px[at]);
        Assert.Equal(map.PlayerColor, new Rgba(px[(50 * 100 + 50) * 4], px[(50 * 100 + 50) * 4 + 1], px[(50 * 100 + 50) * 4 + 2], px[(50 * 100 + 50) * 4 + 3]));

        // Driving on redraws the map; the names' letters are kept from the first time.
        int rendered = raster.Rendered.Count;
        for (int i = 1; i <= 10; i++)
        {
            player.Transform.Position = new Vector3(0, 0, i * 2f);
            engine.RunFrame(1f / 60f);
        }

        Assert.True(map.Redraws >= 10);
        Assert.Equal(rendered, raster.Rendered.Count);
        Assert.Equal(raster.Rendered.Distinct().Count(), raster.Rendered.Count);
    }

    [Theory]
    [InlineData(1280, 720, 200)]    // the 200-pixel map at the reference size
    [InlineData(360, 640, 96)]      // a phone: 100 px on the screen, never below 96 pixels
    [InlineData(2560, 1440, 384)]   // 400 px on the screen, capped
    public void A_map_that_follows_the_screen_draws_a_texture_pixel_a_window_pixel(int width, int height, int side)
    {
        var input = new ScriptedInput { ScreenSize = new Vector2(width, height) };
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.InputSource = input;
        var roads = new RoadGraph();
        roads.AddEdge(roads.AddNode(new Vector3(0, 0, -300)), roads.AddNode(new Vector3(0, 0, 300)), 2, 2);
        MinimapController map = MinimapController.Create(engine, roads, engine.CreateObject("Player"), pixels: 100, size: 200f);
        map.FollowScreen = true;
        map.Streets = Grid;
        engine.RunFrame(1f / 60f);
        Assert.Equal(side, map.Map.Texture!.Width);
        Assert.NotEmpty(map.Labels);
        // The names are at least 12 window pixels tall (plus their outline) whatever the texture's side.
        float windowPixels = map.Map.ScreenRectFor(new Vector2(width, height)).Width / side;
        Assert.True((map.Labels[0].Height - 4f) * windowPixels >= 11.5f, $"{map.Labels[0].Height} texture px");
        int redraws = map.Redraws;
        engine.RunFrame(1f / 60f);
        Assert.Equal(redraws, map.Redraws);
    }
}
