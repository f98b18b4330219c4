using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Bluelight.Host.Core;

namespace Bluelight.Host.Ui;

/// <summary>
/// One shown widget as a player sees it: its rectangle in window pixels (cut to the scroll view it
/// sits in), the text it shows and how tall that text is drawn, and whether a press could land on it.
/// </summary>
/// <param name="Scene">The scene running when the report was taken.</param>
/// <param name="Kind">The widget's type: Button, Label, Image, Panel, Dialog, ...</param>
/// <param name="Name">The name of the widget's scene object.</param>
/// <param name="Text">A label's text or a button's caption; empty for other widgets.</param>
/// <param name="X">Left edge in window pixels.</param>
/// <param name="Y">Top edge in window pixels.</param>
/// <param name="W">Width in window pixels.</param>
/// <param name="H">Height in window pixels.</param>
/// <param name="Font">Height of the text as drawn (after any shrinking to fit) in window pixels; 0 without text.</param>
/// <param name="Clickable">True for a button or slider that a press at its middle would reach now.</param>
public sealed record UiReportEntry(string Scene, string Kind, string Name, string Text, float X, float Y, float W, float H, float Font, bool Clickable)
{
    /// <summary>The rectangle as a <see cref="ScreenRect"/>.</summary>
    public ScreenRect Rect => new(X, Y, W, H);

    /// <summary>
    /// The entry as one JSON object on one line, fields in a fixed order; the rectangle in whole
    /// pixels, the text height to a tenth of a pixel.
    /// </summary>
    public string ToJson()
    {
        // Encoded by hand rather than through the serializer, which a trimmed build cannot keep.
        static string Str(string v) => "\"" + JsonEncodedText.Encode(v, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";

        var sb = new StringBuilder(160);
        sb.Append("{\"scene\":").Append(Str(Scene))
            .Append(",\"kind\":").Append(Str(Kind))
            .Append(",\"name\":").Append(Str(Name))
            .Append(",\"text\":").Append(Str(Text))
            .Append(",\"x\":").Append(Whole(X))
            .Append(",\"y\":").Append(Whole(Y))
            .Append(",\"w\":").Append(Whole(W))
            .Append(",\"h\":").Append(Whole(H))
            .Append(",\"font\":").Append(MathF.Round(Font, 1).ToString("0.#", CultureInfo.InvariantCulture))
            .Append(",\"clickable\":").Append(Clickable ? "true" : "false")
            .Append('}');
        return sb.ToString();
    }

    /// <summary>Reads a line written by <see cref="ToJson"/> back (for tools and tests that take the file).</summary>
    public static UiReportEntry Parse(string line)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement e = doc.RootElement;
        return new UiReportEntry(
            e.GetProperty("scene").GetString() ?? "",
            e.GetProperty("kind").GetString() ?? "",
            e.GetProperty("name").GetString() ?? "",
            e.GetProperty("text").GetString() ?? "",
            e.GetProperty("x").GetSingle(),
            e.GetProperty("y").GetSingle(),
            e.GetProperty("w").GetSingle(),
            e.GetProperty("h").GetSingle(),
            e.GetProperty("font").GetSingle(),
            e.GetProperty("clickable").GetBoolean());
    }

    // A report is read by people and tools, not put in a web page: a "+" stays a "+".

    private static string Whole(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// What the widget layer shows in a window of a given size, widget by widget in draw order, taken
/// without drawing anything: headless runs, tests and the window all read it the same way.
/// </summary>
public static class UiReport
{
    /// <summary>
    /// Every shown widget of <paramref name="engine"/>'s canvases laid out in a window of
    /// <paramref name="screen"/> pixels. Widgets with no area and widgets scrolled wholly out of
    /// their scroll view are left out, as they draw nothing.
    /// </summary>
    public static List<UiReportEntry> Take(Engine engine, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string scene = engine.Scenes.Active?.Name ?? "";
        // The draw order is a list the UI reuses; the reach test below walks it again.
        Widget[] shown = [.. engine.Ui.DrawOrder()];
        TextMeasure measure = engine.Ui.TextMeasure;
        var entries = new List<UiReportEntry>(shown.Length);
        foreach (Widget w in shown)
        {
            (ScreenRect rect, float scale) = w.LayoutFor(screen);
            if (w is Dialog)
            {
                // The dim covers the whole window, whatever box the dialog's object has.
                rect = new ScreenRect(0, 0, screen.X, screen.Y);
            }
            else if (ScrollView.Around(w) is { } view && Clip(rect, view.ScreenRectFor(screen)) is { } cut)
            {
                rect = cut;
            }
            else if (ScrollView.Around(w) is not null)
            {
                continue;
            }

            if (rect.Width <= 0 || rect.Height <= 0)
            {
                continue;
            }

            (string text, float font) = w switch
            {
                Label l => (l.Text, DrawnHeight(l, rect, scale, measure)),
                Button b => (b.Caption, CaptionHeight(b, screen, measure)),
                _ => ("", 0f),
            };
            bool clickable = w switch
            {
                Button b => b.Interactable && UiSystem.Reaches(b, shown, rect, screen),
                Slider s => s.Interactable && UiSystem.Reaches(s, shown, rect, screen),
                _ => false,
            };
            entries.Add(new UiReportEntry(scene, w.GetType().Name, w.SceneObject.Name, text, rect.X, rect.Y, rect.Width, rect.Height, font, clickable));
        }

        return entries;
    }

    /// <summary>Writes <see cref="Take"/> to <paramref name="file"/>, one JSON line a widget.</summary>
    public static void Write(Engine engine, Vector2 screen, string file)
    {
        var sb = new StringBuilder();
        foreach (UiReportEntry e in Take(engine, screen))
        {
            sb.Append(e.ToJson()).Append('\n');
        }

        File.WriteAllText(file, sb.ToString());
    }

    /// <summary>The height a label's text is drawn at in window pixels: its size, shrunk as the renderer shrinks it to fit its box.</summary>
    public static float DrawnHeight(Label label, ScreenRect rect, float scale, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (string.IsNullOrEmpty(label.Text) || scale <= 0)
        {
            return 0f;
        }

        (_, float fit) = TextLayout.Fit(label, rect.Width / scale, rect.Height / scale, measure);
        return label.FontSize * scale * fit;
    }

    private static float CaptionHeight(Button b, Vector2 screen, TextMeasure measure)
    {
        foreach (Label l in b.SceneObject.GetComponentsInChildren<Label>())
        {
            if (l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text))
            {
                (ScreenRect r, float s) = l.LayoutFor(screen);
                return DrawnHeight(l, r, s, measure);
            }
        }

        return 0f;
    }

    private static ScreenRect? Clip(ScreenRect r, ScreenRect by)
    {
        float x0 = MathF.Max(r.X, by.X);
        float y0 = MathF.Max(r.Y, by.Y);
        float x1 = MathF.Min(r.X + r.Width, by.X + by.Width);
        float y1 = MathF.Min(r.Y + r.Height, by.Y + by.Height);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
