using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// The police helicopter of five stars: it flies after the player, slower than a car at full speed,
/// and sweeps its searchlight onto the car while it can see it. Buildings between it and the car
/// break its view, and the light then stays where it lost the car.
/// </summary>
public sealed class Helicopter : Component
{
    /// <summary>The player's car it follows.</summary>
    public SceneObject? Quarry;

    /// <summary>The lit circle on the ground.</summary>
    public SceneObject? Spot;

    /// <summary>Metres over the street.</summary>
    public float Altitude = 42f;

    /// <summary>Metres a second it flies at the most.</summary>
    public float Speed = 22f;

    /// <summary>Metres a second the light sweeps over the ground at the most.</summary>
    public float SweepSpeed = 35f;

    /// <summary>How far out on the ground the light reaches from under the helicopter.</summary>
    public float Reach = 70f;

    /// <summary>The lit circle's radius on the ground.</summary>
    public float SpotRadius = 6f;

    // The light is on the car when the car stands inside the circle's middle part.
    private const float OnCar = 0.8f;

    private SceneObject? rotor;
    private SceneObject? lamp;
    private SceneObject? beam;
    private float rotorAngle;

    /// <summary>The helicopter can see the car.</summary>
    public bool SeesCar { get; private set; }

    /// <summary>The searchlight is on the car.</summary>
    public bool LightOnCar { get; private set; }

    /// <summary>Builds a helicopter at <paramref name="at"/> following <paramref name="quarry"/>.</summary>
    public static Helicopter Build(Engine engine, SceneObject? parent, Vector3 at, SceneObject quarry)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject root = engine.CreateObject("Police Helicopter", parent);
        root.Transform.Position = at;
        var navy = new Rgba(30, 44, 92);
        var white = new Rgba(236, 238, 244);
        Part(engine, root, "Cabin", new Vector3(0, 0, 0.4f), new Vector3(2.2f, 1.8f, 4f), navy);
        Part(engine, root, "Stripe", new Vector3(0, 0.1f, 0.4f), new Vector3(2.25f, 0.4f, 3.6f), white);
        Part(engine, root, "Canopy", new Vector3(0, 0.2f, 2.5f), new Vector3(1.8f, 1.2f, 0.6f), new Rgba(120, 170, 220));
        Part(engine, root, "Tail", new Vector3(0, 0.4f, -3.6f), new Vector3(0.4f, 0.4f, 4.4f), navy);
        Part(engine, root, "Fin", new Vector3(0, 1.0f, -5.6f), new Vector3(0.15f, 1.4f, 0.7f), white);
        Part(engine, root, "Skid L", new Vector3(-0.9f, -1.2f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f), new Rgba(60, 60, 66));
        Part(engine, root, "Skid R", new Vector3(0.9f, -1.2f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f), new Rgba(60, 60, 66));
        SceneObject rotor = engine.CreateObject("Rotor", root);
        rotor.Transform.LocalPosition = new Vector3(0, 1.1f, 0.4f);
        Part(engine, rotor, "Blade A", Vector3.Zero, new Vector3(11f, 0.08f, 0.35f), new Rgba(40, 40, 46));
        Part(engine, rotor, "Blade B", Vector3.Zero, new Vector3(0.35f, 0.08f, 11f), new Rgba(40, 40, 46));
        SceneObject lamp = engine.CreateObject("Lamp", root);
        lamp.Transform.LocalPosition = new Vector3(0, -1f, 2f);
        MeshRenderer.Add(lamp, PrimitiveShape.Sphere, new Rgba(255, 250, 220), emissive: true).SceneObject.Transform.LocalScale = new Vector3(0.5f);

