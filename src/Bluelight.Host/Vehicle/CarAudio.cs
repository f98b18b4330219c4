using System.Numerics;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Vehicle;

/// <summary>
/// A car's sounds: the engine's voice from the drivetrain's revs and load, the tyres from their slide,
/// and a hit by its strength and what was hit. Each is heard from the camera: quieter with distance,
/// panned to its side.
/// </summary>
public sealed class CarAudio : Component
{
    // Closing speeds (m/s) a hit is scaled between: a touch and as hard as it gets.
    private const float LightHit = 2f;
    private const float HeavyHit = 16f;

    private CarController? car;
    private EngineVoice? engineVoice;
    private TyreVoice? tyreVoice;
    private int lastGear = 1;
    private float shiftLeft;
    private bool airborne;
    private float airTime;
    private float lastHitTime = -1f;

    /// <summary>The engine loop; its pitch follows the revs (the voice follows it).</summary>
    public AudioSource? EngineSound { get; private set; }

    /// <summary>Tyre squeal, playing while the tyres slide.</summary>
    public AudioSource? SquealSound { get; private set; }

    /// <summary>Plays a thump on each impact.</summary>
    public AudioSource? ImpactSound { get; private set; }

    /// <summary>Closing speed (m/s) below which a touch makes no sound.</summary>
    public float ThumpThreshold { get; set; } = LightHit;

    /// <summary>The engine's voice; null takes the sound bank's voice for the car's tuning.</summary>
    public EngineSound? Voice { get; set; }

    /// <summary>Loudness of the whole car, 0 to 1 (the player's car is the loudest, a distant one fades anyway).</summary>
    public float Loudness { get; set; } = 1f;

    /// <summary>The engine voice playing, once the car has run a frame.</summary>
    public EngineVoice? EngineVoice => engineVoice;

    protected internal override void OnCreate()
    {
        // CarRig adds the controller before this component, so the lookup finds it; without one,
        // OnFrame returns early and the engine loop stays at volume 0.
        car = GetComponent<CarController>();
        EngineSound = Add("Engine Sound", ProceduralSound.EngineHum, loop: true);
        SquealSound = Add("Tyre Sound", ProceduralSound.TyreSqueal, loop: true);
        ImpactSound = Add("Impact Sound", ProceduralSound.Thump, loop: false);
        EngineSound.Play();
    }

    private AudioSource Add(string name, ProceduralSound sound, bool loop)
    {
        SceneObject o = Engine.CreateObject(name, SceneObject);
        var src = new AudioSource { Sound = sound, Loop = loop, Volume = 0f };
        o.AddComponent(src);
        return src;
    }

    protected internal override void OnFrame()
    {
        // Headless, nobody hears the car: its voices are left as they are.
        if (Engine.Headless || car is null || EngineSound is null || SquealSound is null)
        {
            return;
        }

        CarTuning s = car.Tuning;
        float revs = Math.Clamp((car.Rpm - s.IdleRpm) / (s.RedlineRpm - s.IdleRpm), 0f, 1f);
        float pedal = MathF.Max(car.Throttle, car.Gear == -1 ? car.Brake : 0f);
        EngineSound.Pitch = 0.6f + 1.8f * revs;
        EngineSound.Volume = 0.3f + 0.45f * pedal;
        float squeal = car.IsGrounded ? Math.Clamp((MathF.Max(car.SlideSpeed, WheelSpin(car)) - 2f) / 8f, 0f, 1f) : 0f;
        SquealSound.Volume = squeal * 0.8f;
        SquealSound.Pitch = 0.9f + 0.2f * squeal;
        if (squeal > 0f)
        {
            SquealSound.Play();
        }
        else
        {
            SquealSound.Stop();
        }

        AudioMixer mixer = Engine.Audio;
        mixer.Listener.Follow(Engine);
        Vector3 velocity = car.Body?.Velocity ?? Vector3.Zero;
        Hearing heard = mixer.Listener.Hear(Transform.Position, velocity);
        float dt = Time.DeltaTime;

        // A gear change opens the clutch for a moment: the load drops and the revs fall to the new gear.
        if (car.Gear != lastGear)
        {
            shiftLeft = car.Gear > lastGear && lastGear >= 1 ? 0.14f : 0.06f;
            lastGear = car.Gear;
        }

        shiftLeft = MathF.Max(0f, shiftLeft - dt);
        if (engineVoice is null)
        {
            engineVoice = new EngineVoice(Voice ?? mixer.Bank.EngineFor(s.Name)) { Name = "engine" };
            tyreVoice = new TyreVoice { Name = "tyres" };
            mixer.Play(engineVoice);
            mixer.Play(tyreVoice);
        }

        engineVoice.Rpm = car.Rpm * heard.Doppler;
        engineVoice.Load = shiftLeft > 0f ? 0.05f : 0.15f + 0.85f * pedal;
        engineVoice.Limiter = pedal > 0.5f && car.Rpm >= s.RedlineRpm * 0.985f && car.Gear >= s.Gears.Length;
        engineVoice.Gain = heard.Gain * Loudness * (0.55f + 0.45f * pedal);
        engineVoice.Pan = heard.Pan;
        tyreVoice!.Squeal = squeal;
        tyreVoice.Scrape = car.Handbrake && car.IsGrounded ? Math.Clamp(car.SpeedKmh / 40f, 0f, 1f) : 0f;
        tyreVoice.Rumble = Rough(car) * Math.Clamp(car.SpeedKmh / 30f, 0f, 1f);
        tyreVoice.Speed = car.SpeedKmh / 3.6f;
        // Tyres with nothing to say take no place in the mixer's budget.
        tyreVoice.Gain = heard.Gain * Loudness * MathF.Min(1f, 4f * MathF.Max(squeal, MathF.Max(tyreVoice.Scrape, tyreVoice.Rumble)));
        tyreVoice.Pan = heard.Pan;

        // A landing is a hit of its own: the wheels find the road after a flight.
        bool grounded = car.IsGrounded;
        if (!grounded)
        {
            airTime += dt;
        }
        else
        {
            if (airborne && airTime > 0.35f)
            {
                Crash(ImpactKind.Landing, Math.Clamp(airTime / 1.5f, 0.2f, 1f));
            }

            airTime = 0f;
        }

        airborne = !grounded;
    }

