/*
 * Starts the two drive scenes by name through GameScenario, lets them run with no input from the
 * test, and checks what the engine has arrived at. Parts are found by tag or by running component,
 * so a missing one fails the test. The frames must run before anything is read, because wheel
 * contact and distance driven come out of the simulation.
 */
using System.Numerics;
using Bluelight.Game.Content;
using Bluelight.Game.Content.Cars;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class DriveTestSceneTests
{
    [Fact]
    public void The_drive_scene_puts_the_player_on_the_road_with_traffic_police_and_a_map()
    {
        using var game = GameScenario.Start(DriveTest.Name).Frames(120);
        Engine engine = game.Engine;

        SceneObject player = engine.FindWithTag("Player")!;
        Assert.Same(player.GetComponent<CarController>(), engine.FindRunning<ChaseCamera>()!.Following);
        Assert.True(player.GetComponent<CarController>()!.Wheels.All(w => w.Grounded), "the player's car is not standing on its wheels");
        Assert.Equal(2, engine.FindRunning<MinimapController>()!.Markers.Count(m => m.Kind == MarkerKind.Police));
        Assert.Equal(2, engine.FindAllRunning<AiDriver>().Count(d => d.Mode == AiMode.Pursue));
        Assert.True(engine.FindRunning<TrafficSpawner>()!.Cars.Count > 0);
        Assert.All(engine.FindAllRunning<PoliceLightBar>(), b => Assert.True(b.Blinking));
        Assert.Equal(0, engine.HookErrors);
    }

    [Fact]
    public void The_tour_drives_the_player_car_along_the_streets_by_itself()
    {
        using var game = GameScenario.Start(DriveTest.TourName);
        Engine engine = game.Engine;
        SceneObject player = engine.FindWithTag("Player")!;
        // Vector3 is a value type, so this copy stays at the starting point while the car moves.
        Vector3 start = player.Transform.Position;
        game.Seconds(20);

        // This is straight-line distance, so 100 over 20 s needs a net 5 per second; a tour that
        // circled back would fail.
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 100f, "the tour car did not get far");
        // Up.Y is the cosine of the tilt, so 0.9 allows a lean of about 25 degrees.
        Assert.True(player.Transform.Up.Y > 0.9f, "the tour car is not upright");
        // Thirty cars in all: the tour's own, the traffic and two police cars.
        Assert.Equal(27, engine.FindRunning<TrafficSpawner>()!.Cars.Count);
        Assert.Equal(2, engine.FindAllRunning<AiDriver>().Count(d => d.Mode == AiMode.Pursue));
        Assert.Same(player.GetComponent<CarController>(), engine.FindRunning<ChaseCamera>()!.Following);
        Assert.Equal(0, engine.HookErrors);
    }
}
