using System.Runtime.CompilerServices;
using Bluelight.Host.Core;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;
using Serilog;

namespace Bluelight.Game.Promo;

/// <summary>
/// Builds the promotion feed from <see cref="PromoSettings"/> into the scene being built. The feed
/// comes with the first scene and stays for the run; a screen with tiles calls <see cref="EnsureRunning"/>
/// so that it also works when the run starts in it.
/// </summary>
public static class PromoFeed
{
    private static readonly ConditionalWeakTable<Engine, string> Servers = [];
    private static readonly ConditionalWeakTable<Engine, Func<bool>> Consents = [];
    private static readonly Dictionary<string, TextureImage?> Pictures = [];
    private static readonly Lock PicturesGate = new();

    /// <summary>Points every address of the feed built for <paramref name="engine"/> at a promotion server: <paramref name="baseUrl"/> followed by each address's fixed path.</summary>
    public static void UseServer(Engine engine, string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(baseUrl);
        Servers.AddOrUpdate(engine, baseUrl.TrimEnd('/'));
    }

    /// <summary>
    /// Makes every feed built for <paramref name="engine"/> wait with its downloads until
    /// <paramref name="agreed"/> answers true (the player's agreement on the privacy screen).
    /// </summary>
    public static void WaitForConsent(Engine engine, Func<bool> agreed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(agreed);
        Consents.AddOrUpdate(engine, agreed);
    }

    /// <summary>The address the feed's addresses start with: the server given to <see cref="UseServer"/>, or the publisher's.</summary>
    public static string BaseFor(Engine engine) => Servers.TryGetValue(engine, out string? b) ? b : PromoSettings.FeedHost;

    /// <summary>Adds a feed object with the entries of <see cref="PromoSettings.FeedEntries"/> at the root of the scene being built.</summary>
    public static cpManager Create(Engine engine) => Create(engine, PromoSettings.FeedEntries);

    /// <summary>Adds a feed with the given entries (a scene, a test or a benchmark with a list of its own).</summary>
    public static cpManager Create(Engine engine, IReadOnlyList<FeedEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(entries);
        string at = BaseFor(engine);
        var links = new cpManager.Links[entries.Count];
        for (int i = 0; i < links.Length; i++)
        {
            FeedEntry e = entries[i];
            links[i] = new cpManager.Links
            {
                name = e.Promoted.Title,
                ImageUrl = at + PromoSettings.ImagePath(i),
                TextUrl = at + PromoSettings.TextPath(i),
                Link = StoreLinks.PromotedGamePage(e.Game),
                CpTexture = e.Picture.Length == 0 ? null : ShippedPicture(e.Picture, engine.Log),
            };
        }

        var feed = new cpManager
        {
            _links = links,
            isAdBackendCall = PromoSettings.AdBackendCall,
            AdsStatusLink = at + PromoSettings.AdsStatusPath,
            bannerAdLink = at + PromoSettings.BannerStatusPath,
            MayDownload = Consents.TryGetValue(engine, out Func<bool>? agreed) ? agreed : null,
        };
        engine.CreateObject("cpManager").AddComponent(feed);
        return feed;
    }

    /// <summary>The running feed, or a new one when none runs yet (the run started in a later scene).</summary>
    public static cpManager EnsureRunning(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return cpManager.IsRunningFeed(cpManager.instance, engine) ? cpManager.instance! : Create(engine);
    }

    /// <summary>The title shown on tiles of entry <paramref name="cpId"/> of the settings' feed, or null.</summary>
    public static string? TitleOf(int cpId) =>
        cpId >= 0 && cpId < PromoSettings.FeedEntries.Count ? PromoSettings.FeedEntries[cpId].Promoted.Title : null;

    /// <summary>A picture from assets/promo, read once per process; null (logged) when it is missing or damaged.</summary>
    public static TextureImage? ShippedPicture(string file, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        lock (PicturesGate)
        {
            if (Pictures.TryGetValue(file, out TextureImage? known))
            {
                return known;
            }

            string path = Path.Combine(AppContext.BaseDirectory, "assets", "promo", Path.GetFileName(file));
            TextureImage? picture = ImageDecoding.TryLoadFile(path, out string? error);
            if (picture is null)
            {
                log.Warning("promotion picture {Path} could not be read ({Error}); its tiles wait for the download", path, error);
            }

            Pictures[file] = picture;
            return picture;
        }
    }
}
