using System.Globalization;
using Engine;

namespace OrvikMethod;

/// <summary>Colours as hexadecimal text: "#RRGGBB" when opaque, "#RRGGBBAA" otherwise.</summary>
public static class ColorTransform
{
    public static string GetString(Color color)
    {
        int r = Channel(color.r), g = Channel(color.g), b = Channel(color.b), a = Channel(color.a);
        return a > 254
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    // Truncated towards zero; held to 0..255 because a component outside 0..1 would otherwise write three
    // digits (or a negative number's eight) and the text would read back as a different colour.
    private static int Channel(float value) => System.Math.Clamp((int)(value * 255f), 0, 255);

    /// <summary>
    /// Reads the hexadecimal number after the first character (which is skipped whatever it is): up to FFFFFF
    /// it is RRGGBB with alpha 1, above it RRGGBBAA. Text that does not parse raises the parse failure.
    /// Eight digits are always RRGGBBAA, so that a translucent colour without red ("#007F7F7F", as
    /// <see cref="GetString"/> writes it) does not read back as an opaque grey.
    /// </summary>
    public static Color SetColor(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Length < 2)
        {
            throw new FormatException("No hexadecimal digits in colour text '" + s + "'.");
        }
        uint n = uint.Parse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (n <= 0xFFFFFF && s.Length - 1 != 8)
        {
            return new Color(((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f, 1f);
        }
        return new Color((n >> 24) / 255f, ((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f);
    }
}
