using System.Numerics;
using Bluelight.Game.Ads;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game.Gameplay;

/// <summary>
/// A bare scene for the car components: no gravity, a gameplay controller that only carries the
/// fields they use (disabled, so that it builds no game of its own), the wanted stars, the ad layer,
/// and a "Player" box that rams whatever a test points it at, through the physics world.
/// </summary>
internal sealed class Arena
{
    public const string Scene = "Arena";

    /// <summary>What the take-down explosion leaves in the scene, found by this tag.</summary>
    public const string BlastTag = "Blast";

    public static readonly Template Blast = new("Test Blast", root => root.Tag = BlastTag);

    /// <summary>A police car: a box that does not give way, with its damage bar.</summary>
    public static readonly Template Police = new("Test Police", root =>
    {
        root.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
        root.AddComponent(new RigidBody { Mass = 1400f, IsKinematic = true });
        SceneObject bar = root.Engine.CreateObject("Health", root);
        var health = new Image { Fill = FillMethod.Horizontal, FillAmount = 1f };
        bar.AddComponent(health);
        root.AddComponent(new HealthBar { Health = health, Blast = [Blast] });
    });

    private Arena(Engine engine)
    {
        Engine = engine;
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        AdLayer.Create(engine);

        SceneObject Hidden(string name)
        {
            SceneObject o = engine.CreateObject(name);
            o.Hide();
            return o;
        }

        SceneObject controller = engine.CreateObject("GamePlay");
        Transform At(float x) { SceneObject p = engine.CreateObject("Police Position"); p.Transform.Position = new Vector3(x, 0, 40f); return p.Transform; }
        Game = new GamePlay
        {
            Enabled = false,
            PoliceCarAi = [Police],
            PolicePositions = [At(-20f), At(20f)],
            PoliceTakeDown = Hidden("Take Down"),
            GameCompleteDialogue = Hidden("Game Complete"),
            _Map = engine.CreateObject("Map"),
            _HUD = engine.CreateObject("HUD"),
            _Time = engine.CreateObject("Time"),
        };
        controller.AddComponent(Game);

        StarImages = [.. Enumerable.Range(0, 5).Select(i => Hidden($"Star {i}"))];
        Stars = new PoliceStars { Stars = StarImages };
        engine.CreateObject("Police Stars").AddComponent(Stars);

        (Player, PlayerBody) = Box("Player Car", new Vector3(0, 0, -40f), "Player");
    }

    public static Arena? Current { get; private set; }

    public static void Register(Engine engine) => engine.Scenes.Register(Scene, e => Current = new Arena(e));

    public Engine Engine { get; }

    public GamePlay Game { get; }

    public PoliceStars Stars { get; }

    public SceneObject[] StarImages { get; }

    public SceneObject Player { get; }

    public RigidBody PlayerBody { get; }

    public (SceneObject Obj, RigidBody Body) Box(string name, Vector3 at, string tag = "", float mass = 1200f)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
        var body = new RigidBody { Mass = mass };
        o.AddComponent(body);
        o.AddComponent(new ContactCount());
        return (o, body);
    }

    /// <summary>
    /// Drives <paramref name="rammer"/> (the player's car unless given) into <paramref name="target"/>
    /// from just beside it until the physics world reports the contact, then parks it well away so
    /// that the next ram is a new contact.
    /// </summary>
    public void Ram(SceneObject target, Action<int> frames, SceneObject? rammer = null, float speed = 6f)
    {
        rammer ??= Player;
        RigidBody body = rammer.GetComponent<RigidBody>()!;
        ContactCount count = rammer.GetComponent<ContactCount>()!;
        int before = count.Contacts;
        rammer.Transform.Position = target.Transform.Position + new Vector3(-2.4f, 0, 0);
        rammer.Transform.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(speed, 0, 0);
        body.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 60 && count.Contacts == before && !target.IsDestroyed; i++)
        {
            frames(1);
        }

        Assert.True(count.Contacts > before || target.IsDestroyed, $"{rammer.Name} never touched {target.Name}");
        rammer.Transform.Position = target.Transform.Position + new Vector3(-30f, 0, -30f);
        // Drifting, so that it never falls asleep: a pair that broke up while one body slept was
        // not always reported as parted, and then the next touch was not reported at all.
        body.Velocity = new Vector3(-0.5f, 0, 0);
        frames(1);
    }

    /// <summary>Counts the contacts its object has been reported.</summary>
    public sealed class ContactCount : Component
    {
        public int Contacts { get; private set; }

        protected internal override void OnContact(ContactInfo contact) => Contacts++;
    }
}
