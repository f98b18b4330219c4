/*
 * Drives whole cars through a simulated street grid and checks what they end up doing: arriving,
 * keeping away, stopping, crossing or getting unstuck. Each test builds its own DrivingWorld,
 * places cars by position and heading, and lets Run step the engine while callbacks gather the
 * closest gap, the distance driven or whether something ever happened. Chasing and fleeing drivers
 * are given no target by the tests; they react to the object tagged Player.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

public sealed class AiDriverTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 3)]
    public void Police_started_200m_away_reaches_a_parked_player_within_a_minute(int level, int seed)
    {
        var w = new DrivingWorld(seed: seed);
        SceneObject player = w.ParkedPlayer(new Vector3(500f, 0f, 501.75f));
        // Two blocks along and facing away, as a spawn point with no thought for the player would put it.
        AiDriver police = w.Driver(AiMode.Pursue, new Vector3(500f, 0f, 301.75f), -Vector3.UnitZ, level);

        // Run gives back the full 60 s when the condition never holds, so a result below 60 means
        // the police came within 5 m.
        float t = w.Run(60f, () => DrivingWorld.Flat(police.Transform.Position, player.Transform.Position) < 5f);

        Assert.True(t < 60f, $"level {level}: still {DrivingWorld.Flat(police.Transform.Position, player.Transform.Position):0} m away after 60 s");
    }

    [Fact]
    public void Higher_levels_pursue_harder()
    {
        // Both runs use the same default seed and the same start, so the level is the only
        // difference. A car that never arrives counts as 90 s.
        float Arrival(int level)
        {
            var w = new DrivingWorld();
            SceneObject player = w.ParkedPlayer(new Vector3(800f, 0f, 801.75f));
            AiDriver police = w.Driver(AiMode.Pursue, new Vector3(200f, 0f, 201.75f), Vector3.UnitZ, level);
            return w.Run(90f, () => DrivingWorld.Flat(police.Transform.Position, player.Transform.Position) < 5f);
        }

        Assert.True(Arrival(4) < Arrival(0));
    }

    [Fact]
    public void A_thief_keeps_away_from_a_parked_player_for_a_minute()
    {
        var w = new DrivingWorld();
        SceneObject player = w.ParkedPlayer(new Vector3(500f, 0f, 500f));
        // Starts 70 m from the player and heading straight for it, so the thief has about 20 m to
        // turn round before it breaks the 50 m limit below.
        AiDriver thief = w.Driver(AiMode.Flee, new Vector3(501.75f, 0f, 570f), -Vector3.UnitZ);
        float closest = float.PositiveInfinity;
        float travelled = 0f;
        Vector3 last = thief.Transform.Position;

        w.Run(60f, eachFrame: () =>
        {
            closest = MathF.Min(closest, DrivingWorld.Flat(thief.Transform.Position, player.Transform.Position));
            // Sums the path frame by frame, because a thief that stood still would also keep its
            // distance. 600 m in a minute is 10 m/s on average.
            travelled += DrivingWorld.Flat(thief.Transform.Position, last);
            last = thief.Transform.Position;
        });

        Assert.True(closest >= 50f, $"came within {closest:0.0} m");
        Assert.True(travelled > 600f, $"only drove {travelled:0} m");
    }

    [Fact]
    public void A_flipped_car_is_put_back_on_its_wheels_and_drives_on()
    {
        var w = new DrivingWorld();
        AiDriver d = w.Driver(AiMode.Traffic, new Vector3(198.25f, 0f, 250f), Vector3.UnitZ);
        w.Run(1f);
        // The car faces +Z, so half a turn about that axis rolls it onto its roof without changing
        // its heading.
        d.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * d.Transform.Rotation;

        // The recovery must wait: nothing after one second upside down, exactly one after two.
        w.Run(1f);
        Assert.Equal(0, d.Recoveries);
        w.Run(1f);
        Assert.Equal(1, d.Recoveries);
        Assert.True(d.Transform.Up.Y > 0.99f);

        Vector3 at = d.Transform.Position;
        w.Run(3f);
        Assert.True(DrivingWorld.Flat(at, d.Transform.Position) > 10f);
    }

    [Fact]
    public void A_car_that_cannot_move_backs_out()
    {
        var w = new DrivingWorld();
        AiDriver d = w.Driver(AiMode.Traffic, new Vector3(198.25f, 0f, 250f), Vector3.UnitZ);
        // Without acceleration the throttle has no effect, which holds the car in place with
        // nothing in front of it.
        d.GetComponent<KinematicCar>()!.Acceleration = 0f;

        w.Run(1.5f);
        Assert.False(d.Reversing);
        w.Run(1f);
        Assert.True(d.Reversing);
        Assert.True(d.GetComponent<KinematicCar>()!.Throttle < 0f);
    }

    [Theory]
    [InlineData(AiMode.Pursue)]
    [InlineData(AiMode.Flee)]
    public void A_chasing_car_held_up_behind_a_car_that_never_moves_backs_out_to_try_past_it(AiMode mode)
    {
        var w = new DrivingWorld();
        // The player far up the road for the pursuer, close behind for the thief: both want to go on north.
        w.ParkedPlayer(new Vector3(498.25f, 0f, mode == AiMode.Pursue ? 900f : 470f));
        SceneObject stalled = w.Engine.CreateObject("stalled");
        stalled.Transform.Position = new Vector3(498.25f, 0f, 560f);
        stalled.AddComponent<KinematicCar>();
        // The drivers' sensor looks cars up in this registry, so the stalled car has to be added
        // by hand to be noticed.
        w.Registry.Add(stalled);
        AiDriver d = w.Driver(mode, new Vector3(498.25f, 0f, 520f), Vector3.UnitZ, level: 4);

        bool backedOut = false;
        // Run calls eachFrame before until, so the drive ends in the very frame in which the car
        // first reverses.
        w.Run(15f, until: () => backedOut, eachFrame: () => backedOut |= d.Reversing);

        Assert.True(backedOut, $"{mode}: still waiting behind the stalled car, held up for {d.BlockedFor:0.0} s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Traffic_stops_behind_a_parked_car_instead_of_driving_into_it(bool farFromThePlayer)
    {
        var w = new DrivingWorld();
        SceneObject parked = w.ParkedPlayer(new Vector3(198.25f, 0f, 280f));
        if (farFromThePlayer)
        {
            // Far from the player the driver looks ahead only every third step, and must still stop in time.
            parked.Tag = "";
            w.ParkedPlayer(new Vector3(900f, 0f, 900f));
        }

        w.Registry.Add(parked);
        AiDriver d = w.Driver(AiMode.Traffic, new Vector3(198.25f, 0f, 210f), Vector3.UnitZ);
        d.FarLookEvery = 3;

        float gap = float.PositiveInfinity;
        w.Run(20f, eachFrame: () => gap = MathF.Min(gap, DrivingWorld.Flat(d.Transform.Position, parked.Transform.Position)));

        // The gap is measured between the centres of the cars, not their bumpers. The speed check
        // then tells a car that has stopped from one still creeping up.
        Assert.InRange(gap, 3f, 9f);
        Assert.True(d.GetComponent<KinematicCar>()!.Speed < 0.5f);
    }

    [Fact]
    public void Cars_meeting_at_a_junction_cross_it_one_after_the_other()
    {
        var w = new DrivingWorld();
        // Both reach the junction at (500, 500) at the same moment, one going north, one going east.
        AiDriver north = w.Driver(AiMode.Traffic, new Vector3(498.25f, 0f, 440f), Vector3.UnitZ);
        AiDriver east = w.Driver(AiMode.Traffic, new Vector3(440f, 0f, 501.75f), Vector3.UnitX);
        bool overlapped = false;

        w.Run(15f, eachFrame: () => overlapped |= DrivingWorld.Overlap(north.Transform, east.Transform));

        Assert.False(overlapped);
        // Without this check two cars that both gave way forever would pass, as they never
        // overlap. One still held at the junction would be within 20 m of its centre.
        Assert.All([north, east], d => Assert.True(DrivingWorld.Flat(d.Transform.Position, new Vector3(500f, 0f, 500f)) > 20f, $"{d} never got through"));
    }
}
