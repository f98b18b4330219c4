using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Bluelight.Host.Physics;

/// <summary>
/// Copies between the engine's vectors and Jitter's, field by field. The library's own conversions
/// are not inlined: a call each, and the wheels, rays and bodies make thousands of them a step.
/// </summary>
internal static class Vectors
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this in JVector v) => new(v.X, v.Y, v.Z);
}
