namespace Engine;

/// <summary>
/// The per-user folder where settings, saves and the log live: the user data folder + "Cellarium"
/// (~/.local/share/Cellarium on Linux). Tests point it elsewhere with <see cref="UseFolder"/>.
/// </summary>
public static class PersistentData
{
    private static string? folder;

    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Cellarium");

    /// <summary>The folder path; created on first use.</summary>
    public static string path
    {
        get
        {
            folder ??= DefaultPath;
            return folder;
        }
    }

    /// <summary>Uses another folder from now on (created if missing); the log file follows.</summary>
    public static void UseFolder(string newFolder)
    {
        Directory.CreateDirectory(newFolder);
        folder = Path.GetFullPath(newFolder);
    }

    /// <summary>Creates the folder if needed and returns its path.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
