using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>Counts the player's rams of a mission's target car; the third completes the mission.</summary>
#pragma warning disable CS8981 // the name is the one the game's scenes have always used
public sealed class collisiondetectionscript : Component
#pragma warning restore CS8981
{
    public Label? collision;
    public GamePlay? gamecontroller;
    public bool delay = true;
    public int limit;

    protected override void OnStart()
    {
    }

    protected override void OnContact(ContactInfo contact)
    {
    }

    private IEnumerator delaytrue(float seconds)
    {
        yield return new WaitSeconds(seconds);
        delay = true;
    }

    public void gameover()
    {
    }

    public void gameovedely()
    {
    }
}
