/*
 * Checks the samples Synth.Fill produces: frequency, range, fading and length. Play renders a
 * sound into one array, passing the same VoiceState from buffer to buffer, and the tests measure
 * that array at 44100 samples a second.
 */
using Bluelight.Desktop.Platform;
using Bluelight.Host.Audio;

namespace Bluelight.Tests.Desktop;

public sealed class SynthTests
{
    /// <summary>
    /// The state starts fresh and is passed by reference, so each buffer continues where the one
    /// before ended.
    /// </summary>
    private static short[] Play(ProceduralSound sound, float pitch, bool oneShot, int samples, int buffers = 1)
    {
        var all = new short[samples * buffers];
        var state = default(VoiceState);
        for (int b = 0; b < buffers; b++)
        {
            Synth.Fill(all.AsSpan(b * samples, samples), sound, pitch, oneShot, ref state);
        }

        return all;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one for each period of a steady wave.
    /// </summary>
    private static int RisingZeroCrossings(short[] s) => Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);

    [Theory]
    [InlineData(Waveform.Sine, 1f, 441)]
    [InlineData(Waveform.Sine, 2f, 882)]
    [InlineData(Waveform.Square, 0.5f, 220)]
    [InlineData(Waveform.Saw, 1f, 441)]
    public void A_loop_plays_at_its_frequency_times_its_pitch_across_buffers(Waveform wave, float pitch, int perSecond)
    {
        // One second in buffers of 2205 samples: a buffer boundary that cut the wave would show as extra crossings.
        short[] s = Play(new ProceduralSound("t", wave, 441f), pitch, oneShot: false, samples: 2205, buffers: 20);
        Assert.InRange(RisingZeroCrossings(s), perSecond - 2, perSecond + 2);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Every_wave_stays_inside_the_sample_range_without_wrapping(Waveform wave)
    {
        // 2000 Hz at pitch 8 is 16000 Hz, fewer than three samples a period.
        short[] s = Play(new ProceduralSound("t", wave, 2000f), 8f, oneShot: false, samples: 44100);
        Assert.All(s, v => Assert.InRange((int)v, -12000, 12000));
        Assert.True(s.Max() > 3000, "the wave is audible");
    }

    [Fact]
    public void A_one_shot_fades_by_its_decay_and_is_silent_after_its_length()
    {
        var thump = new ProceduralSound("thump", Waveform.Sine, 200f, Duration: 0.25f, Decay: 14f);
        short[] s = Play(thump, 1f, oneShot: true, samples: 44100 / 2);
        int Loudest(int from, int to) => s[from..to].Max(v => Math.Abs((int)v));
        // The later window is samples 8820 to 11025, the last stretch before the sound ends.
        Assert.True(Loudest(0, 2205) > 3 * Loudest(4410 * 2, 4410 * 2 + 2205), "louder at the start than 0.2 s later");
        // 0.25 s is 11025 samples; the rest of the half second must be exactly zero.
        Assert.Equal(0, Loudest(11025, s.Length));
    }
}
