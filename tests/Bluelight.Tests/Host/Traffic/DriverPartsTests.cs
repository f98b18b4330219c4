/*
 * Tests the driver's building blocks one at a time, without a driving world: the timers for
 * getting unstuck, the speed rules, the tracking of a target, the choice of road and the steering
 * geometry. Apart from the timers and the tracker, which are stepped by hand with a fixed time
 * step, these are static functions checked against numbers that can be worked out on paper. Road
 * tests build tiny graphs of a few nodes. Steering and speeds use the same conventions throughout:
 * +Z is north, and a steer of -1 or 1 is full lock.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

public sealed class UnstickTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Backing_out_lasts_its_time_and_starts_the_counts_afresh()
    {
        var u = new Unstick();
        // 90 steps are 1.5 s; the check for more than 1.4 leaves room for rounding in the sum.
        for (int i = 0; i < 90; i++)
        {
            u.Blocked(true, Dt);
        }

        Assert.True(u.BlockedFor > 1.4f);
        u.BackOut(1f, -1f);
        Assert.Equal(0f, u.BlockedFor);
        Assert.True(u.Reversing);
        Assert.Equal(-1f, u.ReverseSteer);

        int steps = 0;
        while (u.StepBack(Dt))
        {
            steps++;
        }

        // One second is 60 steps, but adding 1/60 over and over may fall just short of 1, so one
        // step more is allowed.
        Assert.InRange(steps, 60, 61);
        Assert.False(u.Reversing);
    }

    [Fact]
    public void Pushing_must_last_without_a_break_before_it_counts_as_stuck()
    {
        var u = new Unstick();
        // 100 steps are 1.67 s, still under the 2 s limit.
        for (int i = 0; i < 100; i++)
        {
            Assert.False(u.Pushing(true, Dt, 2f));
        }

        // A single step without pushing clears the count. The next spell then needs the full 120
        // steps; had the count been kept, about 20 would do.
        Assert.False(u.Pushing(false, Dt, 2f));
        bool stuck = false;
        int steps = 0;
        while (!stuck)
        {
            stuck = u.Pushing(true, Dt, 2f);
            steps++;
        }

        Assert.InRange(steps, 119, 121);
        u.BackOut(1.5f, 1f);
        // Backing out clears the pushing count too, or the car would be called stuck again on the
        // first push after it.
        Assert.False(u.Pushing(true, Dt, 2f));
    }

    [Fact]
    public void A_flip_is_reported_once_it_has_lasted_and_not_again_at_once()
    {
        var u = new Unstick();
        int reports = 0;
        // 100 steps are 1.67 s, so the limit of 1.5 s is passed once, near step 90, and the last
        // steps must not report again.
        for (int i = 0; i < 100; i++)
        {
            reports += u.Flipped(Dt, 1.5f) ? 1 : 0;
        }

        Assert.Equal(1, reports);
        u.Upright();
        // 80 steps are 1.33 s, short of the limit, so after Upright the car must lie flipped for
        // the whole time again.
        for (int i = 0; i < 80; i++)
        {
            Assert.False(u.Flipped(Dt, 1.5f));
        }
    }

    /// <summary>
    /// A steer of zero has no other way to turn, so it is given a side, -1, like a positive one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.2f, 1f)]
    public void Backing_out_turns_the_other_way(float steer, float expected) => Assert.Equal(expected, Unstick.TurnAway(steer));
}

public sealed class SpeedPlannerTests
{
    [Theory]
    [InlineData(20f, 6f)]
    [InlineData(0.5f, 6f)]
    [InlineData(40f, 3f)]
    public void The_planned_speeds_stop_or_slow_within_the_room(float room, float decel)
    {
        // Checked by putting the speed back into v² / (2 · decel). With 20 m and 6 m/s² the speed
        // is √240, about 15.5 m/s; to be down to 5 m/s at the end it may be √265, about 16.3.
        float v = SpeedPlanner.StoppingIn(room, decel);
        Assert.Equal(room, v * v / (2f * decel), 1e-3f);

        float there = SpeedPlanner.Reaching(5f, room, decel);
        Assert.Equal(room, (there * there - 25f) / (2f * decel), 1e-3f);
    }

    [Fact]
    public void No_room_or_less_plans_a_stop_and_turns_slow_to_the_turn_speed()
    {
        // Negative room must not end in the square root of a negative number: it plans 0, or the
        // end speed of 5 for Reaching. ThroughTurn falls from 12 to 6 at a right angle and goes no
        // lower for a sharper turn, and OnArc still gives 3 where the arc has no radius.
        Assert.Equal(0f, SpeedPlanner.StoppingIn(-3f, 6f));
        Assert.Equal(5f, SpeedPlanner.Reaching(5f, -3f, 6f));
        Assert.Equal(12f, SpeedPlanner.ThroughTurn(12f, 6f, 0f));
        Assert.Equal(6f, SpeedPlanner.ThroughTurn(12f, 6f, MathF.PI / 2f));
        Assert.Equal(6f, SpeedPlanner.ThroughTurn(12f, 6f, MathF.PI));
        Assert.Equal(3f, SpeedPlanner.OnArc(5f, 0f));
    }

    /// <summary>
    /// Braking grows with the excess speed: 1 m/s too fast gives 0.5, 2 m/s gives the full 1, and 6
    /// m/s stays capped there. An excess of 0.2 lies in a band where neither pedal is used, which
    /// keeps the car from switching between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]      // stopped for a stop: the brake holds it
    [InlineData(0f, 10f, 1f, 0f)]     // far below the speed: full throttle
    [InlineData(10f, 10f, 0.15f, 0f)] // at speed: a little throttle holds it
    [InlineData(10f, 9.8f, 0f, 0f)]   // just too fast: coast
    [InlineData(10f, 4f, 0f, 1f)]     // much too fast: brake hard
    [InlineData(10f, 8f, 0f, 1f)]
    [InlineData(10f, 9f, 0f, 0.5f)]
    public void The_pedals_follow_the_speed_error(float speed, float desired, float throttle, float brake)
    {
        (float t, float b) = SpeedPlanner.Pedals(speed, desired);
        Assert.Equal(throttle, t, 1e-5f);
        Assert.Equal(brake, b, 1e-5f);
    }

    /// <summary>
    /// Both calm rows fit the target's speed plus 0.8 times the distance: 10 + 4 = 14 and 0 + 24 =
    /// 24. In the last row the target does 30 but the car's top speed of 20 still caps the result.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0f, 32f, 14f)]   // a calm officer closes at a little more than the target's speed
    [InlineData(10f, 5f, 1f, 32f, 32f)]   // an angry one does not slow down, up to the top speed
    [InlineData(0f, 30f, 0f, 32f, 24f)]   // far off, the distance is closed fast
    [InlineData(30f, 5f, 1f, 20f, 20f)]
    public void Ramming_speed_follows_temper_and_distance(float targetSpeed, float distance, float aggression, float top, float expected)
        => Assert.Equal(expected, SpeedPlanner.Ramming(targetSpeed, distance, aggression, top), 1e-4f);

    [Fact]
    public void Pursuit_runs_faster_with_aggression_and_flight_at_the_top()
    {
        // Aggression of 1 leaves traffic at its 12 m/s, while it lifts a pursuer from 18 to the
        // top speed of 32. A fleeing car gets 32 even with none.
        Assert.Equal(12f, SpeedPlanner.Cruise(AiMode.Traffic, 12f, 32f, 1f));
        Assert.Equal(18f, SpeedPlanner.Cruise(AiMode.Pursue, 12f, 32f, 0f));
        Assert.Equal(32f, SpeedPlanner.Cruise(AiMode.Pursue, 12f, 32f, 1f));
        Assert.Equal(32f, SpeedPlanner.Cruise(AiMode.Flee, 12f, 32f, 0f));
    }
}

public sealed class TargetTrackerTests
{
    [Fact]
    public void A_target_with_neither_car_nor_body_is_judged_by_its_moves_and_a_new_one_does_not_jump()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject marker = engine.CreateObject("marker");
        var t = new TargetTracker();
        for (int i = 0; i < 60; i++)
        {
            // 0.2 m in each step of 1/60 s makes 12 m/s, found from the positions alone.
            marker.Transform.Position = new Vector3(i * 0.2f, 0f, 0f);
            t.Track(marker, 1f / 60f);
        }

        Assert.Equal(12f, t.Velocity.X, 0.01f);
        // Forget drops the last position but keeps the velocity. Without it the jump from 11.8 to
        // -500 would be read as movement, at more than 30,000 m/s.
        t.Forget();
        marker.Transform.Position = new Vector3(-500f, 0f, 0f);
        t.Track(marker, 1f / 60f);
        Assert.Equal(12f, t.Velocity.X, 0.01f);
    }
}

public sealed class RouteChoiceTests
{
    /// <summary>A crossroads at the origin with arms 100 m to the east, west, north and south.</summary>
    private static (RoadGraph Roads, RoadNode Centre, RoadEdge East, RoadEdge West, RoadEdge North, RoadEdge South) Cross()
    {
        var g = new RoadGraph();
        RoadNode c = g.AddNode(Vector3.Zero);
        // Each arm is a separate edge from the centre to a new node, so the returned edges can be
        // compared by identity.
        RoadEdge Arm(Vector3 to) => g.AddEdge(c, g.AddNode(to));
        return (g, c, Arm(new Vector3(100, 0, 0)), Arm(new Vector3(-100, 0, 0)), Arm(new Vector3(0, 0, 100)), Arm(new Vector3(0, 0, -100)));
    }

    [Theory]
    [InlineData(300f, 0f, "east")]
    [InlineData(-40f, 5f, "west")]
    [InlineData(0f, 90f, "north")]
    public void A_pursuer_takes_the_road_towards_its_goal(float x, float z, string expected)
    {
        var (roads, c, east, west, north, south) = Cross();
        RoadEdge pick = RouteChoice.Pursue(roads, c, [east, west, north, south], new Vector3(x, 0, z));
        Assert.Equal(expected, pick == east ? "east" : pick == west ? "west" : pick == north ? "north" : "south");
    }

    [Fact]
    public void A_fleeing_car_never_takes_the_road_its_threat_is_on()
    {
        var (_, c, east, west, north, south) = Cross();
        // Flee draws on the random source, so one seed would prove little; east must be avoided
        // for all 20.
        for (int seed = 0; seed < 20; seed++)
        {
            var random = new GameRandom(seed);
            Assert.NotEqual(east, RouteChoice.Flee(c, [east, west, north, south], new Vector3(60, 0, 0), random));
            // With the threat to the north-east, both the east and north arms lead towards it.
            // South is the one left, so here the seed must make no difference.
            Assert.Equal(south, RouteChoice.Flee(c, [east, north, south], new Vector3(30, 0, 60), random));
        }
    }

    [Theory]
    [InlineData(AiMode.Flee, 80f, true)]      // the road leads to the threat
    [InlineData(AiMode.Flee, -80f, false)]    // the threat is behind
    [InlineData(AiMode.Pursue, -80f, true)]   // the target is behind, not far
    [InlineData(AiMode.Pursue, 80f, false)]   // the target is ahead
    [InlineData(AiMode.Pursue, -400f, false)] // behind but too far to turn for
    public void Turning_round_depends_on_where_the_other_car_is(AiMode mode, float otherX, bool expected)
    {
        var g = new RoadGraph();
        RoadEdge e = g.AddEdge(g.AddNode(new Vector3(-500, 0, 0)), g.AddNode(new Vector3(500, 0, 0)));
        // The lane taken from the edge's first node runs towards +X, so a positive otherX is ahead
        // of the car at the origin and a negative one behind it.
        RoadLane lane = e.Lane(e.From, 0);
        Assert.Equal(expected, RouteChoice.TurnRound(mode, lane, Vector3.Zero, new Vector3(otherX, 0, 0)));
    }
}

public sealed class PurePursuitTests
{
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(5f, 10f, 1f)]
    [InlineData(-5f, 10f, -1f)]
    [InlineData(1f, -10f, 1f)]
    [InlineData(-1f, -10f, -1f)]
    public void The_steer_turns_towards_the_aim_and_locks_for_an_aim_behind(float right, float ahead, float sign)
    {
        // Facing +Z, the car's right is -X.
        float steer = PurePursuit.Steer(Vector3.Zero, Vector3.UnitZ, new Vector3(-right, 0, ahead), 2.6f, 35f);
        Assert.Equal(sign, MathF.Sign(steer));
        Assert.InRange(steer, -1f, 1f);
        // For an aim behind the car the steer must be exactly full lock, not just of the right
        // sign.
        if (ahead < 0f)
        {
            Assert.Equal(sign, steer);
        }
    }

    [Fact]
    public void The_arc_through_a_point_has_the_radius_of_that_circle()
    {
        // The circle touches the car's heading at the origin, so its radius is distance² / (2 ·
        // sideways offset) = 200 / 20 = 10. An aim straight ahead has no offset and gives
        // infinity; one behind gives 0, the tightest arc.
        Assert.Equal(10f, PurePursuit.ArcRadius(Vector3.Zero, Vector3.UnitZ, new Vector3(10, 0, 10)), 1e-4f);
        Assert.Equal(float.PositiveInfinity, PurePursuit.ArcRadius(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, 10)));
        Assert.Equal(0f, PurePursuit.ArcRadius(Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, -10)));
    }

    [Fact]
    public void Two_lanes_meet_where_their_lines_cross()
    {
        var g = new RoadGraph();
        RoadNode w = g.AddNode(new Vector3(-50, 0, 0)), c = g.AddNode(Vector3.Zero), n = g.AddNode(new Vector3(0, 0, 50)), e = g.AddNode(new Vector3(50, 0, 0));
        RoadLane in_ = g.AddEdge(w, c).Lane(w, 0);
        RoadLane left = g.AddEdge(c, n).Lane(c, 0);
        RoadLane on = g.AddEdge(c, e).Lane(c, 0);

        (float a, float b) = PurePursuit.Corner(in_, left);
        // Corner gives a distance along each lane. Walking that far from each start must end at
        // one point, which checks both numbers without knowing how far the lanes lie from the
        // centre line.
        Vector3 meetA = in_.Start + in_.Direction * a, meetB = left.Start + left.Direction * b;
        Assert.True(Vector3.Distance(meetA, meetB) < 1e-3f, $"{meetA} vs {meetB}");
        // Going straight on, the two lanes share one line and have no single crossing, so the
        // corner is the end of the first lane and the start of the second.
        Assert.Equal((in_.Length, 0f), PurePursuit.Corner(in_, on));
    }
}
