using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

public sealed class JunctionTests
{
    private static readonly Vector3 North = Vector3.UnitZ, South = -Vector3.UnitZ, East = Vector3.UnitX, West = -Vector3.UnitX;

    // Traffic keeps to the right; the world's right of north (+Z) is west (-X).
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, bool> Moves => new()
    {
        { "one behind the other, straight on", North, North, North, West, true },
        { "opposite sides, both straight on", North, North, South, South, true },
        { "opposite sides, straight on and a right turn", North, North, South, East, true },
        { "opposite sides, a left turn across the other", North, East, South, South, false },
        { "neighbouring sides, both straight on", North, North, East, East, false },
        { "neighbouring sides, both turning right", North, West, East, North, true },
        { "neighbouring sides, a right turn into the other's way", North, West, West, West, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_that_do_not_cross_share_a_junction(string what, Vector3 inA, Vector3 outA, Vector3 inB, Vector3 outB, bool together)
    {
        var a = new JunctionMove(inA, outA);
        var b = new JunctionMove(inB, outB);
        Assert.True(together == a.GoesWith(b), what);
        Assert.True(together == b.GoesWith(a), what + " (the other way round)");
        Assert.False(default(JunctionMove).GoesWith(a), "an unknown move goes with nothing");
    }

    [Fact]
    public void The_car_that_waited_longest_goes_first_and_one_that_gave_up_holds_nobody_up()
    {
        var engine = new Engine(new EngineOptions());
        RoadNode node = new RoadGraph().AddNode(Vector3.Zero);
        SceneObject holder = engine.CreateObject("holder"), early = engine.CreateObject("early"), late = engine.CreateObject("late");
        var j = new Junctions();
        var northbound = new JunctionMove(North, North);
        var eastbound = new JunctionMove(East, East);

        Assert.True(j.TryEnter(node, holder, northbound, 0.0));
        Assert.False(j.TryEnter(node, early, eastbound, 0.1));
        j.Leave(node, holder);
        // The junction is free, but the late car's way crosses that of the car waiting since 0.1 s.
        Assert.False(j.TryEnter(node, late, northbound, 0.2));
        Assert.True(j.TryEnter(node, early, eastbound, 0.2));
        j.Leave(node, early);
        Assert.True(j.TryEnter(node, late, northbound, 0.3));
        j.Leave(node, late);

        // A waiter that stops asking (it was moved, or turned off) is forgotten.
        Assert.True(j.TryEnter(node, holder, northbound, 1.0));
        Assert.False(j.TryEnter(node, early, eastbound, 1.1));
        j.Leave(node, holder);
        Assert.True(j.TryEnter(node, late, northbound, 2.0));
        Assert.Equal(late, j.Holder(node));
    }

    [Fact]
    public void A_claim_held_past_its_time_is_taken_over()
    {
        var engine = new Engine(new EngineOptions());
        RoadNode node = new RoadGraph().AddNode(Vector3.Zero);
        SceneObject stuck = engine.CreateObject("stuck"), next = engine.CreateObject("next");
        var j = new Junctions();
        Assert.True(j.TryEnter(node, stuck, new JunctionMove(North, North), 0.0));
        Assert.False(j.TryEnter(node, next, new JunctionMove(East, East), Junctions.StaleAfter - 0.1));
        Assert.True(j.TryEnter(node, next, new JunctionMove(East, East), Junctions.StaleAfter + 0.1));
        Assert.Equal(1, j.HolderCount(node));
    }

    // A driver looking north from the origin; the other car stands 8 m ahead, some way to the side.
    [Theory]
    [InlineData(0.5f, 0f, true)]      // in the way, same direction
    [InlineData(2.2f, 0f, true)]      // half a lane over, same direction: it may pull in
    [InlineData(0.5f, 180f, true)]    // head on
    [InlineData(2.2f, 180f, false)]   // oncoming, passing by on its own side
    [InlineData(3.5f, 180f, false)]   // oncoming, one lane over
    [InlineData(4f, 0f, false)]       // beside the path
    public void Oncoming_cars_count_only_when_they_would_really_meet(float side, float yaw, bool inTheWay)
    {
        var engine = new Engine(new EngineOptions());
        var registry = CarRegistry.For(engine);
        SceneObject self = engine.CreateObject("self");
        SceneObject other = engine.CreateObject("other");
        other.Transform.SetPositionAndRotation(new Vector3(side, 0f, 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        registry.Add(self);
        registry.Add(other);

        float? seen = new CarProximitySensor(registry).Probe(self, Vector3.Zero, North, 20f);

        Assert.Equal(inTheWay, seen is not null);
    }

    [Fact]
    public void A_look_ahead_sees_each_car_where_it_now_stands_however_it_came_there()
    {
        var engine = new Engine(new EngineOptions());
        var registry = CarRegistry.For(engine);
        var sensor = new CarProximitySensor(registry);
        SceneObject self = engine.CreateObject("self");
        SceneObject street = engine.CreateObject("street");
        street.Transform.Position = new Vector3(400f, 0f, 0f);
        SceneObject parked = engine.CreateObject("parked", street);
        parked.Transform.LocalPosition = new Vector3(-400f, 0f, 30f);
        SceneObject rover = engine.CreateObject("rover");
        rover.Transform.Position = new Vector3(-300f, 0f, 5f);
        foreach (SceneObject car in (SceneObject[])[self, parked, rover])
        {
            registry.Add(car);
        }

        float? Look() => sensor.Probe(self, Vector3.Zero, North, 20f);

        Assert.Null(Look());

        // Put in the way by game code, with no step between the two looks.
        rover.Transform.Position = new Vector3(0.5f, 0f, 12f);
        Assert.Equal(12f, Look());

        // The object it is parked under moves, and it with it; then it is taken out and moved on its own.
        street.Transform.Position = new Vector3(400f, 0f, 8f - 30f);
        Assert.Equal(8f, Look());
        parked.SetParent(null);
        parked.Transform.Position += new Vector3(0f, 0f, -2f);
        Assert.Equal(6f, Look());

        engine.Destroy(parked);
        Assert.Equal(12f, Look());
        registry.Remove(rover);
        Assert.Null(Look());
        SceneObject late = engine.CreateObject("late");
        late.Transform.Position = new Vector3(-1f, 0f, 3f);
        registry.Add(late);
        Assert.Equal(3f, Look());

        // A short direction reaches as far: the distance ahead comes out in its units.
        Assert.Equal(0.3f, sensor.Probe(self, Vector3.Zero, North * 0.1f, 20f)!.Value, 4);
    }
}
