using System.Runtime.InteropServices;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The game's sound through raylib. Opened only in a window; when no device opens the game runs
/// silent and every call here does nothing. Looping sources get a stream each, filled from
/// <see cref="Synth"/> as raylib asks; one-shots are made into sounds once and replayed.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int StreamFrames = 2048;
    private const int MaxVoices = 16;

    private readonly Sound click;
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ProceduralSound, Sound> shots = [];
    private readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    private readonly short[] buffer = new short[StreamFrames];
    private bool paused;

    private AudioOutput(bool ready)
    {
        Ready = ready;
        if (ready)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            click = MakeClick();
        }
    }

    public bool Ready { get; }

    public static AudioOutput Open(AudioMixer mixer, Serilog.ILogger log)
    {
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        mixer.DeviceAvailable = ready;
        if (!ready)
        {
            log.Warning("no sound device could be opened; the game runs silent");
        }

        return new AudioOutput(ready);
    }

    /// <summary>Brings the output in line with the game once per frame: pause, master volume, loops and one-shots.</summary>
    public void Update(Engine engine)
    {
        AudioMixer mixer = engine.Audio;
        if (!Ready)
        {
            while (mixer.TryDequeue(out _))
            {
            }

            return;
        }

        SetMasterVolume(mixer.MasterVolume);
        if (mixer.Paused != paused)
        {
            paused = mixer.Paused;
            foreach (Voice v in voices.Values)
            {
                if (paused)
                {
                    PauseAudioStream(v.Stream);
                }
                else
                {
                    ResumeAudioStream(v.Stream);
                }
            }
        }

        while (mixer.TryDequeue(out OneShot shot))
        {
            if (!paused)
            {
                Sound s = ShotFor(shot.Sound);
                SetSoundVolume(s, shot.Volume);
                SetSoundPitch(s, shot.Pitch);
                PlaySound(s);
            }
        }

        if (!paused)
        {
            UpdateLoops(engine);
        }
    }

    private void UpdateLoops(Engine engine)
    {
        seen.Clear();
        foreach (AudioSource src in engine.FindAllRunning<AudioSource>())
        {
            if (!src.Enabled || !src.IsPlaying || !src.Loop || src.Sound is null)
            {
                continue;
            }

            if (!voices.TryGetValue(src, out Voice? voice))
            {
                if (voices.Count >= MaxVoices)
                {
                    continue;
                }

                voice = new Voice(LoadAudioStream(Synth.SampleRate, 16, 1));
                voices[src] = voice;
                Feed(voice, src);
                PlayAudioStream(voice.Stream);
            }

            seen.Add(src);
            SetAudioStreamVolume(voice.Stream, src.Volume);
            if (IsAudioStreamProcessed(voice.Stream))
            {
                Feed(voice, src);
            }
        }

        foreach (AudioSource gone in voices.Keys.Where(k => !seen.Contains(k)).ToArray())
        {
            StopAudioStream(voices[gone].Stream);
            UnloadAudioStream(voices[gone].Stream);
            voices.Remove(gone);
        }
    }

    private void Feed(Voice voice, AudioSource src)
    {
        Synth.Fill(buffer, src.Sound!, src.Pitch, oneShot: false, ref voice.State);
        fixed (short* p = buffer)
        {
            UpdateAudioStream(voice.Stream, p, buffer.Length);
        }
    }

    private Sound ShotFor(ProceduralSound sound)
    {
        if (!shots.TryGetValue(sound, out Sound s))
        {
            var samples = new short[Math.Max(1, (int)(sound.Duration * Synth.SampleRate))];
            var state = default(VoiceState);
            Synth.Fill(samples, sound, 1f, oneShot: true, ref state);
            s = FromSamples(samples);
            shots[sound] = s;
        }

        return s;
    }

    public void PlayClick(AudioMixer mixer)
    {
        if (Ready && !mixer.Paused)
        {
            PlaySound(click);
        }
    }

    /// <summary>A short soft tick, made in code so that no sound file is needed.</summary>
    private static Sound MakeClick()
    {
        var click = new ProceduralSound("click", Waveform.Sine, 1320f, Duration: 0.045f, Decay: 90f);
        var samples = new short[(int)(click.Duration * Synth.SampleRate)];
        var state = default(VoiceState);
        Synth.Fill(samples, click, 1f, oneShot: true, ref state);
        Sound s = FromSamples(samples);
        SetSoundVolume(s, 0.8f);
        return s;
    }

    private static Sound FromSamples(short[] samples)
    {
        short* pcm = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        try
        {
            samples.CopyTo(new Span<short>(pcm, samples.Length));
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            // The sound keeps its own copy of the samples.
            return LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        foreach (Voice v in voices.Values)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
        }

        foreach (Sound s in shots.Values)
        {
            UnloadSound(s);
        }

        UnloadSound(click);
        CloseAudioDevice();
    }

    private sealed class Voice(AudioStream stream)
    {
        public AudioStream Stream { get; } = stream;

        public VoiceState State;
    }
}
