/*
 * Voices a car from the state its CarController keeps, without changing that state. OnCreate makes
 * three sources on child objects, then OnFrame sets the pitch and volume of the two loops from
 * revs, pedals and tyre slide. Thumps come separately, from OnContact.
 */
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Vehicle;

/// <summary>A car's sounds: the engine following its revs, tyre squeal when sliding, a thump on impacts.</summary>
public sealed class CarAudio : Component
{
    private CarController? car;

    /// <summary>The engine loop; its pitch follows the revs.</summary>
    public AudioSource? EngineSound { get; private set; }

    /// <summary>Tyre squeal, playing while the tyres slide.</summary>
    public AudioSource? SquealSound { get; private set; }

    /// <summary>Plays a thump on each impact.</summary>
    public AudioSource? ImpactSound { get; private set; }

    /// <summary>Closing speed (m/s) below which a touch makes no thump.</summary>
    public float ThumpThreshold { get; set; } = 2f;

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
        if (car is null || EngineSound is null || SquealSound is null)
        {
            return;
        }

        CarTuning s = car.Tuning;
        // With the default 900 idle and 6800 redline, 3850 rpm gives 0.5 and so a pitch of 1.5.
        float revs = Math.Clamp((car.Rpm - s.IdleRpm) / (s.RedlineRpm - s.IdleRpm), 0f, 1f);
        EngineSound.Pitch = 0.6f + 1.8f * revs;
        // In reverse the brake pedal drives the car, so it counts towards loudness there.
        EngineSound.Volume = 0.3f + 0.45f * MathF.Max(car.Throttle, car.Gear == -1 ? car.Brake : 0f);
        // Slides up to 2 m/s stay silent and 10 m/s is full squeal; 6 m/s gives 0.5.
        float squeal = car.IsGrounded ? Math.Clamp((car.SlideSpeed - 2f) / 8f, 0f, 1f) : 0f;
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
    }

    protected internal override void OnContact(ContactInfo contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (ImpactSound is not null && speed > ThumpThreshold)
        {
            // Add creates the source at volume 0, so it is raised before the thump.
            ImpactSound.Volume = 1f;
            ImpactSound.PlayOneShot(ProceduralSound.Thump, Math.Clamp(speed / 15f, 0.15f, 1f));
        }
    }
}
