using System.Numerics;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Ads;
using Bluelight.Host.Analytics;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Ads;

/// <summary>F3: the last analytics events and the tier each ad format is at, for play-testing the waterfalls.</summary>
public sealed class AnalyticsOverlay(AnalyticsSdk analytics, AdSimulation ads) : IOverlay
{
    public const int Lines = 16;

    private static readonly Rgba Panel = Theme.Default.PanelFill;
    private static readonly Rgba Head = Theme.Default.Accent;
    private static readonly Rgba Body = Theme.Default.Text;

    public bool Shown { get; private set; }

    // Always active so that it hears F3 while hidden; it takes nothing from the game's input.
    public bool Active => true;

    public OverlayCapture HandleInput(OverlayInput input)
    {
        if (input.WasPressed(Key.F3))
        {
            Shown = !Shown;
        }

        return OverlayCapture.None;
    }

    public void Update(float realDelta)
    {
    }

    /// <summary>The text rows of the panel, top to bottom.</summary>
    public IReadOnlyList<string> Rows()
    {
        var rows = new List<string> { "Ad tiers" };
        IReadOnlyList<KeyValuePair<string, string>> tiers = ads.Tiers?.CurrentTiers() ?? [];
        if (tiers.Count == 0)
        {
            rows.Add("  (no ad manager)");
        }

        foreach (KeyValuePair<string, string> t in tiers)
        {
            rows.Add($"  {t.Key}: {t.Value}");
        }

        rows.Add("  " + CapRow(ads));

        rows.Add("Analytics events");
        IReadOnlyList<AnalyticsEvent> recent = analytics.Recent();
        foreach (AnalyticsEvent e in recent.Skip(Math.Max(0, recent.Count - Lines)))
        {
            rows.Add($"  {e.Time,8:0.00}  {e.Name}");
        }

        return rows;
    }

    /// <summary>The networks' interstitial frequency cap: its settings and how long it still holds.</summary>
    public static string CapRow(AdSimulation ads)
    {
        AdSimulationConfig c = ads.Config;
        double left = ads.InterstitialCapLeft;
        string state = left > 0 ? $"held back {Math.Ceiling(left):0} s more" : "open";
        return $"Interstitial cap ({c.FrequencyCapSeconds:0} s apart, none in the first {c.StartCapSeconds:0} s): {state}";
    }

    public void Draw(IOverlayCanvas canvas)
    {
        if (!Shown)
        {
            return;
        }

        float k = canvas.Scale;
        IReadOnlyList<string> rows = Rows();
        float line = 22 * k;
        float w = 470 * k;
        float h = (rows.Count + 1) * line;

        // Bottom left: clear of the banner strip at the top and of an ad's close button.
        var panel = new ScreenRect(12 * k, canvas.ScreenSize.Y - h - 12 * k, w, h);
        canvas.FillRoundedRect(panel, 10 * k, Panel);
        for (int i = 0; i < rows.Count; i++)
        {
            bool heading = !rows[i].StartsWith(' ');
            canvas.Text(rows[i], new Vector2(panel.X + 12 * k, panel.Y + (i + 0.5f) * line), 17 * k, heading ? Head : Body, bold: heading);
        }
    }
}
