using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Frontend;

/// <summary>Circles a point slowly and looks at it: the moving backdrop behind menus.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center;
    public float Radius = 30f;
    public float Height = 12f;
    public float DegreesPerSecond = 6f;
    public float StartDegrees;

    /// <summary>How far above the centre the camera aims.</summary>
    public float LookHeight = 1.5f;

    private float angle;

    protected override void OnCreate()
    {
        angle = StartDegrees;
        Place();
    }

    protected override void OnFrame()
    {
        angle = (angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float r = angle * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(r) * Radius, Height, MathF.Cos(r) * Radius);
        Transform.LookAt(Center + new Vector3(0, LookHeight, 0));
    }
}
