namespace Engine;

/// <summary>
/// Program resources loaded by path ("strings", "Texts/Help", "Music/click"): files under the Resources folder
/// next to the program, looked up with or without an extension, and templates registered by path at start-up.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly string[] TextExtensions = { "", ".txt", ".xml", ".bytes" };

    /// <summary>The folder resources are read from; the program's own Resources folder by default.</summary>
    public static string root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The full path of the resource file, trying the given extensions in order; null when none exists.</summary>
    public static string? Resolve(string resourcePath, IEnumerable<string> extensions)
    {
        string basePath = Path.Combine(root, resourcePath.Replace('\\', '/'));
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The largest resource file read unless the caller says otherwise.</summary>
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The text of a text resource (UTF-8), or null when there is none. A resource that is no regular file or is
    /// larger than <paramref name="maxBytes"/> throws <see cref="FileRefusedException"/> (an <see cref="IOException"/>).
    /// </summary>
    public static string? LoadText(string resourcePath, int maxBytes = DefaultMaxBytes)
    {
        string? file = Resolve(resourcePath, TextExtensions);
        return file == null ? null : BoundedFile.ReadAllText(file, maxBytes);
    }

    /// <summary>The bytes of a resource, or null when there is none; bounded as <see cref="LoadText"/>.</summary>
    public static byte[]? LoadBytes(string resourcePath, params string[] extensions)
    {
        string? file = Resolve(resourcePath, extensions.Length == 0 ? TextExtensions : extensions);
        return file == null ? null : BoundedFile.ReadAllBytes(file, DefaultMaxBytes);
    }

    /// <summary>Makes a template loadable by path (what the game's scene set-up does for its templates).</summary>
    public static void RegisterTemplate(string resourcePath, SceneObject template) => Templates[resourcePath] = template;

    /// <summary>The template registered under the path, or null.</summary>
    public static SceneObject? LoadTemplate(string resourcePath) => Templates.GetValueOrDefault(resourcePath);
}
