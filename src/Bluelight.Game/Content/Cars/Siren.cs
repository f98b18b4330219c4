using System.Numerics;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Game.Content.Cars;

/// <summary>
/// A police car's siren, sounding while its light bar blinks. Far off it wails; as the chase closes
/// in it turns to hi-lo, then yelps. It is heard from the camera with distance, side and the Doppler
/// shift of the car's speed, so a car passing is heard passing. A car on show (the menu's, with no
/// body of its own) sounds low.
/// </summary>
public sealed class Siren : Component
{
    // Distances (m) where the pattern changes, with room between so it does not flutter on the edge.
    private const float YelpWithin = 25f;
    private const float HiLoWithin = 60f;
    private const float Margin = 6f;

    private PoliceLightBar? bar;
    private RigidBody? body;
    private SirenVoice? voice;

    /// <summary>Loudness of this siren; a car on show sounds at <see cref="ShowLoudness"/>.</summary>
    public float Loudness { get; set; } = 0.8f;

    /// <summary>How loud a siren of a car on show (no body) is.</summary>
    public const float ShowLoudness = 0.15f;

    /// <summary>The voice sounding, or null while the lights are off.</summary>
    public SirenVoice? Voice => voice;

    protected override void OnStart()
    {
        bar = GetComponent<PoliceLightBar>() ?? SceneObject.GetComponentInParent<PoliceLightBar>();
        body = SceneObject.GetComponentInParent<RigidBody>();
    }

    protected override void OnFrame()
    {
        AudioMixer mixer = Engine.Audio;
        if (bar is not { Blinking: true, IsActiveAndEnabled: true })
        {
            Silence();
            return;
        }

        mixer.Listener.Follow(Engine);
        Vector3 velocity = body?.Velocity ?? Vector3.Zero;
        Hearing heard = mixer.Listener.Hear(Transform.Position, velocity, near: 8f, far: 320f);
        float gain = heard.Gain * (body is null ? ShowLoudness : Loudness);
        if (voice is null)
        {
            voice = new SirenVoice { Gain = gain };
            mixer.Play(voice);
        }

        float d = Vector3.Distance(Transform.Position, mixer.Listener.Position);
        voice.Pattern = voice.Pattern switch
        {
            SirenPattern.Yelp when d < YelpWithin + Margin => SirenPattern.Yelp,
            _ when d < YelpWithin => SirenPattern.Yelp,
            _ when d < HiLoWithin => SirenPattern.HiLo,
            SirenPattern.HiLo when d < HiLoWithin + Margin => SirenPattern.HiLo,
            _ => SirenPattern.Wail,
        };
        voice.Doppler = heard.Doppler;
        voice.Gain = gain;
        voice.Pan = heard.Pan;
    }

    private void Silence()
    {
        voice?.Stop();
        voice = null;
    }

    protected override void OnDisabled() => Silence();

    protected override void OnDestroyed() => Silence();
}
