/*
 * Drives off course 1 on purpose and checks how the game recovers the car. W is held with no
 * steering until the car is more than 10 units below the start, then the test waits for it to
 * reappear within 3 units of the start.
 */
using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Input;
using Bluelight.Host.Physics;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class StuntPutBackTests
{
    [Fact]
    public void The_one_put_back_sets_the_car_down_at_the_start_of_the_course_instead_of_flinging_it_off()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("course 1, full throttle and no steering: off at the first bend").Click("STUNTS").Click("Level 1");
        Vector3 start = gp.StuntPositions[0].Position;
        RigidBody body = gp.PoliceCar!.GetComponent<RigidBody>()!;
        game.Input.Hold(Key.W);
        game.Until("the fall", () => gp.PoliceCar.Transform.Position.Y < start.Y - 10f, 20 * 60);
        // The fall has to be awaited first: before it the car is already near the start, and this
        // wait would pass at once.
        game.Until("the put-back", () => Vector3.Distance(gp.PoliceCar.Transform.Position, start) < 3f, 10 * 60);
        // With the throttle still held the car would drive off again during the two seconds before
        // the checks.
        game.Input.Release(Key.W);

        game.Step("the car stands on the course again").Seconds(2);
        Vector3 at = gp.PoliceCar.Transform.Position;
        Assert.True(MathF.Abs(at.Y - start.Y) < 2f && Vector3.Distance(at, start) < 15f, $"the car is at {at}, {Vector3.Distance(at, start):0} m from the start {start}");
        Assert.True(body.AngularVelocity.Length() < 2f, $"the car spins at {body.AngularVelocity.Length():0.0} rad/s");
        Assert.False(gp.StuntFail.Shown);
    }
}
