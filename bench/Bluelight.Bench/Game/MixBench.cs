using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Sound;
using Bluelight.Host.Audio;

namespace Bluelight.Bench.Game;

/// <summary>
/// What the sound costs the thread that makes it: thirty cars' engines and tyres, five sirens and the
/// chase score at its highest, through the mixer and its budget; and how soon a hit is in the output.
/// </summary>
[MemoryDiagnoser]
public class MixBench
{
    private readonly AudioMixer full = Busy(cars: 30, sirens: 5, music: true);
    private readonly AudioMixer musicOnly = Busy(cars: 0, sirens: 0, music: true);
    private readonly short[] buffer = new short[1024 * 2];

    /// <summary>One device buffer (1024 frames, 23 ms) of the whole chase.</summary>
    [Benchmark(Baseline = true)]
    public void ChaseBuffer() => full.Render(buffer);

    /// <summary>The same buffer of the music alone.</summary>
    [Benchmark]
    public void MusicBuffer() => musicOnly.Render(buffer);

    /// <summary>A mixer sounding a chase: engines at spread revs and distances, a few tyres sliding.</summary>
    public static AudioMixer Busy(int cars, int sirens, bool music)
    {
        var mixer = new AudioMixer();
        var bank = new GameSoundBank();
        var designs = CarCatalog.Players.Concat(CarCatalog.Police).Concat(CarCatalog.Traffic).ToArray();
        for (int i = 0; i < cars; i++)
        {
            var t = designs[i % designs.Length].Tuning;
            float near = 1f / (1f + i * 0.15f);
            mixer.Play(new EngineVoice(bank.EngineFor(t.Name)) { Rpm = t.IdleRpm + (t.RedlineRpm - t.IdleRpm) * (i % 7) / 7f, Load = (i % 3) / 2f, Gain = near });
            mixer.Play(new TyreVoice { Squeal = i % 4 == 0 ? 0.6f : 0f, Gain = i % 4 == 0 ? near : 0f });
        }

        for (int i = 0; i < sirens; i++)
        {
            mixer.Play(new SirenVoice((SirenPattern)(i % 3)) { Gain = 0.6f / (1 + i), Doppler = 1f + 0.02f * i });
        }

        if (music)
        {
            mixer.Play(new MusicVoice(Scores.Chase) { Intensity = Scores.ChaseTop, Gain = 0.55f, Bus = SoundBus.Music });
        }

        return mixer;
    }

    /// <summary>The quick report: CPU per second of sound, and the delay from a hit to the output.</summary>
    public static void Report()
    {
        const int seconds = 20;
        foreach ((string name, AudioMixer m) in new[] { ("30 cars, 5 sirens, chase score", Busy(30, 5, true)), ("chase score alone", Busy(0, 0, true)), ("30 cars alone", Busy(30, 0, false)) })
        {
            var buffer = new short[1024 * 2];
            int buffers = seconds * AudioMixer.SampleRate / 1024;
            for (int i = 0; i < 50; i++)
            {
                m.Render(buffer);
            }

            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < buffers; i++)
            {
                m.Render(buffer);
            }

            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Console.WriteLine($"  {name,-32} {ms / seconds,6:F1} ms per second of sound ({ms / seconds / 10,4:F2} % of a core)");
        }

        // A hit played at a random moment is in the next block the device asks for; the device asks for
        // 1024 frames at a time, so the wait is up to one buffer, plus the frame in which the hit is found.
        double buffer_ms = 1024 * 1000.0 / AudioMixer.SampleRate;
        double frame_ms = 1000.0 / 60;
        Console.WriteLine($"  hit to output buffer: at most {buffer_ms + frame_ms:F0} ms ({frame_ms:F0} ms frame + {buffer_ms:F0} ms device buffer), {(buffer_ms + frame_ms) / 2:F0} ms on average");
    }
}
