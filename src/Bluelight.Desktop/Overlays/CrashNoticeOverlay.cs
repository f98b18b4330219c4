using System.Numerics;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Overlays;

/// <summary>
/// Tells the player, once, at the start after a crash, that the game closed unexpectedly and where
/// its report is. It holds the input until the player presses OK, Enter or Escape.
/// </summary>
public sealed class CrashNoticeOverlay(string reportPath) : IOverlay
{
    public const string Title = "Bluelight closed unexpectedly last time";
    public const string Body = "A report of what happened was written to:";

    private static readonly Theme Look = Theme.Default;

    public string ReportPath { get; } = reportPath;

    public bool Active { get; private set; } = true;

    public OverlayCapture HandleInput(OverlayInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!Active)
        {
            return OverlayCapture.None;
        }

        (_, _, ScreenRect ok) = Layout(input.ScreenSize);
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape) || (input.PointerPressed && ok.Contains(input.Pointer)))
        {
            Active = false;
        }

        return OverlayCapture.All;
    }

    public void Update(float realDelta)
    {
    }

    public void Draw(IOverlayCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Vector2 screen = canvas.ScreenSize;
        (float k, ScreenRect card, ScreenRect ok) = Layout(screen);
        canvas.FillRect(new ScreenRect(0, 0, screen.X, screen.Y), Look.Dim);
        canvas.FillRoundedRect(card, 18 * k, Look.PanelFill.WithAlpha((byte)250));
        float room = card.Width - 48 * k;
        float y = card.Y + 26 * k;
        canvas.Text(Title, new Vector2(card.Center.X, y), Fit(canvas, Title, 30 * k, room, bold: true), Look.Title, bold: true, align: TextAlign.Center);
        y += 56 * k;
        canvas.Text(Body, new Vector2(card.Center.X, y), Fit(canvas, Body, 24 * k, room, bold: false), Look.TextMuted, align: TextAlign.Center);
        y += 40 * k;
        canvas.Text(ReportPath, new Vector2(card.Center.X, y), Fit(canvas, ReportPath, 22 * k, room, bold: false), Look.Text, align: TextAlign.Center);
        canvas.FillRoundedRect(ok, 12 * k, Look.Accent);
        canvas.Text("OK", ok.Center - new Vector2(0, 15 * k), 30 * k, Look.OnAccent, bold: true, align: TextAlign.Center);
    }

    // The card spans most of a narrow window and a fixed width of a wide one.
    private static (float K, ScreenRect Card, ScreenRect Ok) Layout(Vector2 screen)
    {
        float k = Canvas.ScaleFor(screen, Canvas.DefaultReference);
        float w = MathF.Min(screen.X - 24, 860 * k);
        float h = 250 * k;
        var card = new ScreenRect((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
        var ok = new ScreenRect(card.Center.X - 90 * k, card.Y + h - 82 * k, 180 * k, 60 * k);
        return (k, card, ok);
    }

    // A path can be long: the text shrinks to fit, down to a size that still reads.
    private static float Fit(IOverlayCanvas canvas, string text, float size, float room, bool bold)
    {
        float w = canvas.MeasureText(text, size, bold).X;
        return w <= room ? size : MathF.Max(12f, size * room / w);
    }
}
