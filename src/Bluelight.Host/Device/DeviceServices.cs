namespace Bluelight.Host.Device;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Services of the device the game runs on. Headless, each is recorded so that tests can read it back.</summary>
public sealed class DeviceServices
{
    private readonly List<string> openedUrls = [];
    private int qualityLevel = 3;

    /// <summary>Names of the graphics quality levels, lowest first.</summary>
    public IReadOnlyList<string> QualityLevels { get; } = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>The graphics quality level, an index into <see cref="QualityLevels"/>.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, QualityLevels.Count - 1);
    }

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string AppVersion { get; set; } = "1.0";

    public string AppIdentifier { get; set; } = "com.bluelight.game";

    /// <summary>Never-sleep screen requested.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Times the device was asked to vibrate.</summary>
    public int Vibrations { get; private set; }

    /// <summary>Raised on each vibration (the window shakes its view a little).</summary>
    public event Action? Vibrated;

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised with each address to open; the front end hands it to the browser.</summary>
    public event Action<string>? UrlOpened;

    public bool QuitRequested { get; private set; }

    public void Vibrate()
    {
        Vibrations++;
        Vibrated?.Invoke();
    }

    /// <summary>Where refused addresses are said.</summary>
    public Serilog.ILogger Log { get; init; } = Serilog.Core.Logger.None;

    /// <summary>
    /// Asks for a web address to be opened, exactly as given. Only addresses that
    /// <see cref="UrlOpener.IsWebAddress"/> accepts are passed on; anything else is logged, refused
    /// and returns false.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!UrlOpener.IsWebAddress(url))
        {
            Log.Warning("not opening {Url}: only http and https addresses are opened", url);
            return false;
        }

        openedUrls.Add(url!);
        UrlOpened?.Invoke(url!);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
