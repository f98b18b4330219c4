using System.Numerics;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>On the root of a spawned stunt course: its layout, for the level's start pose, countdown and drivers.</summary>
public sealed class StuntCourse : Component
{
    public CourseLayout Layout { get; internal set; } = null!;

    // Stunt courses float in an open sky: brighter and clearer than the city's afternoon.
    protected override void OnCreate() => StuntSky.Apply(Engine.Environment);
}

/// <summary>The sky over the stunt courses: deep blue above, pale haze at the horizon, far fog.</summary>
public static class StuntSky
{
    public static void Apply(SceneEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(env);
        env.SkyTop = new Rgba(30, 96, 210);
        env.SkyHorizon = new Rgba(190, 222, 248);
        env.FogColor = env.SkyHorizon;
        env.SunDirection = new Vector3(-0.4f, 0.8f, 0.45f);
        env.SunColor = new Rgba(255, 246, 228);
        env.Ambient = new Rgba(130, 150, 185);
        env.FogStart = 260f;
        env.FogEnd = 1100f;
    }
}

/// <summary>The 22 stunt course templates, each laid out once and built from its layout.</summary>
public static class StuntCourses
{
    /// <summary>Tags of the course's trigger volumes.</summary>
    public const string FinishTag = "Finish";
    public const string GameOverTag = "GameOver";
    public const string SavePointTag = "SavePoint";
    public const string BottleTag = "Bottle";
    public const string DownForceTag = "downforce";

    /// <summary>How far below the lowest track the ground lies.</summary>
    public const float GroundDepth = 70f;

    // A course's layout is laid apart from its meshes: a gameplay scene places every course's start
    // as it is built, but makes the meshes of only the course that is driven.
    private static readonly Lazy<CourseLayout>[] Layouts = [.. Enumerable.Range(0, CoursePlans.Count).Select(i => new Lazy<CourseLayout>(() => CourseGeometry.Lay(CoursePlans.For(i))))];

    private static readonly Lazy<CourseModel>[] Models = [.. Enumerable.Range(0, CoursePlans.Count).Select(i => new Lazy<CourseModel>(() => new CourseModel(Layouts[i].Value)))];

    private static readonly Lazy<MeshData> BottleMesh = new(BottleLook);

    /// <summary>Course templates by stunt level index, bare: for looking at a course without a game round it.</summary>
    public static IReadOnlyList<Template> Templates { get; } = ForLevels(null);

    /// <summary>
    /// Course templates by stunt level index for a gameplay scene: the finish point hides
    /// <paramref name="interfaceGroup"/> and freezes the game once the player's car is through.
    /// </summary>
    public static IReadOnlyList<Template> ForLevels(SceneObject? interfaceGroup) =>
        [.. Enumerable.Range(0, CoursePlans.Count).Select(i => new Template($"Stunt Course {i + 1}", root => Build(root, Models[i].Value, interfaceGroup)))];

    public static CourseLayout Layout(int index) => Layouts[index].Value;

