using Bluelight.Host.Core;

namespace Bluelight.Game.Promo;

/// <summary>A panel of promotion buttons that open our other games' store pages, and that may show one of its promotion objects at random.</summary>
public sealed class CrossAds : Component
{
    /// <summary>Promotion objects of which at most one is shown.</summary>
    public SceneObject[] Ads = [];

    /// <summary>Show one of <see cref="Ads"/> 2 seconds (game time) after the panel starts.</summary>
    public bool BigAds;

    private int objNum;

    /// <summary>Index of the promotion object shown last.</summary>
    internal int ShownIndex => objNum;

    protected override void OnStart()
    {
        if (BigAds)
        {
            Invoke(nameof(ShowAd), 2f);
        }
    }

    /// <summary>Shows one promotion object drawn at random and hides the others.</summary>
    public void ShowAd()
    {
        if (Ads.Length == 0)
        {
            Log.Warning("{Panel} has no promotion objects to show", this);
            return;
        }

        objNum = Engine.Random.Range(0, Ads.Length - 1);
        foreach (SceneObject ad in Ads)
        {
            ad.Hide();
        }

        Ads[objNum].Show();
    }

    public void PromoAd01() => StoreLinks.OpenPromotedGame(Engine, 1);

    public void PromoAd02() => StoreLinks.OpenPromotedGame(Engine, 2);

    public void PromoAd03() => StoreLinks.OpenPromotedGame(Engine, 3);

    public void PromoAd04() => StoreLinks.OpenPromotedGame(Engine, 4);

    public void PromoAd05()
    {
    }

    public void PromoAd06()
    {
    }

    public void PromoAd07() => StoreLinks.OpenPromotedGame(Engine, 6);

    public void PromoAd08() => StoreLinks.OpenPromotedGame(Engine, 7);

    public void PromoAd09() => StoreLinks.OpenPromotedGame(Engine, 8);

    public void PromoAd10() => StoreLinks.OpenPromotedGame(Engine, 9);
}
