using System.Collections;
using System.Globalization;
using Bluelight.Game.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// Counts the player's rams of a mission's target car, at most one every 2 seconds; the third
/// completes the mission behind an interstitial, once.
/// </summary>
#pragma warning disable CS8981 // the name is the one the game's scenes have always used
public sealed class collisiondetectionscript : Component
#pragma warning restore CS8981
{
    /// <summary>Counted rams that complete the mission.</summary>
    public const int RamsToComplete = 3;

    public Label? collision;
    public GamePlay? gamecontroller;
    public bool delay = true;
    public int limit;

    // Rams go on after the third: without this each one in the next 2 seconds scheduled the
    // completion again and the mission paid its coins again and again.
    private bool completing;

    /// <summary>The completion has been scheduled (it happens once).</summary>
    public bool Completing => completing;

    protected override void OnStart() => ShowCount();

    protected override void OnContact(ContactInfo contact)
    {
        if (!contact.Other.CompareTag("Player"))
        {
            return;
        }

        // Once the mission is won or lost a ram is only a knock: it is felt, but counts for nothing.
        if (gamecontroller is { OutcomeDecided: true })
        {
            Engine.Device.Vibrate();
            return;
        }

        if (delay)
        {
            delay = false;
            limit++;
            StartRoutine(nameof(delaytrue), 2f);
        }

        Engine.Device.Vibrate();
        if (limit == RamsToComplete && !completing)
        {
            completing = true;
            // This ram decides: a clock that runs out before the completion comes no longer fails it.
            gamecontroller?.WinByRam();
            MissionOrder.CountWin(Engine.Store);
            Invoke(nameof(gameover), 0.75f);
        }

        ShowCount();
    }

    private void ShowCount()
    {
        if (collision is not null)
        {
            collision.Text = ": " + limit.ToString(CultureInfo.InvariantCulture) + "/3";
        }
    }

    private IEnumerator delaytrue(float seconds)
    {
        yield return new WaitSeconds(seconds);
        delay = true;
    }

    public void gameover() => FindRunning<Handler>()?.ShowInt(gameovedely, false, false, false);

    public void gameovedely()
    {
        gamecontroller?.Game_Completed();
        Engine.Audio.Paused = true;
    }
}
