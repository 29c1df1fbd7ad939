using Cellarium.App;
using Engine;

namespace Cellarium.World;

/// <summary>
/// Makes a save all or nothing. Each file of a save is replaced on its own, so a save cut off midway would leave a
/// folder mixing two saves (new cells with the previous food). Instead the new save is written into a sibling
/// folder, and the two folders then trade places by renames:
/// <code>
///   F.saving  written in full        (a crash here: F is the previous save; F.saving is dropped)
///   F      -> F.old                  (a crash here: F.saving is whole; the swap is completed)
///   F.saving -> F                    (a crash here: F is the new save; F.old is dropped)
///   F.old removed
/// </code>
/// Every reader of a save folder first calls <see cref="Recover"/>, which finishes or undoes what a crash left.
/// </summary>
public static class SaveSwap
{
    /// <summary>The sibling a new save is written into.</summary>
    public const string StagingSuffix = ".saving";

    /// <summary>The previous save while the new one takes its place.</summary>
    public const string OldSuffix = ".old";

    /// <summary>Whether the folder is one of the swap's siblings rather than a save.</summary>
    public static bool IsSideFolder(string path)
        => path.EndsWith(StagingSuffix, StringComparison.Ordinal) || path.EndsWith(OldSuffix, StringComparison.Ordinal);

    /// <summary>The staging folder a new save of <paramref name="folder"/> is written into.</summary>
    public static string StagingFolderOf(string folder) => folder + StagingSuffix;

    /// <summary>The save folder a save written into <paramref name="folder"/> ends up in.</summary>
    public static string SaveFolderOf(string folder)
        => folder.EndsWith(StagingSuffix, StringComparison.Ordinal) ? folder[..^StagingSuffix.Length] : folder;

    /// <summary>
    /// Writes a whole new save of <paramref name="folder"/>: <paramref name="writeInto"/> gets the staging folder and
    /// returns null on success or the reason it failed. On failure the staging folder is removed and the folder is
    /// as it was; files of the folder the save does not write (none of the game's) are carried over.
    /// Returns the failure, or null.
    /// </summary>
    public static string? Replace(string folder, Func<string, string?> writeInto)
    {
        string? failure = Begin(folder, out string staging);
        return failure ?? Finish(folder, staging, writeInto(staging));
    }

    /// <summary>
    /// The first half of <see cref="Replace"/>: an empty staging folder beside <paramref name="folder"/> to write the
    /// save into. Returns the failure, or null.
    /// </summary>
    public static string? Begin(string folder, out string staging)
    {
        Recover(folder);
        staging = StagingFolderOf(folder);
        try
        {
            DeleteTree(staging);
            Directory.CreateDirectory(staging);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The second half of <see cref="Replace"/>, once the save is written into <paramref name="staging"/> (or failed with
    /// <paramref name="failure"/>): swaps it in, or removes it. Returns the failure, or null. Any thread may call it.
    /// </summary>
    public static string? Finish(string folder, string staging, string? failure)
    {
        string old = folder + OldSuffix;
        try
        {
            if (failure == null && !File.Exists(staging + SaveFolder.InfoFile))
            {
                failure = Luang.Text("SaveError.NothingWritten");
            }
            if (failure != null)
            {
                DeleteTree(staging);
                return failure;
            }
            CarryOver(folder, staging);
            if (Directory.Exists(folder))
            {
                Directory.Move(folder, old);
            }
            Directory.Move(staging, folder);
            DeleteTree(old);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever step failed, the folders are in one of the states Recover knows.
            Recover(folder);
            return e.Message;
        }
    }

    /// <summary>
    /// Finishes or undoes a swap that a crash interrupted, so that the folder holds one whole save: the new one if
    /// the old had already stepped aside (the new one was complete by then), else the previous one. Errors are
    /// logged; the folders are left for the next try.
    /// </summary>
    public static void Recover(string folder)
    {
        string staging = folder + StagingSuffix;
        string old = folder + OldSuffix;
        try
        {
            bool hasFolder = Directory.Exists(folder);
            bool hasOld = Directory.Exists(old);
            if (!hasFolder && hasOld)
            {
                Directory.Move(Directory.Exists(staging) ? staging : old, folder);
            }
            if (Directory.Exists(folder))
            {
                DeleteTree(old);
                DeleteTree(staging);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 存档文件夹无法恢复 " + folder + ": " + e.Message);
        }
    }

    /// <summary>Finishes every interrupted swap under <paramref name="root"/>.</summary>
    public static void RecoverAll(string root)
    {
        foreach (string side in Directory.GetDirectories(root))
        {
            if (side.EndsWith(StagingSuffix, StringComparison.Ordinal))
            {
                Recover(side[..^StagingSuffix.Length]);
            }
            else if (side.EndsWith(OldSuffix, StringComparison.Ordinal))
            {
                Recover(side[..^OldSuffix.Length]);
            }
        }
    }

    private static void CarryOver(string folder, string staging)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string file in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(file);
            string target = Path.Combine(staging, name);
            if (!name.EndsWith(App.SafeFile.TempSuffix, StringComparison.Ordinal) && !File.Exists(target))
            {
                File.Copy(file, target);
            }
        }
    }

    private static void DeleteTree(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}
