using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Roads;
using Bluelight.Host.Ui;

namespace Bluelight.Host.Minimap;

/// <summary>What a minimap marker stands for; it sets the marker's colour and size.</summary>
public enum MarkerKind
{
    Police,
    Target,
    Other,
}

/// <summary>A dot on the minimap that follows one object.</summary>
public sealed class MinimapMarker
{
    internal MinimapMarker(SceneObject tracked, MarkerKind kind, Image dot) => (Tracked, Kind, Dot) = (tracked, kind, dot);

    public SceneObject Tracked { get; }

    public MarkerKind Kind { get; }

    /// <summary>The widget drawn for the marker, a child of the map.</summary>
    public Image Dot { get; }

    /// <summary>True when the object lies beyond the map's range and the dot waits on the rim, pointing the way.</summary>
    public bool OnRim { get; internal set; }
}

/// <summary>
/// A round top-down map of the roads round the player, turned so that the player's heading points up.
/// The roads are drawn into a small texture shown by a raw image, redrawn only when the player has
/// moved or turned enough to show; markers are dot widgets moved every frame. Showing and hiding the
/// controller's object shows and hides the map. <see cref="Create"/> puts one together.
/// </summary>
public sealed class MinimapController : Component
{
    private readonly List<MinimapMarker> markers = [];
    private readonly List<RoadEdge> nearRoads = [];
    private Vector3 drawnAt = new(float.NaN);
    private float drawnHeading = float.NaN;
    private float drawnRange = float.NaN;
    private RoadGraph? drawnGraph;
    private IRoadNetwork? drawnNetwork;
    private byte[]? backdrop;
    private int searchCooldown;
    private int networkSearches;

    /// <summary>The roads to draw; when null, those of the running <see cref="IRoadNetwork"/> (the city spawned later).</summary>
    public RoadGraph? Roads { get; set; }

    /// <summary>
    /// Where the edge of the world and the places worth finding (ramps) come from; when null, the
    /// running <see cref="IRoadNetwork"/>. Beyond its <see cref="IRoadNetwork.Land"/> the map shows
    /// <see cref="OutsideColor"/> behind a line of <see cref="EdgeColor"/>.
    /// </summary>
    public IRoadNetwork? Network { get; set; }

    /// <summary>The object at the centre of the map whose heading points up; when null or gone, the first shown object tagged <see cref="PlayerTag"/>.</summary>
    public SceneObject? Player { get; set; }

    public string PlayerTag { get; set; } = "Player";

    /// <summary>Metres from the centre to the rim.</summary>
    public float Range { get; set; } = 160f;

    /// <summary>The raw image the roads are drawn into.</summary>
    public RawImage Map { get; set; } = null!;

    /// <summary>Redraw after the player moved this far (metres) or turned this much (degrees).</summary>
    public float RedrawDistance { get; set; } = 1.5f;

    public float RedrawDegrees { get; set; } = 2f;

    public Rgba Background { get; set; } = new(24, 40, 52, 210);

    public Rgba RoadColor { get; set; } = new(214, 220, 226);

    public Rgba RimColor { get; set; } = new(250, 250, 250);

    public Rgba PlayerColor { get; set; } = new(60, 200, 255);

    /// <summary>What lies beyond the edge of the land (the sea round the city).</summary>
    public Rgba OutsideColor { get; set; } = new(34, 96, 158, 230);

    /// <summary>The edge of the land (the sea wall).</summary>
    public Rgba EdgeColor { get; set; } = new(236, 226, 196);

    /// <summary>Ramps, drawn as arrows pointing up them.</summary>
    public Rgba RampColor { get; set; } = new(255, 150, 30);

    public static Rgba ColorOf(MarkerKind kind) => kind switch
    {
        MarkerKind.Police => new Rgba(255, 60, 60),
        MarkerKind.Target => new Rgba(255, 214, 0),
        _ => new Rgba(240, 240, 240),
    };

    public IReadOnlyList<MinimapMarker> Markers => markers;

