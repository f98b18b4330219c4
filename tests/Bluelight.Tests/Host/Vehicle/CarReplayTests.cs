using System.Numerics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Host.Vehicle;

/// <summary>
/// A fixed drive (a drop, launch, a hard turn, the handbrake, braking into reverse) must give the same
/// run to the last bit: the car's parts may be rearranged, but not how their sums are taken.
/// </summary>
public sealed class CarReplayTests
{
    [Theory]
    [InlineData(HandlingPreset.Simulator, DriveLayout.RearWheels, 2666937460748006370UL)]
    [InlineData(HandlingPreset.Fun, DriveLayout.FrontWheels, 11065485135656838729UL)]
    [InlineData(HandlingPreset.Fun, DriveLayout.AllWheels, 14498510095489694774UL)]
    public void A_scripted_drive_replays_bit_for_bit(HandlingPreset preset, DriveLayout drive, ulong expected)
    {
        var d = new DriveFixture(preset, new CarTuning { Drive = drive });
        d.Pose.Position += new Vector3(0, 1.5f, 0);
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= BitConverter.SingleToUInt32Bits(v);
            hash *= 1099511628211UL;
        }

        for (int frame = 0; frame < 480; frame++)
        {
            float t = frame / 60f;
            d.Car.Throttle = t < 4f ? 1f : 0f;
            d.Car.Steer = t is > 1.5f and < 3f ? 0.8f : t is >= 3f and < 4f ? -1f : 0f;
            d.Car.Handbrake = t is > 2.5f and < 3f;
            d.Car.Brake = t >= 4f ? 1f : 0f;
            d.Engine.RunFrame(1f / 60f);
            Vector3 p = d.Pose.Position;
            Quaternion q = d.Pose.Rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            Mix(d.Car.Rpm); Mix(d.Car.Gear); Mix(d.Car.SteerAngle); Mix(d.Car.SlideSpeed);
        }

        Assert.True(d.Car.Gear == -1, "the drive never reached reverse");
        Assert.Equal(expected, hash);
    }
}
