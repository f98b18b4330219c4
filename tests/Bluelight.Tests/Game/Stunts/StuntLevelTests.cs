/*
 * Plays the stunt levels from end to end in the gameplay scene: choosing from the list, driving,
 * falling, finishing, running out of time and unlocking. Most tests start a GameScenario, wait
 * with Until for a state to arrive, and then act on a Course, a bundle of references to the car,
 * its trigger and the course root taken from the running scene. DropInto places the car straight
 * inside a volume, so a test need not drive there. The down-force test builds its own bare engine
 * instead, to keep gravity and other forces out of its numbers.
 */
using System.Numerics;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Physics;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Game.Stunts;

/// <summary>The stunt level list, the unlock rule and the course volumes, played in the gameplay scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class StuntLevelTests
{
    /// <summary>
    /// The number in the store is the highest open level, counted from 0. Completing level 3 with 3
    /// open raises it to 4, while completing level 2 with 4 open leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 2, 4)] // a lower level completed again changes nothing
    [InlineData(20, 20, 21)]
    [InlineData(21, 21, 21)] // the last course unlocks nothing more
    public void Completing_the_highest_unlocked_level_unlocks_the_next_one(int unlocked, int completed, int after)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredKeys.UnlockedStuntLevel, unlocked);
        store.SetInt(StoredKeys.StuntLevelSelected, completed);
        LevelManager.UnlockNext(store);
        Assert.Equal(after, store.GetInt(StoredKeys.UnlockedStuntLevel));
    }

    [Fact]
    public void A_fresh_device_shows_only_the_first_level_and_a_locked_one_cannot_be_started()
    {
        using GameScenario game = GameScenario.Start("GamePlay");
        game.Step("the mode choice opens the level list");
        game.Click("STUNTS");
        LevelManager list = game.Engine.FindRunning<LevelManager>()!;
        game.Until("the list is shown", () => list.SceneObject.Shown);
        Assert.True(list.LevelNum[0].ShownSelf);
        // Level entries and lock images mirror each other: an open level shows its entry and hides
        // its lock.
        Assert.All(list.LevelNum.Skip(1), n => Assert.False(n.ShownSelf));
        Assert.False(list.lockImages[0].ShownSelf);
        Assert.All(list.lockImages.Skip(1), l => Assert.True(l.ShownSelf));

        game.Step("a locked level writes nothing and the list stays");
        // The argument counts from 0, so this asks for the second level, which is still locked.
        list.selectLevel(1);
        // HasKey is asked because a missing number reads as 0, which would look the same as level
        // 0 having been chosen.
        Assert.False(game.Store.HasKey(StoredKeys.StuntLevelSelected));
        Assert.True(list.SceneObject.Shown);

        game.Step("after two unlocks the list shows three levels, hiding the rest first");
        game.Store.SetInt(StoredKeys.UnlockedStuntLevel, 2);
        // The entries are worked out when the list is shown, so the changed number takes effect
        // after hiding and showing it. Entry 10 is switched on by hand in between to prove that
        // stale entries are hidden first.
        list.SceneObject.Hide();
        list.LevelNum[10].Show();
        list.SceneObject.Show();
        // An unlocked level of 2 opens indices 0, 1 and 2, which makes three entries.
        Assert.Equal([true, true, true, false], list.LevelNum.Take(4).Select(n => n.ShownSelf));
        Assert.False(list.LevelNum[10].ShownSelf);
    }

    [Fact]
    public void The_first_course_driven_to_its_finish_unlocks_the_second_which_starts_in_time_with_sound()
    {
        using GameScenario game = GameScenario.Start("GamePlay");
        game.Step("stunts, then the first level from the list");
        game.Click("STUNTS");
        game.Click("Level 1");
        // Both conditions are needed, since Course.Of below reads the car and the course root and
        // would fail on a missing one.
        game.Until("the car is on the course", () => game.Engine.FindRunning<GamePlay>()?.PoliceCar is not null && game.Engine.FindRunning<StuntCourse>() is not null, 120);
        Course c = Course.Of(game, 0);
        Assert.True(game.Engine.FindObject("StuntTimer")!.Shown);

        game.Step("the course driven to its finish, the driver in the player's seat");
        // The player's input component is switched off so that it does not write its own controls
        // over those of the CourseDriver.
        game.Engine.FindRunning<Bluelight.Host.Vehicle.CarInput>()!.Enabled = false;
        SceneObject driver = game.Engine.CreateObject("Driver");
        driver.AddComponent(new CourseDriver { Car = c.Car.GetComponent<Bluelight.Host.Vehicle.CarController>(), Line = CourseDriver.ToWorld(StuntCourses.Layout(0).Line, c.Root.Transform.Position) });
        // Half speed is the sign that the finish was taken. Comparing floats exactly is fine here,
        // as 0.5 is assigned and has an exact binary form.
        game.Until("the world slows at the finish", () => game.Engine.Clock.TimeScale == 0.5f, 60 * 60);
        // The unlock is already stored while the world is slowed, before the completion dialog
        // appears.
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UnlockedStuntLevel));
        game.Until("the completion dialog shows", () => c.Game.LevelCompleteDialogue.ShownSelf, 600);
        Assert.False(c.Game.StuntFail.ShownSelf);

        game.Step("next level: the list again, with the second level open, in time and with sound");
        game.Click("NEXT LEVEL");
        // The old scene has a GamePlay too, so the new one is told apart by not being the instance
        // held in c.
        game.Until("the new scene shows the list", () => game.Engine.FindRunning<GamePlay>() is { } g && g != c.Game && g.StuntLevelselection.Shown, 600);
        LevelManager list = game.Engine.FindRunning<LevelManager>()!;
        Assert.True(list.LevelNum[1].ShownSelf);
        Assert.False(list.LevelNum[2].ShownSelf);
        // The finish had slowed the clock, so a value of 1 shows that the scene change put it
        // back.
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        game.Click("Level 2");
        // The button names count from 1 and the plans from 0, so "Level 2" leads to plan index 1.
        game.Until("the second course is on", () => game.Engine.FindRunning<StuntCourse>() is { } course && course.Layout.Plan.Index == 1, 120);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(1, game.Store.GetInt(StoredKeys.StuntLevelSelected));
    }

    [Fact]
    public void A_fall_puts_the_car_back_at_the_start_once_and_the_second_fails_the_level_even_after_a_save_point()
    {
        using GameScenario game = StartCourse(3);
        Course c = Course.Of(game, 3);
        game.Step("the car drives off the start");
        c.Body.Velocity = new Vector3(0f, 0f, 12f);
        game.Frames(30);

        game.Step("the first fall puts the car back, at rest, facing down the course");
        // The car is turned by one radian first, so the facing check below can fail: the cosine of
        // 1 is about 0.54, far under 0.99. DropInto changes position and velocity but not
        // rotation, so the turn survives it.
        c.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        c.DropInto(c.CatchVolume);
        game.Until("the car is put back", () => Vector3.Distance(c.Car.Transform.Position, c.Start.Position) < 0.5f, 60);
        Assert.True(c.Body.Velocity.Length() < 1f);
        // A dot product above 0.99 allows the car to be about 8 degrees off.
        Assert.True(Vector3.Dot(c.Car.Transform.Forward, c.Start.Forward) > 0.99f);
        // The count is now at 0, which is what makes the next fall final.
        Assert.Equal(0, c.Trigger.RespawnsLeft);

        game.Step("a save point goes out with a burst three metres above it, and changes nothing else");
        SceneObject save = c.Volume(StuntCourses.SavePointTag);
        c.DropInto(save);
        game.Until("the save point is passed", () => !save.ShownSelf, 60);
        game.Frames(2);
        // The emitter's root is compared, since the burst may sit below it. The position is
        // checked against the save point's, which still holds after it is hidden.
        Assert.Contains(Effects(game, "Checkpoint Burst"), o => Vector3.Distance(o.Transform.Position, save.Transform.Position + new Vector3(0f, 3f, 0f)) < 0.01f);
        // Passing a save point hands back no respawn; otherwise the second fall below would not
        // fail the level.
        Assert.Equal(0, c.Trigger.RespawnsLeft);

        game.Step("the second fall fails the level: the stunt fail dialog");
        c.DropInto(c.CatchVolume);
        game.Until("the stunt fail dialog shows", () => c.Game.StuntFail.ShownSelf, 600);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal(["OFF THE COURSE!", "You left the course. Line up and try the jump again!"], FailWords(c.Game));

        game.Step("trying again drives the same course again, from its start and in time");
        game.Click("TRY AGAIN");
        // A GamePlay other than the old one, with its car present, means that the scene was loaded
        // again and has got as far as placing the car.
        game.Until("the course is on again", () => game.Engine.FindRunning<GamePlay>() is { PoliceCar: not null } g && g != c.Game, 600);
        GamePlay again = game.Engine.FindRunning<GamePlay>()!;
        // The retry must skip the level list and go straight back to the course.
        Assert.False(again.StuntLevelselection.Shown);
        Assert.True(again.InStuntLevel);
        Assert.Equal(3, game.Engine.FindRunning<StuntCourse>()!.Layout.Plan.Index);
        Assert.True(game.Engine.FindObject("StuntTimer")!.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        // The retry flag is static and outlives the scene, so it has to be lowered once used, or
        // the next scene load would count as a retry too.
        Assert.False(GamePlay.RetryingCourse);
    }

    [Fact]
    public void The_finish_twice_gives_two_effects_and_two_completions_and_a_wrong_case_tag_does_nothing()
    {
        using GameScenario game = StartCourse(0);
        Course c = Course.Of(game, 0);
        SceneObject finish = c.Volume(StuntCourses.FinishTag);

        game.Step("a volume tagged in other letters is only logged");
        SceneObject impostor = game.Engine.CreateObject("Impostor Finish");
        // The tag differs from the real one in its capitals alone, so this passes as long as tags
        // are compared with case.
        impostor.Tag = "finish";
        impostor.Transform.Position = c.Start.Position + new Vector3(0f, 1f, 14f);
        impostor.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 2f), IsTrigger = true });
        c.Body.Velocity = new Vector3(0f, 0f, 10f);
        // Four metres past the centre is beyond the volume's half depth of 1 m plus about half a
        // car, so the car has both entered and left it.
        game.Until("the car is past it", () => c.Car.Transform.Position.Z > impostor.Transform.Position.Z + 4f, 240);
        Assert.Empty(Effects(game, "Finish Confetti"));
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        game.Step("through the finish twice");
        c.DropInto(finish);
        game.Frames(3);
        // The car is moved 8 m back and out of the volume for a few frames. Without leaving, the
        // second drop would be no new entry and would raise no trigger.
        c.Car.Transform.Position = finish.Transform.Position + new Vector3(0f, 0f, -8f);
        game.Frames(3);
        c.DropInto(finish);
        game.Frames(3);
        Assert.Equal(2, Effects(game, "Finish Confetti").Count());
        // The drag is 1 after two finishes, so it is set to that value and not added to.
        Assert.Equal(1f, c.Body.LinearDrag);
        Assert.Equal(0.5f, game.Engine.Clock.TimeScale);
        // The second completion is of level 0 while level 1 is already open, so by the unlock rule
        // the number stays at 1.
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UnlockedStuntLevel));
    }

    [Fact]
    public void A_touched_bottle_falls_as_a_body_and_reports_no_more()
    {
        // Not every course need have bottles, so the first one that does is looked up instead of
        // fixing an index.
        int index = Enumerable.Range(0, CoursePlans.Count).First(i => StuntCourses.Layout(i).Bottles.Count > 0);
        using GameScenario game = StartCourse(index);
        Course c = Course.Of(game, index);
        SceneObject bottle = c.Root.Find("Bottles")!.Children[0];
        Vector3 at = bottle.Transform.Position;

        game.Step("the car brushes the bottle");
        // The car starts 3 m short of the bottle and rolls into it at 8 m/s, so the contact comes
        // from motion and not from being placed on top.
        c.Car.Transform.Position = at + new Vector3(0f, 0.3f, -3f);
        c.Car.Transform.Rotation = Quaternion.Identity;
        c.Body.Velocity = new Vector3(0f, 0f, 8f);
        // The bottle has no rigid body until it is touched; gaining one is the sign that the touch
        // was handled.
        game.Until("the bottle is loose", () => bottle.GetComponent<RigidBody>() is not null, 120);
        // The box that noticed the car is switched off, so it reports no second touch, and a mesh
        // collider takes over for the fall.
        Assert.False(bottle.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotNull(bottle.GetComponent<MeshCollider>());
        game.Frames(90);
        Assert.True(Vector3.Distance(at, bottle.Transform.Position) > 0.3f, "the bottle did not move");
    }

    [Fact]
    public void Down_force_follows_the_last_zone_entered_and_pulls_every_car_alike()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // Without gravity, vertical speed can come from the zones alone.
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        void Zone(string name, float z, float pull)
        {
            SceneObject o = engine.CreateObject(name);
            o.Tag = StuntCourses.DownForceTag;
            o.Transform.Position = new Vector3(0f, 0f, z);
            // At 20 m long, zone A covers z from −10 to 10 and zone B, centred on 12, covers 2 to
            // 22, so they overlap from 2 to 10. The height of 400 m keeps the cars inside while
            // they are pulled down.
            o.AddComponent(new BoxCollider { Size = new Vector3(40f, 400f, 20f), IsTrigger = true });
            o.AddComponent(new DownForce { gravityValue = pull });
        }

        (PoliceTrigger Trigger, RigidBody Body) Car(float x, float mass)
        {
            SceneObject o = engine.CreateObject("Car");
            // The car is 4 m long, so from −20 its nose is at −18, outside zone A. It enters A
            // with its centre near −12, enters B near 0 and leaves A near 12.
            o.Transform.Position = new Vector3(x, 0f, -20f);
            o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4f) });
            var body = new RigidBody { Mass = mass };
            o.AddComponent(body);
            var trigger = new PoliceTrigger();
            o.AddComponent(trigger);
            return (trigger, body);
        }

        Zone("Zone A", 0f, 5f);
        Zone("Zone B", 12f, 9f);
        (PoliceTrigger light, RigidBody lightBody) = Car(-5f, 900f);
        (PoliceTrigger heavy, RigidBody heavyBody) = Car(5f, 2400f);
        lightBody.Velocity = new Vector3(0f, 0f, 10f);
        heavyBody.Velocity = new Vector3(0f, 0f, 10f);

        void RunUntil(Func<bool> done)
        {
            // The cap of 600 frames, ten seconds, ends the wait if the condition does not come
            // true; the assertion after each call then reports it.
            for (int i = 0; i < 600 && !done(); i++)
            {
                engine.RunFrame(1f / 60f);
            }
        }

        RunUntil(() => light.isDownForce);
        Assert.Equal(5f, light.gravity);
        RunUntil(() => light.gravity == 9f);
        Assert.True(light.isDownForce);
        // With the centre below 10 the car still overlaps zone A, so the new pull came from
        // entering B and not from leaving A.
        Assert.True(lightBody.Transform.Position.Z < 10f, "the car left the first zone before entering the second");

        // Both cars fall alike under the same pull, whatever their mass.
        Assert.Equal(lightBody.Velocity.Y, heavyBody.Velocity.Y, 2);
        Assert.True(lightBody.Velocity.Y < -0.5f, "the zones did not pull the cars down");

        // Leaving the first zone switches the pull off, though the car is still inside the second.
        RunUntil(() => !light.isDownForce);
        // The centre is at 12 when the tail clears zone A at z = 10. The range around it allows
        // for the distance covered in a frame or so.
        Assert.InRange(lightBody.Transform.Position.Z, 11.5f, 13f);
        Assert.Equal(heavy.isDownForce, light.isDownForce);
    }

    /// <summary>
    /// One effect may hold several emitters, so they are traced to their root objects and counted
    /// once per root.
    /// </summary>
    private static IEnumerable<SceneObject> Effects(GameScenario game, string name) =>
        game.Engine.FindAllRunning<ParticleEmitter>().Select(e => e.SceneObject.Root).Where(o => o.Name == name).Distinct();

    [Fact]
    public void A_course_whose_clock_runs_out_fails_with_the_time_as_its_reason_even_if_the_car_falls_after()
    {
        using GameScenario game = StartCourse(2);
        Course c = Course.Of(game, 2);
        TimeManger clock = game.Engine.FindRunning<TimeManger>()!;
        // The clock has to be running before it is overwritten, which shows as the remaining time
        // falling below its starting value.
        game.Until("the course clock runs", () => clock.EndingTime < clock.startingTime, 20 * 60);

        game.Step("the clock runs out, and then the car falls twice");
        // A remainder of 0.05 s is used up in about three frames of 1/60 s.
        clock.EndingTime = 0.05f;
        game.Until("the level is decided", () => c.Game.OutcomeDecided, 60);
        // Two falls would fail a running level by themselves, with the other wording. The level is
        // already decided here, so the reason must stay with the clock.
        c.DropInto(c.CatchVolume);
        game.Frames(5);
        c.DropInto(c.CatchVolume);
        game.Until("the stunt fail dialog shows", () => c.Game.StuntFail.ShownSelf, 600);
        Assert.Equal(["TIME'S UP!", "The clock ran out before the finish. Try a faster line!"], FailWords(c.Game));
    }

    private static string[] FailWords(GamePlay gp) =>
        [gp.StuntFail.Find("Reason")!.GetComponent<Label>()!.Text, gp.StuntFail.Find("Line")!.GetComponent<Label>()!.Text];

    private static GameScenario StartCourse(int index)
    {
        // The request is placed during setup, so it is waiting when the scene starts, and the
        // course opens without going through the mode choice or the list.
        GameScenario game = GameScenario.Start(new ScenarioOptions { Scene = "GamePlay", Setup = e => PlayChoice.For(e).Request(PlayMode.Stunt, index) });
        game.Step($"course {index} starts");
        game.Until("the car is on the course", () => game.Engine.FindRunning<GamePlay>()?.PoliceCar is not null && game.Engine.FindRunning<StuntCourse>() is not null, 120);
        game.Frames(10);
        return game;
    }

    /// <summary>
    /// These references belong to the scene that was running when Of was called. After a retry or a
    /// next level they still point at the old scene, so the tests look up the new objects through
    /// the engine.
    /// </summary>
    private sealed record Course(GamePlay Game, SceneObject Car, RigidBody Body, PoliceTrigger Trigger, Transform Start, SceneObject Root)
    {
        /// <summary>
        /// A course can hold several fail volumes; the one lowest in height is taken as the catch
        /// below the track.
        /// </summary>
        public SceneObject CatchVolume => Root.Find("Volumes")!.Children.Where(o => o.Tag == StuntCourses.GameOverTag).OrderBy(o => o.Transform.Position.Y).First();

        public static Course Of(GameScenario game, int index)
        {
            // Of expects the car and the course to be present already, so it is called after a
            // wait for both.
            GamePlay gp = game.Engine.FindRunning<GamePlay>()!;
            SceneObject car = gp.PoliceCar!;
            return new Course(gp, car, car.GetComponent<RigidBody>()!, car.GetComponent<PoliceTrigger>()!, gp.StuntPositions[index], game.Engine.FindRunning<StuntCourse>()!.SceneObject);
        }

        public SceneObject Volume(string tag) => Root.Find("Volumes")!.Children.First(o => o.Tag == tag);

        // Puts the car in the middle of a volume, moving, so the next physics step finds it inside.
        public void DropInto(SceneObject volume)
        {
            Car.Transform.Position = volume.Transform.Position;
            Body.Velocity = new Vector3(0f, 0f, 5f);
        }
    }
}
