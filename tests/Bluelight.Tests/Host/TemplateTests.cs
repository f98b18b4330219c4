/*
 * Checks that a template can be read through a prototype that stays out of the running scene, and
 * that copies made from it stand on their own. Both tests share the static Car template but build
 * a fresh engine, and they ask for the prototype through that engine. Part records what reaches
 * it: OnCreate raises a static count and OnFrame raises the instance's own Setting. Because the
 * count is static, a test has to zero it before it uses the template.
 */
using System.Collections;
using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host;

/// <summary>A template's own pose and object tree, read before any copy is made, and kept out of the scene.</summary>
public sealed class TemplateTests
{
    private sealed class Part : Component
    {
        public static int Creations;

        public int Setting { get; set; }

        protected internal override void OnCreate() => Creations++;

        /// <summary>
        /// Raises the value on every frame that reaches the part, so a Setting still at 7 after
        /// five frames proves that OnFrame did not run.
        /// </summary>
        protected internal override void OnFrame() => Setting++;

        /// <summary>
        /// Looked up by its name as a string in part.Invoke, so a rename must be made there too;
        /// the same goes for Loop.
        /// </summary>
        public void Later() => Setting = -1;

        public IEnumerator Loop()
        {
            yield return null;
        }
    }

    private static readonly Template Car = new("Car", root =>
    {
        root.Tag = "Player";
        root.AddComponent(new Part { Setting = 7 });
        // The child is made through root.Engine, which lets one static template build its tree in
        // whichever engine asks for it.
        SceneObject wheel = root.Engine.CreateObject("Wheel", root);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        wheel.AddComponent(new Part { Setting = 3 });
    })
    {
        Position = new Vector3(10, 0, -5),
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f),
    };

    [Fact]
    public void The_prototype_shows_the_templates_own_pose_and_components_without_running_them()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        Part.Creations = 0;
        SceneObject proto = Car.Prototype(engine);

        Assert.Same(proto, Car.Prototype(engine));
        Assert.Equal(Car.Position, proto.Transform.Position);
        Assert.Equal(Car.Rotation, proto.Transform.Rotation);
        Assert.Equal(7, Car.GetComponent<Part>(engine)!.Setting);
        // The wheel's offset turns with the root: (1, 0, 2) turned 1 radian about Y is about
        // (2.22, 0, 0.24), which puts the wheel near (12.22, 0, -4.76). The tolerance allows for
        // float rounding.
        Assert.True(Vector3.Distance(Car.Position + Vector3.Transform(new Vector3(1, 0, 2), Car.Rotation), proto.Find("Wheel")!.Transform.Position) < 1e-4f);
        Assert.Equal([7, 3], proto.GetComponentsInChildren<Part>().Select(p => p.Setting));

        // Outside the scene: no hooks, no lookups, no delayed calls or routines, not live.
        for (int i = 0; i < 5; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Part part = Car.GetComponent<Part>(engine)!;
        Assert.Equal((0, 7), (Part.Creations, part.Setting));
        Assert.False(part.IsActiveAndEnabled);
        Assert.Null(engine.FindRunning<Part>());
        Assert.Null(engine.FindWithTag("Player"));
        Assert.Null(engine.FindObject("Wheel"));
        Assert.Empty(engine.Roots);
        part.Invoke("Later", 0f);
        Assert.False(part.StartRoutine("Loop").IsRunning);
        Assert.Equal((0, 0), (engine.Scheduler.PendingCalls, engine.Scheduler.RunningRoutines));
        proto.Hide();
        proto.Show();
        part.Enabled = false;
        part.Enabled = true;
        Assert.Equal(0, Part.Creations);
        Assert.Throws<InvalidOperationException>(() => engine.CreateObject("scene object").SetParent(proto));
    }

    [Fact]
    public void Copies_go_to_the_templates_own_pose_and_do_not_share_the_prototype()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("a", _ => { });
        engine.Scenes.LoadNow("a");
        Part.Creations = 0;
        // Changes the prototype only, so that the copy's 7 below shows it did not take its values
        // from the altered prototype.
        Car.GetComponent<Part>(engine)!.Setting = 100;

        SceneObject copy = engine.Instantiate(Car);
        Assert.Equal(Car.Position, copy.Transform.Position);
        Assert.Equal(Car.Rotation, copy.Transform.Rotation);
        Assert.Equal(7, copy.GetComponent<Part>()!.Setting);
        // One for the root's part and one for the wheel's; the prototype adds nothing to the
        // count.
        Assert.Equal(2, Part.Creations);
        Assert.Same(copy, engine.FindWithTag("Player"));

        // A scene load takes the copy and leaves the prototype.
        engine.Scenes.LoadNow("a");
        Assert.True(copy.IsDestroyed);
        Assert.False(Car.Prototype(engine).IsDestroyed);
        Assert.Equal(100, Car.GetComponent<Part>(engine)!.Setting);
    }
}
