using Bluelight.Host.Audio;

namespace Bluelight.Tests.Host.Audio;

public sealed class AudioMixerTests
{
    /// <summary>A steady full-scale square wave: the loudest thing a voice can be.</summary>
    private sealed class Loud(float level = 1f, bool loop = true) : Voice
    {
        private int n;

        public override bool Looping => loop;

        public override void Render(Span<float> into, int sampleRate)
        {
            for (int i = 0; i < into.Length; i++, n++)
            {
                into[i] = (n / 50) % 2 == 0 ? level : -level;
            }
        }
    }

    private static short[] Render(AudioMixer mixer, int frames)
    {
        var s = new short[frames * 2];
        mixer.Render(s);
        return s;
    }

    [Fact]
    public void Forty_full_scale_voices_at_once_never_clip_and_one_voice_passes_unchanged()
    {
        var mixer = new AudioMixer { VoiceBudget = 40 };
        var one = new Loud(0.5f);
        mixer.Play(one);
        short[] alone = Render(mixer, 4096);
        // Past the first block (the fade-in of the master) a quiet voice comes out as it went in, panned to the middle.
        int expected = (int)(0.5f * MathF.Cos(MathF.PI / 4) * short.MaxValue);
        Assert.InRange(Math.Abs((int)alone[2048]), expected - 2, expected + 2);

        for (int k = 0; k < 39; k++)
        {
            mixer.Play(new Loud());
        }

        short[] loud = Render(mixer, 44100);
        int peak = loud.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, (int)(0.8f * short.MaxValue), (int)(0.9f * short.MaxValue));
    }

    [Fact]
    public void Over_the_budget_the_quietest_go_unheard_whatever_their_age_and_loops_come_back()
    {
        var mixer = new AudioMixer { VoiceBudget = 2 };
        var oldLoud = new Loud { Gain = 0.9f };
        var quietShot = new Loud(loop: false) { Gain = 0.1f };
        var quietLoop = new Loud { Gain = 0.05f };
        var newLoud = new Loud { Gain = 0.8f };
        foreach (Voice v in new Voice[] { oldLoud, quietShot, quietLoop, newLoud })
        {
            mixer.Play(v);
        }

        Render(mixer, 512);
        Assert.False(oldLoud.Finished);
        Assert.False(newLoud.Finished);
        Assert.True(quietShot.Finished, "a one-shot over the budget is dropped");
        Assert.False(quietLoop.Finished, "a loop over the budget waits");

        newLoud.Stop();
        Render(mixer, 512);
        Assert.Equal([oldLoud, quietLoop], mixer.Playing());
    }

    [Fact]
    public void A_loop_pushed_out_or_turned_away_by_a_full_mixer_comes_back_once_it_is_loud_enough()
    {
        // A street full of engines: more loops than the mixer keeps at all.
        var mixer = new AudioMixer();
        var street = Enumerable.Range(0, 120).Select(_ => new Loud { Gain = 0.5f }).ToArray();
        foreach (Loud car in street)
        {
            mixer.Play(car);
        }

        var farSiren = new Loud { Gain = 0.05f };
        mixer.Play(farSiren);
        Loud fading = street[^1];
        fading.Gain = 0.01f;
        var shot = new Loud(loop: false) { Gain = 0.02f };
        mixer.Play(shot);
        mixer.Play(new Loud { Gain = 0.5f });
        Render(mixer, 512);
        Assert.DoesNotContain(farSiren, mixer.Playing());
        Assert.DoesNotContain(fading, mixer.Playing());
        Assert.False(farSiren.Finished || fading.Finished, "a loop its owner still holds is not ended by the mixer");
        Assert.True(shot.Finished, "a one-shot with no room is dropped");

        farSiren.Gain = 0.9f;
        fading.Gain = 0.8f;
        Render(mixer, 512);
        Assert.Contains(farSiren, mixer.Playing());
        Assert.Contains(fading, mixer.Playing());

        // One its owner stops while it waits is let go, not brought back.
        farSiren.Gain = 0.01f;
        mixer.Play(new Loud { Gain = 0.5f });
        farSiren.Stop();
        farSiren.Gain = 1f;
        Render(mixer, 512);
        Assert.DoesNotContain(farSiren, mixer.Playing());
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("held")]
    [InlineData("master")]
    [InlineData("effects")]
    public void Muted_at_any_level_the_output_is_silence(string muted)
    {
        var mixer = new AudioMixer();
        mixer.Play(new Loud());
        Render(mixer, 1024);
        switch (muted)
        {
            case "paused":
                mixer.Paused = true;
                break;
            case "held":
                mixer.Held = true;
                break;
            case "master":
                mixer.MasterVolume = 0f;
                break;
            default:
                mixer.EffectsVolume = 0f;
                break;
        }

        // One block to fade out, so the cut is not a click; then nothing.
        short[] after = Render(mixer, 4096);
        Assert.All(after[(AudioMixer.BlockFrames * 2)..], v => Assert.Equal(0, v));
        Assert.True(Math.Abs((int)after[0]) > 1000, "the fade starts from where the sound was");
    }

    [Fact]
    public void Interface_cues_are_heard_over_a_muted_master_but_not_over_a_pause()
    {
        var mixer = new AudioMixer();
        var world = new Loud(0.3f);
        var cue = new Loud(0.3f) { Bus = SoundBus.Interface };
        mixer.Play(world);
        mixer.Play(cue);
        Render(mixer, 1024);

        // The end dialog's mute: the cue alone goes on, the world falls silent after the one-block fade.
        mixer.MasterVolume = 0f;
        int alone = (int)(0.3f * MathF.Cos(MathF.PI / 4) * short.MaxValue);
        short[] muted = Render(mixer, 4096);
        Assert.All(muted[(AudioMixer.BlockFrames * 2)..], v => Assert.InRange(Math.Abs((int)v), alone - 2, alone + 2));

        mixer.Paused = true;
        short[] paused = Render(mixer, 4096);
        Assert.All(paused[(AudioMixer.BlockFrames * 2)..], v => Assert.Equal(0, v));
    }

    [Fact]
    public void The_music_bus_is_set_apart_from_the_effects()
    {
        var mixer = new AudioMixer { MusicVolume = 0f };
        var music = new Loud(0.3f) { Bus = SoundBus.Music };
        mixer.Play(music);
        Assert.All(Render(mixer, 2048), v => Assert.Equal(0, v));

        mixer.Play(new Loud(0.3f));
        Assert.Contains(Render(mixer, 2048), v => v != 0);
    }

    [Theory]
    // now, frames asked, expected wait: a device taking sound faster than it plays is held back to the lead.
    [InlineData(new[] { 0.0, 0.0, 0.0, 0.0 }, new[] { 0.0, 0.0, 0.0, 0.1 })]
    // A device that asks in time never waits.
    [InlineData(new[] { 0.0, 0.1, 0.2, 0.3 }, new[] { 0.0, 0.0, 0.0, 0.0 })]
    // After a stall it counts from now instead of feeding a burst ahead.
    [InlineData(new[] { 0.0, 2.0, 2.0, 2.0 }, new[] { 0.0, 0.0, 0.0, 0.0 })]
    public void The_pacer_holds_a_device_that_never_blocks_to_real_time(double[] times, double[] waits)
    {
        // Buffers of 0.1 s, 0.2 s allowed ahead.
        var pacer = new AudioPacer(1000, 0.2);
        for (int i = 0; i < times.Length; i++)
        {
            Assert.Equal(waits[i], pacer.WaitBefore(times[i], 100), 6);
        }
    }
}

public sealed class PlayerVolumeTests
{
    private sealed class Steady : Voice
    {
        public override bool Looping => true;

        public override void Render(Span<float> into, int sampleRate) => into.Fill(0.4f);
    }

    private static int Level(AudioMixer mixer)
    {
        var s = new short[4096 * 2];
        mixer.Render(s);
        return Math.Abs((int)s[^2]);
    }

    [Fact]
    public void The_game_muting_and_restoring_the_master_leaves_the_players_volume_alone()
    {
        var mixer = new AudioMixer();
        mixer.Play(new Steady());
        int full = Level(mixer);

        mixer.PlayerVolume = 0.5f;
        int half = Level(mixer);
        Assert.InRange(half, full / 2 - 2, full / 2 + 2);

        // An end dialog mutes the game, leaving the level restores it: the player's half stays.
        mixer.MasterVolume = 0f;
        Assert.Equal(0, Level(mixer));
        mixer.MasterVolume = 1f;
        Assert.Equal((0.5f, half), (mixer.PlayerVolume, Level(mixer)));

        mixer.PlayerVolume = 0f;
        Assert.Equal(0, Level(mixer));
    }
}
