using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The game's sound through raylib. Opened only in a window; when no device opens the game runs
/// silent and every call here does nothing. Looping sources share one stream, which the audio
/// thread fills from <see cref="LoopBus"/> as the device asks; the frame only hands over pitch and
/// volume, so no device, however hungry, can hold up a frame. One-shots are made into sounds once
/// and replayed.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int StreamFrames = 2048;
    private const int MaxVoices = 16;

    private readonly Sound click;
    // The stream's fill function has no room for state, so it finds the bus here; one device, one bus.
    private static volatile LoopBus? bus;

    private readonly Dictionary<AudioSource, int> voices = new(ReferenceEqualityComparer.Instance);
    private readonly LoopBus loops = new(MaxVoices);
    private AudioStream loopStream;
    private float masterVolume = -1f;
    private readonly Dictionary<ProceduralSound, Sound> shots = [];
    private readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    private bool paused;

    private AudioOutput(bool ready)
    {
        Ready = ready;
        if (ready)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            click = MakeClick();
            bus = loops;
            loopStream = LoadAudioStream(Synth.SampleRate, 16, 1);
            SetAudioStreamCallback(loopStream, &FillLoops);
            PlayAudioStream(loopStream);
        }
    }

    public bool Ready { get; }

    public static AudioOutput Open(AudioMixer mixer, Serilog.ILogger log)
    {
        // Without a sound card ALSA prints some forty lines of its own search for one, and raylib a
        // warning of its own; the game's one line below says all a player needs.
        SilenceAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = IsAudioDeviceReady();
        mixer.DeviceAvailable = ready;
        if (!ready)
        {
            log.Warning("no sound device could be opened; the game runs silent");
        }

        return new AudioOutput(ready);
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return;
        }

        // The library stays loaded: the sound back end loads it too, and the handler must outlive this call.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    // ALSA's handler is variadic; a handler that reads none of the extra arguments may ignore them.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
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

        // Calls into the device wait for its thread, so they are made only when something changed.
        if (mixer.MasterVolume != masterVolume)
        {
            masterVolume = mixer.MasterVolume;
            SetMasterVolume(masterVolume);
        }

        if (mixer.Paused != paused)
        {
            paused = mixer.Paused;
            if (paused)
            {
                PauseAudioStream(loopStream);
            }
            else
            {
                ResumeAudioStream(loopStream);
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

            if (voices.TryGetValue(src, out int slot))
            {
                loops.Set(slot, src.Pitch, src.Volume);
            }
            else if (FreeSlot() is { } free)
            {
                voices[src] = free;
                loops.Start(free, src.Sound, src.Pitch, src.Volume);
            }
            else
            {
                continue;
            }

            seen.Add(src);
        }

        foreach (AudioSource gone in voices.Keys.Where(k => !seen.Contains(k)).ToArray())
        {
            loops.Stop(voices[gone]);
            voices.Remove(gone);
        }
    }

    private int? FreeSlot()
    {
        for (int i = 0; i < loops.Voices; i++)
        {
            if (!voices.ContainsValue(i))
            {
                return i;
            }
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillLoops(void* samples, uint frames)
    {
        var into = new Span<short>(samples, (int)frames);
        try
        {
            if (bus is { } b)
            {
                b.Mix(into);
            }
            else
            {
                into.Clear();
            }
        }
        catch (Exception)
        {
            // Nothing may escape onto the audio thread; a failed mix is heard as a gap.
            into.Clear();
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

        StopAudioStream(loopStream);
        UnloadAudioStream(loopStream);
        bus = null;

        foreach (Sound s in shots.Values)
        {
            UnloadSound(s);
        }

        UnloadSound(click);
        CloseAudioDevice();
    }
}
