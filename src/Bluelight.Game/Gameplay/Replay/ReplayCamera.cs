using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay.Replay;

/// <summary>
/// The replay's camera: shots of <see cref="ShotSeconds"/> each, in turn from behind the car (a chase
/// view that keeps its distance) and from the roadside ahead of it, where it stands still and turns to
/// watch the car go by. Placed again when the car gets too far from it.
/// </summary>
public sealed class ReplayCamera : Component
{
    /// <summary>Seconds each shot lasts.</summary>
    public const float ShotSeconds = 5f;

    /// <summary>Priority that wins over every camera of the game while the replay plays.</summary>
    public const int OnAir = 100;

    private const float ChaseBack = 10f, ChaseUp = 4f, SideAhead = 24f, SideOut = 6.5f, SideUp = 2.5f, SideReach = 45f;

    private int shot = -1;
    private Vector3 roadside;

    /// <summary>Whether the shot now is a roadside one.</summary>
    public bool Roadside => shot % 2 == 1;

    /// <summary>Frames the car at <paramref name="position"/>, turned <paramref name="rotation"/>, <paramref name="seconds"/> into the replay.</summary>
    public void Frame(Vector3 position, Quaternion rotation, float seconds)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        int now = (int)(MathF.Max(0f, seconds) / ShotSeconds);
        if (now != shot || (Roadside && Vector3.Distance(roadside, position) > SideReach))
        {
            shot = now;
            Vector3 right = new(forward.Z, 0f, -forward.X);
            // Alternate sides, so two roadside shots in a row do not look the same.
            float side = now % 4 == 1 ? 1f : -1f;
            roadside = position + (forward * SideAhead) + (right * SideOut * side) + (Vector3.UnitY * SideUp);
        }

        Transform.Position = Roadside ? roadside : position - (forward * ChaseBack) + (Vector3.UnitY * ChaseUp);
        Transform.LookAt(position + (Vector3.UnitY * 0.8f));
    }

    /// <summary>Starts again from the first shot.</summary>
    public void Reset() => shot = -1;

    internal static ReplayCamera Build(Engine engine)
    {
        SceneObject o = engine.CreateObject("Replay Camera");
        o.AddComponent(new Camera { FieldOfView = 55f, Far = engine.Environment.FogEnd + 50f, Priority = OnAir });
        var cam = new ReplayCamera();
        o.AddComponent(cam);
        o.Hide();
        return cam;
    }
}
