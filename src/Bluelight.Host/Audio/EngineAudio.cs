using Bluelight.Host.Core;

namespace Bluelight.Host.Audio;

/// <summary>The sound mixer as a member of the engine.</summary>
public static class EngineAudio
{
    extension(Engine engine)
    {
        /// <summary>The sound sources of the scene, mixed by the front end.</summary>
        public AudioMixer Audio => engine.Service<AudioMixer>();
    }

    /// <summary>Plugs a mixer in. Add it after the ads: the ad pump is what suspends the game.</summary>
    public static AudioMixer AddAudio(Engine engine)
    {
        var mixer = new AudioMixer();
        engine.AddService(mixer);
        engine.AddService(new AudioHold(engine, mixer));
        return mixer;
    }

    // Nothing runs behind a full-screen ad, and nothing is heard there either.
    private sealed class AudioHold(Engine engine, AudioMixer mixer) : IFrameService
    {
        public void BeginFrame(float realDelta) => mixer.Held = engine.Suspended;
    }
}
