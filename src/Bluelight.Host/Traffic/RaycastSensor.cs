using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Traffic;

/// <summary>
/// Looks ahead with three rays at bumper height, from the middle and both corners of the car's front,
/// so walls, props and cars that the physics world knows are seen.
/// </summary>
public sealed class RaycastSensor(PhysicsWorld world) : IObstacleSensor
{
    /// <summary>Distance from the car's origin to its front bumper.</summary>
    public float FrontOffset = 2.2f;

    public float HalfWidth = 0.85f;

    public float Height = 0.7f;

    /// <summary>Layers the rays hit.</summary>
    public int LayerMask = PhysicsWorld.AllLayers;

    public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
    {
        Vector3 side = new(-direction.Z, 0f, direction.X);
        Vector3 front = origin + direction * FrontOffset + new Vector3(0f, Height, 0f);
        float reach = MathF.Max(range - FrontOffset, 0.1f);
        float? nearest = null;
        for (int i = -1; i <= 1; i++)
        {
            if (world.Raycast(front + side * (HalfWidth * i), direction, reach, self, out RaycastHit hit, LayerMask))
            {
                float d = hit.Distance + FrontOffset;
                if (nearest is null || d < nearest)
                {
                    nearest = d;
                }
            }
        }

        return nearest;
    }
}

/// <summary>Several sensors read as one: the nearest obstacle any of them sees.</summary>
public sealed class SensorSet(params IObstacleSensor[] sensors) : IObstacleSensor
{
    public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
    {
        float? nearest = null;
        foreach (IObstacleSensor s in sensors)
        {
            if (s.Probe(self, origin, direction, range) is { } d && (nearest is null || d < nearest))
            {
                nearest = d;
            }
        }

        return nearest;
    }
}
