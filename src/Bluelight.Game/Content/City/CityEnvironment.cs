using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Roads;

namespace Bluelight.Game.Content.City;

/// <summary>The city's road network and spawn points, on the root of a spawned city. Drivers and maps find it as the running instance.</summary>
public sealed class CityWorld : Component, IRoadNetwork
{
    private MapFeature[]? features;

    internal CityLayout Layout { get; set; } = null!;

    public RoadGraph Graph => Layout.Graph;

    /// <summary>Where the player's car starts.</summary>
    public SpawnPoint PlayerStart => Layout.PlayerStart;

    /// <summary>Places for police cars, away from the start.</summary>
    public IReadOnlyList<SpawnPoint> PoliceSpawns => Layout.PoliceSpawns;

    /// <summary>The city's extent on the ground: (min X, min Z) and (max X, max Z).</summary>
    public (Vector2 Min, Vector2 Max) Extent => (Layout.Min, Layout.Max);

    /// <summary>The island inside the sea wall.</summary>
    public (Vector2 Min, Vector2 Max)? Land => Extent;

    /// <summary>The ramps, each with the way up it.</summary>
    public IReadOnlyList<MapFeature> Features => features ??= [.. Layout.Ramps.Select(r => new MapFeature(r.Centre, new Vector3(MathF.Sin(r.Yaw * MathF.PI / 180f), 0f, MathF.Cos(r.Yaw * MathF.PI / 180f)), MapFeatureKind.Ramp))];

    // The city brings its own afternoon sky, with fog that hides its far edge.
    protected override void OnCreate() => CitySky.Apply(Engine.Environment);
}

/// <summary>A clear afternoon: warm sun from high to one side, fog that matches the horizon.</summary>
public static class CitySky
{
    public static void Apply(SceneEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(env);
        env.SkyTop = new Rgba(48, 108, 204);
        env.SkyHorizon = new Rgba(200, 222, 240);
        env.FogColor = env.SkyHorizon;
        env.SunDirection = new Vector3(0.5f, 0.75f, 0.35f);
        env.SunColor = new Rgba(255, 242, 220);
        env.Ambient = new Rgba(128, 142, 170);
        env.FogStart = 220f;
        env.FogEnd = 900f;
    }
}

/// <summary>The built city: its plan and the static meshes, made once and shared by every copy.</summary>
internal sealed class CityModel
{
    private static readonly Lock SharedLock = new();
    private static CityModel? shared;

    public CityModel(CityLayout layout)
    {
        foreach (float _ in Construct(layout))
        {
        }
    }

    private CityModel()
    {
    }

    // The stages of the build, each yielding the fraction done, so that a loading screen can show the real work.
    private IEnumerable<float> Construct(CityLayout layout)
    {
        Layout = layout;
        var meshes = new CityMeshes(layout.Min, layout.Max, districts: 12);
        RoadBuilder.Build(layout, meshes);
        yield return 0.2f;
        BlockBuilder.Build(layout, meshes);
        yield return 0.35f;
        BuildingBuilder.Build(layout, meshes);
        yield return 0.6f;
        PropBuilder.Build(layout, meshes);
        SeaWall.Build(layout, meshes);
        yield return 0.75f;
        Chunks = meshes.Finish();
        PropSolids = meshes.FinishSolids();
        yield return 0.9f;
        Vector3 rampSize = layout.Ramps.Count > 0 ? layout.Ramps[0].Size : new Vector3(7f, 2.6f, 14f);
        RampMesh = RampBuilder.Wedge(rampSize, chevrons: true);
        RampHull = RampBuilder.Wedge(rampSize, chevrons: false);
        GroundCollision = GroundShape(layout);
        FenceMesh = FenceLook.Piece();
        ConeMesh = LooseLook.Cone();
        BinMesh = LooseLook.Bin();
    }

    /// <summary>The one city every scene shares, built on first use.</summary>
    public static CityModel Default
    {
        get
        {
            lock (SharedLock)
            {
                return shared ??= new CityModel(new CityLayout());
            }
        }
    }

    /// <summary>
    /// Builds the shared city in stages, yielding the fraction done after each (nothing when it is
    /// built already), for a scene that prepares it ahead of its build.
    /// </summary>
    public static IEnumerable<float> Prepare()
    {
        lock (SharedLock)
        {
            if (shared is not null)
            {
                yield break;
            }
        }

        var model = new CityModel();
        yield return 0.02f;
        foreach (float done in model.Construct(new CityLayout()))
        {
            yield return done;
        }

        lock (SharedLock)
        {
            shared ??= model;
        }

        yield return 1f;
    }

