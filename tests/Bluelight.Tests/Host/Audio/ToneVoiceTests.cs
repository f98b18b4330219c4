/*
 * Renders ToneVoice straight into arrays, without a mixer, and measures the samples. Pitch is
 * checked by counting waves, level by the extremes, and a one-shot's fade by comparing short
 * stretches of its output.
 */
using Bluelight.Host.Audio;

namespace Bluelight.Tests.Host.Audio;

public sealed class ToneVoiceTests
{
    /// <summary>
    /// One voice fills all the buffers in turn, so its position in the wave has to carry over from
    /// one Render call to the next.
    /// </summary>
    private static float[] Play(ProceduralSound sound, float pitch, bool oneShot, int samples, int buffers = 1)
    {
        var all = new float[samples * buffers];
        var voice = new ToneVoice(sound, pitch, oneShot);
        for (int b = 0; b < buffers; b++)
        {
            voice.Render(all.AsSpan(b * samples, samples), AudioMixer.SampleRate);
        }

        return all;
    }

    /// <summary>
    /// Each cycle goes from negative to non-negative once, so over one second the count is the
    /// frequency: 441 Hz at pitch 2 gives about 882.
    /// </summary>
    private static int RisingZeroCrossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => s[i - 1] < 0 && s[i] >= 0);

    [Theory]
    [InlineData(Waveform.Sine, 1f, 441)]
    [InlineData(Waveform.Sine, 2f, 882)]
    [InlineData(Waveform.Square, 0.5f, 220)]
    [InlineData(Waveform.Saw, 1f, 441)]
    public void A_loop_plays_at_its_frequency_times_its_pitch_across_buffers(Waveform wave, float pitch, int perSecond)
    {
        // One second in buffers of 2205 samples: a buffer boundary that cut the wave would show as extra crossings.
        float[] s = Play(new ProceduralSound("t", wave, 441f), pitch, oneShot: false, samples: 2205, buffers: 20);
        Assert.InRange(RisingZeroCrossings(s), perSecond - 2, perSecond + 2);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Every_wave_stays_inside_its_range(Waveform wave)
    {
        // 2000 Hz at pitch 8 is 16 kHz, under three samples a cycle.
        float[] s = Play(new ProceduralSound("t", wave, 2000f), 8f, oneShot: false, samples: 44100);
        Assert.All(s, v => Assert.InRange(v, -0.36f, 0.36f));
        Assert.True(s.Max() > 0.1f, "the wave is audible");
    }

    [Fact]
    public void A_one_shot_fades_by_its_decay_and_ends_after_its_length()
    {
        var thump = new ProceduralSound("thump", Waveform.Sine, 200f, Duration: 0.25f, Decay: 14f);
        var voice = new ToneVoice(thump, 1f, oneShot: true);
        // Half a second, twice the sound's length, so its end at sample 11025 falls inside a
        // single Render call and silence must follow it.
        var s = new float[44100 / 2];
        voice.Render(s, AudioMixer.SampleRate);
        float Loudest(int from, int to) => s[from..to].Max(MathF.Abs);
        Assert.True(Loudest(0, 2205) > 3 * Loudest(4410 * 2, 4410 * 2 + 2205), "louder at the start than 0.2 s later");
        Assert.Equal(0f, Loudest(11025, s.Length));
        Assert.True(voice.Finished);
    }
}
