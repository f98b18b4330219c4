using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Shows a damage bar's fill as a bar in the world, turned towards the camera.</summary>
public sealed class RoofBarView : Component
{
    public Image? Health;
    public Transform? Fill;
    public MeshRenderer? FillRenderer;
    public float Width = 1.6f;

    private static readonly Rgba Full = new(80, 230, 90);
    private static readonly Rgba Empty = new(240, 60, 40);

    protected override void OnFrame()
    {
        if (Health is null || Fill is null)
        {
            return;
        }

        float f = Health.FillAmount;
        Fill.LocalScale = new Vector3(MathF.Max(0.001f, Width * f), 0.14f, 0.04f);
        // In front of the backing: the bar turns its +Z to the camera.
        Fill.LocalPosition = new Vector3(-Width * (1f - f) / 2f, 0, 0.03f);
        if (FillRenderer is not null)
        {
            FillRenderer.Color = Lerp(Empty, Full, f);
        }

        if (Engine.FindRunning<Camera>() is { } cam)
        {
            // Only the highest-priority camera draws; any live one is near enough to face.
            Vector3 to = cam.Transform.Position - Transform.Position;
            float yaw = MathF.Atan2(to.X, to.Z);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t));
}
