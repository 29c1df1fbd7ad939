namespace OrvikMethod;

/// <summary>A path held as one value.</summary>
public class FilePath
{
    private string _path;

    public FilePath(string path)
    {
        _path = path;
    }

    public string Value
    {
        get => _path;
        set => _path = value;
    }

    public override string ToString() => _path;
}
