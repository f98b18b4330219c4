using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>One of the mission's chases: where the thief starts and how it drives.</summary>
/// <param name="Name">The chase's title on the objective dialog.</param>
/// <param name="Brief">One line on where the thief went.</param>
/// <param name="Column">Junction column the thief's road starts at.</param>
/// <param name="Row">Junction row.</param>
/// <param name="AlongZ">The road runs along Z from that junction (else along X).</param>
/// <param name="Share">How far along that road the thief waits.</param>
/// <param name="Flight">How it drives once it has noticed the player: runs from the player, or loses itself in the traffic.</param>
/// <param name="Spot">How close the player comes before the thief notices, metres.</param>
/// <param name="Cruise">Speed it keeps among the traffic in m/s.</param>
/// <param name="Top">Its top speed on the run in m/s.</param>
public sealed record Chase(string Name, string Brief, int Column, int Row, bool AlongZ, float Share, AiMode Flight, float Spot, float Cruise, float Top);

/// <summary>The four chases of the mission, and the objects that hold them.</summary>
public static class Missions
{
    public static IReadOnlyList<Chase> Chases { get; } =
    [
        new("Downtown Dash", "The thief is running through the blocks north of you.", 5, 5, true, 0.15f, AiMode.Flee, 60f, 12f, 15f),
        new("Avenue Sprint", "The thief took off east along the avenue.", 6, 4, false, 0.5f, AiMode.Flee, 70f, 13f, 16.5f),
        new("Back Streets", "The thief is hiding in the traffic to the west.", 3, 4, true, 0.5f, AiMode.Flee, 35f, 11f, 14.5f),
        new("Uptown Getaway", "The thief is heading for the far side of town.", 4, 6, false, 0.6f, AiMode.Flee, 60f, 12f, 15.5f),
    ];

    /// <summary>How much slower than the thief's cruise the police car on its tail drives, m/s.</summary>
    public const float BackupShortfall = 2f;

    /// <summary>The tag of a mission's thief, which the police of the chase hunt.</summary>
    public const string ThiefTag = CarTemplates.ThiefTag;

    /// <summary>The thief car of an objective built by <see cref="Build"/>.</summary>
    public static SceneObject ThiefOf(SceneObject objective) => objective.Children.First(c => c.Name == "Thief");

    /// <summary>
    /// A hidden objective: the thief's car with its ram counter writing to <paramref name="counter"/>,
    /// and the arrow over the player's car that points at it.
    /// </summary>
    public static SceneObject Build(Engine engine, string name, Chase chase, GamePlay game, Label counter)
    {
        SceneObject root = null!;
        engine.Build(() =>
        {
            root = engine.CreateObject(name);
            SpawnPoint at = CityModel.Default.Layout.SpawnOnLane(chase.Column, chase.Row, chase.AlongZ, chase.Share);
            SceneObject thief = engine.Instantiate(GameplayCars.Thief, at.Position, at.Rotation, root);
            thief.Name = "Thief";
            thief.Tag = ThiefTag;
            thief.AddComponent(new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Traffic, CruiseSpeed = chase.Cruise, TopSpeed = chase.Top });
            thief.AddComponent(new StarterPace());
            thief.AddComponent(new ThiefLookout { Flight = chase.Flight, SpotDistance = chase.Spot, CruiseSpeed = chase.Cruise, RunSpeed = chase.Top });
            thief.AddComponent(new collisiondetectionscript { collision = counter, gamecontroller = game });
            thief.AddComponent(new MapBlip { Kind = MarkerKind.Target });

            // A police car already on the thief's tail: it hunts the thief, not the player, a little
            // slower than the thief drives, so that it trails behind. A faster one caught the thief in
            // the first seconds and pinned it, or wedged itself between the thief and the player.
            // On the inner lane of a wide road, beside the player's way in rather than across it.
            SpawnPoint behind = CityModel.Default.Layout.SpawnOnLane(chase.Column, chase.Row, chase.AlongZ, MathF.Max(0.05f, chase.Share - 0.35f), inner: true);
            SceneObject backup = engine.Instantiate(GameplayCars.Backup, behind.Position, behind.Rotation, root);
            backup.Name = "Backup";
            AiDriver backupDriver = backup.GetComponent<AiDriver>()!;
            backupDriver.Target = thief;
            backupDriver.TopSpeed = chase.Cruise - BackupShortfall;
            backupDriver.CruiseSpeed = backupDriver.TopSpeed / 1.5f;
            backup.AddComponent(new HandOver());

            SceneObject arrow = engine.CreateObject("Arrow", root);
            // Low over the roof, where the camera looks, not up under the clock's plates.
            arrow.AddComponent(new RideAbove { Tag = "Player", Height = 2.3f });
            arrow.AddComponent(new Arrow { target = [thief.Transform] });
            SceneObject tip = engine.CreateObject("Tip", arrow);
            // Nose up a little, so its face is turned to the chase camera behind and above.
            tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3f);
            // A flat arrowhead: seen from behind, a cone would be only its round base.
            tip.Transform.LocalScale = new Vector3(1.2f, 1.8f, 0.3f);
            tip.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cone, Color = new Rgba(255, 60, 40), Emissive = true });
            root.Hide();
        });
        return root;
    }
}
