using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay;

/// <summary>The simple stunt course the gameplay scene ships with until the real courses are in: a template built at the controller's place, and its start point.</summary>
public static class TestCourse
{
    /// <summary>Where the car starts on the test course, from the course's origin.</summary>
    public static readonly Vector3 TestStart = new(0, 0.6f, 0);

    /// <summary>Distance from the start to the finish gate.</summary>
    public const float TestFinish = 230f;

    private static readonly Rgba Deck = new(70, 76, 92);
    private static readonly Rgba Kerb = new(236, 70, 60);
    private static readonly Rgba Gate = new(255, 204, 40);

    /// <summary>
    /// A straight deck with one ramp and a finish gate. <paramref name="interfaceGroup"/> is what the
    /// finish point hides when the car is through.
    /// </summary>
    public static Template Test(SceneObject interfaceGroup) => new("Stunt Course 1", root =>
    {
        Engine engine = root.Engine;
        Box(root, "Deck", new Vector3(0, -0.5f, 120), new Vector3(24, 1, 300), Deck, solid: true);
        Box(root, "Kerb Left", new Vector3(-12.5f, 0.15f, 120), new Vector3(1, 0.3f, 300), Kerb, solid: true);
        Box(root, "Kerb Right", new Vector3(12.5f, 0.15f, 120), new Vector3(1, 0.3f, 300), Kerb, solid: true);

        SceneObject ramp = engine.CreateObject("Ramp", root);
        ramp.Transform.LocalPosition = new Vector3(0, 0, 90);
        ramp.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = CityModel.Default.RampMesh });
        ramp.AddComponent(new MeshCollider { Mesh = CityModel.Default.RampHull, Convex = true, Friction = 0.8f });

        Box(root, "Post Left", new Vector3(-11, 3, TestFinish), new Vector3(0.6f, 6, 0.6f), Gate, solid: false);
        Box(root, "Post Right", new Vector3(11, 3, TestFinish), new Vector3(0.6f, 6, 0.6f), Gate, solid: false);
        Box(root, "Banner", new Vector3(0, 6.2f, TestFinish), new Vector3(23, 1.2f, 0.3f), Gate, solid: false);

        SceneObject glow = Box(root, "Finish Glow", new Vector3(0, 0.02f, TestFinish), new Vector3(22, 0.04f, 3), new Rgba(255, 240, 120), solid: false);
        SceneObject finish = engine.CreateObject("Finish", root);
        finish.Tag = "Finish";
        finish.Transform.LocalPosition = new Vector3(0, 2, TestFinish + 2);
        finish.AddComponent(new BoxCollider { Size = new Vector3(22, 4, 2), IsTrigger = true });
        finish.AddComponent(new TriggerPionts { UI = interfaceGroup, Particles = glow });

        // Off the deck the car falls into a fail volume: once it is put back, then the level fails.
        SceneObject fall = engine.CreateObject("Fall", root);
        fall.Tag = "GameOver";
        fall.Transform.LocalPosition = new Vector3(0, -12, 120);
        fall.AddComponent(new BoxCollider { Size = new Vector3(400, 4, 700), IsTrigger = true });
        fall.AddComponent(new GameOver());
    });

    private static SceneObject Box(SceneObject root, string name, Vector3 at, Vector3 size, Rgba color, bool solid)
    {
        SceneObject o = root.Engine.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        SceneObject look = root.Engine.CreateObject("Look", o);
        look.Transform.LocalScale = size;
        look.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Color = color, Emissive = !solid });
        if (solid)
        {
            o.AddComponent(new BoxCollider { Size = size, Friction = 0.9f });
        }

        return o;
    }
}