    public CityLayout Layout { get; private set; } = null!;

    public List<(CityMeshKind Kind, int Dx, int Dz, MeshData Mesh)> Chunks { get; private set; } = null!;

    public MeshData RampMesh { get; private set; } = null!;

    /// <summary>What stops a car among the props (poles, trunks, benches, barriers, fountains), by district.</summary>
    public List<(int Dx, int Dz, ColliderPart[] Parts)> PropSolids { get; private set; } = null!;

    public MeshData FenceMesh { get; private set; } = null!;

    public MeshData ConeMesh { get; private set; } = null!;

    public MeshData BinMesh { get; private set; } = null!;

    /// <summary>The ramp's plain wedge, for its convex collider.</summary>
    public MeshData RampHull { get; private set; } = null!;

    /// <summary>The drivable surface: roads, raised blocks with their kerbs, and the land round the city.</summary>
    public List<MeshData> GroundCollision { get; private set; } = null!;

    // Far fewer triangles than the drawn ground: one top and four kerb faces per block.
    private static List<MeshData> GroundShape(CityLayout layout)
    {
        var b = new MeshBuilder();
        const float y = CityLayout.KerbHeight;
        foreach (RoadEdge e in layout.Graph.Edges)
        {
            Vector3 a = e.From.Position - e.Right * (e.Width / 2f), c = e.To.Position + e.Right * (e.Width / 2f);
            b.FlatRect(a.X, a.Z, c.X, c.Z, 0f, CityPalette.Asphalt);
        }

        // The crossings as the roads are drawn: at the city's corners no road runs on beyond the
        // crossing, and a car there fell through the quarter that no road's strip covered.
        for (int j = 0; j < layout.Rows.Length; j++)
        {
            for (int i = 0; i < layout.Columns.Length; i++)
            {
                Vector3 n = layout.Node(i, j).Position;
                float hx = layout.Columns[i].HalfWidth, hz = layout.Rows[j].HalfWidth;
                b.FlatRect(n.X - hx, n.Z - hz, n.X + hx, n.Z + hz, 0f, CityPalette.Asphalt);
            }
        }

        foreach (Block k in layout.Blocks)
        {
            b.Box(new Vector3(k.X0, -1f, k.Z0), new Vector3(k.X1, y, k.Z1), CityPalette.Kerb);
        }

        // The sea bed beyond the wall, for whatever flies over it.
        const float far = 2500f;
        Vector2 min = layout.Min, max = layout.Max;
        b.FlatRect(min.X - far, min.Y - far, max.X + far, min.Y, SeaWall.SeaLevel - 1f, CityPalette.Sea);
        b.FlatRect(min.X - far, max.Y, max.X + far, max.Y + far, SeaWall.SeaLevel - 1f, CityPalette.Sea);
        b.FlatRect(min.X - far, min.Y, min.X, max.Y, SeaWall.SeaLevel - 1f, CityPalette.Sea);
        b.FlatRect(max.X, min.Y, max.X + far, max.Y, SeaWall.SeaLevel - 1f, CityPalette.Sea);
        return b.Finish();
    }

    public int Triangles(CityMeshKind kind) => Chunks.Where(c => c.Kind == kind).Sum(c => c.Mesh.Indices.Length / 3);
}

/// <summary>The city environment template and the builder behind it.</summary>
public static class CityEnvironment
{
    /// <summary>The whole city, built at the template's spawn position.</summary>
    public static Template Template { get; } = new("City", root => Build(root, CityModel.Default));

