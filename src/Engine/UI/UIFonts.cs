using FontStashSharp;

namespace Engine;

/// <summary>
/// The UI's fonts: one glyph fallback chain with a Latin font first and a Chinese font after it, so digits and letters
/// come from the Latin font and every Chinese character from the other. Without a Chinese font the chain is Latin
/// only, which one log line reports. Glyphs are rasterised when first drawn (a graphics device is needed then).
/// </summary>
public static class UIFonts
{
    private static FontSystem? system;
    private static string? latinPath;
    private static string? chinesePath;
    private static readonly Dictionary<int, SpriteFontBase> BySize = new();

    /// <summary>Size of ordinary UI text in pixels.</summary>
    public const int DefaultSize = 20;

    /// <summary>The font files in the chain, in fallback order.</summary>
    public static IReadOnlyList<string> Files { get; private set; } = Array.Empty<string>();

    /// <summary>Whether the chain has a font with Chinese glyphs.</summary>
    public static bool HasChinese { get; private set; }

    public static FontSystem System => system ??= Build(FontFiles.FindLatin(), FontFiles.FindChinese());

    /// <summary>The UI font at a pixel size (one instance per size).</summary>
    public static SpriteFontBase GetFont(int size)
    {
        if (!BySize.TryGetValue(size, out var font))
        {
            font = System.GetFont(size);
            BySize[size] = font;
        }
        return font;
    }

    /// <summary>
    /// Starts the chain afresh for a new graphics device: rasterised glyphs live in textures of the device that drew
    /// them, and fonts handed out before keep pointing at those. Does nothing if no font was made yet.
    /// </summary>
    public static void ReloadForNewDevice()
    {
        if (system != null)
        {
            Build(latinPath, chinesePath);
        }
    }

    /// <summary>Builds the chain from the given files (either may be null); replaces the current one.</summary>
    public static FontSystem Build(string? latinFile, string? chineseFile)
    {
        var fonts = new FontSystem();
        var files = new List<string>();
        bool latin = latinFile != null && TryAdd(fonts, latinFile, files);
        HasChinese = chineseFile != null && TryAdd(fonts, chineseFile, files);
        if (!HasChinese)
        {
            Log.Info("[Info] no Chinese font found: the UI shows Latin glyphs only");
        }
        if (!latin && !HasChinese)
        {
            Log.Error("[IO] no usable font found; UI text cannot be drawn");
        }
        Files = files;
        latinPath = latin ? latinFile : null;
        chinesePath = HasChinese ? chineseFile : null;
        system?.Dispose();
        system = fonts;
        BySize.Clear();
        return fonts;
    }

    // The largest system font read: the biggest collections of Chinese glyphs stay well below it.
    private const int MaxFontBytes = 128 * 1024 * 1024;

    private static bool TryAdd(FontSystem fonts, string file, List<string> files)
    {
        try
        {
            fonts.AddFont(FontCollection.ExtractFont(BoundedFile.ReadAllBytes(file, MaxFontBytes)));
            files.Add(file);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[IO] font {file} cannot be used: {e.Message}");
            return false;
        }
    }
}
