using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (a file, a name the player typed) made safe to show, log and write back: a half of a
/// surrogate pair without its other half cannot be encoded at all, and a non-character (U+FFFE, U+FDD0 ...) is
/// no text anyone wrote. Both become U+FFFD, the sign of a character that was lost.
/// </summary>
public static class UnicodeText
{
    public const char Replacement = '\uFFFD';

    /// <summary>Whether <paramref name="text"/> holds only whole, real characters.</summary>
    public static bool IsClean(string text) => IndexOfFault(text) < 0;

    /// <summary><paramref name="text"/> itself when clean; otherwise a copy with every fault replaced.</summary>
    public static string Clean(string text)
    {
        int first = IndexOfFault(text);
        if (first < 0)
        {
            return text;
        }
        var builder = new StringBuilder(text.Length);
        builder.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            int length = FaultLength(text, i);
            if (length < 0)
            {
                builder.Append(Replacement);
                continue;
            }
            builder.Append(text, i, length);
            i += length - 1;
        }
        return builder.ToString();
    }

    /// <summary>Where the first fault of <paramref name="text"/> begins, or -1 when it is clean.</summary>
    public static int IndexOfFault(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int length = FaultLength(text, i);
            if (length < 0)
            {
                return i;
            }
            i += length - 1;
        }
        return -1;
    }

    /// <summary>The length of the sound character at <paramref name="i"/> (1 or 2), or -1 for a fault.</summary>
    private static int FaultLength(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                return IsNonCharacter(char.ConvertToUtf32(c, text[i + 1])) ? -1 : 2;
            }
            return -1;
        }
        return char.IsLowSurrogate(c) || IsNonCharacter(c) ? -1 : 1;
    }

    private static bool IsNonCharacter(int codePoint) => (codePoint >= 0xFDD0 && codePoint <= 0xFDEF) || (codePoint & 0xFFFE) == 0xFFFE;
}
