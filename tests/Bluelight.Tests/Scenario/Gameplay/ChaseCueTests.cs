/*
 * Starts a mission, puts the player's car at a measured place relative to the thief or the police
 * car behind it, and reads what the game shows in answer: the target marker, the minimap's range,
 * the police car's driving mode and the feedback of a ram. Chase gives the driver and the thief
 * once the briefing is closed, and PutPlayer then sets up the distances and directions. The game
 * inside the driver is disposed by the test that asked for it.
 */
using System.Numerics;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class ChaseCueTests
{
    /// <summary>
    /// The caller takes over play.Game and must dispose it. The thief is looked up after Go, when
    /// the intro and the briefing are over.
    /// </summary>
    private static (GamePlayDriver Play, SceneObject Thief) Chase()
    {
        var play = GamePlayDriver.Start();
        play.Game.Step("Mission, through the intro").Click("MISSION");
        play.Game.Until("the objective dialog", () => play.Controller.ObjectiveDialogue.Shown, 6 * 60).Click("Go");
        return (play, play.ShownThief());
    }

    // The chase camera swings round after the car in a second or so.
    private static void PutPlayer(GamePlayDriver play, Vector3 at, Vector3 facing, int frames = 90)
    {
        // The height of the given point is replaced by 0.5, so callers can work from another car's
        // position without caring how high it sits.
        play.Player.GetComponent<CarController>()!.RecoverAt(at with { Y = 0.5f }, facing);
        // The default of 90 frames is a second and a half, enough for the camera. Tests that must
        // catch a short-lived state pass fewer.
        play.Game.Frames(frames);
    }

    [Fact]
    public void The_marker_stands_over_a_thief_in_view_and_at_the_edge_it_lies_beyond_when_out_of_view()
    {
        (GamePlayDriver play, SceneObject thief) = Chase();
        using GameScenario game = play.Game;
        TargetMarker marker = game.Engine.FindRunning<TargetMarker>()!;
        Icon pointer = marker.Pointer;
        Vector3 ahead = thief.Transform.Forward;
        // In a right-handed space this is the thief's right: ahead (0, 0, -1) crossed with up (0,
        // 1, 0) gives (1, 0, 0).
        Vector3 right = Vector3.Cross(ahead, Vector3.UnitY);
        // The marker's position is compared with fractions of the canvas's logical size, not of
        // the window's pixels.
        Vector2 screen = Canvas.LogicalSize(game.Engine.Input.ScreenSize, Canvas.DefaultReference);

        game.Step("the player's car 90 m behind the thief, facing it");
        PutPlayer(play, thief.Transform.Position - ahead * 90f, ahead);
        Assert.True(pointer.SceneObject.Shown);
        Assert.True(marker.OnScreen);
        Assert.Equal(IconKind.ArrowDown, pointer.Kind);
        Assert.InRange(marker.At.X, screen.X * 0.4f, screen.X * 0.6f);
        // The label reads in tens of metres. One step either side of 90 is accepted, since frames
        // run between placing the car and reading it.
        Assert.Matches("^(80|90|100) m$", marker.Distance.Text);

        // Each way round, the arrow at the matching edge: the thief off to the right, to the left, behind.
        (Vector3 Facing, IconKind Kind, Func<Vector2, bool> Where)[] cases =
        [
            (-right, IconKind.ArrowRight, p => p.X > screen.X * 0.8f),
            (right, IconKind.ArrowLeft, p => p.X < screen.X * 0.2f),
            (-ahead, IconKind.ArrowDown, p => p.Y > screen.Y * 0.6f),
        ];
        foreach ((Vector3 facing, IconKind kind, Func<Vector2, bool> where) in cases)
        {
            game.Step($"facing away: the arrow points {kind}");
            PutPlayer(play, thief.Transform.Position - ahead * 90f, facing);
            Assert.False(marker.OnScreen);
            Assert.Equal(kind, pointer.Kind);
            Assert.True(where(marker.At), $"the arrow stands at {marker.At} for {kind}");
        }
    }

    [Fact]
    public void The_map_zooms_out_until_a_far_thief_is_inside_its_rim_and_back_in_when_the_player_closes()
    {
        (GamePlayDriver play, SceneObject thief) = Chase();
        using GameScenario game = play.Game;
        var map = play.Controller.map!;
        Vector3 ahead = thief.Transform.Forward;
        // At 40 m the thief fits in a range of 160; at 330 m it would lie outside that, and 400
        // takes it in. The first pair comes again at the end to show that the range also shrinks.
        foreach ((float metres, float range) in new[] { (40f, 160f), (330f, 400f), (40f, 160f) })
        {
            game.Step($"the thief {metres} m away");
            PutPlayer(play, thief.Transform.Position - ahead * metres, ahead);
            Assert.Equal(range, map.Range);
            MinimapMarker dot = map.Markers.Single(m => m.Tracked == thief);
            Assert.False(dot.OnRim, $"the thief's dot is on the rim at {metres} m");
        }
    }

    [Fact]
    public void The_police_car_on_the_thiefs_tail_leaves_the_chase_to_a_player_who_catches_up_with_it()
    {
        (GamePlayDriver play, SceneObject thief) = Chase();
        using GameScenario game = play.Game;
        // The police car is a sibling of the thief, found by name under their common parent.
        SceneObject backup = thief.Parent!.Children.Single(c => c.Name == "Backup");
        var driver = backup.GetComponent<Bluelight.Host.Traffic.AiDriver>()!;
        Assert.Equal(Bluelight.Host.Traffic.AiMode.Pursue, driver.Mode);
        Assert.Equal(thief, driver.Target);

        game.Step("the player 60 m behind the police car: it keeps after the thief");
        // Ten frames are enough for a decision and leave the 60 m gap nearly as it was set.
        PutPlayer(play, backup.Transform.Position - backup.Transform.Forward * 60f, backup.Transform.Forward, frames: 10);
        Assert.Equal(Bluelight.Host.Traffic.AiMode.Pursue, driver.Mode);

        game.Step("the player right behind it: it stops to let the player by, then goes back to patrolling");
        // At 12 m the hand-over sets in. It must be read within these few frames, as the stop
        // lasts just StopSeconds.
        PutPlayer(play, backup.Transform.Position - backup.Transform.Forward * 12f, backup.Transform.Forward, frames: 10);
        Assert.Equal(Bluelight.Host.Traffic.AiMode.Traffic, driver.Mode);
        Assert.Equal(0f, driver.CruiseSpeed);
        game.Seconds(backup.GetComponent<HandOver>()!.StopSeconds);
        // The wait is HandOver's own stop time, so a speed above zero here means that the car has
        // set off again.
        Assert.True(driver.CruiseSpeed > 0f);
    }

    [Fact]
    public void Each_counted_ram_says_so_knocks_the_view_throws_sparks_and_thuds()
    {
        (GamePlayDriver play, SceneObject thief) = Chase();
        using GameScenario game = play.Game;
        var counter = thief.GetComponent<collisiondetectionscript>()!;
        RamCallout callout = game.Engine.FindRunning<RamCallout>()!;
        ChaseCamera camera = game.Engine.FindRunning<ChaseCamera>()!;
        Assert.False(callout.Callout.Shown);
        // The police car on the thief's tail, out of this chase: only the player's car meets the thief.
        thief.Parent!.Children.Single(c => c.Name == "Backup").Hide();

        game.Step("the player drives into the thief from close behind");
        // Placed 9 m behind and left for two frames, the car has its run-up still ahead of it when
        // DriveToward takes over.
        PutPlayer(play, thief.Transform.Position - thief.Transform.Forward * 9f, thief.Transform.Forward, frames: 2);
        int thuds = 0;
        game.Engine.Audio.TryDequeue(out _);
        play.DriveToward(thief);
        game.Until("the first counted ram", () => counter.limit == 1, 10 * 60);
        // Two more frames let the effects of the counted ram appear, while the words and the shake
        // are still running.
        game.Frames(2);
        // Emptying the queue gives the sounds of the whole approach, so other sounds are passed
        // over and one thump or more is enough.
        while (game.Engine.Audio.TryDequeue(out var shot))
        {
            thuds += shot.Sound == Bluelight.Host.Audio.ProceduralSound.Thump ? 1 : 0;
        }

        Assert.True(callout.Callout.Shown);
        Assert.Equal("RAM 1/3!", callout.Text.Text);
        Assert.NotEqual(Vector3.Zero, camera.CurrentShake);
        // Emitters are matched by the start of their name, so a spawned copy with something added
        // to the template's name still counts.
        Assert.Contains(game.Engine.FindAllRunning<ParticleEmitter>(), e => e.SceneObject.Name.StartsWith(EffectTemplates.ImpactSparks.Name, StringComparison.Ordinal));
        Assert.True(thuds >= 1);

        game.Step("the words go again");
        game.Seconds(RamCallout.Seconds + 0.1);
        // A second ram would bring the words up again, so the count must still be 1 for their
        // absence to show that the time ran out.
        Assert.Equal(1, counter.limit);
        Assert.False(callout.Callout.Shown);
    }
}
