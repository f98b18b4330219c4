using System.Diagnostics;
using Bluelight.Bench.Game;
using Bluelight.Desktop.Platform;
using Bluelight.Game.Sound;
using Bluelight.Host.Audio;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Desktop;

/// <summary>
/// How long a hit takes to be heard: from the moment two things touch to the moment the mix that holds
/// its sound is handed to the sound device. The sound goes through what the game itself runs: the
/// mixer busy with a chase (thirty cars, five sirens, the score), raylib's stream and the desktop's
/// <see cref="AudioOutput"/> with its pacer, on whatever device ALSA names (the null device for a
/// repeatable figure). Game frames run at 60 Hz on this thread; a hit happens at a random moment
/// between them and, as in the game, is found by the next frame's physics step, which plays it.
/// Without a device the same pacer and buffer size are driven by a thread that never blocks, as a
/// null device does, and the report says so.
/// <c>dotnet bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll hit-to-sound [hits]</c>
/// </summary>
public static class HitToSoundReport
{
    private const double FrameSeconds = 1.0 / 60;

    public static int Run(string[] args)
    {
        int hits = args is [var a, ..] && int.TryParse(a, out int n) && n > 0 ? n : 120;
        AudioMixer mixer = MixBench.Busy(cars: 30, sirens: 5, music: true);
        var bank = new GameSoundBank();
        mixer.Bank = bank;
        using AudioOutput output = AudioOutput.Open(mixer, Serilog.Core.Logger.None);
        using var fallback = output.Ready ? null : new NeverBlockingDevice(mixer);
        Console.WriteLine(output.Ready
            ? "device: raylib's stream on the ALSA default device, paced by the game's audio pacer"
            : "device: none could be opened; a thread that never blocks, with the game's pacer and 1024-frame buffers");

        var pulse = new Pulse();
        mixer.Play(pulse);
        var rng = new Random(1);
        var probes = new List<Probe>(hits);
        long origin = Stopwatch.GetTimestamp();
        double Now() => Stopwatch.GetElapsedTime(origin).TotalSeconds;

        // Half a second for the device to settle before the first hit.
        double nextHit = 0.5 + rng.NextDouble() * 0.3;
        double frameAt = 0;
        while (probes.Count < hits || probes.Exists(p => p.HeardAt is null && Now() - p.ContactAt < 1.0))
        {
            frameAt += FrameSeconds;
            SleepUntil(frameAt, Now);
            double now = Now();
            // The frame's physics step: every contact since the last frame is found and sounded now.
            while (probes.Count < hits && nextHit <= now)
            {
                Voice hit = bank.Impact(ImpactKind.Car, 0.7f)!;
                var probe = new Probe(hit, nextHit, origin) { Gain = hit.Gain, Name = hit.Name };
                probes.Add(probe);
                mixer.Play(probe);
                nextHit += 0.2 + rng.NextDouble() * 0.25;
            }
        }

        double[] ms = [.. probes.Where(p => p.HeardAt is not null).Select(p => (p.HeardAt!.Value - p.ContactAt) * 1000).Order()];
        int lost = probes.Count - ms.Length;
        double bufferMs = 1024 * 1000.0 / AudioMixer.SampleRate;
        double frameMs = FrameSeconds * 1000;
        Console.WriteLine($"hit to output buffer, {probes.Count} hits with 30 cars, 5 sirens and the chase score sounding:");
        if (ms.Length == 0)
        {
            Console.WriteLine("  no hit reached the output");
            return 1;
        }

        Console.WriteLine($"  median {Pick(ms, 0.5):F1} ms, p95 {Pick(ms, 0.95):F1} ms, worst {ms[^1]:F1} ms, best {ms[0]:F1} ms; {lost} never mixed");
        (double every, double frames) = pulse.Fills();
        Console.WriteLine($"  the device took {frames:F0} frames ({frames * 1000 / AudioMixer.SampleRate:F1} ms of sound) a fill, one fill every {every:F1} ms on average");
        Console.WriteLine($"  bound from the sizes: {frameMs + bufferMs:F0} ms ({frameMs:F0} ms to the next frame + {bufferMs:F0} ms, the stream's 1024-frame buffer), {frameMs + every:F0} ms with the fill measured above; target under 50 ms");
        return lost == 0 ? 0 : 1;
    }

    private static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    // Sleeps most of the way and spins the last part: the frame's start is what the figure counts from.
    private static void SleepUntil(double at, Func<double> now)
    {
        double left = at - now();
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.002));
        }

        while (now() < at)
        {
            Thread.SpinWait(50);
        }
    }

    /// <summary>A hit's own voice, which notes when the mixer first takes samples from it for the output.</summary>
    private sealed class Probe(Voice inner, double contactAt, long origin) : Voice
    {
        // The Stopwatch timestamp of the first mix, 0 until then; written by the device's thread.
        private long heard;

        public double ContactAt { get; } = contactAt;

        public double? HeardAt => Volatile.Read(ref heard) is var t and not 0 ? Stopwatch.GetElapsedTime(origin, t).TotalSeconds : null;

        public override void Render(Span<float> into, int sampleRate)
        {
            if (heard == 0)
            {
                Volatile.Write(ref heard, Stopwatch.GetTimestamp());
            }

            inner.Render(into, sampleRate);
            Ended = inner.Finished;
        }
    }

    /// <summary>A silent loop that notes each mix, to tell how much the device asks for at a time and how often.</summary>
    private sealed class Pulse : Voice
    {
        private readonly List<(long At, int Frames)> calls = new(1 << 16);

        public override bool Looping => true;

        public override void Render(Span<float> into, int sampleRate)
        {
            into.Clear();
            lock (calls)
            {
                calls.Add((Stopwatch.GetTimestamp(), into.Length));
            }
        }

        /// <summary>The mean time between fills and the frames of each: blocks of one fill come within a millisecond.</summary>
        public (double EveryMs, double Frames) Fills()
        {
            lock (calls)
            {
                var fills = new List<(long At, int Frames)>();
                foreach ((long at, int frames) in calls)
                {
                    if (fills.Count > 0 && Stopwatch.GetElapsedTime(fills[^1].At, at).TotalMilliseconds < 1.0)
                    {
                        fills[^1] = (fills[^1].At, fills[^1].Frames + frames);
                    }
                    else
                    {
                        fills.Add((at, frames));
                    }
                }

                return fills.Count < 2 ? (0, 0)
                    : (Stopwatch.GetElapsedTime(fills[0].At, fills[^1].At).TotalMilliseconds / (fills.Count - 1), fills.Average(f => f.Frames));
            }
        }
    }

    /// <summary>What <see cref="AudioOutput"/> does on a device that takes every buffer at once.</summary>
    private sealed class NeverBlockingDevice : IDisposable
    {
        private readonly Thread thread;
        private volatile bool done;

        public NeverBlockingDevice(AudioMixer mixer)
        {
            var pacer = new AudioPacer(AudioMixer.SampleRate, 4.0 * 1024 / AudioMixer.SampleRate + 0.03);
            thread = new Thread(() =>
            {
                var buffer = new short[1024 * 2];
                long start = Stopwatch.GetTimestamp();
                while (!done)
                {
                    double wait = pacer.WaitBefore(Stopwatch.GetElapsedTime(start).TotalSeconds, 1024);
                    if (wait > 0)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(wait));
                    }

                    mixer.Render(buffer);
                }
            })
            {
                IsBackground = true,
                Name = "null device",
            };
            thread.Start();
        }

        public void Dispose()
        {
            done = true;
            thread.Join();
        }
    }
}
