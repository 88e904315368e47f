using System.Globalization;
using System.Text;

namespace Wrenchwell.Engine;

/// <summary>
/// Makes a text from outside the game (a file, a server, a document) safe to put in a log line or on a terminal:
/// control characters (line ends, escape sequences), line and paragraph separators, the marks that turn the
/// direction of writing and lone surrogates are shown as "\uXXXX" (line ends and carriage returns as "\n" and
/// "\r"; a tab stays), so such a text can neither forge a line nor drive the terminal.
/// </summary>
public static class OutsideText
{
    /// <summary><paramref name="text"/> with every character that could act on a log or a terminal written out visibly.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        int first = FirstUnsafe(text);
        if (first < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16);
        result.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
                continue;
            }

            if (!IsUnsafe(c))
            {
                result.Append(c);
                continue;
            }

            result.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        return result.ToString();
    }

    /// <summary>
    /// A message of several lines made safe for a log: each line escaped as <see cref="Escape"/> does (so a carriage
    /// return or an escape sequence cannot act), and every line after the first indented, so no part of a message can
    /// look like a log line of its own.
    /// </summary>
    public static string EscapeLines(string? text, string indent)
    {
        ArgumentNullException.ThrowIfNull(indent);
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        if (FirstUnsafe(text) < 0)
        {
            return text;
        }

        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            lines[i] = (i == 0 ? string.Empty : indent) + Escape(line);
        }

        return string.Join('\n', lines);
    }

    private static int FirstUnsafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (IsUnsafe(c))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Control characters but the tab, separators of lines and paragraphs, direction marks, and a surrogate not in a pair.</summary>
    private static bool IsUnsafe(char c) =>
        (char.IsControl(c) && c != '\t')
        || c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069')
        || char.IsSurrogate(c);
}
