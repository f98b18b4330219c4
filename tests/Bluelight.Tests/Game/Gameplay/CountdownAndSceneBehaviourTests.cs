/*
 * Tests the small timed behaviours of a scene: the level countdown, a turning object, a notice
 * that hides itself and a flashing police light. Each test builds a bare engine with just the
 * component it needs, then steps it at 60 frames a second and reads the result off the objects.
 * Time passes only through RunFrame, so the outcomes can be stated to the frame and do not depend
 * on the speed of the machine.
 */
using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game.Gameplay;

public sealed class CountdownAndSceneBehaviourTests
{
    private const float Frame = 1f / 60f;

    private static Engine NewEngine() => new(new EngineOptions { RethrowHookExceptions = true });

    private static void Run(Engine engine, float seconds)
    {
        // Rounded rather than cut off, because a quotient such as 2.5 / (1/60) may come out just
        // under 150 and would lose a frame. A negative time gives no frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Theory]
    [InlineData(60f, ": 60")]
    [InlineData(2.5f, ": 2")]      // halves go to the even neighbour
    [InlineData(3.5f, ": 4")]
    [InlineData(2.49f, ": 2")]
    [InlineData(0.4f, ": 0")]
    [InlineData(-0.5f, ": 0")]
    [InlineData(-1.2f, ": 0")]     // time that is up shows as 0, never below
    [InlineData(-2.6f, ": 0")]
    public void The_counter_shows_the_seconds_left_rounded_halves_to_even(float left, string label)
        => Assert.Equal(label, TimeManger.Label(left));

    [Fact]
    public void The_countdown_fails_the_level_once_when_it_runs_out_and_then_shows_0()
    {
        Engine engine = NewEngine();
        // The controller is disabled so that it starts no game; the clock just needs it as the
        // place to report the failure.
        var game = new GamePlay { Enabled = false };
        engine.CreateObject("GamePlay").AddComponent(game);
        var counter = new Label();
        engine.CreateObject("Counter").AddComponent(counter);
        var clock = new TimeManger { startingTime = 3f, Counter = counter, _GamePlay = game };
        engine.CreateObject("_Time").AddComponent(clock);

        engine.RunFrame(Frame);
        Assert.Equal(": 3", counter.Text);

        // The failure schedules the controller's "Failed"; count how often that begins.
        int failures = 0, frameOfFailure = 0;
        // A failure is counted when the scheduled state goes from false to true, so a call that
        // stays pending for many frames counts once and a second scheduling would be noticed.
        bool scheduled = false;
        // Starts at 2 because one frame has already run, which keeps the number equal to the
        // frames since the start. Three seconds at 60 frames make 180.
        for (int frame = 2; frame <= 60 * 6; frame++)
        {
            engine.RunFrame(Frame);
            bool now = game.IsInvoking(nameof(GamePlay.Failed));
            if (now && !scheduled)
            {
                failures++;
                frameOfFailure = frame;
            }

            scheduled = now;
        }

        Assert.Equal(1, failures);
        Assert.InRange(frameOfFailure, 180, 181); // the frame in which the count reaches 0
        Assert.True(clock.Reported);
        Assert.Equal(": 0", counter.Text);
        // After 6 s a clock of 3 s stands near -3: it goes on counting below zero while the label
        // stays at 0.
        Assert.True(clock.EndingTime < -2.9f, "a controller with no game on holds no clock");
    }

    /// <summary>
    /// The start angle is 30 degrees, so the expected yaw is 30 + 100 * seconds * timeScale: for
    /// 2.5 s at full speed 30 + 250 = 280, for 1 s at half speed 30 + 50 = 80.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 130f)]
    [InlineData(2.5f, 1f, 280f)]
    [InlineData(1f, 0f, 30f)]      // held while the game is frozen
    [InlineData(1f, 0.5f, 80f)]
    public void Rotate_turns_about_the_vertical_at_100_degrees_a_game_second(float seconds, float timeScale, float yaw)
    {
        Engine engine = NewEngine();
        SceneObject o = engine.CreateObject("Coin");
        o.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        o.AddComponent(new Rotate());
        engine.RunFrame(0f);    // first frame: the start angle is read
        engine.Clock.TimeScale = timeScale;
        Run(engine, seconds);
        Vector3 e = o.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 0.05f);
        Assert.Equal(yaw % 360f, e.Y, 0.05f);
        Assert.Equal(0f, e.Z, 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, true)]       // hidden in the first frame in which delayed calls run
    [InlineData(2f, 1.9f, false)]
    [InlineData(2f, 2.05f, true)]
    public void DisableTimer_hides_its_object_a_set_time_after_it_is_shown(float disableTime, float after, bool hidden)
    {
        Engine engine = NewEngine();
        SceneObject notice = engine.CreateObject("Take Down");
        notice.Hide();
        notice.AddComponent(new DisableTimer { disabletime = disableTime });
        // A second passes while the notice is hidden, so time before the first showing must not
        // count towards its delay.
        Run(engine, 1f);

        // Every showing is timed again.
        for (int round = 0; round < 2; round++)
        {
            notice.Show();
            engine.RunFrame(Frame);
            // The frame run just above is part of the time, so it is taken off. With after at 0
            // this is negative and runs nothing, leaving exactly one frame since the showing.
            Run(engine, after - Frame);
            Assert.Equal(hidden, !notice.ShownSelf);
            notice.Hide();
            // Three hidden seconds outlast the longest delay, so a call left over from the first
            // showing cannot fall into the second.
            Run(engine, 3f);
        }
    }

    [Fact]
    public void The_police_light_switches_every_fifth_of_a_game_second_and_holds_while_frozen()
    {
        Engine engine = NewEngine();
        SceneObject car = engine.CreateObject("Police");
        Light light = Light.Add(car, Rgba.Blue);
        car.AddComponent(new PoliceEffects { light = light });
        var states = new List<bool>();
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(Frame);
            states.Add(light.Enabled);
        }

        // Pairs each state with the one after it and counts the pairs that differ.
        int switches = states.Zip(states.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(switches, 4, 5);     // a switch every 13 frames: 0.2 s and the dropped overshoot
        Assert.True(states[10]);            // the first switch comes after 0.2 s
        Assert.False(states[13]);
        engine.Clock.TimeScale = 0f;
        bool held = light.Enabled;
        // A full second is five times the switching interval, long enough to show a light that
        // ignores the time scale.
        Run(engine, 1f);
        Assert.Equal(held, light.Enabled);
    }
}