    private static float WheelSpin(CarController car)
    {
        float ground = car.ForwardSpeed;
        float worst = 0f;
        IReadOnlyList<Wheel> wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            if (w.Grounded)
            {
                worst = MathF.Max(worst, MathF.Abs(w.SpinSpeed * car.Tuning.WheelRadius - ground));
            }
        }

        return worst;
    }

    private static float Rough(CarController car)
    {
        float rough = 0f;
        IReadOnlyList<Wheel> wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            Wheel w = wheels[i];
            if (!w.Grounded || w.Ground is not { } ground)
            {
                continue;
            }

            if (ground.GetComponent<SoundMaterial>() is { } m)
            {
                rough = MathF.Max(rough, m.Rumble);
            }
            else if (ground.GetComponent<RoughGround>() is { } g)
            {
                rough = MathF.Max(rough, Math.Clamp(g.RumbleAt(ground.Transform.InverseTransformPoint(w.ContactPoint)), 0f, 1f));
            }
        }

        return rough;
    }

    /// <summary>Sounds a hit of <paramref name="kind"/> at <paramref name="strength"/> (0 a touch to 1 as hard as it gets), heard from where the car is.</summary>
    public void Crash(ImpactKind kind, float strength)
    {
        if (!IsActiveAndEnabled || Engine.Audio.Paused)
        {
            return;
        }

        AudioMixer mixer = Engine.Audio;
        mixer.Listener.Follow(Engine);
        Hearing heard = mixer.Listener.Hear(Transform.Position, Vector3.Zero, near: 10f, far: 220f);
        if (heard.Gain <= 0.01f || mixer.Bank.Impact(kind, Math.Clamp(strength, 0f, 1f)) is not { } voice)
        {
            return;
        }

        voice.Gain *= heard.Gain;
        voice.Pan = heard.Pan;
        mixer.Play(voice);
    }

    protected internal override void OnContact(ContactInfo contact)
    {
        float speed = MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal));
        speed = MathF.Max(speed, contact.RelativeVelocity.Length() * 0.5f);
        float now = (float)Time.GameTime;
        // A scrape along a wall raises contacts every step; one hit is one sound.
        if (speed <= ThumpThreshold || now - lastHitTime < 0.12f)
        {
            return;
        }

        lastHitTime = now;
        ImpactKind kind = contact.Other.GetComponentInParent<CarController>() is not null ? ImpactKind.Car
            : contact.Other.GetComponent<SoundMaterial>() is { } m ? m.Kind
            : MathF.Abs(contact.Normal.Y) > 0.8f ? ImpactKind.Landing
            : ImpactKind.Wall;
        // Two cars both hear their hit; the one with the higher id stays quiet so that it is heard once.
        if (kind == ImpactKind.Car && contact.Other.GetComponentInParent<CarAudio>() is { } other && other.GetHashCode() > GetHashCode())
        {
            return;
        }

        Crash(kind, (speed - LightHit) / (HeavyHit - LightHit));
    }

    protected internal override void OnTriggerEnter(SceneObject other)
    {
        // Things a car drives through (bottles) are triggers: they sound by the car's speed.
        if (other.GetComponent<SoundMaterial>() is { } m && car is not null)
        {
            Crash(m.Kind, (car.SpeedKmh / 3.6f - LightHit) / (HeavyHit - LightHit));
        }
    }

    protected internal override void OnDisabled() => StopVoices();

    protected internal override void OnDestroyed() => StopVoices();

    private void StopVoices()
    {
        engineVoice?.Stop();
        tyreVoice?.Stop();
        engineVoice = null;
        tyreVoice = null;
    }
}
