/*
 * Exercises the police response of Police Escape star by star: losing sight and escaping, paired
 * tactics, roadblocks, spike strips and the helicopter. `Escape` launches each run and returns the
 * parts the tests share, and `DriveUpTheAvenueUntilARoadblock` brings two of them to a set block.
 * Star levels are mostly reached by writing `starNum`, which counts from zero, so 2 means three
 * stars. Where the keyboard would interfere, `CarInput` is switched off and an AI driver, a fixed
 * velocity or a direct placement moves the car instead.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class PursuitScenarioTests
{
    /// <summary>
    /// Follows the meter through a whole run: idle without police, filling out of sight, emptied by
    /// a sighting and finally full, with the result then locked against anything that follows.
    /// </summary>
    [Fact]
    public void Leading_the_police_away_out_of_sight_fills_the_escape_meter_a_sighting_empties_it_and_a_full_one_wins_and_stays_won()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape");
        EscapeCooldown cooldown = gp.PoliceEscape.GetComponent<EscapeCooldown>()!;
        PoliceRadio radio = gp.PoliceEscape.GetComponent<PoliceRadio>()!;

        // Stops just short of the two seconds after which the first police car arrives. Being
        // unseen alone must not fill the meter; it takes a pursuit.
        game.Step("no police about yet: nobody sees the car, and still there is nothing to get away from").Seconds(1.9);
        Assert.False(cooldown.Pursued);
        Assert.Equal(0f, cooldown.Level);

        game.Step("the first police car sees the player, and says so on the radio").Until("a sighting", () => cooldown.Seen, 30 * 60);
        SceneObject police = stars.activecars[0];
        Assert.StartsWith("Suspect ", radio.LastLine, StringComparison.Ordinal);
        Assert.True(gp.PoliceEscape.Find("Radio")!.Shown);

        game.Step("the player leads it away round the corners");
        // `DriveToward` would chase a target, so the switch to an AI driver is made by hand here,
        // with one that flees.
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        var flight = new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Flee, Target = police, CruiseSpeed = 18f, TopSpeed = 40f, Level = 4 };
        play.Player.AddComponent(flight);
        game.Until("out of sight", () => !cooldown.Seen, 60 * 60).Until("the meter a third full", () => cooldown.Level > 0.33f, 60 * 60);
        Assert.StartsWith("Lost visual near ", radio.LastLine, StringComparison.Ordinal);
        // Held for two uses: to see whom the police car is after, and later to put it behind the
        // player.
        AiDriver hunter = police.GetComponent<AiDriver>()!;
        SceneObject search = Assert.IsType<SceneObject>(cooldown.SearchPoint);
        Assert.Same(search, hunter.Target);
        // The search point is chosen around the last sighting, not around the player's present
        // position, which the police do not know. Ten metres of slack are allowed on top of the
        // search radius.
        Assert.True(Vector3.Distance(search.Transform.Position, cooldown.LastSeen) <= cooldown.SearchRadius + 10f, "the police search round the last sighting");
        Assert.True(Vector3.Distance(police.Transform.Position, play.Player.Transform.Position) > cooldown.SightRange / 2f);

        game.Step("a police car turns up behind the player: the meter empties and the hunt is on again");
        // 25 metres straight behind the car, and placed with the player's own rotation, so the
        // police car faces the player along the road.
        Vector3 behind = play.Player.Transform.Position - play.Player.Transform.Forward * 25f;
        hunter.Place(behind, play.Player.Transform.Rotation);
        game.Frames(2);
        Assert.True(cooldown.Seen);
        Assert.Null(cooldown.SearchPoint);
        // With the player in view the search point is gone and the same driver goes back to
        // chasing the car itself.
        Assert.Same(play.Player, hunter.Target);
        // Ninety frames are 1.5 seconds, so a meter that was at least a third full has to drain
        // fast.
        game.Until("the meter empty", () => cooldown.Level == 0f, 90);

        // The fleeing driver is still attached and the keyboard still off, so the car gets away a
        // second time with no new set-up.
        game.Step("lost again, until the meter is full").Until("escaped", () => cooldown.Escaped, 120 * 60);
        Assert.Equal("We lost him", radio.LastLine);
        Assert.True(gp.OutcomeDecided);
        // The bonus is worked out from the stars at the moment of escape, with one added because
        // `starNum` starts at zero.
        int bonus = EscapeRecord.Bonus(stars.starNum + 1);
        Assert.Equal(bonus, game.Store.GetInt(StoredKeys.Cash));
        Assert.Equal(stars.starNum + 1, game.Store.GetInt(EscapeRecord.BestKey));
        game.Until("the ESCAPED! dialog", () => gp.EscapedDialogue!.Shown, 5 * 60);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal("NEW BEST ESCAPE!", gp.EscapeResult!.Best!.Text);

        game.Step("behind the dialog the world stands and nothing more counts");
        // Hands the car back to the keyboard, so that holding W would move it if the world were
        // still running.
        play.TakeTheWheel(flight);
        SceneObject[] cars = [gp.PoliceCar!, .. stars.activecars];
        Vector3[] before = [.. cars.Select(c => c.Transform.Position)];
        game.Hold(Key.W, 5 * 60);
        // A failure reported after the win must not replace the result, and a second escape is
        // refused with false. The cash check below shows that neither pays again.
        gp.Level_Failed();
        Assert.False(gp.Escaped(4));
        game.Seconds(2);
        Assert.Equal(before, cars.Select(c => c.Transform.Position));
        Assert.Equal(bonus, game.Store.GetInt(StoredKeys.Cash));
        Assert.False(gp.GameOverDialogue.Shown);
        Assert.True(gp.EscapedDialogue!.Shown);

        game.Step("the back key leaves the result up").Back().Frames(3);
        Assert.True(gp.EscapedDialogue!.Shown);
        Assert.False(gp.PauseDialogue.Shown);

        game.Step("try again: a fresh run; the best escape stays").Click("TRY AGAIN").Frames(3);
        GamePlay again = play.Controller;
        Assert.NotSame(gp, again);
        Assert.False(again.OutcomeDecided);
        Assert.Equal(0f, again.PoliceEscape.GetComponent<EscapeCooldown>()!.Level);
        // The run never got past its first star, so the stored best is 1, and it survives the
        // restart.
        Assert.Equal(1, game.Store.GetInt(EscapeRecord.BestKey));
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void At_three_stars_the_police_set_a_roadblock_across_the_avenue_ahead_with_a_gap_and_clear_it_once_it_is_behind()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape with three stars");
        Roadblocks blocks = gp.PoliceEscape.GetComponent<Roadblocks>()!;
        PoliceRadio radio = gp.PoliceEscape.GetComponent<PoliceRadio>()!;
        game.Seconds(1);
        Assert.Equal(0, blocks.Set);
        // Set only after the check that one star brings no block, so the block that follows is due
        // to the third star.
        stars.starNum = 2;

        DriveUpTheAvenueUntilARoadblock(game, gp);
        Assert.StartsWith("Roadblock set on ", radio.LastLine, StringComparison.Ordinal);
        RoadblockPlan plan = blocks.Current!;
        Vector3 player = play.Player.Transform.Position;
        // Set while the car was getting going, a few metres back.
        Assert.InRange(plan.Centre.Z - player.Z, blocks.Least - 10f, blocks.Ahead);
        // No cross street may lie between the car and a point 20 metres beyond the block, or the
        // player could turn off before it. With the car at Z 10 and the block at 80, no row may
        // fall between 10 and 100.
        Assert.DoesNotContain(CityModel.Default.Layout.Rows, r => r.Coord > player.Z && r.Coord < plan.Centre.Z + 20f);
        Assert.True(plan.Gap >= RoadblockPlan.LeastGap);
        Assert.Equal(plan.Cars.Count, blocks.Cars.Count);
        Assert.True(blocks.Cars.Count >= 2);
        Assert.All(blocks.Cars, c => Assert.NotNull(c.GetComponent<PoliceUnit>()));

        game.Step("the block stands where it was set");
        game.Seconds(2);
        for (int i = 0; i < blocks.Cars.Count; i++)
        {
            // Height is left out, as the cars may settle on their wheels; sideways they may shift
            // by less than a metre.
            Assert.True(Vector3.Distance(GamePlayDriver.Flat(blocks.Cars[i].Transform.Position), GamePlayDriver.Flat(plan.Cars[i])) < 1f, $"block car {i} moved");
        }

        game.Step("left behind, it is cleared away");
        // A copy of the list, so the cars can still be checked once the block has been cleared.
        SceneObject[] set = [.. blocks.Cars];
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        // Stops the car first, so it does not carry its speed into the new position.
        play.Player.GetComponent<global::Bluelight.Host.Physics.RigidBody>()!.Velocity = Vector3.Zero;
        // Moves the car north past the block, 30 metres further than `LeftBehind` asks for, and
        // one metre up so that it drops onto the road.
        play.Player.Transform.Position = plan.Centre + new Vector3(0, 1, blocks.LeftBehind + 30f);
        game.Until("cleared", () => blocks.Current is null, 60);
        Assert.All(set, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_car_backing_up_slowly_gets_its_roadblock_behind_its_tail_where_it_is_going()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape with three stars");
        Roadblocks blocks = gp.PoliceEscape.GetComponent<Roadblocks>()!;
        game.Until("a sighting", () => gp.PoliceEscape.GetComponent<EscapeCooldown>()!.Seen, 30 * 60);

        game.Step("facing north up the avenue, the car creeps backwards, south");
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        SceneObject car = play.Player;
        // Flattened and then brought to unit length, so that the speed below is exactly 1.5 and
        // the later dot product reads as metres.
        Vector3 forward = Vector3.Normalize(GamePlayDriver.Flat(car.Transform.Forward));
        var backing = new Backing { Velocity = -forward * 1.5f };
        car.AddComponent(backing);
        car.GetComponent<global::Bluelight.Host.Physics.RigidBody>()!.Velocity = backing.Velocity;
        // The third star is given only when the car is already rolling, so the block is planned
        // from its movement and not from a standing start.
        stars.starNum = 2;
        game.Until("a roadblock", () => blocks.Set == 1, 5 * 60);
        Vector3 toBlock = GamePlayDriver.Flat(blocks.Current!.Centre - car.Transform.Position);
        // The dot product is the distance along the car's nose, and below -20 means more than
        // twenty metres behind it. A block placed by where the car faces would give a positive
        // number.
        Assert.True(Vector3.Dot(toBlock, forward) < -20f, $"the block stands {toBlock} from the car, not behind it");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    // Holds the car at a slow roll, as a driver feathering reverse does.
    private sealed class Backing : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Written again each frame, because the car's own physics would otherwise slow the roll
        /// down.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (GetComponent<global::Bluelight.Host.Physics.RigidBody>() is { } body)
            {
                // The vertical speed is kept from the body, so gravity still holds the car on the
                // road.
                body.Velocity = Velocity with { Y = body.Velocity.Y };
            }
        }
    }

    [Fact]
    public void At_two_stars_one_police_car_goes_for_the_rear_quarter_and_the_next_for_the_road_ahead_and_a_rear_hit_spins_the_car()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape");
        game.Seconds(2.1);
        PursuitTactics tactics = gp.PoliceEscape.GetComponent<PursuitTactics>()!;
        game.Step("one star: every police car drives at the player").Until("a sighting", () => gp.PoliceEscape.GetComponent<EscapeCooldown>()!.Seen, 30 * 60);
        Assert.False(tactics.On);

        game.Step("a second star, as a take-down gives, calls in more police, and they work together");
        // Goes through the game's own star update, unlike the direct writes to `starNum`
        // elsewhere, because more police have to be called in as well.
        stars.StarUpdate();
        game.Until("two police cars and the tactics on", () => stars.activecars.Count >= 2 && tactics.On, 10 * 60);
        SceneObject player = play.Player;
        Vector3 forward = GamePlayDriver.Flat(player.Transform.Forward);
        // Roles follow the order of arrival: the first car takes the rear quarter, the second the
        // road ahead.
        SceneObject nudger = stars.activecars[0];
        SceneObject boxer = stars.activecars[1];
        SceneObject rear = tactics.AimOf(nudger)!;
        SceneObject ahead = tactics.AimOf(boxer)!;
        Assert.Same(rear, nudger.GetComponent<AiDriver>()!.Target);
        Assert.Same(ahead, boxer.GetComponent<AiDriver>()!.Target);
        Vector3 toRear = GamePlayDriver.Flat(rear.Transform.Position - player.Transform.Position);
        // Measured along the car's nose, so the aim lies 1.5 to 3 metres behind its centre.
        Assert.InRange(Vector3.Dot(toRear, forward), -3f, -1.5f);
        // The length of the cross product is the sideways distance from the car's axis, here 0.5
        // to 1.5 metres to either side.
        Assert.InRange(Vector3.Cross(forward, toRear).Length(), 0.5f, 1.5f);
        Assert.True(Vector3.Dot(GamePlayDriver.Flat(ahead.Transform.Position - player.Transform.Position), forward) >= 10f);

        game.Step("a hit at the rear quarter swings the tail away; at the nose, or again at once, it does not");
        var body = player.GetComponent<global::Bluelight.Host.Physics.RigidBody>()!;
        // A quarter turn of the forward vector on the ground: facing (0, 0, 1) it gives (1, 0, 0).
        var side = new Vector3(forward.Z, 0, -forward.X);
        Vector3 p = player.Transform.Position;
        Assert.False(tactics.Hit(player, p + forward * 1.8f + side));
        // Behind the car but on its centre line: a push straight from the back has no side to
        // swing the tail to.
        Assert.False(tactics.Hit(player, p - forward * 2f));
        float before = body.AngularVelocity.Y;
        Assert.True(tactics.Hit(player, p - forward * 2f + side));
        // Read as a difference, since the car may already have been turning a little before the
        // hit.
        float spin = body.AngularVelocity.Y - before;
        Assert.Equal(tactics.NudgeSpin, MathF.Abs(spin), 0.01f);
        // Pushed from that side the tail goes the other way: the nose turns towards the hitter's side.
        Assert.Equal(MathF.Sign(Vector3.Cross(-forward, -side).Y), MathF.Sign(spin));
        // A hit on the opposite rear quarter, so only the waiting time between nudges can be what
        // refuses it.
        Assert.False(tactics.Hit(player, p - forward * 2f - side));
        game.Seconds(tactics.NudgeEvery + 0.1);
        Assert.True(tactics.On);
        // The nudge has turned the car, so the direction is read anew; the old one would put the
        // hit point in the wrong place.
        forward = Vector3.Normalize(GamePlayDriver.Flat(player.Transform.Forward));
        Assert.True(tactics.Hit(player, player.Transform.Position - forward * 2f + new Vector3(forward.Z, 0, -forward.X)), "the next nudge counts once the car has got over the last");

        game.Step("back at one star they all drive at the player again");
        // Zero is one star, below the level at which the police work together, so every driver
        // must have the player as its target again.
        stars.starNum = 0;
        game.Frames(2);
        Assert.False(tactics.On);
        Assert.All(stars.activecars, c => Assert.Same(player, c.GetComponent<AiDriver>()!.Target));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void At_four_stars_a_spike_strip_lies_in_the_roadblocks_gap_and_the_car_driven_over_it_loses_grip_and_speed_for_a_while()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape with four stars");
        game.Seconds(1);
        Roadblocks blocks = gp.PoliceEscape.GetComponent<Roadblocks>()!;
        // Three stands for four stars, the level at which the strip joins the roadblock.
        stars.starNum = 3;
        DriveUpTheAvenueUntilARoadblock(game, gp);
        SpikeStrip spikes = Assert.IsType<SpikeStrip>(blocks.Spikes);
        RoadblockPlan plan = blocks.Current!;
        Assert.True(Vector3.Distance(GamePlayDriver.Flat(spikes.Transform.Position), GamePlayDriver.Flat(plan.GapCentre)) < 0.1f, "the strip lies in the gap");
        Assert.EndsWith(", spikes down", gp.PoliceEscape.GetComponent<PoliceRadio>()!.LastLine, StringComparison.Ordinal);

        game.Step("the player threads the gap, over the strip");
        // Counts how often the roadblock event is raised; one pass over the strip must raise it
        // once.
        int met = 0;
        gp.RoadblockMet += () => met++;
        CarController car = play.Player.GetComponent<CarController>()!;
        // The tuning before the puncture, from which the flat values are derived and to which the
        // car must return.
        CarTuning whole = car.Tuning;
        // The strip lies in the gap, so chasing it as a target leads the car through between the
        // police cars.
        AiDriver driver = play.DriveToward(spikes.SceneObject);
        game.Until("flat tyres", () => play.Player.GetComponent<FlatTyres>() is { Flat: true }, 30 * 60);
        play.TakeTheWheel(driver);
        FlatTyres tyres = play.Player.GetComponent<FlatTyres>()!;
        Assert.Equal(1, spikes.Hits);
        Assert.Equal(1, met);
        // Grip and top speed are each the intact value times the share the flat tyres leave.
        Assert.Equal(whole.Grip * tyres.GripLeft, car.Tuning.Grip, 0.001f);
        Assert.Equal(whole.TopSpeedKmh * tyres.SpeedLeft, car.Tuning.TopSpeedKmh, 0.001f);
        Assert.All(car.Wheels, w => Assert.True(w.Pivot!.Transform.LocalScale.Y < 0.8f, "the tyre is shown flat"));
        game.Frames(1);
        Assert.True(gp.PoliceEscape.Find("Flat Tyres")!.Shown);

        game.Step("a while later the tyres hold again, as they were");
        // One second before the time is up the tyres must still be flat; the wait after it gives
        // two seconds for them to recover.
        game.Seconds(tyres.Seconds - 1);
        Assert.True(tyres.Flat);
        game.Until("the tyres hold", () => !tyres.Flat, 2 * 60);
        Assert.Equal(whole, car.Tuning);
        Assert.All(car.Wheels, w => Assert.Equal(Vector3.One, w.Pivot!.Transform.LocalScale));
        game.Frames(1);
        Assert.False(gp.PoliceEscape.Find("Flat Tyres")!.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void At_five_stars_the_helicopter_comes_and_while_its_light_is_on_the_car_the_escape_meter_does_not_fill()
    {
        (GamePlayDriver play, GameScenario game, GamePlay gp, PoliceStars stars) = Escape("Police Escape with five stars");
        game.Seconds(1);
        EscapeCooldown cooldown = gp.PoliceEscape.GetComponent<EscapeCooldown>()!;
        AirUnit air = gp.PoliceEscape.GetComponent<AirUnit>()!;
        // A roadblock's cars would keep the player in sight: only the helicopter is watched here.
        gp.PoliceEscape.GetComponent<Roadblocks>()!.Enabled = false;
        // Four stands for five stars. The roadblocks are already off by now, though this level
        // would call them out.
        stars.starNum = 4;
        game.Until("a sighting", () => cooldown.Seen, 30 * 60);
        game.Frames(1);
        Helicopter heli = Assert.IsType<Helicopter>(air.Helicopter);
        Assert.True(game.Logged("Air unit joining the pursuit"));
        Assert.False(heli.LightOnCar);

        game.Step("the police car is led off, and out of its sight the meter starts; then the helicopter's light finds the car");
        // With the cars on the ground gone, any hold on the meter can come only from the
        // helicopter.
        foreach (SceneObject police in stars.activecars)
        {
            game.Engine.Destroy(police);
        }

        game.Until("the light on the car", () => heli.LightOnCar, 20 * 60);
        Assert.True(heli.Transform.Position.Y > 30f);
        float held = cooldown.Level;
        // The meter must be partly full: at 0 or 1 it could look held merely because it had
        // reached its end.
        Assert.InRange(held, 0.01f, 0.99f);
        for (int f = 0; f < 3 * 60; f++)
        {
            game.Frames(1);
            Assert.True(heli.LightOnCar, $"the light left the car at frame {f}");
            // Exact equality over 180 frames: under the light the meter neither fills nor drains.
            Assert.Equal(held, cooldown.Level);
        }

        game.Step("without the helicopter the meter fills again");
        game.Engine.Destroy(heli.SceneObject);
        // Half a second of frames is enough for the level to rise above the value held under the
        // light.
        game.Frames(30);
        Assert.True(cooldown.Level > held);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    /// <summary>
    /// Clicks through to a fresh run at one star, before any police have arrived. The text becomes
    /// the step name, which tells the runs apart.
    /// </summary>
    private static (GamePlayDriver Play, GameScenario Game, GamePlay Controller, PoliceStars Stars) Escape(string step)
    {
        var play = GamePlayDriver.Start();
        play.Game.Step(step).Click("POLICE ESCAPE");
        GamePlay gp = play.Controller;
        return (play, play.Game, gp, gp.PoliceEscape.GetComponent<PoliceStars>()!);
    }

    // The run starts on an avenue facing north: wide enough for a block, straight on for blocks.
    private static void DriveUpTheAvenueUntilARoadblock(GameScenario game, GamePlay gp)
    {
        game.Step("the player drives off north up the avenue under a police car's eyes");
        // The police must see the car before it sets off, and callers must have raised `starNum`
        // to at least 2, or no block is set and the last wait runs out.
        game.Until("a sighting", () => gp.PoliceEscape.GetComponent<EscapeCooldown>()!.Seen, 30 * 60);
        // One second of throttle gets the car moving, so that the road ahead of it is the way it
        // is going.
        game.Hold(Key.W, 60);
        game.Until("a roadblock", () => gp.PoliceEscape.GetComponent<Roadblocks>()!.Set == 1, 20 * 60);
    }
}
