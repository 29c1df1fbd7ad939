using System.Globalization;
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

/// <summary>
/// Species carried between worlds as files: one genome per file, in the form a save holds it (the genome's fields as
/// elements, each skill with its xsi:type), in the "Species" folder of the data folder. Files come from anywhere, so
/// reading one trusts nothing: a file that is too large, not XML, carries a DTD, is not a genome, names a skill or a
/// rule this game does not have, or holds a number that is no number is refused with the reason; values outside the
/// editor's ranges are clamped and named. Nothing is registered unless the whole file was accepted. The reading and
/// its checks are in SpeciesFile.Reading.cs.
/// </summary>
public static partial class SpeciesFile
{
    public const string FolderName = "Species";
    public const string Extension = ".xml";

    /// <summary>
    /// The largest file read. A genome with a few thousand rules stays far below; anything larger was not written
    /// by the game and is refused before it is parsed.
    /// </summary>
    public const int MaxBytes = 512 * 1024;

    /// <summary>Longest file name made from a species name (without the extension); well inside every file system's limit.</summary>
    public const int MaxStemLength = 60;

    /// <summary>Longest species name taken from a file; mutants' names grow by a few characters per generation.</summary>
    public const int MaxNameLength = 1000;

    /// <summary>The stem used when a species name leaves nothing usable for a file name.</summary>
    public const string FallbackStem = "species";

    /// <summary>Names Windows keeps for devices, with or without an extension: a file so named cannot be made there.</summary>
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>The folder species files are written to and listed from.</summary>
    public static string Folder => Path.Combine(PersistentData.path, FolderName);

    // ---- export ----

    /// <summary>
    /// The file's bytes for a genome: a copy with what belongs to one world only left out (its parent's key, which
    /// means nothing elsewhere).
    /// </summary>
    public static byte[] Document(CellDNA dna)
    {
        CellDNA copy = dna.Clone();
        copy.parentKey = null;
        copy.lockDNA = true;
        return XmlDocuments.ToBytes(copy);
    }

    /// <summary>
    /// A file name from a species name: characters no file system takes (path separators, ":", "*", "?", quotes,
    /// angle brackets, "|", control characters) become "_", runs of dots become one and none leads or trails (so no
    /// "..", no hidden file), device names get a "_" in front, and the length is bounded.
    /// </summary>
    public static string SafeStem(string? name)
    {
        var builder = new StringBuilder();
        foreach (char c in name ?? string.Empty)
        {
            bool bad = c < ' ' || c == 0x7F || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|';
            char put = bad ? '_' : c;
            if (put == '.' && builder.Length > 0 && builder[^1] == '.')
            {
                continue;
            }
            builder.Append(put);
        }
        string stem = builder.ToString().Trim().Trim('.').Trim();
        if (stem.Length > MaxStemLength)
        {
            int cut = char.IsHighSurrogate(stem[MaxStemLength - 1]) ? MaxStemLength - 1 : MaxStemLength;
            stem = stem[..cut].TrimEnd().TrimEnd('.').TrimEnd();
        }
        if (stem.Length == 0)
        {
            return FallbackStem;
        }
        int dot = stem.IndexOf('.', StringComparison.Ordinal);
        return ReservedNames.Contains((dot < 0 ? stem : stem[..dot]).TrimEnd()) ? "_" + stem : stem;
    }

    /// <summary>The file a species of this name is exported to first.</summary>
    public static string PathOf(string? name) => Path.Combine(Folder, SafeStem(name) + Extension);

    /// <summary>
    /// The first free file for the name: the plain one, then "name (2)", "name (3)" ... A second export never
    /// replaces another species' file unless the player chose to.
    /// </summary>
    public static string FreePath(string? name)
    {
        string stem = SafeStem(name);
        string path = Path.Combine(Folder, stem + Extension);
        for (int copy = 2; File.Exists(path); copy++)
        {
            path = Path.Combine(Folder, Numbered(stem, copy) + Extension);
        }
        return path;
    }

    /// <summary>The name of the <paramref name="copy"/>-th of a kind: "name (2)", "name (3)" ….</summary>
    public static string Numbered(string name, int copy) => string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, copy);

    /// <summary>The name, or the first numbered one that no registered species of the world bears.</summary>
    public static string FreeName(CellManager world, string name)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (string key in world.GetDNAList())
        {
            if (world.GetCellDNA(key)?.TextName is { } registered)
            {
                taken.Add(registered);
            }
        }
        string free = name;
        for (int copy = 2; taken.Contains(free); copy++)
        {
            free = Numbered(name, copy);
        }
        return free;
    }

    /// <summary>Whether the file already holds exactly this document (the same species exported again).</summary>
    public static bool Holds(string path, byte[] document)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == document.Length && BoundedFile.ReadAllBytes(path, document.Length).AsSpan().SequenceEqual(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes the document, replacing the file all at once; errors reach the caller.</summary>
    public static void Write(string path, byte[] document)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SafeFile.WriteAllBytes(path, document);
    }

    // ---- import ----

    /// <summary>The species files, by name (ignoring case); an unreadable folder lists nothing (one log line).</summary>
    public static string[] List()
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                return Array.Empty<string>();
            }
            // The pattern alone may also match longer extensions on some systems (a side file of a write cut off).
            string[] files = Directory.GetFiles(Folder, "*" + Extension).Where(f => f.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)).ToArray();
            // By name without the extension, so "name" comes before "name (2)".
            Array.Sort(files, (a, b) => StringComparer.OrdinalIgnoreCase.Compare(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b)));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 无法列出物种文件: " + e.Message);
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Reads the file and, when it is accepted, registers its species under a new key, locked and with no parent in
    /// this world. A refused file changes nothing.
    /// </summary>
    public static SpeciesFileReading Import(CellManager world, string path)
    {
        SpeciesFileReading reading = Read(path);
        if (!reading.Accepted)
        {
            return reading;
        }
        // Two rows of one name could not be told apart in the species list.
        reading.Genome!.TextName = FreeName(world, reading.Genome.TextName ?? string.Empty);
        string? key = world.AddConfig(reading.Genome);
        if (key == null)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NoKey);
        }
        reading.Key = key;
        return reading;
    }
}