    /// <summary>Number of times the roads were drawn.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Builds a minimap in the top right corner: a canvas, the round map and its controller, on one
    /// object that is returned through the controller's scene object. <paramref name="pixels"/> is the
    /// texture's side; the widget is <paramref name="size"/> reference pixels wide.
    /// </summary>
    public static MinimapController Create(Engine engine, RoadGraph? roads, SceneObject? player, int pixels = 160, float size = 220f, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        MinimapController controller = null!;
        engine.Build(() =>
        {
            SceneObject root = engine.CreateObject("Minimap", parent);
            if (parent is null)
            {
                root.AddComponent(new Canvas { SortOrder = 10 });
            }

            SceneObject mapObject = engine.CreateObject("Map", root);
            var map = new RawImage { Texture = new TextureImage(pixels, pixels, new byte[pixels * pixels * 4]), RaycastTarget = false };
            mapObject.AddComponent(map);
            map.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(size, size), new Vector2(1, 0));
            controller = new MinimapController { Roads = roads, Player = player, Map = map };
            root.AddComponent(controller);
        });
        return controller;
    }

    /// <summary>Adds a marker that follows <paramref name="tracked"/>; it goes when the object is destroyed.</summary>
    public MinimapMarker Track(SceneObject tracked, MarkerKind kind)
    {
        ArgumentNullException.ThrowIfNull(tracked);
        foreach (MinimapMarker m in markers)
        {
            if (m.Tracked == tracked)
            {
                return m;
            }
        }

        float d = kind == MarkerKind.Target ? 16f : 12f;
        SceneObject o = Engine.CreateObject("Marker " + tracked.Name, Map.SceneObject);
        var dot = new Image { Sprite = Sprite.Circle, Color = ColorOf(kind), RaycastTarget = false };
        o.AddComponent(dot);
        dot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(d, d), new Vector2(0.5f, 0.5f));
        var marker = new MinimapMarker(tracked, kind, dot);
        markers.Add(marker);
        Place(marker);
        return marker;
    }

    public void Untrack(SceneObject tracked)
    {
        for (int i = markers.Count - 1; i >= 0; i--)
        {
            if (markers[i].Tracked == tracked)
            {
                Drop(i);
            }
        }
    }

    /// <summary>Where a world position appears on the map, in reference pixels from the map's centre (Y down), before clamping to the rim.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        if (Player is null || Player.IsDestroyed)
        {
            return Vector2.Zero;
        }

        Vector3 rel = world - Player.Transform.Position;
        Vector3 fwd = Flat(Player.Transform.Forward);
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        float scale = Map.Size.X / 2f / Range;
        // Forward is up (negative Y on the screen), the player's right is right.
        return new Vector2(Vector3.Dot(rel, right), -Vector3.Dot(rel, fwd)) * scale;
    }

    protected internal override void OnFrame()
    {
        FindMissing();
        for (int i = markers.Count - 1; i >= 0; i--)
        {
            if (markers[i].Tracked.IsDestroyed)
            {
                Drop(i);
            }
            else
            {
                Place(markers[i]);
            }
        }

        // Headless, nobody sees the picture; the markers above are kept, as widgets others may read.
        if (!Engine.Headless && Player is not null && !Player.IsDestroyed && NeedsRedraw())
        {
            Redraw();
        }
    }

    // The map is often made before the mode spawns the city and the car; look for them now and then.
    private void FindMissing()
    {
        // A world without a network of its own (a test track) is looked for a few times, then let be.
        bool wantNetwork = Network is null && networkSearches < 20;
        if ((Roads is not null && Player is { IsDestroyed: false } && !wantNetwork) || searchCooldown-- > 0)
        {
            return;
        }

        searchCooldown = 30;
        if (wantNetwork)
        {
            networkSearches++;
            Network = Engine.FindRunning<IRoadNetwork>();
        }

        Roads ??= Network?.Graph ?? Engine.FindRunning<IRoadNetwork>()?.Graph;

        if (Player is null || Player.IsDestroyed)
        {
            Player = Engine.FindWithTag(PlayerTag);
        }
    }

    private void Place(MinimapMarker m)
    {
        Vector2 p = ToMap(m.Tracked.Transform.Position);
        float rim = Map.Size.X / 2f - m.Dot.Size.X / 2f;
        m.OnRim = p.Length() > rim;
        if (m.OnRim)
        {
            p = Vector2.Normalize(p) * rim;
        }

        m.Dot.Position = p;
        m.Dot.SceneObject.SetShown(m.Tracked.Shown);
    }

    private void Drop(int i)
    {
        Engine.Destroy(markers[i].Dot.SceneObject);
        markers.RemoveAt(i);
    }

    private bool NeedsRedraw()
    {
        Vector3 p = Player!.Transform.Position;
        float heading = Heading(Player.Transform.Forward);
        float turned = MathF.Abs(((heading - drawnHeading) % 360f + 540f) % 360f - 180f);
        return drawnGraph != Roads || drawnNetwork != Network || float.IsNaN(drawnHeading) || drawnRange != Range
            || Vector2.Distance(new(p.X, p.Z), new(drawnAt.X, drawnAt.Z)) > RedrawDistance
            || turned > RedrawDegrees;
    }

    /// <summary>Draws the roads round the player now.</summary>
    public void Redraw()
    {
        TextureImage tex = Map.Texture!;
        int n = tex.Width;
        byte[] px = tex.Pixels;
        float c = (n - 1) / 2f;
        float radius = n / 2f;
        if (backdrop is null || backdrop.Length != px.Length)
        {
            // Background inside the circle, clear outside it, and a light rim.
            backdrop = new byte[px.Length];
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                    Set(backdrop, (y * n + x) * 4, d > radius ? Rgba.Clear : d > radius - 2.5f ? RimColor : Background);
                }
            }
        }

        Buffer.BlockCopy(backdrop, 0, px, 0, px.Length);

        float pxPerMetre = radius / Range;
        if (Player is { } p && Network?.Land is { } land)
        {
            Shore(px, n, c, radius - 2.5f, pxPerMetre, p.Transform, land);
        }

        if (Player is { } player && Roads is { } roads)
        {
            Vector3 centre = player.Transform.Position;
            nearRoads.Clear();
            roads.EdgesNear(centre, Range * 1.45f, nearRoads);
            foreach (RoadEdge e in nearRoads)
            {
                Vector2 a = ToPixels(e.From.Position, pxPerMetre, c);
                Vector2 b = ToPixels(e.To.Position, pxPerMetre, c);
                float half = MathF.Max(1f, e.Width * pxPerMetre / 2f);
                Stroke(px, n, a, b, half, radius - 2.5f);
            }
        }

        if (Player is { } viewer && Network is { } network)
        {
            IReadOnlyList<MapFeature> features = network.Features;
            for (int i = 0; i < features.Count; i++)
            {
                MapFeature f = features[i];
                if (f.Kind == MapFeatureKind.Ramp && Vector3.Distance(f.Position, viewer.Transform.Position) < Range * 1.45f)
                {
                    Ramp(px, n, c, radius - 2.5f, ToPixels(f.Position, pxPerMetre, c), ToMap(viewer.Transform.Position + f.Direction) - ToMap(viewer.Transform.Position));
                }
            }
        }

        PlayerArrow(px, n, c);
        tex.MarkChanged();
        Redraws++;
        drawnAt = Player?.Transform.Position ?? Vector3.Zero;
        drawnHeading = Player is null ? 0f : Heading(Player.Transform.Forward);
        drawnGraph = Roads;
        drawnNetwork = Network;
        drawnRange = Range;
    }

    /// <summary>Fills what lies beyond the land's edge, with a line along the edge, when the map reaches that far.</summary>
    private void Shore(byte[] px, int n, float c, float clip, float pxPerMetre, Transform viewer, (Vector2 Min, Vector2 Max) land)
    {
        Vector3 at = viewer.Position;
        float reach = Range * 1.45f;
        if (at.X - reach > land.Min.X && at.X + reach < land.Max.X && at.Z - reach > land.Min.Y && at.Z + reach < land.Max.Y)
        {
            return;
        }

        Vector3 fwd = Flat(viewer.Forward);
        Vector3 right = Vector3.Cross(fwd, Vector3.UnitY);
        float band = 1.6f / pxPerMetre;
        for (int y = 0; y < n; y++)
        {
            float my = (y - c) / pxPerMetre;
            for (int x = 0; x < n; x++)
            {
                float rx = x - c, ry = y - c;
                if (rx * rx + ry * ry > clip * clip)
                {
                    continue;
                }

                // Map right is the viewer's right, map down is behind.
                float mx = rx / pxPerMetre;
                float wx = at.X + right.X * mx - fwd.X * my;
                float wz = at.Z + right.Z * mx - fwd.Z * my;
                float outside = MathF.Max(MathF.Max(land.Min.X - wx, wx - land.Max.X), MathF.Max(land.Min.Y - wz, wz - land.Max.Y));
                if (outside > band)
                {
                    Set(px, (y * n + x) * 4, OutsideColor);
                }
                else if (outside > -band)
                {
                    Set(px, (y * n + x) * 4, EdgeColor);
                }
            }
        }
    }

    /// <summary>An arrow at <paramref name="at"/> pointing along <paramref name="up"/> (map pixels, Y down): the way up a ramp.</summary>
    private void Ramp(byte[] px, int n, float c, float clip, Vector2 at, Vector2 up)
    {
        if (up.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 d = Vector2.Normalize(up);
        var side = new Vector2(-d.Y, d.X);
        float size = MathF.Max(5f, n / 16f);
        Vector2 tip = at + d * size, left = at - d * size * 0.8f + side * size * 0.8f, rightCorner = at - d * size * 0.8f - side * size * 0.8f;
        int x0 = Math.Max(0, (int)MathF.Floor(at.X - size - 1)), x1 = Math.Min(n - 1, (int)MathF.Ceiling(at.X + size + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(at.Y - size - 1)), y1 = Math.Min(n - 1, (int)MathF.Ceiling(at.Y + size + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float rx = x - c, ry = y - c;
                if (rx * rx + ry * ry <= clip * clip && Inside(new Vector2(x, y), tip, left, rightCorner))
                {
                    Set(px, (y * n + x) * 4, RampColor);
                }
            }
        }
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private Vector2 ToPixels(Vector3 world, float pxPerMetre, float c)
    {
        Vector2 m = ToMap(world) / (Map.Size.X / 2f / Range);
        return new Vector2(c, c) + m * pxPerMetre;
    }

    // A thick segment, clipped to the round map: stamp spans of pixels along it.
    private void Stroke(byte[] px, int n, Vector2 a, Vector2 b, float half, float clip)
    {
        float len = Vector2.Distance(a, b);
        // Discs a little closer than their radius apart leave no visible seam along the edges, and
        // stamp a wide road a few times fewer than one disc per pixel of its length would.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(1f, half * 0.8f)));
        float c = (n - 1) / 2f;
        int h = (int)MathF.Ceiling(half);
        for (int s = 0; s <= steps; s++)
        {
            Vector2 p = Vector2.Lerp(a, b, s / (float)steps);
            int px0 = (int)MathF.Round(p.X), py0 = (int)MathF.Round(p.Y);
            if (px0 < -h || py0 < -h || px0 >= n + h || py0 >= n + h)
            {
                continue;
            }

            for (int dy = -h; dy <= h; dy++)
            {
                int y = py0 + dy;
                if ((uint)y >= (uint)n)
                {
                    continue;
                }

                for (int dx = -h; dx <= h; dx++)
                {
                    int x = px0 + dx;
                    if ((uint)x >= (uint)n || dx * dx + dy * dy > half * half + 0.5f)
                    {
                        continue;
                    }

                    float rx = x - c, ry = y - c;
                    if (rx * rx + ry * ry <= clip * clip)
                    {
                        Set(px, (y * n + x) * 4, RoadColor);
                    }
                }
            }
        }
    }

    private void PlayerArrow(byte[] px, int n, float c)
    {
        float size = n / 14f;
        int from = (int)(c - size) - 1, to = (int)(c + size) + 2;
        for (int y = from; y <= to; y++)
        {
            for (int x = from; x <= to; x++)
            {
                // A triangle pointing up, centred on the map.
                float u = (x - c) / size, v = (y - c) / size;
                if (v >= -1f && v <= 0.8f && MathF.Abs(u) <= (v + 1f) * 0.5f)
                {
                    Set(px, (y * n + x) * 4, PlayerColor);
                }
            }
        }
    }

    private static void Set(byte[] px, int i, Rgba c)
    {
        px[i] = c.R;
        px[i + 1] = c.G;
        px[i + 2] = c.B;
        px[i + 3] = c.A;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
}
