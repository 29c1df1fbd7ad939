using CellSkills;
using Engine;

namespace Cellarium.App;

/// <summary>
/// The player's game-wide settings (maximum cell count, sound on or off, which way the wheel zooms, the window and the UI size): loaded from Config.xml in the persistent
/// folder at start-up, saved on every change, and handed to the sound player. Also the catalogue of skills the
/// skill editor offers.
/// </summary>
public class SurviveManager
{
    public const string FileName = "Config.xml";

    /// <summary>The largest settings file read: the game writes well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private GameConfig config = new();

    public GameConfig Config => config;

    /// <summary>The settings file, directly in the persistent data folder next to the save folders.</summary>
    public static string FilePath => Path.Combine(PersistentData.path, FileName);

    public void Init()
    {
        if (!ReadFile())
        {
            config = new GameConfig();
        }
        GameApp.Instance.LuangManager?.Use(config.language);
        // The sound player exists once a world runs; the first running frame is when it can take the state.
        GameApp.Instance.MessageManager.AddTemEvent(MsgEvent.MainThreadEvent, PostAudioState);
    }

    /// <summary>
    /// Reads Config.xml into <see cref="Config"/>; false when there is none or it cannot be read. A broken file is
    /// reported once and left untouched: the next change of a setting writes a good one over it.
    /// </summary>
    public bool ReadFile()
    {
        string path = FilePath;
        // Anything of the name is read (and refused when it is no file), so it is reported rather than passed over.
        if (!Path.Exists(path))
        {
            return false;
        }
        GameConfig read;
        try
        {
            read = XmlDocuments.Read<GameConfig>(path, MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[IO] 设置文件 {path} 无法读取，使用默认设置: {e.Message}");
            return false;
        }
        if (read.cellMax < 1)
        {
            // A maximum below one would make the world's crowding ratio infinite; keep the rest of the file.
            Log.Error($"[IO] 设置文件 {path} 中的 cellMax {read.cellMax} 无效，使用 {GameConfig.DefaultCellMax}");
            read.cellMax = GameConfig.DefaultCellMax;
        }
        read.uiSize = Math.Clamp(read.uiSize, -1, 1);
        if (read.windowWidth < 0 || read.windowHeight < 0)
        {
            read.windowWidth = 0;
            read.windowHeight = 0;
        }
        if (Array.IndexOf(GameConfig.AutosaveChoices, read.autosaveMinutes) < 0)
        {
            Log.Error($"[IO] 设置文件 {path} 中的 autosaveMinutes {read.autosaveMinutes} 无效，使用 {GameConfig.DefaultAutosaveMinutes}");
            read.autosaveMinutes = GameConfig.DefaultAutosaveMinutes;
        }
        if (Array.IndexOf(LuangManager.Languages, read.language) < 0)
        {
            Log.Error($"[IO] 设置文件 {path} 中的 language \"{read.language}\" 无效，使用 {LuangManager.ResourceName}");
            read.language = LuangManager.ResourceName;
        }
        config = read;
        return true;
    }

    /// <summary>Writes Config.xml, replacing it; write errors reach the caller.</summary>
    public void SaveFile()
    {
        PersistentData.Ensure();
        XmlDocuments.Write(FilePath, config);
    }

    public void SettingAudio(bool open)
    {
        config.openAudio = open;
        GameApp.Instance.MessageManager.PostEvent(MsgEvent.ActivateAudio, open);
        SaveFile();
    }

    public void SettingCellMax(int cellMax)
    {
        config.cellMax = cellMax;
        SaveFile();
    }

    /// <summary>Which way the wheel zooms (true: up zooms out); the world reads it at every turn of the wheel.</summary>
    public void SettingInvertZoom(bool invert)
    {
        config.invertZoom = invert;
        SaveFile();
    }

    /// <summary>The player's UI size (-1 smaller, 0 normal, 1 larger); the interface follows it on the next frame.</summary>
    public void SettingUISize(int size)
    {
        config.uiSize = Math.Clamp(size, -1, 1);
        SaveFile();
    }

    /// <summary>Remembers where the window is; written only when it moved, resized or changed full screen.</summary>
    public void SettingWindow(WindowState state)
    {
        if (state.width <= 0 || state.height <= 0)
        {
            return;
        }
        var remembered = new WindowState(config.windowX, config.windowY, config.windowWidth, config.windowHeight, config.fullScreen);
        if (config.HasWindow && remembered == state)
        {
            return;
        }
        config.windowX = state.x;
        config.windowY = state.y;
        config.windowWidth = state.width;
        config.windowHeight = state.height;
        config.fullScreen = state.fullScreen;
        SaveFile();
    }

    /// <summary>The remembered window, if any (the caller brings it onto a display that exists now).</summary>
    public WindowState? RememberedWindow => config.HasWindow
        ? new WindowState(config.windowX, config.windowY, config.windowWidth, config.windowHeight, config.fullScreen)
        : null;

    /// <summary>The autosave interval in world minutes, one of <see cref="GameConfig.AutosaveChoices"/> (0: off).</summary>
    public void SettingAutosave(int minutes)
    {
        if (Array.IndexOf(GameConfig.AutosaveChoices, minutes) < 0)
        {
            Log.Error($"[IO] 自动保存间隔 {minutes} 分钟无效，可选 0、2、5、10");
            return;
        }
        config.autosaveMinutes = minutes;
        SaveFile();
    }

    /// <summary>
    /// Switches the interface to a language of <see cref="LuangManager.Languages"/> at once and keeps it for the next
    /// start; a language the game cannot show, or the one on show, changes nothing. Write errors reach the caller,
    /// after the switch.
    /// </summary>
    public void SettingLanguage(string language)
    {
        // The language already on show is no choice: the settings page shows its switch that way. Were the file's
        // language missing at start-up, storing the fallback would lose what the player chose.
        if (GameApp.Instance.LuangManager.Language == language)
        {
            return;
        }
        if (!GameApp.Instance.LuangManager.Use(language) || config.language == language)
        {
            return;
        }
        config.language = language;
        SaveFile();
    }

    /// <summary>One fresh skill of each kind, with its default values, in catalogue order.</summary>
    public List<CellSkill> GetSkills() => new() { new Chloroplast(), new Cilium(), new DefaultAttack(), new Gemmation(), new Phagocytosis() };

    private void PostAudioState() => GameApp.Instance.MessageManager.PostEvent(MsgEvent.ActivateAudio, config.openAudio);
}
