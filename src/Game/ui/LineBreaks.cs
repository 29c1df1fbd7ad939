using System.Text;

namespace Cellarium.UI;

/// <summary>
/// Breaks a plain text into lines that fit a width the way a label would (at spaces, and between Chinese characters),
/// but never lets a line begin with closing punctuation: a lone "。" or "？" on the last line reads as a fault, so
/// the character before it goes down with it.
/// </summary>
public static class LineBreaks
{
    private const string Closing = "。，、．！？；：）」』】〉》”’…,.!?;:)]}%";

    /// <summary>The text with line breaks put in where its lines would overflow <paramref name="width"/>.</summary>
    public static string Wrap(string text, Func<string, float> measure, float width)
    {
        var result = new StringBuilder(text.Length + 8);
        string[] paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }
            string rest = paragraphs[p];
            while (rest.Length > 0 && measure(rest) > width)
            {
                int cut = Cut(rest, measure, width);
                if (cut <= 0 || cut >= rest.Length)
                {
                    break;
                }
                result.Append(rest.AsSpan(0, cut).TrimEnd(' ')).Append('\n');
                rest = rest[cut..].TrimStart(' ');
            }
            result.Append(rest);
        }
        return result.ToString();
    }

    /// <summary>Where the first line ends: the last place a line may break at that still fits, moved back before closing punctuation.</summary>
    private static int Cut(string line, Func<string, float> measure, float width)
    {
        int fits = 1;
        while (fits < line.Length && measure(line[..(fits + 1)]) <= width)
        {
            fits++;
        }
        for (int at = fits; at > 0; at--)
        {
            if (MayBreakBefore(line, at))
            {
                return at;
            }
        }
        // One word longer than the line: the label cuts it where it must.
        return fits;
    }

    private static bool MayBreakBefore(string line, int at)
    {
        char before = line[at - 1], after = line[at];
        if (Closing.Contains(after, StringComparison.Ordinal) || char.IsLowSurrogate(after))
        {
            return false;
        }
        return before == ' ' || after == ' ' || IsWide(before) || IsWide(after);
    }

    private static bool IsWide(char c) => c >= '\u2E80';
}
