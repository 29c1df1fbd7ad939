namespace Engine;

/// <summary>
/// The per-user folder where settings, saves and the log live: the user data folder + <see cref="FolderName"/>
/// (~/.local/share/&lt;name&gt; on Linux). The program names it at start-up; tests point it elsewhere with
/// <see cref="UseFolder"/>.
/// </summary>
public static class PersistentData
{
    private static string? folder;

    /// <summary>The program's folder under the user data folder; the program's own assembly name until it says otherwise.</summary>
    public static string FolderName { get; set; } = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Engine";

    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);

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
