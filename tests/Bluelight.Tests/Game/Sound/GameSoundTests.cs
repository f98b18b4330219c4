/*
 * Checks what the player hears: siren patterns, voices giving way to louder ones, Doppler shift,
 * loudness and pan, crash sounds and the clock's cues. Some tests build an engine with a camera as
 * the ears, run frames of a sixtieth of a second and look at the voices the mixer lists as
 * playing. Others call the mixer or the listener directly, with no scene. Rendering happens only
 * where a test asks for samples, so several checks rest on the list of voices and not on audio
 * output.
 */
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Sound;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Tests.Host.Vehicle;

namespace Bluelight.Tests.Game.Sound;

public sealed class GameSoundTests
{
    [Theory]
    // Distance the car is brought to, one after another, and the pattern heard at each.
    [InlineData(new[] { 200f }, SirenPattern.Wail)]
    [InlineData(new[] { 40f }, SirenPattern.HiLo)]
    [InlineData(new[] { 10f }, SirenPattern.Yelp)]
    // Just past the edge a pattern holds, so a car on it does not flutter between two.
    [InlineData(new[] { 10f, 28f }, SirenPattern.Yelp)]
    [InlineData(new[] { 10f, 35f }, SirenPattern.HiLo)]
    [InlineData(new[] { 40f, 64f }, SirenPattern.HiLo)]
    [InlineData(new[] { 40f, 70f }, SirenPattern.Wail)]
    public void A_siren_wails_far_off_and_turns_to_hi_lo_then_yelp_as_it_closes_in(float[] distances, SirenPattern heard)
    {
        // Exceptions thrown in component hooks are rethrown, so a broken component fails the test
        // instead of going unnoticed.
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        e.CreateObject("ears").AddComponent(new Camera());
        SceneObject show = e.CreateObject("show");
        CarTemplates.Display(show, CarCatalog.Police[0]);
        foreach (float d in distances)
        {
            // The ears stay at the origin, so z is the distance. The same car is moved through all
            // the distances, because the pattern at 28 m depends on where it came from: after 10 m
            // it is still Yelp.
            show.Transform.Position = new Vector3(0, 0, d);
            e.RunFrame(1f / 60f);
            e.RunFrame(1f / 60f);
        }

        // Only the last pattern is checked, and the siren must be the one voice playing, so
        // changing pattern may not leave an old voice behind.
        SirenVoice voice = Assert.IsType<SirenVoice>(Assert.Single(e.Audio.Playing()));
        Assert.Equal(heard, voice.Pattern);
    }

    [Fact]
    public void A_car_on_show_sounds_its_siren_low_and_a_car_whose_lights_go_off_falls_silent()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        e.CreateObject("ears").AddComponent(new Camera());
        SceneObject show = e.CreateObject("show");
        CarTemplates.Display(show, CarCatalog.Police[0]);
        e.RunFrame(1f / 60f);
        e.RunFrame(1f / 60f);
        Siren siren = e.FindRunning<Siren>()!;
        Assert.InRange(siren.Voice!.Gain, 0.05f, Siren.ShowLoudness);

