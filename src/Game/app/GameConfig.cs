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

    /// <summary>The defaults; the XML reader starts from them too, so a file missing an element keeps its default.</summary>
    public GameConfig()
    {
        cellMax = DefaultCellMax;
        openAudio = true;
        invertZoom = false;
    }
}
