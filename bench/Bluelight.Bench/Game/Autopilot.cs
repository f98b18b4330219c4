using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Game;

/// <summary>
/// Plays the gameplay scene for a benchmark, the way a player who never stops would: it presses the Go button of
/// the objective dialog, drives the player's car with a computer driver (after the thief in a Mission,
/// round the streets in Police Escape), keeps the police at <see cref="PoliceCars"/> in Police Escape,
/// closes the ads, and restarts when a run ends, so that the measured minutes are all driving.
/// It lives on an object that survives the scene reloads of each restart.
/// </summary>
public sealed class Autopilot : Component
{
    private GamePlay? game;
    private SceneObject? driven;
    private int searchCooldown;

    /// <summary>Police cars to keep about in Police Escape (0 leaves them to the wanted stars).</summary>
    public int PoliceCars;

    /// <summary>Runs restarted after a mission was won or lost.</summary>
    public int Restarts { get; private set; }

    /// <summary>Most traffic cars, pursuing cars (police, and the player's own driver in a Mission) and fleeing cars seen at once.</summary>
    public (int Traffic, int Pursuing, int Fleeing) MostCars { get; private set; }

    /// <summary>Metres the player's car was driven.</summary>
    public float Driven { get; private set; }

    private int countCooldown;
    private Sample last;

    private struct Sample
    {
        public bool Set;
        public System.Numerics.Vector3 At;
    }

    protected internal override void OnFrame()
    {
        if (Engine.Ads.Showing is { CanClose: true } ad)
        {
            ad.Close();
        }

        if (countCooldown-- <= 0)
        {
            countCooldown = 120;
            int traffic = 0, pursuing = 0, fleeing = 0;
            foreach (AiDriver a in Engine.FindAllRunning<AiDriver>())
            {
                _ = a.Mode switch
                {
                    AiMode.Traffic => traffic++,
                    AiMode.Pursue => pursuing++,
                    _ => fleeing++,
                };
            }

            MostCars = (Math.Max(MostCars.Traffic, traffic), Math.Max(MostCars.Pursuing, pursuing), Math.Max(MostCars.Fleeing, fleeing));
        }

        if (game is null || game.IsDestroyed)
        {
            game = null;
            driven = null;
            if (searchCooldown-- > 0)
            {
                return;
            }

            searchCooldown = 30;
            game = Engine.FindRunning<GamePlay>();
            if (game is null)
            {
                return;
            }
        }

        // The dialog's one button, by the name it has whatever its caption says.
        if (game.ObjectiveDialogue.Shown && game.ObjectiveDialogue.GetComponentsInChildren<Bluelight.Host.Ui.Button>().FirstOrDefault(b => b.SceneObject.Name == "Go") is { } go)
        {
            go.Click();
        }

        if (game.GameCompleteDialogue.Shown || game.GameOverDialogue.Shown)
        {
            Restarts++;
            game.Restart();
            game = null;
            return;
        }

        if (game.PoliceCar is { IsDestroyed: false } car && car != driven && !game.ObjectiveDialogue.Shown)
        {
            Drive(car);
            last = default;
        }

        if (driven is { IsDestroyed: false } d)
        {
            if (last.Set && System.Numerics.Vector3.Distance(d.Transform.Position, last.At) < 30f)
            {
                Driven += System.Numerics.Vector3.Distance(d.Transform.Position, last.At);
            }

            last = new Sample { Set = true, At = d.Transform.Position };
        }


        if (GameManager.Police && PoliceCars > 0 && FindRunning<PoliceStars>() is { } stars)
        {
            stars.activecars.RemoveAll(c => c.IsDestroyed);
            if (stars.activecars.Count < PoliceCars)
            {
                game.SpawnPoliceCar();
                if (game.SpawnedCar is { } police)
                {
                    stars.activecars.Add(police);
                }
            }
        }
    }

    private void Drive(SceneObject car)
    {
        SceneObject? objective = new[] { game!.Obj1, game.Obj2, game.Obj3, game.Obj4 }.FirstOrDefault(o => o.Shown);
        if (GameManager.Mission && objective is null)
        {
            return;
        }

        SceneObject? thief = GameManager.Mission ? Missions.ThiefOf(objective!) : null;
        if (FindRunning<CarInput>() is { } keys)
        {
            keys.Enabled = false;
        }

        AiDriver driver = car.GetComponent<AiDriver>() ?? car.AddComponent<AiDriver>();
        driver.Roads = CityModel.Default.Layout.Graph;
        driver.Mode = thief is null ? AiMode.Traffic : AiMode.Pursue;
        driver.Target = thief;
        driver.TargetTag = "none";
        driver.CruiseSpeed = 16f;
        driver.Level = 4;
        driven = car;
    }
}
