namespace Bluelight.Host.Ui;

/// <summary>
/// Measures the width of a line of text in pixels at a text height. The window sets the real font's
/// measure on <see cref="UiSystem.TextMeasure"/>; headless runs use <see cref="Approximate"/>.
/// </summary>
public abstract class TextMeasure
{
    /// <summary>Average widths of DejaVu Sans glyphs, close enough to lay out text without the font.</summary>
    public static readonly TextMeasure Approximate = new ApproximateMeasure();

    public abstract float Width(string text, float size, bool bold);

    /// <summary>Width of part of a text; the default cuts a string, a real measure may do better.</summary>
    public virtual float Width(string text, int start, int length, float size, bool bold) =>
        Width(text.Substring(start, length), size, bold);

    private sealed class ApproximateMeasure : TextMeasure
    {
        public override float Width(string text, float size, bool bold) => Width(text, 0, text.Length, size, bold);

        public override float Width(string text, int start, int length, float size, bool bold)
        {
            float em = 0f;
            for (int i = start; i < start + length; i++)
            {
                em += Glyph(text[i]);
            }

            return em * size * (bold ? 1.08f : 1f);
        }

        private static float Glyph(char c) => c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' or 'I' => 0.3f,
            'f' or 't' or 'r' or '(' or ')' => 0.4f,
            'm' or 'w' or 'M' or 'W' => 0.9f,
            >= 'A' and <= 'Z' => 0.7f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.6f,
        };
    }
}

/// <summary>Breaks text into the lines that fit a width.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/> that fit <paramref name="maxWidth"/>: breaks at spaces and
    /// at line feeds; a word longer than the width stands on its own line (the caller may shrink it).
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, float size, bool bold, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text))
        {
            return lines;
        }

        foreach (string paragraph in text.Split('\n'))
        {
            string[] words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                lines.Add("");
                continue;
            }

            string line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                string candidate = line + " " + words[i];
                if (measure.Width(candidate, size, bold) <= maxWidth)
                {
                    line = candidate;
                }
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// The lines a label draws in a box of <paramref name="width"/> by <paramref name="height"/>
    /// reference pixels and the share of its size they are drawn at: the full size when the wrapped
    /// lines fit, else the largest size down to half at which they do (a long word, or more lines than
    /// the box is high, shrinks the text instead of overflowing). A label that does not wrap shrinks
    /// its one line to the width, down to half.
    /// </summary>
    public static (List<string> Lines, float Fit) Fit(Label label, float width, float height, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(measure);
        if (!label.Wrap)
        {
            float measured = measure.Width(label.Text, label.FontSize, label.Bold);
            float fit = measured > width && measured > 0 ? MathF.Max(0.5f, width / measured) : 1f;
            return (string.IsNullOrEmpty(label.Text) ? [] : [label.Text], fit);
        }

        List<string> lines = Wrap(label.Text, width, label.FontSize, label.Bold, measure);
        if (Fits(label, lines, width, height, 1f, measure))
        {
            return (lines, 1f);
        }

        float lo = 0.5f;
        float hi = 1f;
        List<string> best = Wrap(label.Text, width / lo, label.FontSize, label.Bold, measure);
        for (int i = 0; i < 6; i++)
        {
            float mid = (lo + hi) / 2f;
            List<string> tried = Wrap(label.Text, width / mid, label.FontSize, label.Bold, measure);
            if (Fits(label, tried, width, height, mid, measure))
            {
                lo = mid;
                best = tried;
            }
            else
            {
                hi = mid;
            }
        }

        return (best, lo);
    }

    /// <summary>
    /// True when <paramref name="lines"/> of a label, drawn at <paramref name="fit"/> of its size, stay
    /// inside a box of <paramref name="width"/> by <paramref name="height"/> reference pixels.
    /// </summary>
    public static bool Fits(Label label, IReadOnlyList<string> lines, float width, float height, float fit, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(measure);
        if (lines.Count * label.FontSize * label.LineSpacing * fit > height + 0.5f)
        {
            return false;
        }

        foreach (string line in lines)
        {
            if (measure.Width(line, label.FontSize, label.Bold) * fit > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }
}
