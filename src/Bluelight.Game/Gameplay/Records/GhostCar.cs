using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>
/// A see-through car that drives a recorded run: looks only, no body and no collider, so the player
/// drives through it. <see cref="Clock"/> says how far into the run it is; the ghost moves when
/// <see cref="Follow"/> is called, in the physics step, so it is drawn in step with the player's car.
/// </summary>
public sealed class GhostCar : Component
{
    private static readonly Rgba Shell = new(70, 180, 255, 150);
    private static readonly Rgba Tyres = new(20, 40, 70, 150);

    public StuntRecord Run { get; set; } = null!;

    /// <summary>Where the run's poses are counted from: the course's origin.</summary>
    public Vector3 Origin { get; set; }

    /// <summary>Seconds into the run the ghost shows.</summary>
    public Func<float> Clock { get; set; } = static () => 0f;

    /// <summary>A ghost of <paramref name="run"/>, built in the shape of a car <paramref name="size"/> wide, high and long.</summary>
    public static GhostCar Build(Engine engine, StuntRecord run, Vector3 origin, Vector3 size, Func<float> clock)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject root = engine.CreateObject("Ghost Car");
        Part(root, "Body", new Vector3(0, size.Y * 0.36f, 0), new Vector3(size.X, size.Y * 0.44f, size.Z), Shell);
        Part(root, "Cabin", new Vector3(0, size.Y * 0.78f, -size.Z * 0.06f), new Vector3(size.X * 0.82f, size.Y * 0.4f, size.Z * 0.5f), Shell);
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            foreach (float z in new[] { -0.33f, 0.33f })
            {
                Part(root, "Wheel", new Vector3(x * size.X * 0.92f, size.Y * 0.17f, z * size.Z), new Vector3(0.3f, size.Y * 0.34f, size.Y * 0.34f), Tyres);
            }
        }

        var ghost = new GhostCar { Run = run, Origin = origin, Clock = clock };
        root.AddComponent(ghost);
        ghost.Follow();
        return ghost;
    }

    /// <summary>Puts the ghost where the run was at its clock's time; the run's clock calls it after each step it counts.</summary>
    public void Follow()
    {
        GhostPose pose = Run.PoseAt(Clock());
        Transform.Position = Origin + pose.Position;
        Transform.Rotation = pose.Rotation;
    }

    private static void Part(SceneObject root, string name, Vector3 at, Vector3 scale, Rgba colour)
    {
        SceneObject o = root.Engine.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        MeshRenderer.Add(o, PrimitiveShape.Box, colour);
    }
}
