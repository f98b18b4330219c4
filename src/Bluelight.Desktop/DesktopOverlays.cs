using Bluelight.Desktop.Ads;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Core;

namespace Bluelight.Desktop;

/// <summary>The one place where a run's overlays are made; add new ones here.</summary>
public static class DesktopOverlays
{
    public static void AddAll(OverlayStack stack, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(engine);
        stack.Add(new BannerOverlay(engine.Ads));
        stack.Add(new FullScreenAdOverlay(engine.Ads));
        stack.Add(new AnalyticsOverlay(engine.Analytics, engine.Ads));
    }
}
