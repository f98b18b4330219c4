using System.Runtime.InteropServices;
using Bluelight.Host.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// The game's sound through raylib. Opened only in a window; when no device opens the game runs
/// silent and every call here does nothing.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly Sound click;

    private AudioOutput(bool ready)
    {
        Ready = ready;
        if (ready)
        {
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

    /// <summary>Applies the game's pause and master volume; called once per frame.</summary>
    public void Apply(AudioMixer mixer)
    {
        if (Ready)
        {
            SetMasterVolume(mixer.Paused ? 0f : mixer.MasterVolume);
        }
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
        const int rate = 44100;
        const int count = rate * 45 / 1000;
        short* pcm = (short*)NativeMemory.Alloc((nuint)(count * sizeof(short)));
        try
        {
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / rate;
                double env = Math.Exp(-t * 90.0);
                pcm[i] = (short)(9000 * env * (Math.Sin(2 * Math.PI * 1320 * t) + 0.5 * Math.Sin(2 * Math.PI * 2640 * t)));
            }

            var wave = new Wave { SampleCount = count, SampleRate = rate, SampleSize = 16, Channels = 1, Data = pcm };
            Sound s = LoadSoundFromWave(wave);
            SetSoundVolume(s, 0.6f);
            return s;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            UnloadSound(click);
            CloseAudioDevice();
        }
    }
}
