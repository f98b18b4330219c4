using System.Globalization;
using System.Numerics;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Widgets;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// What helps a player find and hit the thief: a marker over its car that shows through the
/// buildings, a pointer at the screen's edge with the distance while it is out of view, a map that
/// zooms out until the thief is on it, and a "RAM 2/3!" with a knock for each counted ram.
/// </summary>
public static class ChaseCues
{
    /// <summary>Builds the cues under <paramref name="parent"/>, a HUD group shown only in a Mission.</summary>
    public static SceneObject Build(SceneObject parent, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Engine engine = parent.Engine;
        SceneObject root = engine.CreateObject("Chase Cues", parent);
        var topLeft = Vector2.Zero;

        // The marker follows the thief's car on the screen: its widgets are placed each frame.
        SceneObject marker = engine.CreateObject("Target Marker", root);
        var pointer = new Icon { Kind = IconKind.ArrowDown, Color = TargetMarker.Yellow, Detail = new Rgba(60, 30, 0, 200) };
        engine.CreateObject("Pointer", marker).AddComponent(pointer);
        pointer.Place(topLeft, Vector2.Zero, new Vector2(TargetMarker.PointerSize, TargetMarker.PointerSize), new Vector2(0.5f, 0.5f));
        var distance = new Label { Text = "", FontSize = 26, Bold = true, Color = Rgba.White, Outline = true, Wrap = false };
        engine.CreateObject("Distance", marker).AddComponent(distance);
        distance.Place(topLeft, Vector2.Zero, new Vector2(160, 32), new Vector2(0.5f, 0.5f));
        root.AddComponent(new TargetMarker { Game = game, Pointer = pointer, Distance = distance });

        SceneObject callout = engine.CreateObject("Ram Callout", root);
        var text = new Label { Text = "", FontSize = RamCallout.FontSize, Bold = true, Color = GameWidgets.Gold, Outline = true, Wrap = false };
        engine.CreateObject("Text", callout).AddComponent(text);
        text.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(700, 110));
        callout.Hide();
        root.AddComponent(new RamCallout { Callout = callout, Text = text });
        return root;
    }
}

/// <summary>
/// The thief's marker: a yellow arrow over its car wherever that is on screen, over any roof, with
/// the distance under it; off screen, the arrow stands at the edge the thief lies beyond. It also
/// zooms the minimap out in steps so that the thief's dot lies inside the rim, not pinned to it.
/// </summary>
public sealed class TargetMarker : Component
{
    public static readonly Rgba Yellow = new(255, 214, 40);

    public const float PointerSize = 72f;

    // How far in from each side the plates of the top corners reach, reference pixels.
    private const float SidePlates = 450f;

    /// <summary>Metres over the thief's roof the arrow points down from.</summary>
    public const float Lift = 3.2f;

    /// <summary>Map ranges to zoom between, metres from the centre to the rim.</summary>
    public static readonly float[] MapRanges = [160f, 260f, 400f, 600f];

    public GamePlay? Game;
    public Icon Pointer = null!;
    public Label Distance = null!;

    private int shownMetres = -1;
    private float defaultRange = float.NaN;

    /// <summary>The thief is in front of the camera and inside the screen this frame.</summary>
    public bool OnScreen { get; private set; }

    /// <summary>Where the arrow stands, in reference pixels from the top left.</summary>
    public Vector2 At => Pointer.Position;

    protected override void OnFrame()
    {
        SceneObject? thief = FindRunning<ThiefLookout>()?.SceneObject;
        SceneObject? player = Game?.PoliceCar is { IsDestroyed: false } p ? p : null;
        Camera? camera = FindRunning<ChaseCamera>()?.GetComponent<Camera>();
        // Not over the intro's fly-over, which is seen from other cameras.
        bool live = thief is not null && player is not null && camera is not null && FindRunning<IntroCamera>() is null;
        Pointer.SceneObject.SetShown(live);
        Distance.SceneObject.SetShown(live);
        if (!live)
        {
            return;
        }

        float metres = Vector2.Distance(new(player!.Transform.Position.X, player.Transform.Position.Z), new(thief!.Transform.Position.X, thief.Transform.Position.Z));
        Zoom(metres);

        Vector2 screen = Engine.Input.ScreenSize;
        float scale = Canvas.ScaleFor(screen, Canvas.DefaultReference);
        Vector2 size = screen / scale;
        (Vector2 point, bool ahead) = Project(camera!, thief.Transform.Position + Vector3.UnitY * Lift, size);

        // Clear of the plates along the top (the scanner and the map reach lower down the sides than
        // the clock in the middle) and of the speed and the controls along the bottom.
        // Upright, the clock and the rams sit in the left column under the scanner, lower still.
        bool upright = Canvas.IsPortrait(screen);
        var min = new Vector2(PointerSize, upright ? HudScreen.UprightRow + 190f : HudScreen.Top + 240f);
        var max = new Vector2(size.X - PointerSize, size.Y - 160f);
        OnScreen = ahead && point.X >= 0 && point.X <= size.X && point.Y >= 0 && point.Y <= size.Y;
        if (OnScreen)
        {
            // Far down the street the thief shows high up, under the clock's plates: the arrow
            // comes down below them, still over the thief's column.
            bool side = point.X < SidePlates || point.X > size.X - SidePlates;
            float roof = upright ? HudScreen.UprightRow + 200f : HudScreen.Top + (side ? 330f : 190f);
            Vector2 tip = point with { Y = MathF.Max(point.Y, roof) };
            Pointer.Kind = IconKind.ArrowDown;
            Pointer.Position = tip - new Vector2(0, PointerSize / 2f);
            Distance.Position = tip - new Vector2(0, PointerSize + 18f);
        }
        else
        {
            Vector2 centre = (min + max) / 2f;
            Vector2 way = point - size / 2f;
            if (!ahead)
            {
                // Behind the camera: point down, to the side it lies on.
                way = new Vector2(way.X, MathF.Abs(way.Y) + size.Y);
            }

            Vector2 edge = OnEdge(centre, way, min, max);
            Pointer.Kind = MathF.Abs(way.X) * (max.Y - min.Y) > MathF.Abs(way.Y) * (max.X - min.X)
                ? way.X < 0 ? IconKind.ArrowLeft : IconKind.ArrowRight
                : way.Y < 0 ? IconKind.ArrowUp : IconKind.ArrowDown;
            Pointer.Position = edge;
            // The figure sits on the inside of the arrow.
            Distance.Position = edge - Vector2.Normalize(way) * (PointerSize * 0.5f + 24f);
        }

        // Whole metres change every frame; tens are enough to read and write no new text most frames.
        int shown = (int)(metres / 10f) * 10;
        if (shown != shownMetres)
        {
            shownMetres = shown;
            Distance.Text = string.Create(CultureInfo.InvariantCulture, $"{shown} m");
        }
    }

