using Bluelight.Game.Ads;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

// Police Escape won: the player got away from the police.
public sealed partial class GamePlay
{
    /// <summary>The ESCAPED! dialog; set by the scene.</summary>
    internal SceneObject? EscapedDialogue { get; set; }

    /// <summary>What the dialog says: set by the scene, filled in by <see cref="Escaped"/>.</summary>
    internal EscapeResult? EscapeResult { get; set; }

    /// <summary>
    /// The player lost the police with <paramref name="starNum"/> as the wanted level: the bonus is
    /// paid and the best escape kept at once, and the dialog follows as the other results do. False
    /// when the run was already decided.
    /// </summary>
    public bool Escaped(int starNum)
    {
        if (decided)
        {
            return false;
        }

        Decide(won: true);
        HoldCar();
        int stars = Math.Clamp(starNum, 0, 4) + 1;
        int bonus = EscapeRecord.Bonus(stars);
        bool best = EscapeRecord.Keep(Engine.Store, stars);
        CoinAccount.For(Engine).Pay(bonus, $"an escape with {stars} stars");
        Log.Information("escaped with {Stars} stars", stars);
        EscapeResult?.Fill(stars, bonus, best, EscapeRecord.Best(Engine.Store));
        Invoke(nameof(EscapeShown), 1f);
        return true;
    }

    public void EscapeShown() => FindRunning<Handler>()?.ShowInt(Escape_Delay, false, false, true);

    public void Escape_Delay()
    {
        EscapedDialogue?.Show();
        Time.TimeScale = 0f;
        frozenForResult = true;
    }

    /// <summary>A police car parked at <paramref name="at"/> for a roadblock: its driver holds it there.</summary>
    internal SceneObject SpawnRoadblockCar(System.Numerics.Vector3 at, System.Numerics.Quaternion facing)
    {
        SceneObject car = Spawned(Instantiate(PoliceCarAi[0], at, facing));
        if (car.GetComponent<Host.Traffic.AiDriver>() is { } driver)
        {
            driver.Enabled = false;
        }

        return car;
    }
}
