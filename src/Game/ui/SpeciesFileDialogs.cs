using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Cellarium.UI;

/// <summary>
/// What the player sees of species files: the species pane's export (with the question when another species' file
/// has the name) and the toolbar's import (the refusal with its reason, or the note of what was clamped). The files
/// themselves are <see cref="SpeciesFile"/>'s.
/// </summary>
public static class SpeciesFileDialogs
{
    public const string ExportKey = "SpeciesFile.Export";
    public const string ImportRowKey = "SpeciesFile.ImportRow";
    public const string ImportTitleKey = "SpeciesFile.ImportTitle";
    public const string NoFilesKey = "SpeciesFile.NoFiles";
    public const string NoFilesTipKey = "SpeciesFile.NoFilesTip";
    public const string RefusedTitleKey = "SpeciesFile.RefusedTitle";
    public const string TakenTitleKey = "SpeciesFile.TakenTitle";
    public const string SaveAsKey = "SpeciesFile.SaveAs";
    public const string OverwriteKey = "SpeciesFile.Overwrite";
    public const string ClampedTitleKey = "SpeciesFile.ClampedTitle";

    /// <summary>The text of a key of the language table, with its places filled.</summary>
    public static string Text(string key, params object[] args) => args.Length == 0 ? Luang.Text(key) : Luang.Format(key, args);

    /// <summary>
    /// Exports the species into the Species folder under a file name made from its name. The same species exported
    /// again leaves its file as it is; another species' file of that name is replaced only when the player says so,
    /// and is otherwise kept beside a numbered new file.
    /// </summary>
    public static void Export(CellDNA dna)
    {
        byte[] document = SpeciesFile.Document(dna);
        string path = SpeciesFile.PathOf(dna.TextName);
        if (!File.Exists(path))
        {
            Write(path, document);
            return;
        }
        if (SpeciesFile.Holds(path, document))
        {
            Toast(Text("SpeciesFile.Unchanged", path));
            return;
        }
        string free = SpeciesFile.FreePath(dna.TextName);
        Views.ViewOpen(ViewKey.MessageView, new object[]
        {
            Text(TakenTitleKey),
            Text("SpeciesFile.TakenBody", Path.GetFileName(path), Path.GetFileName(free)),
            new MessageView.Option(Text(SaveAsKey), () => Write(free, document)),
            new MessageView.Option(Text(OverwriteKey), () => Write(path, document)),
            new MessageView.Option(MessageView.CancelText, static () => { }),
        });
    }

    /// <summary>
    /// Imports the file as a new, locked species. Returns its key, or null when the file was refused (the dialog says
    /// why, and nothing changed).
    /// </summary>
    public static string? Import(string path)
    {
        SpeciesFileReading reading = SpeciesFile.Import(GameApp.Instance.CellManager, path);
        string file = Path.GetFileName(path);
        if (!reading.Accepted)
        {
            string reason = Reason(reading);
            Log.Info("[IO] 物种文件未导入 " + path + ": " + reading.Fault + " " + reading.Detail);
            Views.ViewOpen(ViewKey.MessageView, new object[] { Text(RefusedTitleKey), Text("SpeciesFile.Refused", file, reason) });
            return null;
        }
        string name = reading.Genome!.TextName ?? file;
        if (reading.Clamped.Count > 0)
        {
            string fields = string.Join(", ", reading.Clamped.Select(FieldText));
            Log.Info("[IO] 物种文件 " + path + " 的数值超出范围，已修正（" + string.Join(", ", reading.Clamped) + "）");
            Views.ViewOpen(ViewKey.MessageView, new object[] { Text(ClampedTitleKey), Text("SpeciesFile.ImportedClamped", name, fields) });
        }
        else
        {
            Toast(Text("SpeciesFile.Imported", name));
        }
        return reading.Key;
    }

    /// <summary>
    /// Why a file was refused, in the player's words. Some faults carry the system's own message (in its language,
    /// not the interface's): those go to the log alone.
    /// </summary>
    public static string Reason(SpeciesFileReading reading)
        => ShowsDetail(reading.Fault) ? Text("SpeciesFile.Fault." + reading.Fault, reading.Detail) : Text("SpeciesFile.Fault." + reading.Fault);

    private static bool ShowsDetail(SpeciesFileFault fault)
        => fault is not (SpeciesFileFault.Unreadable or SpeciesFileFault.NotXml or SpeciesFileFault.BadGenome);

    /// <summary>A clamped field as the editor names it: core values have their own keys, skill values are keys already.</summary>
    private static string FieldText(string field)
    {
        string key = "SpeciesFile.Field." + field;
        string text = GameApp.Instance.LuangManager.GetText(key);
        return text != key ? text : GameApp.Instance.LuangManager.GetText(field);
    }

    private static void Write(string path, byte[] document)
    {
        try
        {
            SpeciesFile.Write(path, document);
            Toast(Text("SpeciesFile.Exported", path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 物种文件导出失败 " + path + ": " + e.Message);
            Views.ViewOpen(ViewKey.MessageView, new object[] { Text("SpeciesFile.ExportFailedTitle"), Text("SpeciesFile.ExportFailed", path, e.Message) });
        }
    }

    private static void Toast(string text) => Views.ViewOpen(ViewKey.LogView, new object[] { text });

    private static ViewManager Views => GameApp.Instance.ViewManager;
}
