using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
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

/// <summary>A named street as the map labels it: a straight run of road <paramref name="Width"/> metres wide between two ends.</summary>
public readonly record struct MapStreet(string Name, Vector3 From, Vector3 To, float Width);

/// <summary>
/// A street name where the last redraw put it, in the map texture's pixels (Y down): centred on
/// <paramref name="Centre"/>, reading along <paramref name="Along"/> (a unit vector), the box
/// <paramref name="Width"/> by <paramref name="Height"/> pixels with its outline.
/// </summary>
public readonly record struct MapLabel(string Text, Vector2 Centre, Vector2 Along, float Width, float Height)
{
    /// <summary>The way the tops of the letters face.</summary>
    public Vector2 Up => new(Along.Y, -Along.X);

    /// <summary>How far <paramref name="point"/> lies outside the box (0 inside it).</summary>
    public float DistanceTo(Vector2 point)
    {
        Vector2 r = point - Centre;
        float dx = MathF.Max(MathF.Abs(Vector2.Dot(r, Along)) - Width / 2f, 0f);
        float dy = MathF.Max(MathF.Abs(Vector2.Dot(r, Up)) - Height / 2f, 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>True when the two boxes come closer than <paramref name="margin"/> pixels.</summary>
    public bool Overlaps(MapLabel other, float margin)
    {
        ReadOnlySpan<Vector2> axes = [Along, Up, other.Along, other.Up];
        Vector2 between = other.Centre - Centre;
        foreach (Vector2 k in axes)
        {
            float r1 = Width / 2f * MathF.Abs(Vector2.Dot(Along, k)) + Height / 2f * MathF.Abs(Vector2.Dot(Up, k));
            float r2 = other.Width / 2f * MathF.Abs(Vector2.Dot(other.Along, k)) + other.Height / 2f * MathF.Abs(Vector2.Dot(other.Up, k));
            if (MathF.Abs(Vector2.Dot(between, k)) > r1 + r2 + margin)
            {
                return false;
            }
        }

        return true;
    }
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
    private readonly List<MapLabel> labels = [];
    private readonly List<(float Distance, int Index)> streetOrder = [];
    private readonly Dictionary<string, LabelGlyphs?> glyphs = [];
    private int glyphHeight;
    private TextRaster? glyphRaster;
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

    /// <summary>The streets whose names the map writes beside them, those in view only.</summary>
    public IReadOnlyList<MapStreet> Streets { get; set; } = [];

    /// <summary>The street names' smallest height in window pixels (they grow a little on a big map).</summary>
    public float LabelPixels { get; set; } = 12f;

    /// <summary>At most this many names at once, so that the roads stay readable under them.</summary>
    public int MaxLabels { get; set; } = 4;

    public Rgba LabelColor { get; set; } = new(255, 255, 255);

    /// <summary>The outline round each name's letters, so that they read over roads and ground alike.</summary>
    public Rgba LabelHalo { get; set; } = new(14, 22, 34, 235);

    /// <summary>
    /// When true the texture's side follows the map's size in the window (from 96 to 384 pixels), one
    /// texture pixel a window pixel, so that roads and names stay sharp in any window.
    /// </summary>
    public bool FollowScreen { get; set; }

    /// <summary>The street names placed by the last redraw.</summary>
    public IReadOnlyList<MapLabel> Labels => labels;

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
            || (FollowScreen && WantedSide() != Map.Texture!.Width)
            || Vector2.Distance(new(p.X, p.Z), new(drawnAt.X, drawnAt.Z)) > RedrawDistance
            || turned > RedrawDegrees;
    }

    /// <summary>Draws the roads round the player now.</summary>
    public void Redraw()
    {
        if (FollowScreen && WantedSide() is int side && side != Map.Texture!.Width)
        {
            Map.Texture = new TextureImage(side, side, new byte[side * side * 4]);
        }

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

        labels.Clear();
        if (Player is not null && Streets.Count > 0 && MaxLabels > 0)
        {
            PlaceLabels(n, c, radius - 2.5f, pxPerMetre);
            foreach (MapLabel label in labels)
            {
                DrawLabel(px, n, c, radius - 2.5f, label);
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

    private int WantedSide()
    {
        float w = Map.ScreenRectFor(Engine.Input.ScreenSize).Width;
        return w > 0 ? Math.Clamp((int)MathF.Round(w / 8f) * 8, 96, 384) : Map.Texture!.Width;
    }

    // The nearest streets first, each once, slid along its street and tried on either side of it until
    // the name clears the rim, the player's arrow and the names already placed.
    private void PlaceLabels(int n, float c, float clip, float pxPerMetre)
    {
        float screenWidth = Map.ScreenRectFor(Engine.Input.ScreenSize).Width;
        float perWindowPixel = screenWidth > 0 ? n / screenWidth : 1f;
        int height = Math.Max(6, (int)MathF.Round(MathF.Max(LabelPixels, screenWidth * 0.06f) * perWindowPixel));
        TextRaster? raster = Engine.Ui.TextRaster;
        if (height != glyphHeight || raster != glyphRaster)
        {
            glyphs.Clear();
            glyphHeight = height;
            glyphRaster = raster;
        }

        var centre = new Vector2(c, c);
        float rim = clip - 1f;
        // The arrow is a triangle n/14 from its middle to its tip; keep a few pixels clear round it.
        float arrowClear = n / 14f * 1.1f + 3f;
        streetOrder.Clear();
        for (int i = 0; i < Streets.Count; i++)
        {
            Vector2 a = ToPixels(Streets[i].From, pxPerMetre, c), b = ToPixels(Streets[i].To, pxPerMetre, c);
            streetOrder.Add((DistanceToSegment(centre, a, b), i));
        }

        streetOrder.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        foreach ((float distance, int index) in streetOrder)
        {
            if (labels.Count >= MaxLabels || distance > rim)
            {
                break;
            }

            MapStreet street = Streets[index];
            if (string.IsNullOrEmpty(street.Name) || Labelled(street.Name))
            {
                continue;
            }

            Vector2 a = ToPixels(street.From, pxPerMetre, c), b = ToPixels(street.To, pxPerMetre, c);
            if (Vector2.DistanceSquared(a, b) < 1f)
            {
                continue;
            }

            Vector2 along = Vector2.Normalize(b - a);
            // Names read left to right, or upwards along a street that runs straight up the map.
            if (along.X < -0.02f || (MathF.Abs(along.X) <= 0.02f && along.Y > 0f))
            {
                along = -along;
            }

            float width = LabelWidth(street.Name, height, raster) + 2 * LabelGlyphs.Pad;
            float boxHeight = height + 2 * LabelGlyphs.Pad;
            Vector2 foot = a + along * Vector2.Dot(centre - a, along);
            float fromCentre = Vector2.Distance(foot, centre);
            float halfChord = MathF.Sqrt(MathF.Max(0f, rim * rim - fromCentre * fromCentre));
            float ta = Vector2.Dot(a - foot, along), tb = Vector2.Dot(b - foot, along);
            float lo = MathF.Max(-halfChord, MathF.Min(ta, tb)) + width / 2f;
            float hi = MathF.Min(halfChord, MathF.Max(ta, tb)) - width / 2f;
            if (hi < lo)
            {
                continue;
            }

            Vector2 up = new(along.Y, -along.X);
            float beside = MathF.Max(1f, street.Width * pxPerMetre / 2f) + boxHeight / 2f - LabelGlyphs.Pad + 1f;
            float step = MathF.Max(4f, width * 0.3f);
            float mid = Math.Clamp(0f, lo, hi);
            bool placed = false;
            for (int k = 0; !placed && k < 12; k++)
            {
                float shift = mid + (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * step;
                if (shift < lo - 0.01f || shift > hi + 0.01f)
                {
                    continue;
                }

                foreach (float sideOf in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var label = new MapLabel(street.Name, foot + along * shift + up * beside * sideOf, along, width, boxHeight);
                    if (Clear(label, centre, rim, arrowClear))
                    {
                        labels.Add(label);
                        placed = true;
                        break;
                    }
                }
            }
        }
    }

    private bool Labelled(string name)
    {
        foreach (MapLabel l in labels)
        {
            if (l.Text == name)
            {
                return true;
            }
        }

        return false;
    }

    private bool Clear(MapLabel label, Vector2 centre, float rim, float arrowClear)
    {
        Vector2 halfAlong = label.Along * (label.Width / 2f), halfUp = label.Up * (label.Height / 2f);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[halfAlong + halfUp, halfAlong - halfUp, -halfAlong + halfUp, -halfAlong - halfUp])
        {
            if (Vector2.Distance(label.Centre + corner, centre) > rim)
            {
                return false;
            }
        }

        if (label.DistanceTo(centre) < arrowClear)
        {
            return false;
        }

        foreach (MapLabel other in labels)
        {
            if (label.Overlaps(other, 2f))
            {
                return false;
            }
        }

        return true;
    }

    private float LabelWidth(string text, int height, TextRaster? raster)
    {
        if (raster is null)
        {
            return TextMeasure.Approximate.Width(text, height, bold: true);
        }

        return GlyphsOf(text, height, raster)?.TextWidth ?? 0f;
    }

    private LabelGlyphs? GlyphsOf(string text, int height, TextRaster raster)
    {
        if (!glyphs.TryGetValue(text, out LabelGlyphs? g))
        {
            g = raster.Render(text, height, bold: true) is { } mask ? new LabelGlyphs(mask) : null;
            glyphs[text] = g;
        }

        return g;
    }

    // Each pixel of the name's box is looked up in the letters and their outline, turned back into
    // the text's own frame, so a name sits at any angle the map has turned to.
    private void DrawLabel(byte[] px, int n, float c, float clip, MapLabel label)
    {
        if (glyphRaster is null || GlyphsOf(label.Text, glyphHeight, glyphRaster) is not { } g)
        {
            return;
        }

        Vector2 halfAlong = label.Along * (label.Width / 2f), halfUp = label.Up * (label.Height / 2f);
        float reachX = MathF.Abs(halfAlong.X) + MathF.Abs(halfUp.X), reachY = MathF.Abs(halfAlong.Y) + MathF.Abs(halfUp.Y);
        int x0 = Math.Max(0, (int)MathF.Floor(label.Centre.X - reachX)), x1 = Math.Min(n - 1, (int)MathF.Ceiling(label.Centre.X + reachX));
        int y0 = Math.Max(0, (int)MathF.Floor(label.Centre.Y - reachY)), y1 = Math.Min(n - 1, (int)MathF.Ceiling(label.Centre.Y + reachY));
        Vector2 down = -label.Up;
        float originX = g.Width / 2f - 0.5f, originY = g.Height / 2f - 0.5f;
        Rgba halo = LabelHalo, ink = LabelColor;
        for (int y = y0; y <= y1; y++)
        {
            // Along a row u and v change linearly with x: keep to the span where both lie inside the
            // name's box, as most of a turned name's bounding box lies outside it.
            float dyc = y - label.Centre.Y;
            float u0 = dyc * label.Along.Y + originX - label.Centre.X * label.Along.X, v0 = dyc * down.Y + originY - label.Centre.X * down.X;
            float from = x0, to = x1;
            Span(u0, label.Along.X, -1f, g.Width, ref from, ref to);
            Span(v0, down.X, -1f, g.Height, ref from, ref to);
            for (int x = (int)MathF.Ceiling(from); x <= (int)MathF.Floor(to); x++)
            {
                float rx = x - c, ry = y - c;
                if (rx * rx + ry * ry > clip * clip)
                {
                    continue;
                }

                float u = u0 + x * label.Along.X, v = v0 + x * down.X;

                (float outline, float letters) = g.Sample(u, v);
                outline *= halo.A / 255f;
                letters *= ink.A / 255f;
                if (outline <= 0f && letters <= 0f)
                {
                    continue;
                }

                int i = (y * n + x) * 4;
                for (int ch = 0; ch < 3; ch++)
                {
                    float under = px[i + ch];
                    float over = ch == 0 ? halo.R : ch == 1 ? halo.G : halo.B;
                    float top = ch == 0 ? ink.R : ch == 1 ? ink.G : ink.B;
                    float mixed = under + (over - under) * outline;
                    px[i + ch] = (byte)MathF.Round(mixed + (top - mixed) * letters);
                }

                px[i + 3] = (byte)Math.Max(px[i + 3], (int)MathF.Round(255f * MathF.Max(outline, letters)));
            }
        }
    }

    // Narrows [from, to] to the x where lo < a + b x < hi.
    private static void Span(float a, float b, float lo, float hi, ref float from, ref float to)
    {
        if (MathF.Abs(b) < 1e-6f)
        {
            if (a <= lo || a >= hi)
            {
                to = from - 1f;
            }

            return;
        }

        float p = (lo - a) / b, q = (hi - a) / b;
        from = MathF.Max(from, MathF.Min(p, q));
        to = MathF.Min(to, MathF.Max(p, q));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A name's letters and their outline, rasterised once for a height and padded for the outline.</summary>
    private sealed class LabelGlyphs
    {
        public const int Pad = 2;

        public LabelGlyphs(TextMask mask)
        {
            TextWidth = mask.Width;
            Width = mask.Width + 2 * Pad;
            Height = mask.Height + 2 * Pad;
            Text = new byte[Width * Height];
            Halo = new byte[Width * Height];
            for (int y = 0; y < mask.Height; y++)
            {
                Buffer.BlockCopy(mask.Alpha, y * mask.Width, Text, (y + Pad) * Width + Pad, mask.Width);
            }

            // The outline is the letters grown by a round pen of radius Pad.
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int most = 0;
                    for (int dy = -Pad; dy <= Pad; dy++)
                    {
                        for (int dx = -Pad; dx <= Pad; dx++)
                        {
                            int sx = x + dx, sy = y + dy;
                            if (dx * dx + dy * dy <= Pad * Pad + 1 && (uint)sx < (uint)Width && (uint)sy < (uint)Height)
                            {
                                most = Math.Max(most, Text[sy * Width + sx]);
                            }
                        }
                    }

                    Halo[y * Width + x] = (byte)most;
                }
            }
        }

        public int TextWidth { get; }

        public int Width { get; }

        public int Height { get; }

        public byte[] Text { get; }

        public byte[] Halo { get; }

        // The outline and the letters at one point, bilinear, 0 outside the box.
        public (float Halo, float Text) Sample(float u, float v)
        {
            int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
            float fx = u - x, fy = v - y;
            float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
            float halo = 0f, text = 0f;
            Add(x, y, w00);
            Add(x + 1, y, w10);
            Add(x, y + 1, w01);
            Add(x + 1, y + 1, w11);
            return (halo / 255f, text / 255f);

            void Add(int ax, int ay, float w)
            {
                if ((uint)ax < (uint)Width && (uint)ay < (uint)Height)
                {
                    int i = ay * Width + ax;
                    halo += Halo[i] * w;
                    text += Text[i] * w;
                }
            }
        }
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
