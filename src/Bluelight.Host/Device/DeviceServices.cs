using System.Net.NetworkInformation;

namespace Bluelight.Host.Device;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>Through a mobile data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through a local network (wired or Wi-Fi).</summary>
    ReachableViaLocalAreaNetwork,
}

/// <summary>Services of the device the game runs on. Headless, each is recorded so that tests can read it back.</summary>
public sealed class DeviceServices
{
    private readonly List<string> openedUrls = [];
    private int qualityLevel = 3;
    private NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Names of the graphics quality levels, lowest first. Levels 1, 2 and 3 are low, medium and
    /// high; the window draws each with its own render scale, smoothing, draw distance and light.
    /// </summary>
    public IReadOnlyList<string> QualityLevels { get; } = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    /// <summary>The graphics quality level, an index into <see cref="QualityLevels"/>; the window applies a change at its next frame.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, QualityLevels.Count - 1);
    }

    /// <summary>
    /// How the device reaches the network: the value set here, or, once <see cref="ReachabilityProbe"/>
    /// is set (the window sets <see cref="FromInterfaces"/>), what the probe answers at each read.
    /// </summary>
    public NetworkReachability Reachability
    {
        get => ReachabilityProbe?.Invoke() ?? reachability;
        set => reachability = value;
    }

    /// <summary>Asked at each read of <see cref="Reachability"/> when set.</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; set; }

    /// <summary>The application's version text ("1.0.3").</summary>
    public string AppVersion { get; set; } = "1.0";

    /// <summary>The folder that holds the log, the progress and the settings; null when the game keeps them in memory.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The application's identifier (package id) on the stores.</summary>
    public string AppIdentifier { get; set; } = "com.bluelight.game";

    /// <summary>Never-sleep screen requested: while true, the window keeps the screen saver and power saving away.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Times the device was asked to vibrate.</summary>
    public int Vibrations { get; private set; }

    /// <summary>Raised on each vibration: the window rumbles a gamepad when one is there and shakes its view otherwise.</summary>
    public event Action? Vibrated;

    /// <summary>Every address opened so far, in order; headless, this is how tests see what a button opened.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised with each address to open; the front end hands it to the browser.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>Raised on the main thread with an address and the reason when the front end could not open it (no browser).</summary>
    public event Action<string, string>? UrlOpenFailed;

    /// <summary>Said by the front end, on the main thread, when an address passed on by <see cref="OpenUrl"/> could not be opened.</summary>
    public void ReportUrlFailed(string url, string reason)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(reason);
        UrlOpenFailed?.Invoke(url, reason);
    }

    /// <summary>Set by <see cref="Quit"/>; the front end stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks for a short vibration; raises <see cref="Vibrated"/>.</summary>
    public void Vibrate()
    {
        Vibrations++;
        Vibrated?.Invoke();
    }

    /// <summary>Where refused addresses are said.</summary>
    public Serilog.ILogger Log { get; init; } = Serilog.Core.Logger.None;

    /// <summary>
    /// Asks for a web address to be opened. Only addresses that <see cref="UrlOpener.IsWebAddress"/>
    /// accepts are passed on, and in their escaped form (<see cref="UrlOpener.SafeAddress"/>);
    /// anything else is logged, refused and returns false.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (UrlOpener.SafeAddress(url) is not { } address)
        {
            Log.Warning("not opening {Url:l}: only http and https addresses without spaces or control characters are opened", Logging.LogText.Escape(url));
            return false;
        }

        openedUrls.Add(address);
        UrlOpened?.Invoke(address);
        return true;
    }

    /// <summary>Asks the application to quit; the front end closes at the end of the frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Reachability read from the machine's network interfaces: a working mobile-broadband (or
    /// point-to-point) link counts as carrier data, any other working interface but the loopback
    /// as a local network, and none as not reachable.
    /// </summary>
    public static NetworkReachability FromInterfaces() => Classify(ReadInterfaces());

    /// <summary>The rule of <see cref="FromInterfaces"/> over a list of (kind, working) interfaces.</summary>
    public static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Kind, bool Up)> interfaces)
    {
        ArgumentNullException.ThrowIfNull(interfaces);
        bool lan = false, carrier = false;
        foreach ((NetworkInterfaceType kind, bool up) in interfaces)
        {
            if (!up || kind is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown)
            {
                continue;
            }

            if (kind is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                carrier = true;
            }
            else
            {
                lan = true;
            }
        }

        return lan ? NetworkReachability.ReachableViaLocalAreaNetwork
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    private static List<(NetworkInterfaceType, bool)> ReadInterfaces()
    {
        var list = new List<(NetworkInterfaceType, bool)>();
        try
        {
            foreach (NetworkInterface n in NetworkInterface.GetAllNetworkInterfaces())
            {
                list.Add((n.NetworkInterfaceType, n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown && n.NetworkInterfaceType != NetworkInterfaceType.Loopback && HasAddress(n)));
            }
        }
        catch (NetworkInformationException)
        {
            // The interfaces cannot be read: say there is no network rather than guess.
        }

        return list;
    }

    private static bool HasAddress(NetworkInterface n)
    {
        foreach (UnicastIPAddressInformation a in n.GetIPProperties().UnicastAddresses)
        {
            if (!System.Net.IPAddress.IsLoopback(a.Address))
            {
                return true;
            }
        }

        return false;
    }
}
