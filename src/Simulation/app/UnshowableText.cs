using System.Globalization;
using System.Text;
using System.Xml;
using Engine;

namespace Cellarium.App;

/// <summary>
/// Finds the field of a document that holds a character no text can hold (half of a surrogate pair, a
/// non-character, a control character XML forbids). The parser refuses such a document with a line and a position
/// and quotes the character itself; the player is better told which field it is.
/// </summary>
public static class UnshowableText
{
    private static readonly XmlReaderSettings Lenient = new()
    {
        CheckCharacters = false,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>"field (U+D800)" for the first field holding such a character, or null when there is none or the
    /// document cannot be walked.</summary>
    public static string? Find(byte[] document)
    {
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(document), Lenient);
            string field = string.Empty;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    field = reader.LocalName;
                    for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
                    {
                        if (Fault(reader.Value) is { } code)
                        {
                            return Describe(field + "/@" + reader.LocalName, code);
                        }
                    }
                    reader.MoveToElement();
                }
                else if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && Fault(reader.Value) is { } code)
                {
                    return Describe(field, code);
                }
            }
        }
        catch (XmlException)
        {
            // A document broken some other way: the parser's own message says how.
        }
        return null;
    }

    private static string Describe(string field, int code) => string.Format(CultureInfo.InvariantCulture, "{0} (U+{1:X4})", field, code);

    /// <summary>The first code point of the text that is no character to show, or null.</summary>
    private static int? Fault(string text)
    {
        int at = UnicodeText.IndexOfFault(text);
        if (at >= 0)
        {
            return at + 1 < text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? char.ConvertToUtf32(text[at], text[at + 1]) : text[at];
        }
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x20 && rune.Value is not ('\t' or '\n' or '\r'))
            {
                return rune.Value;
            }
        }
        return null;
    }
}
