using Bluelight.Host.Core;

namespace Bluelight.Desktop.Overlays;

/// <summary>The one place where a run's overlays are made; add new ones here.</summary>
public static class DesktopOverlays
{
    public static void AddAll(OverlayStack stack, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(engine);
    }
}