        // The voice is kept before the lights go off, so that its Finished flag can still be
        // checked whatever the siren does with its own reference.
        SirenVoice playing = siren.Voice;
        show.GetComponentInChildren<PoliceLightBar>()!.Blinking = false;
        e.RunFrame(1f / 60f);
        Assert.True(playing.Finished);
        Assert.Empty(e.Audio.Playing());
    }

    [Fact]
    public void A_siren_pushed_out_for_want_of_room_comes_back_once_it_is_heard()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        e.CreateObject("ears").AddComponent(new Camera());
        SceneObject show = e.CreateObject("show");
        CarTemplates.Display(show, CarCatalog.Police[0]);
        e.RunFrame(1f / 60f);
        Siren siren = e.FindRunning<Siren>()!;
        SirenVoice first = siren.Voice!;

        // A street full of louder voices takes every place, then they fall quieter than the siren
        // (the cars drive off).
        var crowd = Enumerable.Range(0, 120).Select(_ => new SirenVoice { Gain = first.Gain + 0.05f }).ToList();
        crowd.ForEach(e.Audio.Play);
        e.Audio.Render(new short[512]);
        Assert.DoesNotContain(first, e.Audio.Playing());

        // The crowd is turned down, not stopped, so the siren has to win its place back by being
        // louder.
        crowd.ForEach(v => v.Gain = 0.001f);
        e.RunFrame(1f / 60f);
        e.Audio.Render(new short[512]);
        // The same voice object must return; a siren that started a new voice would fail here.
        Assert.Same(first, siren.Voice);
        Assert.Contains(first, e.Audio.Playing());
    }

    [Fact]
    public void The_level_complete_cue_is_heard_through_the_end_dialogs_mute()
    {
        var mixer = new AudioMixer { Bank = new GameSoundBank() };
        // The cue is started before the volume goes to zero, so the samples rendered afterwards
        // show whether it still comes through.
        mixer.PlayCue("level-complete");
        mixer.MasterVolume = 0f;
        // Half a second of sound, with two samples for each step of time.
        var s = new short[AudioMixer.SampleRate / 2 * 2];
        mixer.Render(s);
        // The cast to int comes first because Math.Abs throws on short.MinValue. The peak must
        // pass a tenth of full scale, so a faint remnant does not count as heard.
        Assert.True(s.Max(v => Math.Abs((int)v)) > short.MaxValue / 10);
    }

    [Theory]
    // Source moving along z past ears at the origin: ahead and coming, ahead and going, beside.
    [InlineData(0f, 0f, 50f, 0f, 0f, -30f, 1.05f, 1.15f)]
    [InlineData(0f, 0f, 50f, 0f, 0f, 30f, 0.88f, 0.95f)]
    [InlineData(20f, 0f, 0f, 0f, 0f, 30f, 0.999f, 1.001f)]
    public void The_doppler_shift_follows_the_speed_along_the_line_between_car_and_ears(float x, float y, float z, float vx, float vy, float vz, float low, float high)
    {
        // The listener is left at its defaults, at the origin and at rest. With sound at about 343
        // m/s, a car closing at 30 m/s gives 343 / 313, about 1.10, and one leaving gives 343 /
        // 373, about 0.92. Beside the ears none of the speed lies along the line, so the shift is
        // 1.
        var ears = new AudioListener();
        Hearing h = ears.Hear(new Vector3(x, y, z), new Vector3(vx, vy, vz));
        Assert.InRange(h.Doppler, low, high);
    }

    [Fact]
    public void Near_is_loud_far_is_quiet_and_a_sound_on_the_right_pans_right()
    {
        // Right is set to +x, so the source at x 3 is on the right-hand side.
        var ears = new AudioListener { Right = Vector3.UnitX };
        Hearing near = ears.Hear(new Vector3(3, 0, 0), Vector3.Zero);
        Hearing far = ears.Hear(new Vector3(0, 0, 100), Vector3.Zero);
        Hearing gone = ears.Hear(new Vector3(0, 0, 500), Vector3.Zero);
        Assert.Equal(1f, near.Gain);
        Assert.True(near.Pan > 0.5f);
        Assert.InRange(far.Gain, 0.01f, 0.1f);
        // The gain reaches exactly zero by 500 m, while at 100 m the sound is still faintly there.
        Assert.Equal(0f, gone.Gain);
    }

    [Theory]
    [InlineData(ImpactKind.Fence, false, "crash-fence")]
    [InlineData(ImpactKind.Glass, true, "crash-glass")]
    public void A_car_hitting_a_thing_sounds_what_the_thing_is_made_of(ImpactKind kind, bool driveThrough, string heard)
    {
        var p = new PlayerFixture();
        p.Engine.Audio.Bank = new GameSoundBank();
        p.Engine.CreateObject("ears", p.Car.SceneObject).AddComponent(new Camera());
        SceneObject thing = p.Engine.CreateObject("thing");
        thing.Transform.Position = new Vector3(0, 1, 30);
        // Centred 1 m up and 2 m high, the box stands from the ground to 2 m across the car's
        // path. As a trigger it lets the car through, and the crash must sound all the same.
        thing.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1), IsTrigger = driveThrough });
        thing.AddComponent(new SoundMaterial { Kind = kind });
        p.Script.Hold(Key.W);
        p.Run(5f);
        // Exactly one crash voice is allowed after five seconds of driving, so one hit may not
        // sound several times over.
        Voice hit = Assert.Single(p.Engine.Audio.Playing(), v => v.Name.StartsWith("crash", StringComparison.Ordinal));
        Assert.Equal(heard, hit.Name);
        Assert.IsType<SampleVoice>(hit);
    }

    [Fact]
    public void The_last_ten_seconds_of_a_clock_tick_and_its_running_out_sounds_the_failure_once()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        e.Audio.Bank = new GameSoundBank();
        var counter = new Label();
        e.CreateObject("counter").AddComponent(counter);
        e.CreateObject("clock").AddComponent(new TimeManger { startingTime = 14f, Counter = counter });
        // 18 s of frames on a 14 s clock cover 4 s before the ticking starts, the ten ticking
        // seconds, and 4 s after zero in which the failure cue must not repeat.
        for (int i = 0; i < 18 * 60; i++)
        {
            e.RunFrame(1f / 60f);
        }

        // The count needs the ticks from earlier seconds to be still listed as playing; the test
        // itself never renders the audio.
        Assert.Equal(10, e.Audio.Playing().Count(v => v.Name == "ui-tick"));
        Assert.Single(e.Audio.Playing(), v => v.Name == "ui-level-failed");
    }
}
