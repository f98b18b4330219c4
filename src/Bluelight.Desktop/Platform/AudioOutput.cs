using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The game's sound through raylib: one stereo stream that the device's thread fills from the
/// engine's <see cref="AudioMixer"/> as it asks. Opened only in a window; when no device opens the
/// game runs silent and every call here does nothing. The frame never calls into the device, so no
/// device, however hungry or slow, can hold up a frame; and a device that never blocks (a null
/// device) is held to real time by the <see cref="AudioPacer"/>, so its thread sleeps instead of
/// mixing a whole core's worth.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    // At most about 23 ms a buffer (the devices seen ask for about 10 ms at a time): a hit reaches the
    // device within a frame and a buffer of being made; bench hit-to-sound measures it.
    private const int StreamFrames = 1024;

    // The stream's fill function has no room for state, so it finds the mixer here; one device, one mixer.
    private static volatile AudioMixer? mixer;
    private static AudioPacer? pacer;
    private static long clockStart;

    private readonly AudioStream stream;

    private AudioOutput(AudioMixer into, bool ready)
    {
        Ready = ready;
        if (ready)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            // More than the stream's two buffers and the device's own, so a real card is never held back.
            pacer = new AudioPacer(AudioMixer.SampleRate, 4.0 * StreamFrames / AudioMixer.SampleRate + 0.03);
            clockStart = Stopwatch.GetTimestamp();
            mixer = into;
            stream = LoadAudioStream(AudioMixer.SampleRate, 16, 2);
            SetAudioStreamCallback(stream, &Fill);
            PlayAudioStream(stream);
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

        return new AudioOutput(mixer, ready);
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

    /// <summary>Once a frame: the one-shots queued by the game become voices (or are let go when nothing plays them).</summary>
    public void Update(Engine engine)
    {
        if (Ready)
        {
            engine.Audio.PlayQueued();
        }
        else
        {
            while (engine.Audio.TryDequeue(out _))
            {
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* samples, uint frames)
    {
        var into = new Span<short>(samples, (int)frames * 2);
        try
        {
            if (pacer is { } p)
            {
                double now = Stopwatch.GetElapsedTime(clockStart).TotalSeconds;
                double wait = p.WaitBefore(now, (int)frames);
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }

            if (mixer is { } m)
            {
                m.Render(into);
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

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        mixer = null;
        pacer = null;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