        // The circle of light on the ground, and a light that makes the car in it shine.
        SceneObject spot = engine.CreateObject("Searchlight", parent);
        spot.Transform.Position = at with { Y = 0.06f };
        SceneObject disc = engine.CreateObject("Circle", spot);
        disc.Transform.LocalScale = new Vector3(12f, 0.02f, 12f);
        MeshRenderer.Add(disc, PrimitiveShape.Cylinder, new Rgba(255, 250, 210, 175), emissive: true);
        // A brighter middle over it, so the circle reads as light rather than as paint on the road.
        SceneObject core = engine.CreateObject("Core", spot);
        core.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        core.Transform.LocalScale = new Vector3(7f, 0.02f, 7f);
        MeshRenderer.Add(core, PrimitiveShape.Cylinder, new Rgba(255, 255, 240, 150), emissive: true);
        // The beam from the lamp down to the circle: seen from the street, it says where the light comes from.
        SceneObject beam = engine.CreateObject("Beam", spot);
        MeshRenderer.Add(beam, PrimitiveShape.Cone, new Rgba(255, 248, 205, 70), emissive: true);
        SceneObject glow = engine.CreateObject("Glow", spot);
        glow.Transform.LocalPosition = new Vector3(0, 6f, 0);
        Light.Add(glow, new Rgba(255, 244, 200), 3f, 16f);

        var heli = (Helicopter)root.AddComponent(new Helicopter { Quarry = quarry, Spot = spot, SpotRadius = 6f });
        heli.rotor = rotor;
        heli.lamp = lamp;
        heli.beam = beam;
        heli.Aim();
        engine.FindRunning<GamePlay>()?.map?.Track(root, MarkerKind.Police);
        return heli;
    }

    protected override void OnDestroyed()
    {
        if (Spot is { IsDestroyed: false } spot)
        {
            Destroy(spot);
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        rotorAngle = (rotorAngle + dt * 24f) % MathF.Tau;
        if (rotor is not null)
        {
            rotor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotorAngle);
        }

        if (Quarry is not { IsDestroyed: false } car || Spot is null)
        {
            SeesCar = LightOnCar = false;
            return;
        }

        Vector3 target = car.Transform.Position;
        Vector3 here = Transform.Position;
        // Hang a little behind the car, as a pilot keeps the street in view ahead.
        Vector3 goal = target - Flat(car.Transform.Forward) * 12f + new Vector3(0, Altitude, 0);
        Vector3 move = goal - here;
        float step = Speed * dt;
        Transform.Position = move.Length() <= step ? goal : here + Vector3.Normalize(move) * step;
        if (Flat(move) is { } way && way.LengthSquared() > 0.01f)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(way.X, way.Z));
        }

        here = Transform.Position;
        Vector3 ground = target with { Y = 0.06f };
        float across = Vector3.Distance(here with { Y = 0f }, target with { Y = 0f });
        SeesCar = across <= Reach && Sightline.City.Clear3D(here, target + new Vector3(0, 1.2f, 0));
        if (SeesCar)
        {
            Vector3 sweep = ground - Spot.Transform.Position;
            float reach = SweepSpeed * dt;
            Spot.Transform.Position = sweep.Length() <= reach ? ground : Spot.Transform.Position + Vector3.Normalize(sweep) * reach;
        }

        LightOnCar = SeesCar && Vector3.Distance(Spot.Transform.Position, ground) <= SpotRadius * OnCar;
        Aim();
    }

    // The cone's point at the lamp, its base filling the circle on the ground.
    private void Aim()
    {
        if (beam is null || lamp is null || Spot is null)
        {
            return;
        }

        Vector3 down = lamp.Transform.Position - Spot.Transform.Position;
        float length = down.Length();
        if (length < 0.5f)
        {
            return;
        }

        Vector3 axis = down / length;
        beam.Transform.LocalPosition = down / 2f;
        Vector3 turn = Vector3.Cross(Vector3.UnitY, axis);
        float angle = MathF.Acos(Math.Clamp(axis.Y, -1f, 1f));
        beam.Transform.LocalRotation = turn.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(turn), angle) : Quaternion.Identity;
        // A little narrower than the circle, so that a chase camera just behind the car stays outside it.
        beam.Transform.LocalScale = new Vector3(SpotRadius * 1.2f, length, SpotRadius * 1.2f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static void Part(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color)
    {
        SceneObject o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        MeshRenderer.Add(o, PrimitiveShape.Box, color);
    }
}
