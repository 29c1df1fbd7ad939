using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The game writes styled text with &lt;color=…&gt;…&lt;/color&gt; and &lt;size=…&gt;…&lt;/size&gt; tags; Myra's labels
/// draw FontStashSharp's commands instead: /c[colour] … /cd and /f[font] … /fd, where the font name is the pixel size
/// and resolves to the UI font of that size. Bold and italic tags have no counterpart and are dropped. Styles do not
/// nest: a closing tag returns to the label's own colour or font.
/// </summary>
public static partial class RichText
{
    [GeneratedRegex(@"<color=""?(#?[0-9A-Za-z]+)""?>|</color>|<size=""?(\d+)""?>|</size>|</?[bi]>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    /// <summary>The text with its tags replaced by the label's commands.</summary>
    public static string ToUI(string markup)
    {
        if (markup.IndexOf('<') < 0)
        {
            return markup;
        }
        return Tag().Replace(markup, static m =>
        {
            if (m.Groups[1].Success)
            {
                return $"/c[{m.Groups[1].Value}]";
            }
            if (m.Groups[2].Success)
            {
                return $"/f[{m.Groups[2].Value}]";
            }
            return m.Value switch
            {
                "</color>" => "/cd",
                "</size>" => "/fd",
                _ => string.Empty,
            };
        });
    }

    /// <summary>The font a /f[name] command asks for: the UI font at that pixel size (the default size if not a number).</summary>
    /// <summary>The text without its tags (what a reader sees, for measuring without a font).</summary>
    public static string Strip(string markup) => markup.IndexOf('<') < 0 ? markup : Tag().Replace(markup, string.Empty);

    public static FontStashSharp.SpriteFontBase ResolveFont(string name) =>
        UIFonts.GetFont(int.TryParse(name, out int size) && size > 0 && size <= 512 ? size : UIFonts.DefaultSize);
}
