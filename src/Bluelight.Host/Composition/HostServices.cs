using System.Runtime.CompilerServices;
using Bluelight.Host.Ads;
using Bluelight.Host.Analytics;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Input;
using Bluelight.Host.Net;
using Bluelight.Host.Rendering;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;

namespace Bluelight.Host.Composition;

/// <summary>
/// The one place that knows every service of the host and the order they plug into the frame in.
/// The window, headless runs and tests all get their engines' services from here.
/// </summary>
public static class HostServices
{
    /// <summary>
    /// Plugs the full set into <paramref name="engine"/>, headless and in memory: the ad pump and the
    /// sound hold at the start of the frame (in that order), then input and the widgets.
    /// </summary>
    public static void AddAll(Engine engine)
    {
        // The scene's environment first: a scene-load listener added later must find it fresh.
        EngineRendering.AddEnvironment(engine);
        engine.AddService<IKeyValueStore>(new MemoryKeyValueStore());
        engine.AddService(new PlayerSettings());
        EngineInput.AddInput(engine);
        engine.AddService(new DeviceServices { Log = engine.Log });
        EngineUi.AddUi(engine);
        AdSimulation ads = EngineAds.AddAds(engine);
        EngineAudio.AddAudio(engine);
        engine.AddService(new AnalyticsSdk(() => ads.Time, engine.Log));
        EngineNet.AddHttp(engine);
    }

#pragma warning disable CA2255 // The engine knows no service; the host's set must be the default before any engine is made.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void MakeDefault() => Engine.DefaultServices ??= AddAll;
}
