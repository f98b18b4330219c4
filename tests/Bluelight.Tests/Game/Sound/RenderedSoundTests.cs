/*
 * Renders the game's sounds to WAV files and checks the files by measurement instead of by ear.
 * xUnit builds the RenderedSounds fixture before the first test of the class and disposes it after
 * the last, so the rendering is paid for once and the tests share one temporary folder. A test
 * takes either the raw interleaved samples, for peaks and loop seams, or the cached mono mix, for
 * pitch and loudness. Pitch estimates one window by autocorrelation, and Track runs it window
 * after window to follow a siren over time.
 */
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Sound;
using Bluelight.Host.Audio;

namespace Bluelight.Tests.Game.Sound;

/// <summary>Every sound written once by the render-audio path, read back from its WAV file.</summary>
public sealed class RenderedSounds : IDisposable
{
    /// <summary>
    /// The random part of the name keeps two test runs on the same machine out of each other's
    /// folder, which matters because Dispose deletes the whole folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bluelight-sound-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, float[]> mono = [];

    public RenderedSounds()
    {
        // The order in which WriteAll returns its paths is kept, since one test compares this list
        // with SoundFiles.Names() item by item.
        Written = SoundFiles.WriteAll(dir).Select(Path.GetFileName).ToArray()!;
    }

    public IReadOnlyList<string> Written { get; }

    public (int Channels, int Rate, short[] Samples) Raw(string name) => WavFile.Read(Path.Combine(dir, name));