    internal static void Build(SceneObject root, CityModel model)
    {
        Engine engine = root.Engine;
        root.AddComponent(new CityWorld { Layout = model.Layout });
        AddScenery(root, model);

        SceneObject ground = engine.CreateObject("Ground", root);
        foreach (MeshData m in model.GroundCollision)
        {
            SceneObject part = engine.CreateObject("Ground Collider", ground);
            part.AddComponent(new MeshCollider { Mesh = m, Friction = 0.9f });
            part.AddComponent(new RoughGround { RumbleAt = model.Layout.RumbleAt });
        }

        SeaWall.AddColliders(root, model.Layout);

        SceneObject buildings = engine.CreateObject("Buildings", root);
        foreach (Building b in model.Layout.Buildings)
        {
            SceneObject o = engine.CreateObject(b.Landmark ? "Tower" : "Building", buildings);
            o.Transform.LocalPosition = (b.Min + b.Max) / 2f;
            o.AddComponent(new BoxCollider { Size = b.Max - b.Min });
        }

        // One static body per district carries all of its props' shapes.
        SceneObject props = engine.CreateObject("Props", root);
        foreach ((int dx, int dz, ColliderPart[] parts) in model.PropSolids)
        {
            engine.CreateObject($"Props {dx},{dz}", props).AddComponent(new CompoundCollider { Parts = parts, Friction = 0.4f });
        }

        // Cones and bins are real bodies, light enough to be sent flying; resting, they sleep and cost next to nothing.
        SceneObject loose = engine.CreateObject("Loose Props", root);
        foreach (LooseProp p in model.Layout.Loose)
        {
            bool bin = p.Kind == LoosePropKind.Bin;
            SceneObject o = engine.CreateObject(bin ? "Bin" : "Cone", loose);
            o.Transform.LocalPosition = p.Foot;
            o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = bin ? model.BinMesh : model.ConeMesh });
            Vector3 size = bin ? LooseLook.BinSize : LooseLook.ConeSize;
            o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2f, 0) });
            o.AddComponent(new RigidBody { Mass = bin ? 12f : 3f, Friction = 0.6f, AngularDrag = 0.5f });
        }

        SceneObject ramps = engine.CreateObject("Ramps", root);
        foreach (Ramp r in model.Layout.Ramps)
        {
            SceneObject o = engine.CreateObject("Ramp", ramps);
            o.Transform.LocalPosition = r.Centre;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Yaw * MathF.PI / 180f);
            o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = model.RampMesh });
            o.AddComponent(new MeshCollider { Mesh = model.RampHull, Convex = true, Friction = 0.8f });
        }

        SceneObject fences = engine.CreateObject("Fences", root);
        for (int row = 0; row < model.Layout.Fences.Count; row++)
        {
            FenceRow f = model.Layout.Fences[row];
            // The piece runs along its local X; turn X onto the row.
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-f.Direction.Z, f.Direction.X));
            for (int k = 0; k < f.Pieces; k++)
            {
                SceneObject o = engine.CreateObject("Fence", fences);
                o.Transform.LocalPosition = f.Start + f.Direction * ((k + 0.5f) * FencePiece.Width);
                o.Transform.LocalRotation = q;
                o.AddComponent(new FencePiece { Row = row });
                o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = model.FenceMesh });
                o.AddComponent(new BoxCollider { Size = new Vector3(FencePiece.Width, FencePiece.Height, FencePiece.Thickness), Center = new Vector3(0, FencePiece.Height / 2f, 0) });
                o.AddComponent(new Fence { MinImpactForce = FencePiece.BreakImpact, MassOfFinalObject = FencePiece.LooseMass });
                o.AddComponent(new Host.Audio.SoundMaterial { Kind = Host.Audio.ImpactKind.Fence });
            }
        }
    }

    /// <summary>What the city looks like without anything solid: its static meshes only (a backdrop behind menus).</summary>
    internal static void AddScenery(SceneObject root, CityModel model)
    {
        Engine engine = root.Engine;
        SceneObject statics = engine.CreateObject("Static", root);
        foreach ((CityMeshKind kind, int dx, int dz, MeshData mesh) in model.Chunks)
        {
            SceneObject o = engine.CreateObject($"{kind} {dx},{dz}", statics);
            o.AddComponent(new MeshRenderer
            {
                Shape = PrimitiveShape.Custom,
                Mesh = mesh,
                Emissive = CityMeshes.IsEmissive(kind),
                DrawDistance = CityMeshes.DrawDistance(kind),
                FacingPlane = CityMeshes.FacingPlane(mesh),
                Texture = kind == CityMeshKind.Facades ? WindowDecal.Image : null,
            });
        }
    }
}

