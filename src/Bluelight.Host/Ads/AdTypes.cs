using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Bluelight.Host.Ads;

/// <summary>What a load asks for. The game only ever sends empty requests; keywords exist so that a request can be told apart in tests.</summary>
public sealed class AdRequest
{
    /// <summary>A request with no keywords and no extras.</summary>
    public static AdRequest Empty => new();

    public IReadOnlyList<string> Keywords { get; init; } = [];
}

/// <summary>Why a load of the primary network failed.</summary>
public sealed record LoadAdError(int Code, string Message, string Domain = PrimaryAdNetwork.ErrorDomain)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int Timeout = 4;

    public override string ToString() => $"{Domain} {Code}: {Message}";
}

/// <summary>Why a full-screen ad of the primary network could not be shown.</summary>
public sealed record AdShowError(int Code, string Message)
{
    public const int NotReady = 1;
    public const int AlreadyShown = 2;
    public const int AnotherAdShowing = 3;
    public const int AdDestroyed = 4;
    public const int PlayerFailed = 5;

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What an impression earned.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision);

public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>The reward a rewarded ad grants when the viewer watched long enough.</summary>
public sealed record Reward(string Type, double Amount);

public sealed class LoadFailedEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError Error { get; } = error;
}

public sealed class ShowFailedEventArgs(AdShowError error) : EventArgs
{
    public AdShowError Error { get; } = error;
}

public sealed class PaidEventArgs(AdValue value) : EventArgs
{
    public AdValue Value { get; } = value;
}

public sealed class RewardEventArgs(Reward reward) : EventArgs
{
    public Reward Reward { get; } = reward;
}

/// <summary>The seven places a banner can sit on the screen.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

public enum ScreenOrientation
{
    Landscape,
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

public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>The state of one mediation adapter after initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, double LatencySeconds);

/// <summary>Adapter class name → status, walked in the order the network reported them.</summary>
public sealed class AdapterStatusMap : IReadOnlyDictionary<string, AdapterStatus>
{
    private readonly List<KeyValuePair<string, AdapterStatus>> entries = [];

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

    public AdapterStatus this[string key] => TryGetValue(key, out AdapterStatus? s) ? s : throw new KeyNotFoundException(key);

    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    public IEnumerable<AdapterStatus> Values => entries.Select(e => e.Value);

    public int Count => entries.Count;

    public bool ContainsKey(string key) => entries.Exists(e => e.Key == key);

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

    public IEnumerator<KeyValuePair<string, AdapterStatus>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The three kinds of full-screen ad, and the two banner sizes the game uses.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
    Banner,
}
