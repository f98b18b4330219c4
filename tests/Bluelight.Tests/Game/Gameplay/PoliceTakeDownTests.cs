/*
 * Plays out the police chase in a test arena and checks when cars arrive, how ramming drains a
 * car's bar, and what a take-down pays, shows and calls in. Start builds the scenario and returns
 * it with the current arena; Ram repeats a collision while the scenario runs the frames it needs.
 * Tests that need a police car first let just over two seconds of game time pass, since none is
 * listed before then. Each test owns its scenario and disposes of it through a using block.
 */
using Bluelight.Tests.Scenario;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Gameplay;

/// <summary>
/// The arena is reached through the static Arena.Current, so these tests share a collection with
/// the other users of that state; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PoliceTakeDownTests
{
    /// <summary>
    /// Arena.Current is read only after the scenario has started with the arena's scene. The caller
    /// must dispose of the returned game.
    /// </summary>
    private static (GameScenario Game, Arena Arena) Start()
    {
        GameScenario game = GameScenario.Start(new ScenarioOptions { Scene = Arena.Scene, Scenes = Arena.Register });
        return (game, Arena.Current!);
    }

    /// <summary>
    /// With rammer left null, the arena picks the car that does the ramming; pass another object to
    /// test contact by traffic.
    /// </summary>
    private static void Ram(GameScenario game, Arena arena, SceneObject target, int times, SceneObject? rammer = null)
    {
        for (int i = 0; i < times; i++)
        {
            arena.Ram(target, n => game.Frames(n), rammer);
        }
    }

    [Fact]
    public void The_first_police_car_comes_two_seconds_after_the_start_and_alone()
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            // 1.95 s and then 0.1 s more bracket the two-second mark: the list is empty just
            // before it and holds one car at 2.05 s.
            game.GameSeconds(1.95);
            Assert.Empty(arena.Stars.activecars);
            game.GameSeconds(0.1);
            Assert.Single(arena.Stars.activecars);
            Assert.Same(arena.Game.SpawnedCar, arena.Stars.activecars[0]);
            // Ten more seconds without a take-down must add no car, so time alone does not bring
            // reinforcements.
            game.GameSeconds(10);
            Assert.Single(arena.Engine.FindAllRunning<HealthBar>());
        }
    }

    [Theory]
    // cars listed when a take-down raises the level (the destroyed one among them) -> listed at once, after 5 s
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 4, 4)]
    public void A_take_down_calls_in_two_more_cars_only_while_fewer_than_three_are_listed(int listed, int atOnce, int afterFive)
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            // The first car has arrived by now, so the loop below starts from a count of one and
            // only fills up the rest with plain objects.
            game.GameSeconds(2.1);
            for (int i = arena.Stars.activecars.Count; i < listed; i++)
            {
                arena.Stars.activecars.Add(arena.Engine.CreateObject($"listed {i}"));
            }

            // As the damage bar does: the level rises while the destroyed car is still listed.
            SceneObject destroyed = arena.Stars.activecars[0];
            // The order matters, because the level update counts the destroyed car too. With 2
            // listed, one car is added at once (3), the removal leaves 2, and the delayed car
            // makes 3. With 3 listed nothing is called in, so the removal leaves 2 for good.
            arena.Stars.StarUpdate();
            arena.Stars.activecars.Remove(destroyed);
            Assert.Equal(atOnce, arena.Stars.activecars.Count);
            game.GameSeconds(5.05);
            Assert.Equal(afterFive, arena.Stars.activecars.Count);
        }
    }

    [Fact]
    public void The_wanted_level_climbs_a_star_a_take_down_to_four_and_stays_there()
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            // Six updates against a limit of four show that the last two change nothing. Image 0
            // stays hidden, so the image index equals the star number.
            int[] levels = [.. Enumerable.Range(0, 6).Select(_ => { arena.Stars.StarUpdate(); return arena.Stars.starNum; })];
            Assert.Equal([1, 2, 3, 4, 4, 4], levels);
            Assert.Equal([false, true, true, true, true], arena.StarImages.Select(s => s.ShownSelf));
        }
    }

    [Theory]
    [InlineData(5, false)]  // five fifths off a full bar in single precision leave a sliver
    [InlineData(6, true)]
    public void The_sixth_ram_by_the_player_takes_a_police_car_down(int rams, bool takenDown)
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            game.GameSeconds(2.1);
            SceneObject police = arena.Stars.activecars[0];
            // The bar is fetched before the ramming, because its IsDead flag is read after the car
            // may have been destroyed.
            HealthBar bar = police.GetComponent<HealthBar>()!;
            Ram(game, arena, police, rams);
            Assert.Equal(takenDown, police.IsDestroyed);
            Assert.Equal(takenDown, bar.IsDead);
            if (!takenDown)
            {
                // float.Epsilon is the smallest positive float, so the lower bound means strictly
                // above zero: a bar that looks empty still holds the car up for one more ram.
                Assert.InRange(bar.Health!.FillAmount, float.Epsilon, 1e-6f);
            }
        }
    }

    [Theory]
    [InlineData(250, 350)]
    [InlineData(int.MaxValue - 50, int.MaxValue)]   // stops at the top instead of wrapping round to a debt
    public void A_take_down_blows_the_car_up_pays_exactly_100_raises_a_star_and_shows_the_notice(int before, int after)
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            game.Store.SetInt(StoredKeys.Cash, before);
            game.GameSeconds(2.1);
            SceneObject police = arena.Stars.activecars[0];
            // Five rams leave a sliver in the bar and the sixth finishes the car, so exactly one
            // take-down happens.
            Ram(game, arena, police, 6);

            Assert.Equal(after, game.Store.GetInt(StoredKeys.Cash));
            Assert.Equal(1, arena.Stars.starNum);
            Assert.True(arena.StarImages[1].ShownSelf);
            Assert.True(arena.Game.PoliceTakeDown.ShownSelf);
            Assert.NotNull(arena.Engine.FindWithTag(Arena.BlastTag));
            Assert.DoesNotContain(police, arena.Stars.activecars);
            // The rule's two cars: one at once, one 5 s later.
            Assert.Single(arena.Stars.activecars);
            game.GameSeconds(5.05);
            Assert.Equal(2, arena.Stars.activecars.Count);
            // The cash is read again after the delayed car has come, to show that the reward is
            // not paid a second time.
            Assert.Equal(after, game.Store.GetInt(StoredKeys.Cash));
        }
    }

    [Fact]
    public void Other_cars_never_drain_the_bar_but_any_contact_takes_down_a_car_whose_bar_is_empty()
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            game.GameSeconds(2.1);
            SceneObject police = arena.Stars.activecars[0];
            HealthBar bar = police.GetComponent<HealthBar>()!;
            (SceneObject traffic, _) = arena.Box("Traffic Car", new System.Numerics.Vector3(0, 0, -80f));
            // Eight rams are more than the six that would take the car down if the player did the
            // ramming.
            Ram(game, arena, police, 8, traffic);
            Assert.Equal(1f, bar.Health!.FillAmount);

            // The bar is emptied by hand, so the single contact that follows tests only the
            // take-down and not the draining.
            bar.Health.FillAmount = 0f;
            Ram(game, arena, police, 1, traffic);
            Assert.True(police.IsDestroyed);
            Assert.Equal(100, game.Store.GetInt(StoredKeys.Cash));
        }
    }

    [Fact]
    public void Once_the_game_is_decided_rams_no_longer_drain_the_bar_take_down_pay_or_raise_a_star()
    {
        (GameScenario game, Arena arena) = Start();
        using (game)
        {
            game.GameSeconds(2.1);
            SceneObject police = arena.Stars.activecars[0];
            HealthBar bar = police.GetComponent<HealthBar>()!;
            // Five rams bring the car to its last sliver, so one more would destroy it if the game
            // were still open. That makes the three rams after the win a real test.
            Ram(game, arena, police, 5);
            Assert.True(arena.Game.WinByRam());

            Ram(game, arena, police, 3);
            Assert.False(police.IsDestroyed);
            Assert.False(bar.IsDead);
            Assert.Equal(0, game.Store.GetInt(StoredKeys.Cash));
            Assert.Equal(0, arena.Stars.starNum);
            Assert.False(arena.Game.PoliceTakeDown.ShownSelf);
        }
    }
}
