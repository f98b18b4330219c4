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

    /// <summary>
    /// Cars whose oncoming members the rays look past, left to <see cref="CarProximitySensor"/>, which
    /// knows how far to the side they are: a ray cannot tell an oncoming car one lane over, which passes
    /// by, from one in the way, and two cars that both stop for the other wait for ever.
    /// </summary>
    public CarRegistry? Cars;

    public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
    {
        Vector3 side = new(-direction.Z, 0f, direction.X);
        Vector3 front = origin + direction * FrontOffset + new Vector3(0f, Height, 0f);
        float reach = MathF.Max(range - FrontOffset, 0.1f);
        float? nearest = null;
        for (int i = -1; i <= 1; i++)
        {
            if (Cast(self, front + side * (HalfWidth * i), direction, reach) is { } hit)
            {
                float d = hit + FrontOffset;
                if (nearest is null || d < nearest)
                {
                    nearest = d;
                }
            }
        }

        return nearest;
    }

    private float? Cast(SceneObject self, Vector3 from, Vector3 direction, float reach)
    {
        float travelled = 0f;
        for (int tries = 0; tries < 3; tries++)
        {
            if (!world.Raycast(from + direction * travelled, direction, reach - travelled, self, out RaycastHit hit, LayerMask))
            {
                return null;
            }

            if (Cars is null || hit.Body is null || !IsOncomingCar(hit.Object, direction))
            {
                return travelled + hit.Distance;
            }

            travelled += hit.Distance + 0.1f;
            if (travelled >= reach)
            {
                return null;
            }
        }

        return null;
    }

    private bool IsOncomingCar(SceneObject o, Vector3 direction)
    {
        Vector3 f = o.Transform.Forward;
        if (f.X * direction.X + f.Z * direction.Z > -0.5f)
        {
            return false;
        }

        IReadOnlyList<SceneObject> cars = Cars!.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] == o)
            {
                return true;
            }
        }

        return false;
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
