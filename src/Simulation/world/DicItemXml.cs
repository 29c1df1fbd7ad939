namespace Cellarium.World;

/// <summary>
/// One key/value pair of a map as the save documents store it: the serializer writes lists, not dictionaries, so
/// a table is saved as a list of these (element names <c>DicItemXmlOfBaseCell</c>, <c>DicItemXmlOfCellDNA</c>).
/// </summary>
public class DicItemXml<T>
{
    public string key = string.Empty;
    public T Value = default!;

    public DicItemXml()
    {
    }

    public DicItemXml(string key, T value)
    {
        this.key = key;
        Value = value;
    }
}
