using System.Collections;
using System.Globalization;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Promo;

/// <summary>
/// The promotion feed: the entries of the games we advertise, their pictures and the links the tiles
/// open. At its first frame it downloads every entry's image and link text once, and the publisher
/// backend's two status texts when asked to. One feed runs per process and outlives scene loads; a
/// copy placed in a later scene removes itself.
/// </summary>
public sealed class cpManager : Component
{
    /// <summary>The one running feed, or null before the first one is created.</summary>
    public static cpManager? instance;

    /// <summary>The entries; a tile's <c>CpID</c> is an index into them.</summary>
    public Links[] _links = [];

    /// <summary>Fetch the two status texts at start.</summary>
    public bool isAdBackendCall;

    public string AdsStatusLink = "";

    /// <summary>Body of the last ads-status response.</summary>
    public string? getAdsStatus;

    public string bannerAdLink = "";

    /// <summary>Body of the last banner-status response.</summary>
    public string? getBannerStatus;

    /// <summary><see cref="getAdsStatus"/> read as a decimal number.</summary>
    public float AdsVersionID;

    /// <summary>The application version read as a decimal number.</summary>
    public float versionID;

    /// <summary>
    /// Whether the player has agreed to the privacy terms, asked at the first frame and at every frame
    /// after until it answers true: nothing is downloaded before (tiles fetch nothing either). Null
    /// (a feed of a test or a tool) downloads at once.
    /// </summary>
    public Func<bool>? MayDownload;

    /// <summary>True once the downloads may go: <see cref="MayDownload"/> is absent or answers true.</summary>
    public bool Downloading => MayDownload is null || MayDownload();

    /// <summary>One promoted game of the feed, as the scene lists it.</summary>
    public sealed class Links
    {
        /// <summary>For whoever edits the list; the game never reads it.</summary>
        public string name = "";

        /// <summary>Address whose body is the entry's link.</summary>
        public string TextUrl = "";

        /// <summary>Address of the entry's image.</summary>
        public string ImageUrl = "";

        /// <summary>What a tile opens; null until set in the scene or downloaded (an empty text counts as set).</summary>
        public string? Link;

        /// <summary>The entry's picture; null until set in the scene or downloaded.</summary>
        public TextureImage? CpTexture;
    }

    protected override void OnCreate()
    {
        // A destroyed feed, or one of an engine that has gone (an earlier run in this process), is no longer the running one.
        if (IsRunningFeed(instance, Engine))
        {
            Destroy(SceneObject);
        }
        else
        {
            instance = this;
        }

        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart()
    {
        if (Downloading)
        {
            StartDownloads();
        }
        else
        {
            // Consent first: no request leaves the machine before the player agreed.
            Log.Information("the promotion feed waits for the player's agreement on the privacy screen");
            StartRoutine(DownloadsOnceAgreed());
        }

        if (isAdBackendCall)
        {
            string version = Engine.Device.AppVersion;
            if (TryReadDecimal(version, out float v))
            {
                versionID = v;
            }
            else
            {
                Log.Warning("application version '{Version:l}' is not a decimal number; versionID stays {VersionID}", version, versionID);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }

        Engine.Http.CancelOwnedBy(this);
    }

    private void StartDownloads()
    {
        StartRoutine(ImageRoutine());
        StartRoutine(LinkRoutine());
        if (isAdBackendCall)
        {
            StartRoutine(AdsStatusRoutine());
            StartRoutine(BannerStatusRoutine());
        }
    }

    private IEnumerator DownloadsOnceAgreed()
    {
        while (!Downloading)
        {
            yield return null;
        }

        Log.Information("the privacy terms are agreed; the promotion feed starts its downloads");
        StartDownloads();
    }

    private IEnumerator ImageRoutine()
    {
        for (int i = 0; i < _links.Length; i++)
        {
            HttpGet get = Engine.Http.GetImage(_links[i].ImageUrl, this);
            yield return get;
            if (get.Succeeded)
            {
                _links[i].CpTexture = get.Texture;
            }
        }
    }

    private IEnumerator LinkRoutine()
    {
        for (int i = 0; i < _links.Length; i++)
        {
            HttpGet get = Engine.Http.GetText(_links[i].TextUrl, this);
            yield return get;
            if (get.Succeeded)
            {
                Log.Information("promotion link {Index}: {Text:l}", i, LogText.Escape(get.Text));
                _links[i].Link = get.Text;
            }
        }
    }

    private IEnumerator AdsStatusRoutine()
    {
        HttpGet get = Engine.Http.GetText(AdsStatusLink, this);
        yield return get;

        // Taken whether or not a response came: without one the text is empty.
        Log.Information("ads status text: '{Text:l}'", LogText.Escape(get.Text));
        getAdsStatus = get.Text;
        if (TryReadDecimal(get.Text, out float v))
        {
            AdsVersionID = v;
        }
        else
        {
            Log.Warning("ads status '{Text:l}' is not a decimal number; AdsVersionID stays {AdsVersionID}", LogText.Escape(get.Text), AdsVersionID);
        }
    }

    private IEnumerator BannerStatusRoutine()
    {
        HttpGet get = Engine.Http.GetText(bannerAdLink, this);
        yield return get;
        Log.Information("banner status text: '{Text:l}'", LogText.Escape(get.Text));
        getBannerStatus = get.Text;
    }

    /// <summary>
    /// A decimal number with a point, read the same on every machine whatever its locale: no
    /// thousands separators (a comma would otherwise be dropped), blanks around it allowed, and only
    /// finite values.
    /// </summary>
    internal static bool TryReadDecimal(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>True when <paramref name="feed"/> is alive in <paramref name="engine"/>.</summary>
    internal static bool IsRunningFeed(cpManager? feed, Engine engine) => feed is { IsDestroyed: false } && feed.Engine == engine;

    /// <summary>Forgets the running feed, as a fresh process has none (tests that share the process).</summary>
    internal static void ResetStatics() => instance = null;
}
