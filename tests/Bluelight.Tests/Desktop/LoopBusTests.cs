/*
 * Checks how LoopBus mixes looping voices into 16-bit samples. The tests start voices in numbered
 * slots, pull samples with Mix and compare them with the same sound rendered directly by Synth. A
 * slot's position in its wave carries over from one Mix to the next until the slot is started
 * again.
 */
using Bluelight.Desktop.Platform;
using Bluelight.Host.Audio;

namespace Bluelight.Tests.Desktop;

public sealed class LoopBusTests
{
    private static readonly ProceduralSound Tone = new("tone", Waveform.Square, 441f);

    /// <summary>
    /// The reference rendering: a single Fill from a fresh state, at full volume and with no bus
    /// involved.
    /// </summary>
    private static short[] Alone(ProceduralSound sound, float pitch, int samples)
    {
        var s = new short[samples];
        var state = default(VoiceState);
        Synth.Fill(s, sound, pitch, oneShot: false, ref state);
        return s;
    }

    [Fact]
    public void Voices_are_summed_at_their_volumes_and_a_loud_sum_is_clipped_not_wrapped()
    {
        var bus = new LoopBus(16);
        bus.Start(3, Tone, 1f, 0.5f);
        var half = new short[1000];
        bus.Mix(half);
        short[] full = Alone(Tone, 1f, 1000);
        // Integer division drops the half, so a difference of one step either way is allowed.
        Assert.All(Enumerable.Range(0, 1000), i => Assert.InRange(half[i] - full[i] / 2, -1, 1));

        // Sixteen square waves in step at full volume are far beyond 16 bits.
        for (int k = 0; k < 16; k++)
        {
            bus.Start(k, Tone, 1f, 1f);
        }

        var loud = new short[1000];
        bus.Mix(loud);
        Assert.Equal(short.MaxValue, loud[0]);
        Assert.All(loud, v => Assert.True(v is short.MaxValue or short.MinValue, $"{v} is neither clipped end"));
    }

    [Fact]
    public void However_the_device_slices_its_requests_a_voice_plays_on_without_a_break()
    {
        var bus = new LoopBus(4);
        bus.Start(1, Tone, 1.3f, 1f);
        var pieces = new short[5000];
        int at = 0;
        // The sizes add up to 5000, the length of the reference, and include very short and odd
        // requests.
        foreach (int n in new[] { 1, 7, 1024, 2048, 13, 1907 })
        {
            bus.Mix(pieces.AsSpan(at, n));
            at += n;
        }

        Assert.Equal(Alone(Tone, 1.3f, 5000), pieces);
    }

    [Fact]
    public void A_stopped_slot_falls_silent_and_a_restarted_one_begins_its_wave_again()
    {
        var bus = new LoopBus(2);
        bus.Start(0, Tone, 1f, 1f);
        // 777 samples stop the tone inside a period (441 Hz at 44100 samples a second is 100 per
        // period), so the restart below does not begin from a wave boundary.
        bus.Mix(new short[777]);
        bus.Stop(0);
        var quiet = new short[500];
        bus.Mix(quiet);
        Assert.All(quiet, v => Assert.Equal(0, v));

        bus.Start(0, ProceduralSound.EngineHum, 2f, 1f);
        var again = new short[500];
        bus.Mix(again);
        Assert.Equal(Alone(ProceduralSound.EngineHum, 2f, 500), again);

        // Pitch and volume changes of a playing voice are heard from the next request on.
        bus.Set(0, 2f, 0f);
        // The buffer still holds the hum from the last request, so this also shows that Mix
        // overwrites what it is given.
        bus.Mix(again);
        Assert.All(again, v => Assert.Equal(0, v));
    }
}
