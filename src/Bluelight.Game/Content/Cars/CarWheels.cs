using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Cars;

/// <summary>
/// The wheels' looks: a tyre with a tread band and a rim with spokes, a lip and a hub cap on the
/// outer face. The rim goes under a wheel's spinner, so it turns with the wheel.
/// </summary>
public static class CarWheels
{
    private static readonly Rgba Tyre = new(30, 30, 33);
    private static readonly Rgba Sidewall = new(44, 44, 48);
    private static readonly Rgba RimColor = new(206, 210, 218);
    private static readonly Rgba Spoke = new(226, 230, 236);
    private static readonly Rgba Dish = new(70, 74, 82);
    private static readonly Rgba Cap = new(40, 42, 48);
    private static readonly ConditionalWeakTable<CarTuning, MeshData> Rims = [];

    /// <summary>
    /// How far from the camera a rim is still drawn. Beyond it a wheel is a few pixels across, its
    /// spokes are lost, and the tyre with the hub's grey disc on it reads the same. A car's four rims
    /// have four times the triangles of its body: drawn at every distance, they made the traffic
    /// seen from high up mostly wheels.
    /// </summary>
    public const float RimDrawDistance = 100f;

    /// <summary>Adds the rim to a wheel's spinner; <paramref name="side"/> is +1 or -1, the side of the car the wheel is on (X).</summary>
    public static void Dress(SceneObject spinner, CarTuning tuning, float side)
    {
        ArgumentNullException.ThrowIfNull(spinner);
        ArgumentNullException.ThrowIfNull(tuning);
        MeshData mesh = Rims.GetValue(tuning, t => RimMesh(t.WheelRadius, t.WheelWidth));
        SceneObject rim = spinner.Engine.CreateObject("Rim", spinner);
        // The rim is built facing +Y; turn that face outwards.
        rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side >= 0 ? -MathF.PI / 2f : MathF.PI / 2f);
        rim.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = mesh, DrawDistance = RimDrawDistance });
    }

    /// <summary>
    /// A wheel for a car on show, which has no rig: a pivot at the wheel's place, a spinner, the tyre
    /// and the rim, as the rig has them. Returns the spinner.
    /// </summary>
    public static SceneObject Standalone(SceneObject car, CarTuning tuning, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(tuning);
        Engine engine = car.Engine;
        SceneObject pivot = engine.CreateObject("Wheel", car);
        pivot.Transform.LocalPosition = at;
        SceneObject spinner = engine.CreateObject("Spin", pivot);
        SceneObject tyre = engine.CreateObject("Tyre", spinner);
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        tyre.Transform.LocalScale = new Vector3(tuning.WheelRadius * 2f, tuning.WheelWidth, tuning.WheelRadius * 2f);
        MeshRenderer.Add(tyre, PrimitiveShape.Cylinder, CarRig.TyreColor);
        Dress(spinner, tuning, MathF.Sign(at.X));
        return spinner;
    }

    /// <summary>The rim and the outer sidewall, built round the Y axis with the outer face up.</summary>
    internal static MeshData RimMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        const int sides = 24;
        float face = width / 2f + 0.004f;
        float rimR = radius * 0.7f;
        // Sidewall ring, a little proud of the tyre so the tyre's flat cap does not show through.
        Disc(b, face, rimR, radius * 0.96f, sides, Sidewall);
        // The rim's lip, raised a little from the sidewall, and the dark dish inside it.
        Band(b, face, rimR, rimR * 0.9f, face + 0.02f, sides, RimColor);
        Disc(b, face + 0.005f, 0f, rimR * 0.9f, sides, Dish);
        // Five spokes from the hub to the lip.
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vector3 centre = dir * (rimR * 0.48f) + new Vector3(0, face + 0.02f, 0);
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            b.Box(centre, new Vector3(rimR * 0.82f, 0.03f, radius * 0.16f), q, Spoke);
        }

        b.Prism(new Vector3(0, face, 0), rimR * 0.24f, 0.045f, 10, RimColor, Cap);
        return b.Finish()[0];
    }

    // A flat ring facing +Y between two radii.
    private static void Disc(MeshBuilder b, float y, float inner, float outer, int sides, Rgba color)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 o0 = new(MathF.Cos(a0) * outer, y, MathF.Sin(a0) * outer), o1 = new(MathF.Cos(a1) * outer, y, MathF.Sin(a1) * outer);
            if (inner <= 0f)
            {
                b.Triangle(new Vector3(0, y, 0), o1, o0, color);
                continue;
            }

            Vector3 i0 = new(MathF.Cos(a0) * inner, y, MathF.Sin(a0) * inner), i1 = new(MathF.Cos(a1) * inner, y, MathF.Sin(a1) * inner);
            b.UpQuad(i0, i1, o1, o0, color);
        }
    }

    // A raised ring: its top at height top between two radii, and its outer wall down to y.
    private static void Band(MeshBuilder b, float y, float outer, float inner, float top, int sides, Rgba color)
    {
        Disc(b, top, inner, outer, sides, color);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 p0 = new(MathF.Cos(a0) * outer, y, MathF.Sin(a0) * outer), p1 = new(MathF.Cos(a1) * outer, y, MathF.Sin(a1) * outer);
            b.OutQuad(p0, p1, p1 with { Y = top }, p0 with { Y = top }, new Vector3(0, y, 0), color.Scale(0.85f));
        }
    }
}
