using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Frontend;

/// <summary>
/// Keeps the car on the stand whole in a narrow window. The camera's field of view is vertical, so
/// a portrait window sees a slice of the car a third as wide as a landscape one does: the camera
/// backs away along its line of sight as the window narrows.
/// </summary>
public sealed class ShowroomFraming : Component
{
    /// <summary>Where the camera stands in a wide window.</summary>
    public Vector3 Near;

    /// <summary>The point it looks at.</summary>
    public Vector3 Target;

    /// <summary>The narrowest window (width over height) seen from <see cref="Near"/>; narrower ones are seen from further back.</summary>
    public float WidestAspect = 1.2f;

    protected override void OnCreate() => Frame();

    protected override void OnFrame() => Frame();

    /// <summary>How much further back than <see cref="Near"/> the camera stands for a window of this shape.</summary>
    public float Backing(Vector2 screen) => screen.X > 0 && screen.Y > 0 ? MathF.Max(1f, WidestAspect / (screen.X / screen.Y)) : 1f;

    private void Frame()
    {
        float k = Backing(Engine.Input.ScreenSize);
        Transform.Position = Target + (Near - Target) * k;
        Transform.LookAt(Target);
    }
}
