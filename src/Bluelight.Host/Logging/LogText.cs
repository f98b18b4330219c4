using System.Globalization;
using System.Text;

namespace Bluelight.Host.Logging;

/// <summary>Text from outside the game (a server's answer, a link) made safe to write into a log line.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with every control character, line or paragraph separator and
    /// backslash written as an escape (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\\</c>, <c>\u001b</c>), so
    /// that an answer can neither start a line of its own that looks like the game's nor drive the
    /// terminal. Null is written as <c>(none)</c>.
    /// </summary>
    public static string Escape(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var b = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            _ = c switch
            {
                '\\' => b.Append(@"\\"),
                '\n' => b.Append(@"\n"),
                '\r' => b.Append(@"\r"),
                '\t' => b.Append(@"\t"),
                _ when NeedsEscape(c) => b.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => b.Append(c),
            };
        }

        return b.ToString();
    }

    private static bool NeedsEscape(char c) =>
        c == '\\' || char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
