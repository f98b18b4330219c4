/*
 * Guards the drivers' decisions by folding their state after each frame into one 64-bit hash and
 * comparing it with a stored value. Both tests place their cars in a fixed order with a fixed seed
 * and hand them to Record, which runs the world and does the hashing. The order of the drivers,
 * the values mixed in and the length of the run all shape the result, so a change to one of them
 * needs new stored values.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

/// <summary>
/// A busy few blocks (a thief, the police on its tail and a crowd of traffic) must replay to the last
/// bit for a seed: the drivers may be rearranged, but not what they decide.
/// </summary>
public sealed class AiReplayTests
{
    [Theory]
    [InlineData(false, 6841681174266688441UL)]
    [InlineData(true, 7212841658020221214UL)]
    public void A_chase_through_traffic_replays_bit_for_bit(bool physics, ulong expected)
    {
        DrivingWorld w = physics ? PhysicsDrivingTests.World(seed: 5) : new DrivingWorld(seed: 5);
        var drivers = new List<AiDriver>();
        AiDriver Add(AiMode mode, Vector3 at, Vector3 heading, int level = 0)
        {
            AiDriver d = physics ? PhysicsDrivingTests.Car(w, mode, at, heading, level) : w.Driver(mode, at, heading, level);
            drivers.Add(d);
            return d;
        }

        AiDriver thief = Add(AiMode.Flee, new Vector3(500f, 0f, 401.75f), Vector3.UnitZ);
        // Makes the thief the one the two pursuers go after, in place of a parked player.
        thief.SceneObject.Tag = "Player";
        Add(AiMode.Pursue, new Vector3(500f, 0f, 340f), Vector3.UnitZ, level: 3);
        Add(AiMode.Pursue, new Vector3(440f, 0f, 501.75f), Vector3.UnitX, level: 0);
        // Spreads the traffic over four columns and four rows, with 7 m more offset per car. For i
        // = 5, x is 400 + 20 + 35 = 455 and z is 400 - 1.75 = 398.25, heading west; even cars take
        // the other side and head east.
        for (int i = 0; i < 14; i++)
        {
            float x = 300f + 100f * (i % 4);
            float z = 300f + 100f * (i / 4) + (i % 2 == 0 ? 1.75f : -1.75f);
            Add(AiMode.Traffic, new Vector3(x + 20f + 7f * i, 0f, z), i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX);
        }

        Assert.Equal(expected, Record(w, drivers, physics ? 25f : 50f));
    }

    [Fact]
    public void Drivers_getting_unstuck_replay_bit_for_bit()
    {
        var w = new DrivingWorld(seed: 2);
        w.ParkedPlayer(new Vector3(498.25f, 0f, 900f));
        SceneObject stalled = w.Engine.CreateObject("stalled");
        stalled.Transform.Position = new Vector3(498.25f, 0f, 560f);
        stalled.AddComponent<KinematicCar>();
        w.Registry.Add(stalled);
        AiDriver held = w.Driver(AiMode.Pursue, new Vector3(498.25f, 0f, 520f), Vector3.UnitZ, level: 4);
        AiDriver pushing = w.Driver(AiMode.Traffic, new Vector3(198.25f, 0f, 250f), Vector3.UnitZ);
        pushing.GetComponent<KinematicCar>()!.Acceleration = 0f;
        AiDriver flipped = w.Driver(AiMode.Traffic, new Vector3(298.25f, 0f, 250f), Vector3.UnitZ);
        flipped.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * flipped.Transform.Rotation;

        bool heldBacked = false, pushingBacked = false;
        // The flags latch, so a short spell of reversing in the middle of the run still counts at
        // the end.
        ulong hash = Record(w, [held, pushing, flipped], 20f, () => (heldBacked, pushingBacked) = (heldBacked || held.Reversing, pushingBacked || pushing.Reversing));

        // Comes before the hash check, so a setup that has stopped exercising these cases is
        // reported as such and not hidden behind new hash values.
        Assert.True(heldBacked && pushingBacked && flipped.Recoveries > 0, "the drive no longer covers each way of getting unstuck");
        Assert.Equal(4295454048450335627UL, hash);
    }

    private static ulong Record(DrivingWorld w, List<AiDriver> drivers, float seconds, Action? eachFrame = null)
    {
        ulong hash = 14695981039346656037UL;
        // An FNV-1a step on the whole 32-bit pattern instead of single bytes. Using the bits means
        // that a change in the last place of a float alters the hash; the multiplication relies on
        // wrapping round.
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }

        w.Run(seconds, eachFrame: () =>
        {
            foreach (AiDriver d in drivers)
            {
                Vector3 p = d.Transform.Position;
                Mix(p.X); Mix(p.Z); Mix(d.DesiredSpeed); Mix(d.BlockedFor); Mix(d.Reversing ? 1f : 0f);
            }

            eachFrame?.Invoke();
        });

        return hash;
    }
}
