using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>How soon the city modes come to the player: the police on the player's tail, a thief within reach.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PacingScenarioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_police_escape_the_first_police_car_is_on_the_player_within_fifteen_seconds(int seed)
    {
        var play = GamePlayDriver.Start(new ScenarioOptions { Seed = seed });
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape, the player standing on the handbrake").Click("POLICE ESCAPE");
        game.Hold(Key.Space, 15 * 60);
        float nearest = game.Engine.FindAllRunning<PoliceUnit>().Select(p => Vector3.Distance(GamePlayDriver.Flat(p.Transform.Position), GamePlayDriver.Flat(gp.PoliceCar!.Transform.Position))).DefaultIfEmpty(float.PositiveInfinity).Min();
        Assert.True(nearest < 30f, $"the nearest police car is {nearest:0} m away after 15 s");
    }

    [Fact]
    public void The_police_spawn_places_stay_a_short_drive_south_of_the_player_wherever_the_car_goes()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape").Click("POLICE ESCAPE");
        PoliceSpawnPlaces places = game.Engine.FindRunning<PoliceSpawnPlaces>()!;
        // By the south shore no street lies south of the car: the places are the nearest ones north.
        foreach ((Vector3 to, bool south) in new[] { (new Vector3(-520f, 0.5f, 580f), true), (new Vector3(130f, 0.5f, 40f), true), (new Vector3(585f, 0.5f, -652f), false) })
        {
            game.Step($"the car put down at {to}");
            gp.PoliceCar!.GetComponent<Bluelight.Host.Vehicle.CarController>()!.RecoverAt(to, Vector3.UnitX);
            game.Frames(2);
            Vector3 car = gp.PoliceCar.Transform.Position;
            Assert.All(gp.PolicePositions, p =>
            {
                Vector3 d = p.Position - car;
                Assert.True(MathF.Abs(d.X) + MathF.Abs(d.Z) is var byRoad && byRoad >= places.Nearest && byRoad <= places.Farthest, $"a place {p.Position} is {byRoad:0} m by road from the car at {car}");
                Assert.True(!south || d.Z < 0f, $"a place {d} from the car is not south of it");
                Assert.Contains(p.Position, places.Candidates);
            });
        }
    }
}
