/*
 * Wraps another XmlWriter so that the serializer's attributes in the schema-instance namespace
 * come out with a fixed prefix. XmlDocuments.CreateWriter builds the pair, and Serialize then
 * drives this writer, which forwards each call to the inner one in the order received. Only
 * WriteStartAttribute may alter an argument before forwarding. Nesting, open elements and declared
 * prefixes are tracked by the inner writer alone, so a call that skipped it would put the output
 * out of step.
 */
using System.Xml;
using System.Xml.Schema;

namespace Cellarium.App;

/// <summary>
/// Passes everything to the inner writer, but names the schema-instance namespace "xsi" where it is used. The
/// documents declare no namespaces on their root, so without this the writer would invent a prefix ("p6:type") for
/// the type attribute of each skill; the save documents carry <c>xsi:type</c>, declared on the skill's element.
/// </summary>
internal sealed class XsiPrefixWriter : XmlWriter
{
    private const string XsiPrefix = "xsi";
    private readonly XmlWriter inner;

    public XsiPrefixWriter(XmlWriter inner) => this.inner = inner;

    /// <summary>
    /// Read live from the inner writer, as this class keeps no state of its own that could drift
    /// from the real one.
    /// </summary>
    public override WriteState WriteState => inner.WriteState;

    public override XmlWriterSettings? Settings => inner.Settings;

    public override void WriteStartAttribute(string? prefix, string localName, string? ns)
    {
        // All three tests must hold: a prefix chosen by the caller stays, other namespaces pass
        // untouched, and a prefix already in scope is left for the inner writer to reuse. For
        // example, "type" with a null prefix in the instance namespace becomes xsi:type, and the
        // inner writer adds the matching declaration to the open element.
        if (string.IsNullOrEmpty(prefix) && ns == XmlSchema.InstanceNamespace && inner.LookupPrefix(ns) == null)
        {
            prefix = XsiPrefix;
        }
        inner.WriteStartAttribute(prefix, localName, ns);
    }

    public override void Flush() => inner.Flush();

    public override string? LookupPrefix(string ns) => inner.LookupPrefix(ns);

    public override void WriteBase64(byte[] buffer, int index, int count) => inner.WriteBase64(buffer, index, count);

    public override void WriteCData(string? text) => inner.WriteCData(text);

    public override void WriteCharEntity(char ch) => inner.WriteCharEntity(ch);

    public override void WriteChars(char[] buffer, int index, int count) => inner.WriteChars(buffer, index, count);

    public override void WriteComment(string? text) => inner.WriteComment(text);

    public override void WriteDocType(string name, string? pubid, string? sysid, string? subset) => inner.WriteDocType(name, pubid, sysid, subset);

    public override void WriteEndAttribute() => inner.WriteEndAttribute();

    public override void WriteEndDocument() => inner.WriteEndDocument();

    public override void WriteEndElement() => inner.WriteEndElement();

    public override void WriteEntityRef(string name) => inner.WriteEntityRef(name);

    public override void WriteFullEndElement() => inner.WriteFullEndElement();

    public override void WriteProcessingInstruction(string name, string? text) => inner.WriteProcessingInstruction(name, text);

    public override void WriteRaw(char[] buffer, int index, int count) => inner.WriteRaw(buffer, index, count);

    public override void WriteRaw(string data) => inner.WriteRaw(data);

    public override void WriteStartDocument() => inner.WriteStartDocument();

    public override void WriteStartDocument(bool standalone) => inner.WriteStartDocument(standalone);

    public override void WriteStartElement(string? prefix, string localName, string? ns) => inner.WriteStartElement(prefix, localName, ns);

    public override void WriteString(string? text) => inner.WriteString(text);

    /// <summary>
    /// The low half comes first here, the reverse of its order in a string; both are chars, so the
    /// compiler would not notice a swap.
    /// </summary>
    public override void WriteSurrogateCharEntity(char lowChar, char highChar) => inner.WriteSurrogateCharEntity(lowChar, highChar);

    public override void WriteWhitespace(string? ws) => inner.WriteWhitespace(ws);

    protected override void Dispose(bool disposing)
    {
        // This writer owns the inner one. Disposing it pushes buffered output into the stream,
        // which XmlDocuments.ToBytes relies on when it reads the stream afterwards.
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
