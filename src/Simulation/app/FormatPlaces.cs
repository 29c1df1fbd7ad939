using System.Globalization;
using System.Text;

namespace Cellarium.App;

/// <summary>
/// The places (<c>{0}</c>, <c>{1:0.0}</c> ...) a text offers for the parts the code puts into it, read the way the
/// formatter reads them, so that a table's text can be checked before the code formats it.
/// </summary>
public static class FormatPlaces
{
    /// <summary>The indices of the text's places, in order and each once ("0,2"), or null when the text is no format.</summary>
    public static string? Of(string text)
    {
        var places = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}')
                {
                    i++;
                    continue;
                }
                return null;
            }
            if (c != '{')
            {
                continue;
            }
            if (i + 1 < text.Length && text[i + 1] == '{')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('}', i + 1);
            if (close < 0)
            {
                return null;
            }
            string item = text[(i + 1)..close];
            int end = item.IndexOfAny(new[] { ',', ':' });
            string index = (end < 0 ? item : item[..end]).Trim();
            if (index.Length == 0 || index.Length > 6 || !int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int place)
                || item.Contains('{', StringComparison.Ordinal))
            {
                return null;
            }
            places.Add(place);
            i = close;
        }
        return string.Join(",", places);
    }
}
