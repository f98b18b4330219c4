using System.Numerics;
using Bluelight.Desktop;
using Bluelight.Desktop.Rendering;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Desktop;

/// <summary>
/// The chase camera behind a street light: the development city (DriveTest) in a window, with the
/// player's car held on the road just past the street light nearest its start and turned so that
/// the light stands between the camera and the car. With <c>--off</c> the world is drawn as it was
/// before thin things in that line were thinned out, for the picture and the frame time beside it.
/// <c>dotnet bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll see-through [--off] [--seconds S] [--screenshot FILE]</c>
/// </summary>
public static class SeeThroughRun
{
    public static int Run(string[] args)
    {
        bool off = args.Contains("--off");
        double seconds = Array.IndexOf(args, "--seconds") is int s and >= 0 && s + 1 < args.Length && double.TryParse(args[s + 1], System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : 6;
        string data = Path.Combine(Path.GetTempPath(), "bluelight-see-through-" + Environment.ProcessId);
        SceneRenderer.ClearsTheView = !off;
        var options = new DesktopOptions
        {
            DataDir = data,
            Scene = "DriveTest",
            QuitAfter = seconds,
            Stats = true,
            Screenshot = Array.IndexOf(args, "--screenshot") is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null,
        };
        int code = Bluelight.Desktop.Program.Run(options, session =>
        {
            SceneObject holder = session.Engine.CreateObject("Lamp Post Stage");
            holder.KeepAcrossSceneLoads();
            holder.AddComponent(new LampPostStage());
        });
        Console.WriteLine($"see-through {(off ? "off" : "on")}");
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return code;
    }

    /// <summary>Holds the player's car where a street light hides it from the chase camera.</summary>
    private sealed class LampPostStage : Component
    {
        protected internal override void OnFrame()
        {
            if (Engine.FindRunning<CityWorld>() is not { } world || Engine.FindRunning<ChaseCamera>()?.Target is not { } car)
            {
                return;
            }

            Vector3 start = world.PlayerStart.Position;
            (Vector3 foot, Vector3 arm) = world.Layout.StreetLights.MinBy(l => Vector3.DistanceSquared(l.Foot, start));
            Vector3 along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, arm));
            // On the road beside the pole and a few metres on, facing away from it: the camera, behind
            // the car, looks past the pole at it.
            Vector3 at = foot + arm * 1.8f + along * 4f;
            at.Y = start.Y;
            Vector3 away = Vector3.Normalize(new Vector3(at.X - foot.X, 0f, at.Z - foot.Z));
            car.Transform.Position = at;
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z));
            if (car.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
