using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Bluelight.Host.Ads;

/// <summary>What a load asks for. The game only ever sends empty requests; keywords exist so that a request can be told apart in tests.</summary>
public sealed class AdRequest
{
    /// <summary>A request with no keywords and no extras.</summary>
    public static AdRequest Empty => new();

    /// <summary>Words that tell a request apart in tests; the networks ignore them.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];
}

/// <summary>Why a load of the primary network failed.</summary>
public sealed record LoadAdError(int Code, string Message, string Domain = PrimaryAdNetwork.ErrorDomain)
{
    /// <summary>The network failed inside itself.</summary>
    public const int InternalError = 0;
    /// <summary>The request or the unit ID was not valid.</summary>
    public const int InvalidRequest = 1;
    /// <summary>The network could not be reached.</summary>
    public const int NetworkError = 2;
    /// <summary>The network had no ad to give.</summary>
    public const int NoFill = 3;
    /// <summary>The network did not answer in time.</summary>
    public const int Timeout = 4;

    /// <inheritdoc/>
    public override string ToString() => $"{Domain} {Code}: {Message}";
}

/// <summary>Why a full-screen ad of the primary network could not be shown.</summary>
public sealed record AdShowError(int Code, string Message)
{
    /// <summary>The ad has not loaded.</summary>
    public const int NotReady = 1;
    /// <summary>The ad has been shown already; each load shows once.</summary>
    public const int AlreadyShown = 2;
    /// <summary>Another full-screen ad is on screen.</summary>
    public const int AnotherAdShowing = 3;
    /// <summary>The ad was destroyed.</summary>
    public const int AdDestroyed = 4;
    /// <summary>The ad's player could not play it.</summary>
    public const int PlayerFailed = 5;

    /// <inheritdoc/>
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What an impression earned.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision);

/// <summary>How sure the network is of an <see cref="AdValue"/>.</summary>
public enum AdValuePrecision
{
    /// <summary>Not said.</summary>
    Unknown,
    /// <summary>An estimate.</summary>
    Estimated,
    /// <summary>Set by the publisher.</summary>
    PublisherProvided,
    /// <summary>The exact value paid.</summary>
    Precise,
}

/// <summary>The reward a rewarded ad grants when the viewer watched long enough.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The arguments of a failed load.</summary>
public sealed class LoadFailedEventArgs(LoadAdError error) : EventArgs
{
    /// <summary>Why the load failed.</summary>
    public LoadAdError Error { get; } = error;
}

/// <summary>The arguments of a full-screen ad that could not be shown.</summary>
public sealed class ShowFailedEventArgs(AdShowError error) : EventArgs
{
    /// <summary>Why it could not be shown.</summary>
    public AdShowError Error { get; } = error;
}

/// <summary>The arguments of an impression that earned money.</summary>
public sealed class PaidEventArgs(AdValue value) : EventArgs
{
    /// <summary>What it earned.</summary>
    public AdValue Value { get; } = value;
}

/// <summary>The arguments of a reward earned by watching.</summary>
public sealed class RewardEventArgs(Reward reward) : EventArgs
{
    /// <summary>The reward earned.</summary>
    public Reward Reward { get; } = reward;
}

/// <summary>The seven places a banner can sit on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Across the top, centred.</summary>
    Top,
    /// <summary>Across the bottom, centred.</summary>
    Bottom,
    /// <summary>The top left corner.</summary>
    TopLeft,
    /// <summary>The top right corner.</summary>
    TopRight,
    /// <summary>The bottom left corner.</summary>
    BottomLeft,
    /// <summary>The bottom right corner.</summary>
    BottomRight,
    /// <summary>The middle of the screen.</summary>
    Center,
}

/// <summary>Which way the screen is held.</summary>
public enum ScreenOrientation
{
    /// <summary>Wider than tall.</summary>
    Landscape,
    /// <summary>Taller than wide.</summary>
    Portrait,
}

/// <summary>A banner's size in screen points.</summary>
public readonly record struct BannerSize(int Width, int Height, bool Adaptive = false)
{
    /// <summary>The 300 × 250 rectangle.</summary>
    public static BannerSize MediumRectangle => new(300, 250);

    /// <summary>The classic 320 × 50 strip.</summary>
    public static BannerSize Standard => new(320, 50);

    /// <summary>
    /// A strip as wide as <paramref name="width"/> whose height suits the orientation: about a seventh
    /// of the width upright, less when the screen lies on its side, never under 50 or over 90 points.
    /// </summary>
    public static BannerSize AnchoredAdaptive(ScreenOrientation orientation, int width)
    {
        width = Math.Max(width, 1);
        double share = orientation == ScreenOrientation.Portrait ? 0.15 : 0.07;
        int height = (int)Math.Clamp(Math.Round(width * share), 50, 90);
        return new BannerSize(width, height, Adaptive: true);
    }
}

/// <summary>Whether a mediation adapter finished initialising.</summary>
public enum AdapterState
{
    /// <summary>The adapter is not ready.</summary>
    NotReady,
    /// <summary>The adapter is ready.</summary>
    Ready,
}

/// <summary>The state of one mediation adapter after initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, double LatencySeconds);

/// <summary>Adapter class name → status, walked in the order the network reported them.</summary>
public sealed class AdapterStatusMap : IReadOnlyDictionary<string, AdapterStatus>
{
    private readonly List<KeyValuePair<string, AdapterStatus>> entries = [];

    /// <summary>A map of <paramref name="entries"/> in their order; an adapter reported twice is refused.</summary>
    public AdapterStatusMap(IEnumerable<KeyValuePair<string, AdapterStatus>> entries)
    {
        foreach (KeyValuePair<string, AdapterStatus> e in entries)
        {
            if (ContainsKey(e.Key))
            {
                throw new ArgumentException($"adapter {e.Key} reported twice", nameof(entries));
            }

            this.entries.Add(e);
        }
    }

    /// <inheritdoc/>
    public AdapterStatus this[string key] => TryGetValue(key, out AdapterStatus? s) ? s : throw new KeyNotFoundException(key);

    /// <inheritdoc/>
    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    /// <inheritdoc/>
    public IEnumerable<AdapterStatus> Values => entries.Select(e => e.Value);

    /// <inheritdoc/>
    public int Count => entries.Count;

    /// <inheritdoc/>
    public bool ContainsKey(string key) => entries.Exists(e => e.Key == key);

    /// <inheritdoc/>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out AdapterStatus value)
    {
        foreach (KeyValuePair<string, AdapterStatus> e in entries)
        {
            if (e.Key == key)
            {
                value = e.Value;
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <inheritdoc/>
    public IEnumerator<KeyValuePair<string, AdapterStatus>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The three kinds of full-screen ad, and banners.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad with a close button.</summary>
    Interstitial,
    /// <summary>A full-screen video that pays a reward when watched to its end.</summary>
    RewardedVideo,
    /// <summary>A full-screen ad that pays a reward, shown without being asked for.</summary>
    RewardedInterstitial,
    /// <summary>A strip or rectangle that stays on screen while the game runs.</summary>
    Banner,
}
