namespace Bluelight.Game.Promo;

/// <summary>
/// Every web address the game opens or fetches, kept in one place as the scenes' settings: the two
/// store page prefixes, the promoted games, the publisher's pages and the promotion feed's entries.
/// Screens read their addresses from here and build store pages with <see cref="StoreLinks"/>.
/// </summary>
public static class PromoSettings
{
    /// <summary>The default store's app-details page; an application identifier follows.</summary>
    public const string DefaultStorePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The alternative store's app page; an application identifier follows.</summary>
    public const string AlternativeStorePrefix = "https://www.amazon.com/gp/mas/dl/android?p=";

    /// <summary>The publisher's page on the social network (the main menu's social button).</summary>
    public const string SocialPage = "https://www.facebook.com/bluelightgames";

    /// <summary>The privacy policy (the consent screen and the main menu's privacy button).</summary>
    public const string PrivacyPage = "https://bluelight-games.example/privacy";

    /// <summary>The page that lists the publisher's other games (the main menu's more-games button on the default store).</summary>
    public const string MoreGamesPage = "https://bluelight-games.example/games";

    /// <summary>Where the publisher's promotion feed is served from. The name never resolves, so without --promo-url the feed runs offline.</summary>
    public const string FeedHost = "https://promo.bluelight-games.example";

    /// <summary>The promoted games by number: game 1 is the first. <see cref="StoreLinks.PromotedGamePage"/> takes these numbers.</summary>
    public static readonly IReadOnlyList<PromotedGame> PromotedGames =
    [
        new("Harbour Rush", "com.bluelightgames.harbourrush"),
        new("Skyline Taxi", "com.bluelightgames.skylinetaxi"),
        new("Mud Monsters", "com.bluelightgames.mudmonsters"),
        new("Fire Brigade", "com.bluelightgames.firebrigade"),
        new("Desert Rally", "com.bluelightgames.desertrally"),
        new("Cargo Express", "com.bluelightgames.cargoexpress"),
        new("Tow Truck Hero", "com.bluelightgames.towtruckhero"),
        new("Snow Plough", "com.bluelightgames.snowplough"),
        new("City Bus Driver", "com.bluelightgames.citybusdriver"),
        new("Ambulance Rescue", "com.bluelightgames.ambulancerescue"),
        new("Kart Cup", "com.bluelightgames.kartcup"),
    ];

    /// <summary>
    /// The promotion feed's entries, tile index 0 first: which promoted game each shows, and the
    /// picture of it that ships with the game (in assets/promo), so tiles show pictures offline.
    /// </summary>
    public static readonly IReadOnlyList<FeedEntry> FeedEntries =
    [
        new(3, "mudmonsters.png"),
        new(4, "firebrigade.png"),
        new(5, "desertrally.png"),
        new(1, "harbourrush.png"),
    ];

    /// <summary>Whether the feed fetches the publisher backend's two status texts at start.</summary>
    public const bool AdBackendCall = true;

    /// <summary>The feed's ads-status address (a decimal number).</summary>
    public const string AdsStatusPath = "/status/ads.txt";

    /// <summary>The feed's banner-status address (any text).</summary>
    public const string BannerStatusPath = "/status/banner.txt";

    /// <summary>Address of entry <paramref name="index"/>'s image on a feed server.</summary>
    public static string ImagePath(int index) => $"/cp/{index}.png";

    /// <summary>Address of entry <paramref name="index"/>'s link text on a feed server.</summary>
    public static string TextPath(int index) => $"/cp/{index}.txt";

    /// <summary>The promoted game with number <paramref name="number"/> (1 to 11).</summary>
    public static PromotedGame Game(int number) =>
        number >= 1 && number <= PromotedGames.Count
            ? PromotedGames[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"promoted games are numbered 1 to {PromotedGames.Count}");
}

/// <summary>A game of ours that this one advertises: its title and its application identifier on the stores.</summary>
public sealed record PromotedGame(string Title, string AppId);

/// <summary>One entry of the promotion feed as shipped: the promoted game's number and its picture file in assets/promo.</summary>
public sealed record FeedEntry(int Game, string Picture)
{
    public PromotedGame Promoted => PromoSettings.Game(Game);
}