    private static void Build(SceneObject root, CourseModel model, SceneObject? interfaceGroup)
    {
        Engine engine = root.Engine;
        CourseLayout layout = model.Layout;
        root.AddComponent(new StuntCourse { Layout = layout });

        SceneObject look = engine.CreateObject("Track Look", root);
        foreach (MeshData mesh in model.Look)
        {
            engine.CreateObject("Track Mesh", look).AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = mesh });
        }

        SceneObject ground = engine.CreateObject("Ground Far Below", root);
        ground.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = model.Ground });
        engine.CreateObject("Hills And Skyline", root).AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = model.Scenery.Land });
        engine.CreateObject("Clouds", root).AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = model.Scenery.Clouds, Emissive = true });

        SceneObject track = engine.CreateObject("Track", root);
        foreach (MeshData m in model.Surfaces)
        {
            SceneObject surface = engine.CreateObject("Track Surface", track);
            surface.AddComponent(new MeshCollider { Mesh = m, Friction = 0.9f });
            surface.AddComponent(new Host.Audio.RoughGround { RumbleAt = layout.RumbleAt });
        }

        SceneObject volumes = engine.CreateObject("Volumes", root);
        foreach (CourseVolume v in layout.Volumes)
        {
            SceneObject o = engine.CreateObject(v.Tag, volumes);
            o.Tag = v.Tag;
            o.Transform.LocalPosition = v.Centre;
            o.Transform.LocalRotation = v.Rotation;
            o.AddComponent(new BoxCollider { Size = v.Size, IsTrigger = true });
            if (v.Tag == DownForceTag)
            {
                o.AddComponent(new DownForce { gravityValue = v.Gravity });
            }
            else if (v.Tag == GameOverTag)
            {
                o.AddComponent(new GameOver());
            }
            else if (v.Tag == FinishTag)
            {
                // The finish glows until the car is through; the point hides the glow and the driving interface.
                SceneObject glow = engine.Instantiate(EffectTemplates.LineGlow(v.Size.X), o.Transform.Position - new Vector3(0f, v.Size.Y / 2f, 0f), o.Transform.Rotation, o);
                o.AddComponent(new TriggerPionts { UI = interfaceGroup, Particles = glow });
            }
            else if (v.Tag == SavePointTag)
            {
                // The hoop belongs to the volume's object, so it goes out with it once the car is through.
                SceneObject hoop = engine.CreateObject("Save Point Hoop", o);
                hoop.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
                hoop.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Gate(v.Size.X - 1f, 4.2f, new Rgba(40, 230, 255), new Rgba(40, 230, 255), false), Emissive = true });
            }
        }

        SceneObject loose = engine.CreateObject("Bottles", root);
        foreach (Vector3 at in layout.Bottles)
        {
            SceneObject o = engine.CreateObject(BottleTag, loose);
            o.Tag = BottleTag;
            o.Transform.LocalPosition = at;
            o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = BottleMesh.Value });
            o.AddComponent(new BoxCollider { Size = new Vector3(0.36f, 1f, 0.36f), Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
            o.AddComponent(new Host.Audio.SoundMaterial { Kind = Host.Audio.ImpactKind.Glass });
        }
    }

    // Track, kerbs, chevrons and gates in a few meshes: the course never moves, so one draw each.
    internal static List<MeshData> TrackMeshes(CourseLayout layout)
    {
        var b = new MeshBuilder();
        Rgba side = layout.Plan.SideColor;
        var white = new Rgba(245, 245, 245);
        var red = new Rgba(220, 40, 40);
        var down = new Vector3(0f, -TrackSlab.Thickness, 0f);
        int n = 0;
        foreach (TrackSlab s in layout.Slabs)
        {
            Vector3 fl = s.From.Edge(-1f), fr = s.From.Edge(1f), tl = s.To.Edge(-1f), tr = s.To.Edge(1f);
            b.UpQuad(fl, fr, tr, tl, s.Color);
            Vector3 inside = ((s.Start + s.End) / 2f) + (down / 2f);
            b.OutQuad(fl, tl, tl + down, fl + down, inside, side);
            b.OutQuad(fr, tr, tr + down, fr + down, inside, side);
            b.OutQuad(fl + down, fr + down, tr + down, tl + down, inside, side.Scale(0.7f));

            // Kerbs: red and white in turn, piece by piece, just proud of the surface.
            Rgba kerb = n++ % 2 == 0 ? red : white;
            Kerb(b, s, -1f, kerb);
            Kerb(b, s, 1f, kerb);

            if (s.Look == SlabLook.Kicker)
            {
                Chevron(b, s, white);
            }
            else if (s.Look == SlabLook.Landing && n % 3 == 0)
            {
                Band(b, s, new Rgba(250, 210, 30));
            }
        }

        // The ends of each strip: a gap's lip and landing show their faces.
        foreach (IGrouping<int, TrackSlab> strip in layout.Slabs.GroupBy(s => s.Strip))
        {
            TrackSection a = strip.First().From, z = strip.Last().To;
            b.OutQuad(a.Edge(-1f), a.Edge(1f), a.Edge(1f) + down, a.Edge(-1f) + down, strip.First().End, side);
            b.OutQuad(z.Edge(-1f), z.Edge(1f), z.Edge(1f) + down, z.Edge(-1f) + down, strip.Last().Start, side);
        }

        TrackSection first = layout.Slabs[0].From, last = layout.Slabs[^1].To;
        GateAt(b, layout.StartPosition + new Vector3(0f, 0f, 3f), Quaternion.Identity, first.Width, new Rgba(255, 200, 30), new Rgba(30, 30, 40), false);
        GateAt(b, layout.FinishPosition, layout.FinishRotation, last.Width, white, new Rgba(20, 20, 24), true);

        // A barrier across the far end of the run-off.
        b.Box(last.Centre + new Vector3(0f, 0.6f, 0f), new Vector3(last.Width + 1f, 1.2f, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, last.Heading), white, red);
        return b.Finish();
    }

    private static Vector3 Lift(Vector3 p) => p + new Vector3(0f, 0.03f, 0f);

    private static void Kerb(MeshBuilder b, TrackSlab s, float side, Rgba color)
    {
        float inner = 1f - (CourseLayout.KerbWidth / s.From.Width), innerTo = 1f - (CourseLayout.KerbWidth / s.To.Width);
        b.UpQuad(Lift(s.From.Edge(side)), Lift(s.From.Edge(side * inner)), Lift(s.To.Edge(side * innerTo)), Lift(s.To.Edge(side)), color);
    }

    private static void Band(MeshBuilder b, TrackSlab s, Rgba color)
    {
        Vector3 Across(float f, float t) => Lift(Vector3.Lerp(s.From.Edge(f), s.To.Edge(f), t));
        b.UpQuad(Across(-0.8f, 0.35f), Across(0.8f, 0.35f), Across(0.8f, 0.65f), Across(-0.8f, 0.65f), color);
    }

    // A chevron pointing down the track, painted across the piece.
    private static void Chevron(MeshBuilder b, TrackSlab s, Rgba color)
    {
        Vector3 P(float across, float along) => Lift(Vector3.Lerp(s.From.Edge(across), s.To.Edge(across), along));
        const float t = 0.35f;
        b.UpQuad(P(-0.75f, 0f), P(-0.75f, t), P(0f, 0.65f + t), P(0f, 0.65f), color);
        b.UpQuad(P(0f, 0.65f), P(0f, 0.65f + t), P(0.75f, t), P(0.75f, 0f), color);
    }

    private static void GateAt(MeshBuilder b, Vector3 at, Quaternion rotation, float width, Rgba a, Rgba c, bool checkered)
    {
        MeshData gate = Gate(width, 5.5f, a, c, checkered);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
        for (int i = 0; i + 2 < gate.Indices.Length; i += 3)
        {
            Vector3 p0 = Vector3.Transform(gate.Positions[gate.Indices[i]], m);
            Vector3 p1 = Vector3.Transform(gate.Positions[gate.Indices[i + 1]], m);
            Vector3 p2 = Vector3.Transform(gate.Positions[gate.Indices[i + 2]], m);
            b.Triangle(p0, p1, p2, gate.Colors?[gate.Indices[i]] ?? a);
        }
    }

    // Two posts beside the track and a banner over it; the finish banner is checkered.
    private static MeshData Gate(float width, float height, Rgba a, Rgba c, bool checkered)
    {
        var b = new MeshBuilder();
        float x = (width / 2f) + 0.5f;
        var post = new Rgba(60, 60, 70);
        b.Box(new Vector3(-x - 0.3f, 0f, -0.3f), new Vector3(-x + 0.3f, height, 0.3f), checkered ? post : a);
        b.Box(new Vector3(x - 0.3f, 0f, -0.3f), new Vector3(x + 0.3f, height, 0.3f), checkered ? post : a);
        if (!checkered)
        {
            b.Box(new Vector3(-x, height - 1f, -0.2f), new Vector3(x, height, 0.2f), a, c);
            return b.Finish()[0];
        }

        const float cell = 0.6f;
        int cols = (int)MathF.Ceiling(2f * x / cell);
        float x0 = -cols * cell / 2f;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                Rgba color = (row + col) % 2 == 0 ? a : c;
                float y0 = height - ((row + 1) * cell);
                b.Box(new Vector3(x0 + (col * cell), y0, -0.15f), new Vector3(x0 + ((col + 1) * cell), y0 + cell, 0.15f), color);
            }
        }

        return b.Finish()[0];
    }

    // A wide green plain far below, patched with fields, that the fog melts into the horizon.
    internal static MeshData GroundMesh(CourseLayout layout)
    {
        var b = new MeshBuilder();
        float y = layout.Min.Y - GroundDepth;
        Vector3 c = (layout.Min + layout.Max) / 2f;
        const float far = 1500f;
        b.FlatRect(c.X - far, c.Z - far, c.X + far, c.Z + far, y, new Rgba(96, 168, 76));
        var random = new GameRandom(layout.Plan.Index + 31);
        for (int i = 0; i < 40; i++)
        {
            float px = c.X + random.Range(-600f, 600f), pz = c.Z + random.Range(-600f, 600f);
            float sx = random.Range(40f, 140f), sz = random.Range(40f, 140f);
            Rgba field = random.Value() < 0.5f ? new Rgba(130, 186, 80) : new Rgba(176, 170, 86);
            b.FlatRect(px, pz, px + sx, pz + sz, y + 0.1f + (i * 0.01f), field);
        }

        return b.Finish()[0];
    }

    private static MeshData BottleLook()
    {
        var b = new MeshBuilder();
        var glass = new Rgba(40, 170, 90);
        b.Prism(Vector3.Zero, 0.16f, 0.62f, 8, glass, topRadius: 0.16f);
        b.Prism(new Vector3(0f, 0.62f, 0f), 0.16f, 0.14f, 8, glass, topRadius: 0.06f);
        b.Prism(new Vector3(0f, 0.76f, 0f), 0.06f, 0.2f, 8, glass);
        b.Prism(new Vector3(0f, 0.96f, 0f), 0.07f, 0.04f, 8, new Rgba(240, 200, 40));
        return b.Finish()[0];
    }
}

/// <summary>A course's layout and its meshes, made once and shared by every copy.</summary>
internal sealed class CourseModel(CourseLayout layout)
{
    public CourseLayout Layout { get; } = layout;

    public List<MeshData> Look { get; } = StuntCourses.TrackMeshes(layout);

    public MeshData Ground { get; } = StuntCourses.GroundMesh(layout);

    public (MeshData Land, MeshData Clouds) Scenery { get; } = StuntScenery.Build(layout);

    // The drivable surface is one smooth sheet per strip (a gap starts the next): no seams for a wheel to catch.
    public List<MeshData> Surfaces { get; } = [.. layout.Slabs.GroupBy(s => s.Strip).SelectMany(strip =>
    {
        var surface = new MeshBuilder();
        foreach (TrackSlab s in strip)
        {
            surface.UpQuad(s.From.Edge(-1f), s.From.Edge(1f), s.To.Edge(1f), s.To.Edge(-1f), s.Color);
        }

        return surface.Finish();
    })];
}
