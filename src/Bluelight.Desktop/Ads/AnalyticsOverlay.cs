using System.Numerics;
using Bluelight.Desktop.Overlays;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Ads;
using Bluelight.Host.Analytics;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Ads;

/// <summary>
/// F3: the last analytics events, the tier each ad format is at and the interstitial cap, for
/// play-testing the waterfalls, and buttons for the ad actions that no screen of the game offers.
/// </summary>
public sealed class AnalyticsOverlay(AnalyticsSdk analytics, AdSimulation ads) : IOverlay
{
    public const int Lines = 16;

    private static readonly Rgba Panel = Theme.Default.PanelFill;
    private static readonly Rgba Head = Theme.Default.Accent;
    private static readonly Rgba Body = Theme.Default.Text;
    private static readonly Rgba Button = new(40, 60, 96, 255);

    public bool Shown { get; private set; }

    // Always active so that it hears F3 while hidden; it takes nothing from the game's input.
    public bool Active => true;

    private readonly AdPress<DeveloperAction> press = new();

    public OverlayCapture HandleInput(OverlayInput input)
    {
        if (input.WasPressed(Key.F3))
        {
            Shown = !Shown;
        }

        if (!Shown)
        {
            return OverlayCapture.None;
        }

        // The panel's action rows are buttons; the rest of the panel lets the pointer through.
        DeveloperAction? over = null;
        IReadOnlyList<string> rows = Rows();
        IReadOnlyList<DeveloperAction> actions = Actions();
        float k = AdLayout.Scale(input.ScreenSize);
        for (int i = 0; i < actions.Count; i++)
        {
            if (RowRect(rows.Count, rows.Count - actions.Count + i, input.ScreenSize, k).Contains(input.Pointer))
            {
                over = actions[i];
            }
        }

        press.Update(input.PointerPressed, input.PointerReleased, over)?.Run();
        return over is null ? OverlayCapture.None : OverlayCapture.Pointer;
    }

    /// <summary>The developer actions the running scene offers; they are the panel's last rows.</summary>
    public IReadOnlyList<DeveloperAction> Actions() => DeveloperActions.For(ads.Engine);

    private static ScreenRect PanelRect(int rows, Vector2 screen, float k)
    {
        float line = 22 * k;
        float h = (rows + 1) * line;

        // Bottom left: clear of the banner strip at the top and of an ad's close button.
        return new ScreenRect(12 * k, screen.Y - h - 12 * k, 470 * k, h);
    }

    /// <summary>Where row <paramref name="index"/> of <paramref name="rows"/> lies in the window.</summary>
    public static ScreenRect RowRect(int rows, int index, Vector2 screen, float k)
    {
        ScreenRect panel = PanelRect(rows, screen, k);
        float line = 22 * k;
        return new ScreenRect(panel.X + 6 * k, panel.Y + index * line + 2 * k, panel.Width - 12 * k, line - 2 * k);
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

        IReadOnlyList<DeveloperAction> actions = Actions();
        if (actions.Count > 0)
        {
            rows.Add("Try (click)");
            rows.AddRange(actions.Select(a => "  " + a.Caption));
        }

        return rows;
    }

    /// <summary>The networks' interstitial frequency cap: its settings and how long it still holds.</summary>
    public static string CapRow(AdSimulation ads)
    {
        AdSimulationConfig c = ads.Config;
        double left = ads.InterstitialCapLeft;
        string state = left > 0 ? $"{Math.Ceiling(left):0} s left" : "open";
        return $"Interstitial cap {c.FrequencyCapSeconds:0} s, start {c.StartCapSeconds:0} s: {state}";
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
        ScreenRect panel = PanelRect(rows.Count, canvas.ScreenSize, k);
        canvas.FillRoundedRect(panel, 10 * k, Panel);
        int actions = Actions().Count;
        for (int i = rows.Count - actions; i < rows.Count; i++)
        {
            canvas.FillRoundedRect(RowRect(rows.Count, i, canvas.ScreenSize, k), 6 * k, Button);
        }

        for (int i = 0; i < rows.Count; i++)
        {
            bool heading = !rows[i].StartsWith(' ');
            canvas.Text(rows[i], new Vector2(panel.X + 12 * k, panel.Y + (i + 0.5f) * line), 17 * k, heading ? Head : Body, bold: heading);
        }
    }
}
