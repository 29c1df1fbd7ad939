using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Cellarium.World;

/// <summary>
/// Species carried between worlds as files: one genome per file, in the form a save holds it (the genome's fields as
/// elements, each skill with its xsi:type), in the "Species" folder of the data folder. Files come from anywhere, so
/// reading one trusts nothing: a file that is too large, not XML, carries a DTD, is not a genome, names a skill or a
/// rule this game does not have, or holds a number that is no number is refused with the reason; values outside the
/// editor's ranges are clamped and named. Nothing is registered unless the whole file was accepted.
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

    private const string RootName = nameof(CellDNA);

    /// <summary>Names Windows keeps for devices, with or without an extension: a file so named cannot be made there.</summary>
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>The skill types a genome may hold: the ones the serializer is told about.</summary>
    private static readonly Dictionary<string, Type> SkillTypes = typeof(CellSkill)
        .GetCustomAttributes<XmlIncludeAttribute>()
        .Where(a => a.Type != null)
        .ToDictionary(a => a.Type!.Name, a => a.Type!, StringComparer.Ordinal);

    private static readonly XmlSerializer Serializer = new(typeof(CellDNA));

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxBytes,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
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
            path = Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "{0} ({1}){2}", stem, copy, Extension));
        }
        return path;
    }

    /// <summary>Whether the file already holds exactly this document (the same species exported again).</summary>
    public static bool Holds(string path, byte[] document)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == document.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(document);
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
        string? key = world.AddConfig(reading.Genome!);
        if (key == null)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NoKey);
        }
        reading.Key = key;
        return reading;
    }

    /// <summary>Reads and checks a species file in full; the genome comes back set up, locked and without a parent.</summary>
    public static SpeciesFileReading Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.TooLarge, Kilobytes(info.Length));
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.Unreadable, e.Message);
        }
        // Read past the check above only if the file grew in between.
        return bytes.Length > MaxBytes ? SpeciesFileReading.Refused(SpeciesFileFault.TooLarge, Kilobytes(bytes.Length)) : Read(bytes);
    }

    /// <summary>Checks a species document; see <see cref="Read(string)"/>.</summary>
    public static SpeciesFileReading Read(byte[] bytes)
    {
        SpeciesFileReading? refused = Scan(bytes);
        if (refused != null)
        {
            return refused;
        }
        CellDNA dna;
        try
        {
            using var stream = new MemoryStream(bytes);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            if (Serializer.Deserialize(reader) is not CellDNA read)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.Foreign, string.Empty);
            }
            dna = read;
        }
        catch (InvalidOperationException e)
        {
            return NumberOrParse(e);
        }
        catch (XmlException e)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NotXml, e.Message);
        }
        return Check(dna);
    }

    /// <summary>
    /// A first pass over the document before anything is made of it: well-formed, no DTD, a genome at the root, and
    /// only skill types this game has.
    /// </summary>
    private static SpeciesFileReading? Scan(byte[] bytes)
    {
        // A declaration of entities can only come in a DTD; none of the game's files has one.
        if (bytes.AsSpan().IndexOf("<!DOCTYPE"u8) >= 0)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.Dtd);
        }
        try
        {
            using var stream = new MemoryStream(bytes);
            using var reader = XmlReader.Create(stream, ReaderSettings);
            bool root = true;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }
                if (root)
                {
                    if (reader.LocalName != RootName || reader.NamespaceURI.Length != 0)
                    {
                        return SpeciesFileReading.Refused(SpeciesFileFault.Foreign, reader.Name);
                    }
                    root = false;
                }
                string? type = reader.GetAttribute("type", XmlSchema.InstanceNamespace);
                if (type != null)
                {
                    // The type may carry a prefix of a namespace the file declares; the game writes none.
                    int colon = type.IndexOf(':', StringComparison.Ordinal);
                    string name = colon < 0 ? type : type[(colon + 1)..];
                    if (!SkillTypes.ContainsKey(name))
                    {
                        return SpeciesFileReading.Refused(SpeciesFileFault.UnknownSkill, type);
                    }
                }
            }
            return root ? SpeciesFileReading.Refused(SpeciesFileFault.NotXml, "empty") : null;
        }
        catch (XmlException e)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NotXml, e.Message);
        }
    }

    /// <summary>
    /// The serializer's failure in the player's terms: a number too large for its field, text where a number belongs,
    /// or whatever else the parser said, with the line and column it gives.
    /// </summary>
    private static SpeciesFileReading NumberOrParse(InvalidOperationException e)
    {
        Match at = Position().Match(e.Message);
        string where = at.Success ? at.Value : string.Empty;
        return e.InnerException switch
        {
            OverflowException or FormatException => SpeciesFileReading.Refused(SpeciesFileFault.BadNumber, where),
            { } inner => SpeciesFileReading.Refused(SpeciesFileFault.NotXml, (where + " " + inner.Message).Trim()),
            _ => SpeciesFileReading.Refused(SpeciesFileFault.NotXml, e.Message),
        };
    }

    [GeneratedRegex(@"\(\d+, \d+\)")]
    private static partial Regex Position();

    /// <summary>The genome's own checks, then the editor's ranges: out-of-range values are clamped and named.</summary>
    private static SpeciesFileReading Check(CellDNA dna)
    {
        var clamped = new SortedSet<string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(dna.TextName))
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NoName);
        }
        if (dna.TextName.Length > MaxNameLength)
        {
            int cut = char.IsHighSurrogate(dna.TextName[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            dna.TextName = dna.TextName[..cut];
            clamped.Add(nameof(CellDNA.TextName));
        }
        if (dna.pheromone != null)
        {
            if (!int.TryParse(dna.pheromone, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int tag) || tag < 0)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.BadNumber, nameof(CellDNA.pheromone));
            }
            if (tag > 0xFFFFFF)
            {
                tag = 0xFFFFFF;
                clamped.Add(nameof(CellDNA.pheromone));
            }
            dna.pheromone = tag.ToString("X6", CultureInfo.InvariantCulture);
        }

        dna.skillList ??= new List<CellSkill>();
        var kinds = new HashSet<Type>();
        foreach (CellSkill? skill in dna.skillList)
        {
            if (skill == null || !SkillTypes.ContainsValue(skill.GetType()))
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.UntypedSkill);
            }
            if (!kinds.Add(skill.GetType()))
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.RepeatedSkill, skill.GetType().Name);
            }
        }
        dna.smarts ??= Array.Empty<Decision>();
        DecisionManager rules = GameApp.Instance.DecisionManager;
        foreach (Decision? rule in dna.smarts)
        {
            if (rule == null)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.UnknownRule, string.Empty);
            }
            if (rules.GetCondition(rule.ConditionKey ?? string.Empty) == null)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.UnknownRule, rule.ConditionKey ?? string.Empty);
            }
            if (rules.GetDecision(rule.DecisionKey ?? string.Empty) == null)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.UnknownRule, rule.DecisionKey ?? string.Empty);
            }
        }

        if (!float.IsFinite(dna.color.r) || !float.IsFinite(dna.color.g) || !float.IsFinite(dna.color.b) || !float.IsFinite(dna.color.a))
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.NotFinite, nameof(CellDNA.color));
        }
        Color color = dna.color;
        dna.color = new Color(Math.Clamp(color.r, 0f, 1f), Math.Clamp(color.g, 0f, 1f), Math.Clamp(color.b, 0f, 1f), Math.Clamp(color.a, 0f, 1f));
        if (dna.color != color)
        {
            clamped.Add(nameof(CellDNA.color));
        }
        // The save's checks are the editor's ranges: the core values' and each skill value's own.
        var values = new SaveValues(FolderName, SaveValues.MinWorldSize);
        try
        {
            values.CheckGenome(dna.TextName, dna);
            clamped.UnionWith(values.Fields);
            dna.parentKey = string.Empty;
            dna.lockDNA = true;
            dna.Init();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.BadGenome, e.Message);
        }
        return SpeciesFileReading.Read(dna, clamped.ToArray());
    }

    private static string Kilobytes(long bytes) => string.Format(CultureInfo.InvariantCulture, "{0} KB", (bytes + 1023) / 1024);
}
