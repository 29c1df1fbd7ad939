using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Engine;

namespace Cellarium.App;

/// <summary>
/// The game's XML document form, shared by the settings file and the world save documents: no declaration line,
/// UTF-8 without a byte-order mark, two-space indent, no namespace declarations on the root (the schema-instance
/// namespace of a skill's <c>xsi:type</c> is declared on the skill's own element).
/// </summary>
public static class XmlDocuments
{
    private static readonly XmlSerializerNamespaces NoNamespaces = CreateNoNamespaces();

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        OmitXmlDeclaration = true,
        Indent = true,
        IndentChars = "  ",
        Encoding = new UTF8Encoding(false),
    };

    /// <summary>The document bytes of <paramref name="value"/>.</summary>
    public static byte[] ToBytes<T>(T value)
    {
        using var stream = new MemoryStream();
        WriteTo(stream, value);
        return stream.ToArray();
    }

    /// <summary>Writes the document of <paramref name="value"/> into <paramref name="stream"/>, which stays open.</summary>
    public static void WriteTo<T>(Stream stream, T value)
    {
        using XmlWriter writer = CreateWriter(stream);
        Serialize(writer, value);
    }

    /// <summary>A writer of the document form into <paramref name="stream"/>, which stays open when it is disposed.</summary>
    public static XmlWriter CreateWriter(Stream stream) => new XsiPrefixWriter(XmlWriter.Create(stream, WriterSettings));

    /// <summary>
    /// Writes <paramref name="value"/> as an element where <paramref name="writer"/> stands, as it appears inside a
    /// document (a list item of this type, say).
    /// </summary>
    public static void Serialize<T>(XmlWriter writer, T value) => new XmlSerializer(typeof(T)).Serialize(writer, value, NoNamespaces);

    /// <summary>
    /// Writes the document, replacing the file all at once (<see cref="SafeFile"/>): a failed write leaves the old
    /// document as it was. Errors reach the caller.
    /// </summary>
    public static void Write<T>(string path, T value) => SafeFile.Write(path, stream => WriteTo(stream, value));

    /// <summary>
    /// Reads a document of at most <paramref name="maxBytes"/>; a file that is not a document of this type throws
    /// <see cref="InvalidDataException"/>, one that is no regular file or is larger <see cref="FileRefusedException"/>.
    /// </summary>
    public static T Read<T>(string path, int maxBytes)
    {
        byte[] bytes = BoundedFile.ReadAllBytes(path, maxBytes);
        try
        {
            using var stream = new MemoryStream(bytes);
            object? value = new XmlSerializer(typeof(T)).Deserialize(stream);
            return value is T typed ? typed : throw new InvalidDataException("the document is empty");
        }
        catch (InvalidOperationException e)
        {
            // A character no text can hold is named by its field; any other fault by the parser's message (wrapped by
            // the serializer), which names the line and position.
            if (e.InnerException is XmlException && UnshowableText.Find(bytes) is { } field)
            {
                throw new InvalidDataException(Luang.Format("SaveError.BadCharacter", field), e);
            }
            throw new InvalidDataException(e.InnerException?.Message ?? e.Message, e);
        }
    }

    private static XmlSerializerNamespaces CreateNoNamespaces()
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add(string.Empty, string.Empty);
        return namespaces;
    }
}
