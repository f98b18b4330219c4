using System.Numerics;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// The rules a screen keeps in every window shape, read off the widget report alone (what
/// <c>--ui-report</c> writes): nothing shown leaves the window, no two things a player can press
/// overlap, no text is cut or runs into another text, and in a phone-sized window no text is under
/// <see cref="MinPhoneFont"/> pixels tall.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>The window shapes every screen is checked in: two portrait, three landscape (one ultra-wide).</summary>
    public static readonly Vector2[] Shapes = [new(360, 640), new(720, 1280), new(1280, 720), new(1920, 1080), new(2560, 1080)];

    public const float MinPhoneFont = 12f;

    // Rectangles are written in whole pixels: a pixel of rounding either way is no fault.
    private const float Tolerance = 1.5f;

    // How much wider than the headless measure the window's font may set a text.
    private const float MeasureMargin = 1.08f;

    /// <summary>What breaks the rules, one line each; empty when the screen is sound. An empty report is a fault in itself.</summary>
    public static List<string> Problems(IReadOnlyList<UiReportEntry> report, Vector2 screen)
    {
        var problems = new List<string>();
        if (report.Count == 0)
        {
            problems.Add("nothing is shown");
            return problems;
        }

        bool phone = MathF.Min(screen.X, screen.Y) <= 400f;
        var texts = new List<(UiReportEntry Entry, ScreenRect Ink, int Layer)>();
        // An open dialog dims and covers what was drawn before it: texts meet only texts of their own layer.
        int layer = 0;
        for (int i = 0; i < report.Count; i++)
        {
            UiReportEntry e = report[i];
            if (e.Kind == nameof(Dialog))
            {
                layer++;
            }

            if (e.Kind != nameof(Dialog) && (e.X < -Tolerance || e.Y < -Tolerance || e.X + e.W > screen.X + Tolerance || e.Y + e.H > screen.Y + Tolerance))
            {
                problems.Add($"{Describe(e)} leaves the window");
            }

            if (e.Clickable)
            {
                for (int j = 0; j < i; j++)
                {
                    if (report[j].Clickable && Overlap(e.Rect, report[j].Rect))
                    {
                        problems.Add($"{Describe(e)} overlaps the pressable {Describe(report[j])}");
                    }
                }
            }

            if (e.Kind == nameof(Label) && e.Text.Trim().Length > 0 && e.Font > 0)
            {
                if (phone && e.Font < MinPhoneFont - 0.05f)
                {
                    problems.Add($"{Describe(e)} is {e.Font:0.#} px tall, under {MinPhoneFont} px");
                }

                // The report does not say whether a text wraps, and the headless measure is near the
                // window's font, not equal to it: a text is cut when it fits its box neither on one
                // line nor wrapped, with the measure's margin.
                float room = (e.W * MeasureMargin) + Tolerance;
                List<string> lines = TextLayout.Wrap(e.Text, room, e.Font, false, TextMeasure.Approximate);
                float inkHeight = lines.Count * e.Font * 1.22f;
                float inkWidth = lines.Max(l => TextMeasure.Approximate.Width(l, e.Font, false));
                bool oneLine = TextMeasure.Approximate.Width(e.Text, e.Font, false) <= room && e.Font <= e.H + Tolerance;
                bool wrapped = inkHeight <= e.H + Tolerance + (e.Font * 0.25f) && inkWidth <= room;
                if (!oneLine && !wrapped)
                {
                    problems.Add($"{Describe(e)} is cut: its text needs {inkWidth:0}x{inkHeight:0} px");
                }

                // Lines are drawn centred on the box's height: that band is where the letters are.
                float height = MathF.Min(e.H, lines.Count * e.Font);
                texts.Add((e, new ScreenRect(e.X, e.Y + ((e.H - height) / 2f), e.W, height), layer));
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (texts[i].Layer == texts[j].Layer && Overlap(texts[i].Ink, texts[j].Ink) && InkWidthsMeet((texts[i].Entry, texts[i].Ink), (texts[j].Entry, texts[j].Ink)))
                {
                    problems.Add($"{Describe(texts[i].Entry)} runs into {Describe(texts[j].Entry)}");
                }
            }
        }

        return problems;
    }

    /// <summary>Fails with every problem of the report, naming the screen and the window shape.</summary>
    public static void Assert(IReadOnlyList<UiReportEntry> report, Vector2 screen, string where)
    {
        List<string> problems = Problems(report, screen);
        Xunit.Assert.True(problems.Count == 0, $"{where} at {screen.X}x{screen.Y}:\n  " + string.Join("\n  ", problems));
    }

    // The report does not say how a text sits across its box, so where two boxes share rows of
    // letters the texts surely collide only when their letters together are wider than the room the
    // two boxes span: the rule catches every such collision and never flags a sound screen.
    private static bool InkWidthsMeet((UiReportEntry Entry, ScreenRect Ink) a, (UiReportEntry Entry, ScreenRect Ink) b)
    {
        float left = MathF.Min(a.Ink.X, b.Ink.X);
        float right = MathF.Max(a.Ink.X + a.Ink.Width, b.Ink.X + b.Ink.Width);
        return Widest(a.Entry) + Widest(b.Entry) > right - left + Tolerance;
    }

    private static float Widest(UiReportEntry e) =>
        TextLayout.Wrap(e.Text, e.W + Tolerance, e.Font, false, TextMeasure.Approximate).Max(l => TextMeasure.Approximate.Width(l, e.Font, false));

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X + Tolerance < b.X + b.Width && b.X + Tolerance < a.X + a.Width && a.Y + Tolerance < b.Y + b.Height && b.Y + Tolerance < a.Y + a.Height;

    private static string Describe(UiReportEntry e) =>
        $"{e.Kind} '{e.Name}'{(e.Text.Length > 0 ? $" (\"{e.Text}\")" : "")} at {e.X:0},{e.Y:0} {e.W:0}x{e.H:0}";
}
