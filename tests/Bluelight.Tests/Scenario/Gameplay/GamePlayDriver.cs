using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>The gameplay scene in a <see cref="GameScenario"/>: its controller and the moves a player makes in it.</summary>
internal sealed class GamePlayDriver(GameScenario game)
{
    public GameScenario Game { get; } = game;

    public GamePlay Controller => Game.Engine.FindRunning<GamePlay>() ?? throw new InvalidOperationException("no gameplay controller running");

    public SceneObject Player => Controller.PoliceCar ?? throw new InvalidOperationException("no car launched");

    public static GamePlayDriver Start(ScenarioOptions? options = null)
    {
        var game = GameScenario.Start((options ?? new ScenarioOptions()) with { Scene = GameScenes.GamePlay });
        game.Step("the mode choice opens").Frames(2);
        return new GamePlayDriver(game);
    }

    /// <summary>Hands the player's car to a driver that chases <paramref name="target"/>, as a player at the wheel would.</summary>
    public AiDriver DriveToward(SceneObject target)
    {
        // The keyboard would hold the car still; the driver takes its place.
        Game.Engine.FindRunning<CarInput>()!.Enabled = false;
        var driver = new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Pursue, Target = target, CruiseSpeed = 18f, Level = 4 };
        Player.AddComponent(driver);
        return driver;
    }

    /// <summary>The player's hands back on the keys: the driver goes.</summary>
    public void TakeTheWheel(AiDriver driver)
    {
        Game.Engine.Destroy(driver);
        Game.Engine.FindRunning<CarInput>()!.Enabled = true;
    }

    public SceneObject ShownThief() => Missions.ThiefOf(new[] { Controller.Obj1, Controller.Obj2, Controller.Obj3, Controller.Obj4 }.Single(o => o.Shown));

    public static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
