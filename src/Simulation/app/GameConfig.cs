namespace Cellarium.App;

/// <summary>The player's game-wide settings, stored as Config.xml.</summary>
public struct GameConfig
{
    public const int DefaultCellMax = 2000;

    /// <summary>The most cells a world should hold; the world's crowding ratio is live cells divided by it.</summary>
    public int cellMax;

    public bool openAudio;

    /// <summary>
    /// Turning the wheel up zooms out instead of in, for players used to that way. Written after the older elements;
    /// a file without it (from before it existed) keeps the default, false.
    /// </summary>
    public bool invertZoom;

    /// <summary>
    /// The window as the player left it, restored at the next start: client bounds in desktop pixels and full screen.
    /// Optional elements, written only once a window was remembered (width above zero); older files have none.
    /// </summary>
    public int windowX;

    public int windowY;

    public int windowWidth;

    public int windowHeight;

    public bool fullScreen;

    /// <summary>The player's UI size on top of the window's own scale; written only when not the normal size.</summary>
    public int uiSize;

    public readonly bool HasWindow => windowWidth > 0 && windowHeight > 0;

    public readonly bool ShouldSerializewindowX() => HasWindow;

    public readonly bool ShouldSerializewindowY() => HasWindow;

    public readonly bool ShouldSerializewindowWidth() => HasWindow;

    public readonly bool ShouldSerializewindowHeight() => HasWindow;

    public readonly bool ShouldSerializefullScreen() => HasWindow;

    public readonly bool ShouldSerializeuiSize() => uiSize != 0;

    /// <summary>The choices of the autosave interval in world minutes; 0 is off.</summary>
    public static readonly int[] AutosaveChoices = { 0, 2, 5, 10 };

    public const int DefaultAutosaveMinutes = 5;

    /// <summary>Every this many world minutes the world saves itself (0: never). Written after the older elements.</summary>
    public int autosaveMinutes;

    /// <summary>
    /// The interface's language (a code of <see cref="LuangManager.Languages"/>). Written after the older elements and
    /// only when not Chinese, so files without it, older ones included, keep the Chinese interface.
    /// </summary>
    public string language;

    public readonly bool ShouldSerializelanguage() => language != LuangManager.ResourceName;

    /// <summary>The defaults; the XML reader starts from them too, so a file missing an element keeps its default.</summary>
    public GameConfig()
    {
        cellMax = DefaultCellMax;
        openAudio = true;
        invertZoom = false;
        autosaveMinutes = DefaultAutosaveMinutes;
        language = LuangManager.ResourceName;
    }
}
