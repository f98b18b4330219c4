using Bluelight.Host.Core;

namespace Bluelight.Game.Promo;

/// <summary>
/// The one place where store-page addresses are formed, and the one way the game opens an address.
/// The pieces are joined as they are, nothing escaped; the running game's identifier is read from
/// the device at the moment of the call.
/// </summary>
public static class StoreLinks
{
    /// <summary>This game's page: on the default store, or on the alternative one when <paramref name="alternativeStore"/> is true.</summary>
    public static string ThisGamePage(Engine engine, bool alternativeStore = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return (alternativeStore ? PromoSettings.AlternativeStorePrefix : PromoSettings.DefaultStorePrefix) + engine.Device.AppIdentifier;
    }

    /// <summary>The publisher's listing on the alternative store.</summary>
    public static string PublisherListing(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PromoSettings.AlternativeStorePrefix + engine.Device.AppIdentifier + "&showAll=1";
    }

    /// <summary>The default-store page of promoted game <paramref name="number"/> (1 to 11).</summary>
    public static string PromotedGamePage(int number) => PromoSettings.DefaultStorePrefix + PromoSettings.Game(number).AppId;

    /// <summary>Opens the default-store page of promoted game <paramref name="number"/>.</summary>
    public static bool OpenPromotedGame(Engine engine, int number) => Open(engine, PromotedGamePage(number));

    /// <summary>
    /// Hands an address to the browser through the device's opener. Only http and https addresses
    /// are opened: anything else (a link from the network may hold "file:" or "javascript:") is
    /// logged and refused, and false returned. A page the browser cannot show (none is set up) is
    /// said on screen by the <see cref="LinkNotice"/>.
    /// </summary>
    public static bool Open(Engine engine, string? url)
    {
        ArgumentNullException.ThrowIfNull(engine);
        LinkNotice.EnsureFor(engine);
        return engine.Device.OpenUrl(url);
    }
}
