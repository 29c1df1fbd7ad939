using System.Reflection;
using FontStashSharp;
using Myra.Graphics2D.UI;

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

    // The fonts' bytes, read once: the chain is built again at every change of resolution, and a Chinese font is large.
    private static readonly Dictionary<string, byte[]> FontBytes = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, PropertyInfo[]> FontProperties = new();

    /// <summary>
    /// How many screen pixels a font pixel covers when drawn: glyphs are rasterised at their size times this, so
    /// text the desktop draws scaled by the UI scale lands one texel on one screen pixel and stays sharp.
    /// </summary>
    public static float Resolution { get; private set; } = 1f;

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

    /// <summary>
    /// Rasterises the chain's glyphs for text drawn scaled by <paramref name="factor"/> from now on: a new chain at that
    /// resolution, handed to every widget under <paramref name="roots"/> in place of the font of the same size it has.
    /// The old chain is left to the collector, not disposed, so a widget out of the tree that still holds one of its
    /// fonts draws on (at the old resolution) instead of failing. Returns whether anything changed.
    /// </summary>
    public static bool UseResolution(float factor, IEnumerable<Widget> roots)
    {
        factor = Math.Clamp(MathF.Round(factor * 100f) / 100f, 0.25f, 4f);
        if (factor == Resolution)
        {
            return false;
        }
        Resolution = factor;
        if (system == null)
        {
            return true;
        }
        var old = system;
        Build(latinPath, chinesePath, dispose: false);
        foreach (var root in roots)
        {
            Refont(root, old);
            foreach (var widget in root.GetChildren(recursive: true))
            {
                Refont(widget, old);
            }
        }
        return true;
    }

    /// <summary>Swaps each font property of the widget that holds a font of the old chain for the same size of the new one.</summary>
    private static void Refont(Widget widget, FontSystem old)
    {
        var type = widget.GetType();
        if (!FontProperties.TryGetValue(type, out var properties))
        {
            properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.PropertyType == typeof(SpriteFontBase) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                .ToArray();
            FontProperties[type] = properties;
        }
        foreach (var property in properties)
        {
            if (property.GetValue(widget) is DynamicSpriteFont font && font.FontSystem == old)
            {
                property.SetValue(widget, GetFont((int)MathF.Round(font.FontSize)));
            }
        }
    }

    /// <summary>Builds the chain from the given files (either may be null); replaces the current one.</summary>
    public static FontSystem Build(string? latinFile, string? chineseFile) => Build(latinFile, chineseFile, dispose: true);

    private static FontSystem Build(string? latinFile, string? chineseFile, bool dispose)
    {
        var fonts = new FontSystem(new FontSystemSettings { FontResolutionFactor = Resolution });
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
        if (dispose)
        {
            system?.Dispose();
        }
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
            if (!FontBytes.TryGetValue(file, out var bytes))
            {
                bytes = FontCollection.ExtractFont(BoundedFile.ReadAllBytes(file, MaxFontBytes));
                FontBytes[file] = bytes;
            }
            fonts.AddFont(bytes);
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
