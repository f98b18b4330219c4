using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The garage's showroom: a round room with a lit turntable in the middle, light strips above, and
/// every garage car on the stand (one shown at a time), seen from a fixed camera.
/// </summary>
public static class Showroom
{
    private static readonly Rgba Floor = new(58, 62, 74);
    private static readonly Rgba FloorRing = new(72, 78, 94);
    private static readonly Rgba Wall = new(34, 44, 68);
    private static readonly Rgba WallBand = new(24, 32, 52);
    private static readonly Rgba Stand = new(36, 38, 46);
    private static readonly Rgba StandTop = new(92, 98, 112);
    private static readonly Rgba Glow = new(60, 200, 255);
    /// <summary>
    /// Each mesh is generated when Value is first read and then reused, so a change made to the
    /// data through one renderer would be seen by later showrooms too.
    /// </summary>
    private static readonly Lazy<MeshData> Room = new(RoomMesh);
    private static readonly Lazy<MeshData> Lights = new(LightMesh);
    private static readonly Lazy<MeshData> Plate = new(PlateMesh);

    /// <summary>Builds the room and a model of every garage car on the turntable, all hidden; returns the models by car index.</summary>
    public static SceneObject[] Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneEnvironment env = engine.Environment;
        env.SkyTop = new Rgba(14, 20, 36);
        env.SkyHorizon = new Rgba(28, 38, 62);
        env.FogColor = env.SkyHorizon;
        env.FogStart = 60f;
        env.FogEnd = 200f;
        env.SunDirection = new Vector3(0.35f, 0.9f, 0.55f);
        env.SunColor = new Rgba(255, 246, 232);
        env.Ambient = new Rgba(150, 160, 186);

        SceneObject table = engine.CreateObject("Turntable");
        table.AddComponent(new Turntable());
        var cars = new SceneObject[CarCatalog.Players.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = CarTemplates.Display(table, CarCatalog.Players[i], CarCatalog.Players[i].Name);
            cars[i].Transform.LocalPosition = new Vector3(0, 0.26f, 0);
            cars[i].Hide();
        }

        // Meshes are drawn in the order they were made: the plate goes after the car on it and the
        // room after both, which hide half of its floor, so the software renderer passes over those
        // pixels on their depth instead of shading them twice.
        table.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Plate.Value });
        SceneObject room = engine.CreateObject("Showroom");
        room.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Room.Value });
        SceneObject lights = engine.CreateObject("Light Strips", room);
        lights.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Lights.Value, Emissive = true });

        SceneObject cam = engine.CreateObject("Garage Camera");
        cam.AddComponent(new Camera { FieldOfView = 34f, Far = 200f });
        cam.AddComponent(new ShowroomFraming { Near = new Vector3(0, 2.2f, 8.6f), Target = new Vector3(0, 0.45f, 0) });
        return cars;
    }

    private static MeshData RoomMesh()
    {
        const int sides = 40;
        const float wallR = 16f, wallH = 9f;
        var b = new MeshBuilder();
        // The floor reaches just past the walls: beyond them it would only be drawn to be hidden.
        b.FlatRect(-wallR - 1f, -wallR - 1f, wallR + 1f, wallR + 1f, 0f, Floor);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 p0 = new(MathF.Cos(a0) * wallR, 0, MathF.Sin(a0) * wallR), p1 = new(MathF.Cos(a1) * wallR, 0, MathF.Sin(a1) * wallR);
            // Walls face the middle of the room.
            Vector3 beyond = (p0 + p1) * 10f;
            b.OutQuad(p0 + new Vector3(0, 0.6f, 0), p1 + new Vector3(0, 0.6f, 0), p1 + new Vector3(0, wallH, 0), p0 + new Vector3(0, wallH, 0), beyond, Wall);
            b.OutQuad(p0, p1, p1 + new Vector3(0, 0.6f, 0), p0 + new Vector3(0, 0.6f, 0), beyond, WallBand);
            // Rings on the floor round the stand.
            foreach ((float r0, float r1) in new[] { (4.0f, 4.15f), (6.0f, 6.1f) })
            {
                Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
                b.UpQuad(d0 * r0 + new Vector3(0, 0.005f, 0), d1 * r0 + new Vector3(0, 0.005f, 0), d1 * r1 + new Vector3(0, 0.005f, 0), d0 * r1 + new Vector3(0, 0.005f, 0), FloorRing);
            }
        }

        // The stand the turntable sits in.
        b.Prism(Vector3.Zero, 3.4f, 0.12f, sides, Stand, Stand);
        return b.Finish()[0];
    }

    // The turning plate, with light spokes so that its turning shows.
    private static MeshData PlateMesh()
    {
        var b = new MeshBuilder();
        b.Prism(new Vector3(0, 0.12f, 0), 3.1f, 0.12f, 40, Stand, StandTop);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            // The angle is negated because a positive turn about Y carries +X towards -Z, while
            // dir moves towards +Z. At 90 degrees dir is +Z, and a turn of -90 lays the spoke's
            // long side along it.
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Box(dir * 2.2f + new Vector3(0, 0.245f, 0), new Vector3(1.5f, 0.01f, 0.08f), q, FloorRing.Scale(1.5f));
        }

        return b.Finish()[0];
    }

    private static MeshData LightMesh()
    {
        var b = new MeshBuilder();
        // A glowing ring round the stand and light strips on the walls.
        const int sides = 40;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            // A radius of 3.42 keeps the ring just outside the stand's 3.4, so it is not buried in
            // its side. The centre as reference point makes it face outwards.
            b.OutQuad(d0 * 3.42f, d1 * 3.42f, d1 * 3.42f + new Vector3(0, 0.06f, 0), d0 * 3.42f + new Vector3(0, 0.06f, 0), Vector3.Zero, Glow);
            // Every fourth of the 40 steps gives ten strips, 36 degrees apart.
            if (i % 4 == 0)
            {
                // Just inside the wall: its flat panels come as close as 16 * cos(4.5 degrees),
                // about 15.95, at their middles, so 15.9 stays in front of them.
                Vector3 p = d0 * 15.9f;
                // Horizontal and at right angles to d0, so the strip lies along the wall and is
                // 0.24 wide.
                Vector3 side = new(-d0.Z, 0, d0.X);
                b.OutQuad(p + side * 0.12f + new Vector3(0, 1.2f, 0), p - side * 0.12f + new Vector3(0, 1.2f, 0), p - side * 0.12f + new Vector3(0, 6.5f, 0), p + side * 0.12f + new Vector3(0, 6.5f, 0), d0 * 100f, new Rgba(200, 230, 255));
            }
        }

        return b.Finish()[0];
    }
}

/// <summary>Turns the garage's stand slowly round, on game time.</summary>
public sealed class Turntable : Component
{
    /// <summary>
    /// At 14 degrees a second a full turn takes about 25.7 seconds.
    /// </summary>
    public float DegreesPerSecond = 14f;

    private float angle = 210f;

    protected override void OnFrame()
    {
        // The remainder keeps the angle below a full turn, so it does not grow and lose float
        // precision in a long visit: 359.9 plus 0.2 becomes about 0.1, the same pose without a
        // jump.
        angle = (angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