    /// <summary>Left and right together, −1 to 1.</summary>
    public float[] Mono(string name)
    {
        // The lock spans lookup, decoding and storing, so a file is mixed down once even if tests
        // ask for it at the same time. The cached array itself is handed out, so a caller must not
        // write to it.
        lock (mono)
        {
            if (!mono.TryGetValue(name, out float[]? m))
            {
                short[] s = Raw(name).Samples;
                m = new float[s.Length / 2];
                for (int i = 0; i < m.Length; i++)
                {
                    // Dividing the sum by 65536 averages the two channels and scales them in one
                    // step: 16384 on both sides gives 32768 / 65536 = 0.5.
                    m[i] = (s[i * 2] + s[i * 2 + 1]) / 65536f;
                }

                mono[name] = m;
            }

            return m;
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}

public sealed class RenderedSoundTests(RenderedSounds files) : IClassFixture<RenderedSounds>
{
    private const int Rate = AudioMixer.SampleRate;

    private static readonly string[] Loops =
        [.. SoundFiles.Cars.SelectMany(c => new[] { $"engine-{c.Name}-idle.wav", $"engine-{c.Name}-mid.wav", $"engine-{c.Name}-redline.wav" }),
         "siren-wail.wav", "siren-yelp.wav", "siren-hilo.wav", "music-menu.wav", "music-chase-low.wav", "music-chase-high.wav"];

    /// <summary>
    /// The strongest period between <paramref name="lowHz"/> and <paramref name="highHz"/> in a window, by
    /// autocorrelation; of periods nearly as strong, the shortest, so an octave below is not taken for it.
    /// </summary>
    private static float Pitch(float[] x, double atSeconds, double seconds, float lowHz, float highHz)
    {
        // The inner loop reads up to maxLag samples past the window, so the sound must last at
        // least atSeconds + seconds + 1 / lowHz. A window of 0.2 s at 1.0 s with a 15 Hz floor
        // needs about 1.27 s.
        int from = (int)(atSeconds * Rate);
        int n = (int)(seconds * Rate);
        int minLag = (int)(Rate / highHz);
        int maxLag = (int)(Rate / lowHz);
        var corr = new double[maxLag + 1];
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double c = 0, e1 = 0, e2 = 0;
            for (int i = from; i < from + n; i++)
            {
                c += x[i] * x[i + lag];
                e1 += x[i] * x[i];
                e2 += x[i + lag] * x[i + lag];
            }

            // Dividing by the energy of both stretches makes the result independent of loudness,
            // near 1 for a perfect repeat. The tiny constant turns silence into 0 instead of 0 /
            // 0.
            corr[lag] = c / Math.Sqrt(e1 * e2 + 1e-12);
        }

        // The entry at minLag is no candidate; it serves as the left neighbour when the next lag
        // is tested for being a peak.
        double best = corr.Skip(minLag + 1).Max();
        // A 100 Hz tone repeats after 10 ms and just as well after 20 ms. Taking the first local
        // peak within 8 % of the best picks the 10 ms lag, so 100 Hz and not 50.
        int pick = Enumerable.Range(minLag + 1, maxLag - minLag).First(l => corr[l] >= best * 0.92 && (l == maxLag || corr[l] >= corr[l + 1]) && corr[l] >= corr[l - 1]);
        return Rate / (float)pick;
    }

    /// <summary>
    /// Stopping 0.1 s before the end leaves room for the samples Pitch reads beyond its last
    /// window.
    /// </summary>
    private static float[] Track(float[] x, double seconds, float lowHz, float highHz, double window = 0.03) =>
        [.. Enumerable.Range(0, (int)((seconds - 0.1) / window)).Select(k => Pitch(x, k * window, window, lowHz, highHz))];

    [Fact]
    public void Every_named_file_is_written_and_every_car_model_has_its_engine()
    {
        Assert.Equal(SoundFiles.Names(), files.Written);
        Assert.Contains("engine-brute-sweep.wav", files.Written);
        Assert.Contains("engine-patrol-redline.wav", files.Written);
        Assert.Contains("ui-mission-complete.wav", files.Written);
        Assert.Contains("crash-glass-heavy.wav", files.Written);
        Assert.All(new[] { "music-menu.wav", "music-chase-low.wav", "music-chase-high.wav" }, m => Assert.True(files.Mono(m).Length >= 20 * Rate, m));
    }

    [Fact]
    public void No_sample_of_any_file_clips_and_none_is_silent()
    {
        Assert.All(files.Written, name =>
        {
            (int channels, int rate, short[] s) = files.Raw(name);
            Assert.Equal((2, Rate), (channels, rate));
            // Widening to int comes first because Math.Abs throws on short.MinValue, which has no
            // positive counterpart in 16 bits.
            int peak = s.Max(v => Math.Abs((int)v));
            Assert.True(peak < 0.9f * short.MaxValue, $"{name} peaks at {peak}");
            Assert.True(peak > 0.03f * short.MaxValue, $"{name} is silent (peak {peak})");
        });
    }

    [Fact]
    public void Each_loop_joins_its_own_start_without_a_step()
    {
        Assert.All(Loops, name =>
        {
            short[] s = files.Raw(name).Samples;
            int frames = s.Length / 2;
            for (int c = 0; c < 2; c++)
            {
                var steps = Enumerable.Range(1, frames - 1).Select(i => Math.Abs(s[i * 2 + c] - s[(i - 1) * 2 + c])).Order().ToArray();
                // The 99.9th percentile stands for the largest ordinary step, so a few isolated
                // jumps cannot raise the bound. Of 100,000 sorted steps it takes index 99,900,
                // leaving 99 above it.
                int usual = steps[(int)(steps.Length * 0.999)];
                int seam = Math.Abs(s[c] - s[(frames - 1) * 2 + c]);
                // The floor of 64 keeps a quiet loop, whose own steps are tiny, from failing over
                // an equally tiny seam.
                Assert.True(seam <= Math.Max(usual, 64), $"{name}: the join steps by {seam}, the sound itself by at most {usual}");
            }
        });
    }

    [Fact]
    public void The_engines_fundamental_rises_with_the_revs_and_differs_between_car_models()
    {
        var idle = new List<float>();
        foreach ((string car, Bluelight.Host.Vehicle.CarTuning t) in SoundFiles.Cars)
        {
            float atIdle = Pitch(files.Mono($"engine-{car}-idle.wav"), 1.0, 0.2, 15f, 600f);
            float atMid = Pitch(files.Mono($"engine-{car}-mid.wav"), 1.0, 0.2, 15f, 600f);
            float[] sweep = files.Mono($"engine-{car}-sweep.wav");
            float early = Pitch(sweep, 0.5, 0.2, 15f, 700f);
            float late = Pitch(sweep, SoundFiles.SweepSeconds - 0.8, 0.2, 15f, 700f);
            Assert.True(atMid > atIdle * 2f, $"{car}: {atIdle:0} Hz at idle, {atMid:0} Hz mid-range");
            // The revs rise more than fourfold; an estimate an octave out still shows the rise.
            Assert.True(late > early * 1.8f, $"{car}: the sweep goes from {early:0} Hz to {late:0} Hz");
            idle.Add(atIdle);
        }

        // The garage's seven cars: at least four different fundamentals at idle (fours, sixes, eights and tens).
        Assert.True(idle.Take(7).Select(f => MathF.Round(f / 5f)).Distinct().Count() >= 4, string.Join(", ", idle.Take(7)));
    }

    [Theory]
    [InlineData("siren-wail.wav", 1, 3)]
    [InlineData("siren-yelp.wav", 10, 18)]
    public void A_sweeping_siren_covers_its_band_at_its_own_pace(string name, int fewestSweeps, int mostSweeps)
    {
        float[] pitch = Track(files.Mono(name), SoundFiles.LoopSeconds, 400f, 2200f);
        Assert.All(pitch, p => Assert.InRange(p, SirenVoice.Low * 0.95f, SirenVoice.High * 1.05f));
        Assert.True(pitch.Min() < 800f && pitch.Max() > 1300f, $"{pitch.Min():0} to {pitch.Max():0} Hz");
        float middle = (SirenVoice.Low + SirenVoice.High) / 2f;
        // A sweep is counted where the pitch passes the middle of the band going up, so one rise
        // and fall counts once.
        int sweeps = Enumerable.Range(1, pitch.Length - 1).Count(i => pitch[i - 1] < middle && pitch[i] >= middle);
        Assert.InRange(sweeps, fewestSweeps, mostSweeps);
    }

    [Fact]
    public void The_hi_lo_takes_turns_between_its_two_tones()
    {
        float[] pitch = Track(files.Mono("siren-hilo.wav"), SoundFiles.LoopSeconds, 400f, 2200f, window: 0.05);
        bool Near(float p, float tone) => MathF.Abs(p / tone - 1f) < 0.03f;
        // The remaining 15 % leaves room for windows that straddle a change of tone and match
        // neither.
        Assert.True(pitch.Count(p => Near(p, SirenVoice.HiTone) || Near(p, SirenVoice.LoTone)) > pitch.Length * 0.85, string.Join(" ", pitch.Select(p => (int)p)));
        Assert.Contains(pitch, p => Near(p, SirenVoice.HiTone));
        Assert.Contains(pitch, p => Near(p, SirenVoice.LoTone));
    }

    [Fact]
    public void A_passing_siren_is_higher_before_the_pass_than_after_it()
    {
        float[] x = files.Mono("siren-pass.wav");
        float[] pitch = Track(x, SoundFiles.PassSeconds, 400f, 2400f);
        int perSecond = pitch.Length / (int)SoundFiles.PassSeconds;
        float before = pitch[(1 * perSecond)..(4 * perSecond)].Average();
        float after = pitch[(6 * perSecond)..(9 * perSecond)].Average();
        // At 100 km/h the shift is about 8 % each way.
        float v = SoundFiles.PassKmh / 3.6f;
        // The pitch is raised by c / (c − v) on approach and lowered by c / (c + v) afterwards, so
        // the siren's own pitch cancels out of the ratio. Averaging three seconds on either side
        // smooths out its sweep.
        float expected = (AudioListener.SpeedOfSound + v) / (AudioListener.SpeedOfSound - v);
        Assert.InRange(before / after, expected * 0.94f, expected * 1.06f);

        // And it is loudest as it passes.
        float Rms(double at) => MathF.Sqrt(x.Skip((int)(at * Rate)).Take(Rate / 2).Average(s => s * s));
        // The window starts a quarter second before the midpoint and lasts half a second, so it is
        // centred on the pass.
        Assert.True(Rms(SoundFiles.PassSeconds / 2 - 0.25) > 4f * Rms(0.5));
    }

    [Fact]
    public void The_chase_score_at_high_intensity_brings_in_its_upper_layers()
    {
        // The lead, the arpeggio and the fast hats are high: the sample-to-sample change grows with them.
        float Edge(string name)
        {
            float[] x = files.Mono(name);
            return MathF.Sqrt(Enumerable.Range(1, x.Length - 1).Average(i => (x[i] - x[i - 1]) * (x[i] - x[i - 1])));
        }

        Assert.True(Edge("music-chase-high.wav") > 1.5f * Edge("music-chase-low.wav"));
    }
}
