using Bluelight.Host.Core;

namespace Bluelight.Game.Promo;

/// <summary>Shows a promotion panel on request.</summary>
public sealed class CrossPromotion : Component
{
    /// <summary>The promotion panels it can show; only the first is ever shown.</summary>
    public SceneObject[] AdsArray = [];

    /// <summary>Button action: shows the first panel of <see cref="AdsArray"/>, leaving the others as they are.</summary>
    public void CallCrossPromoAd()
    {
        if (AdsArray.Length == 0)
        {
            Log.Warning("{Panel} has no promotion panels to show", this);
            return;
        }

        // The draw runs from 0 to 0, so it always names the first panel; it still takes a number from
        // the game's random sequence, which later draws in the same run depend on.
        int index = Engine.Random.Range(0, 0);
        AdsArray[index].Show();
    }
}