/// <summary>The ramp's wedge with chevrons painted up its slope.</summary>
internal static class RampBuilder
{
    /// <summary>A wedge <c>size.X</c> wide and <c>size.Z</c> long, rising along +Z from 0 to <c>size.Y</c>, centred on its base.</summary>
    public static MeshData Wedge(Vector3 size, bool chevrons)
    {
        var b = new MeshBuilder();
        float w = size.X / 2f, l = size.Z / 2f, h = size.Y;
        Vector3 a = new(-w, 0, -l), bb = new(w, 0, -l), c = new(w, h, l), d = new(-w, h, l), e = new(w, 0, l), f = new(-w, 0, l);
        b.UpQuad(a, bb, c, d, CityPalette.RampOrange);
        b.Quad(f, e, c, d, CityPalette.RampOrange.Scale(0.7f));
        b.Triangle(bb, c, e, CityPalette.RampOrange.Scale(0.8f));
        b.Triangle(a, f, d, CityPalette.RampOrange.Scale(0.8f));
        Vector3 Slope(float x, float z) => new(x, h * (z + l) / (2f * l) + 0.03f, z);
        for (float zc = -l + 2.5f; chevrons && zc < l - 1.5f; zc += 3.5f)
        {
            float arm = w - 0.7f;
            const float t = 0.8f;
            b.UpQuad(Slope(-arm, zc - 1f), Slope(0, zc + 1f), Slope(0, zc + 1f + t), Slope(-arm, zc - 1f + t), CityPalette.BarrierWhite);
            b.UpQuad(Slope(0, zc + 1f), Slope(arm, zc - 1f), Slope(arm, zc - 1f + t), Slope(0, zc + 1f + t), CityPalette.BarrierWhite);
        }

        return b.Finish()[0];
    }
}

/// <summary>A traffic cone and a street bin, each standing on its origin.</summary>
internal static class LooseLook
{
    public static readonly Vector3 ConeSize = new(0.45f, 0.75f, 0.45f);
    public static readonly Vector3 BinSize = new(0.6f, 1f, 0.6f);

    public static MeshData Cone()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.22f, 0, -0.22f), new Vector3(0.22f, 0.05f, 0.22f), CityPalette.RampOrange);
        b.Prism(new Vector3(0, 0.05f, 0), 0.17f, 0.3f, 8, CityPalette.RampOrange, topRadius: 0.11f);
        b.Prism(new Vector3(0, 0.35f, 0), 0.11f, 0.12f, 8, CityPalette.BarrierWhite, topRadius: 0.08f);
        b.Cone(new Vector3(0, 0.47f, 0), 0.08f, 0.28f, 8, CityPalette.RampOrange);
        return b.Finish()[0];
    }

    public static MeshData Bin()
    {
        var b = new MeshBuilder();
        b.Prism(Vector3.Zero, 0.26f, 0.9f, 8, CityPalette.BinGreen, topRadius: 0.3f);
        b.Prism(new Vector3(0, 0.9f, 0), 0.32f, 0.1f, 8, CityPalette.Pole);
        return b.Finish()[0];
    }
}

/// <summary>One fence piece: dark posts and bright rails, standing on its origin and running along X.</summary>
internal static class FenceLook
{
    public static MeshData Piece()
    {
        var b = new MeshBuilder();
        const float w = FencePiece.Width / 2f, h = FencePiece.Height, t = FencePiece.Thickness / 2f;
        b.Box(new Vector3(-w, 0, -t), new Vector3(-w + 0.16f, h, t), CityPalette.FenceDark);
        b.Box(new Vector3(w - 0.16f, 0, -t), new Vector3(w, h, t), CityPalette.FenceDark);
        // Two broad boards, yellow with a dark band, so a row reads as breakable from far off.
        b.Box(new Vector3(-w + 0.16f, 0.3f, -t * 0.6f), new Vector3(w - 0.16f, 0.62f, t * 0.6f), CityPalette.FenceYellow);
        b.Box(new Vector3(-w + 0.16f, 0.7f, -t * 0.6f), new Vector3(w - 0.16f, 1.02f, t * 0.6f), CityPalette.FenceYellow);
        b.Box(new Vector3(-w + 0.16f, 0.42f, -t * 0.7f), new Vector3(w - 0.16f, 0.5f, t * 0.7f), CityPalette.FenceDark);
        b.Box(new Vector3(-w + 0.16f, 0.82f, -t * 0.7f), new Vector3(w - 0.16f, 0.9f, t * 0.7f), CityPalette.FenceDark);
        return b.Finish()[0];
    }
}
