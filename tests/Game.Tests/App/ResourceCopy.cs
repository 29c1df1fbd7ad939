namespace Game.Tests.App;

/// <summary>The program's resources copied into a folder of their own, to spoil one file there.</summary>
internal sealed class ResourceCopy : IDisposable
{
    public ResourceCopy()
    {
        Root = Directory.CreateTempSubdirectory("cellarium-resources-").FullName;
        string from = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
