using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>A spike strip laid across a roadblock's gap: a car driven over it gets flat tyres.</summary>
public sealed class SpikeStrip : Component
{
    /// <summary>Cars whose tyres it has burst.</summary>
    public int Hits { get; private set; }

    /// <summary>A strip <paramref name="width"/> metres long across <paramref name="across"/>, lying at <paramref name="at"/>.</summary>
    public static SpikeStrip Lay(Engine engine, SceneObject? parent, Vector3 at, Vector3 across, float width)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject strip = engine.CreateObject("Spike Strip", parent);
        strip.Transform.Position = at;
        strip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(across.X, across.Z) + MathF.PI / 2f);
        SceneObject bed = engine.CreateObject("Bed", strip);
        bed.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        bed.Transform.LocalScale = new Vector3(width, 0.06f, 0.7f);
        MeshRenderer.Add(bed, PrimitiveShape.Box, new Rgba(40, 40, 46));
        // Rows of bright studs, so the strip reads from the driver's seat.
        int studs = Math.Max(2, (int)(width / 0.5f));
        for (int i = 0; i < studs; i++)
        {
            SceneObject stud = engine.CreateObject("Spike", strip);
            stud.Transform.LocalPosition = new Vector3(-width / 2f + (i + 0.5f) * width / studs, 0.1f, (i % 2 == 0 ? 0.15f : -0.15f));
            stud.Transform.LocalScale = new Vector3(0.12f, 0.1f, 0.12f);
            MeshRenderer.Add(stud, PrimitiveShape.Box, new Rgba(225, 228, 236));
        }

        strip.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 1.2f, 0.9f), Center = new Vector3(0, 0.6f, 0) });
        var spikes = (SpikeStrip)strip.AddComponent(new SpikeStrip());
        engine.FindRunning<GamePlay>()?.map?.Track(strip, MarkerKind.Other);
        return spikes;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.GetComponent<CarController>() is null)
        {
            return;
        }

        FlatTyres tyres = other.GetComponent<FlatTyres>() ?? (FlatTyres)other.AddComponent(new FlatTyres());
        tyres.Puncture();
        Hits++;
        if (Engine.FindRunning<GamePlay>() is { } game && game.PoliceCar == other)
        {
            game.ReportSpikesHit();
        }
    }
}

/// <summary>Burst tyres: for a while the car grips and goes less, and its wheels sit squashed.</summary>
public sealed class FlatTyres : Component
{
    /// <summary>Seconds the tyres stay flat.</summary>
    public float Seconds = 8f;

    /// <summary>Share of the grip left.</summary>
    public float GripLeft = 0.45f;

    /// <summary>Share of the top speed left.</summary>
    public float SpeedLeft = 0.55f;

    // Squashed from the top, spread at the tread.
    private static readonly Vector3 Squashed = new(1f, 0.72f, 1.12f);

    private CarTuning? whole;
    private float left;

    public bool Flat => left > 0f;

    /// <summary>Seconds until the tyres hold again.</summary>
    public float Left => left;

    public void Puncture()
    {
        if (GetComponent<CarController>() is not { } car)
        {
            return;
        }

        if (whole is null)
        {
            whole = car.Tuning;
            car.Tuning = whole with { Grip = whole.Grip * GripLeft, TopSpeedKmh = whole.TopSpeedKmh * SpeedLeft };
            Shape(car, Squashed);
            Log.Information("{Car}: tyres burst on a spike strip", SceneObject.Name ?? "car");
        }

        // A second strip before the first wears off starts the time again.
        left = Seconds;
    }

    protected override void OnFrame()
    {
        if (whole is null || (left -= Time.DeltaTime) > 0f)
        {
            return;
        }

        left = 0f;
        if (GetComponent<CarController>() is { } car)
        {
            car.Tuning = whole;
            Shape(car, Vector3.One);
        }

        whole = null;
    }

    private static void Shape(CarController car, Vector3 scale)
    {
        foreach (Wheel w in car.Wheels)
        {
            if (w.Pivot is { } pivot)
            {
                pivot.Transform.LocalScale = scale;
            }
        }
    }
}