    /// <summary>
    /// Where a world point shows on a screen of <paramref name="size"/> reference pixels seen from
    /// <paramref name="camera"/> (vertical field of view, Y down), and whether it is in front of it.
    /// </summary>
    public static (Vector2 Point, bool Ahead) Project(Camera camera, Vector3 world, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform t = camera.Transform;
        Vector3 forward = t.Forward;
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, t.Up));
        Vector3 up = Vector3.Cross(right, forward);
        Vector3 d = world - t.Position;
        float z = Vector3.Dot(d, forward);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = size.X / MathF.Max(1f, size.Y);
        float depth = MathF.Max(MathF.Abs(z), 0.01f);
        float x = Vector3.Dot(d, right) / (depth * tan * aspect);
        float y = Vector3.Dot(d, up) / (depth * tan);
        return (new Vector2((1f + x) * size.X / 2f, (1f - y) * size.Y / 2f), z > 0.1f);
    }

    // Where a ray from the centre of the box meets its edge.
    private static Vector2 OnEdge(Vector2 centre, Vector2 way, Vector2 min, Vector2 max)
    {
        if (way.LengthSquared() < 1e-6f)
        {
            way = Vector2.UnitY;
        }

        float tx = way.X > 0 ? (max.X - centre.X) / way.X : way.X < 0 ? (min.X - centre.X) / way.X : float.PositiveInfinity;
        float ty = way.Y > 0 ? (max.Y - centre.Y) / way.Y : way.Y < 0 ? (min.Y - centre.Y) / way.Y : float.PositiveInfinity;
        return centre + way * MathF.Min(tx, ty);
    }

    private void Zoom(float metres)
    {
        if (Game?.map is not MinimapController map)
        {
            return;
        }

        if (float.IsNaN(defaultRange))
        {
            defaultRange = map.Range;
        }

        // The thief's dot a little inside the rim; the closest range that holds it, with some slack
        // before zooming back in so the map does not flick between two ranges.
        float range = MapRanges[^1];
        foreach (float r in MapRanges)
        {
            if (metres < r * (r < map.Range ? 0.75f : 0.9f))
            {
                range = r;
                break;
            }
        }

        map.Range = MathF.Max(range, defaultRange);
    }

    protected override void OnDisabled()
    {
        if (Game?.map is MinimapController map && !float.IsNaN(defaultRange))
        {
            map.Range = defaultRange;
        }
    }
}

/// <summary>
/// Each counted ram of the thief, as the player feels it: "RAM 2/3!" over the road for a moment,
/// a knock of the view, sparks off the thief's car and a heavy thud.
/// </summary>
public sealed class RamCallout : Component
{
    public const float FontSize = 76f;

    /// <summary>Seconds the words stay up.</summary>
    public const float Seconds = 1.3f;

    public SceneObject Callout = null!;
    public Label Text = null!;

    private collisiondetectionscript? counter;
    private int seen;
    private float left;

    /// <summary>Counted rams shown so far in this chase.</summary>
    public int Shown => seen;

    protected override void OnFrame()
    {
        collisiondetectionscript? now = FindRunning<collisiondetectionscript>();
        if (now != counter)
        {
            counter = now;
            seen = now?.limit ?? 0;
        }

        if (counter is not null && counter.limit > seen)
        {
            seen = counter.limit;
            Feel(counter.SceneObject);
        }

        if (left > 0f)
        {
            left -= Time.DeltaTime;
            // Pops in large and settles.
            float age = Seconds - left;
            Text.FontSize = FontSize * (1f + 0.35f * MathF.Max(0f, 1f - age / 0.15f));
            if (left <= 0f)
            {
                Callout.Hide();
            }
        }
    }

    private void Feel(SceneObject thief)
    {
        Text.Text = string.Create(CultureInfo.InvariantCulture, $"RAM {seen}/{collisiondetectionscript.RamsToComplete}!");
        Callout.Show();
        left = Seconds;
        FindRunning<ChaseCamera>()?.Kick(1f);
        Vector3 at = thief.Transform.Position + Vector3.UnitY * 0.8f;
        if (FindRunning<GamePlay>()?.PoliceCar is { IsDestroyed: false } car)
        {
            // Where the two cars met, near enough: halfway between them.
            at = Vector3.Lerp(at, car.Transform.Position + Vector3.UnitY * 0.8f, 0.5f);
        }

        Instantiate(EffectTemplates.ImpactSparks, at, Quaternion.Identity);
        Engine.Audio.Enqueue(new OneShot(ProceduralSound.Thump, 1f, 0.7f));
    }
}
