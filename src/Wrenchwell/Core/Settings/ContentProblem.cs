using System.Text;

namespace Wrenchwell.Core;

/// <summary>
/// One problem in the designer tables, in a designer's words: the file (as "Content/locations/paris.json"), the row
/// or key ("workersLevels row 12 (level 13)", "line 10, locationSettings"), what is wrong and what is expected.
/// </summary>
public sealed record ContentProblem(string File, string Where, string What, string Expected)
{
    /// <summary>The problem on one line: "file: where: what; expected …", texts from the file made printable.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Printable(File));
        if (Where.Length > 0)
        {
            text.Append(": ").Append(Printable(Where));
        }

        text.Append(": ").Append(Printable(What));
        if (Expected.Length > 0)
        {
            text.Append("; expected ").Append(Printable(Expected));
        }

        return text.ToString();
    }

    /// <summary>Control characters from a table (a key with a line break or an escape sequence) shown as \uXXXX, so a message cannot move the terminal's cursor or split a log line.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                result.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }
}
