using System.Globalization;
using System.Reflection;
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

// Reading a species file: nothing in it is trusted. The bytes are bounded before they are parsed, a first pass checks
// the document's shape (well-formed, no DTD, a genome at the root, known skill types) before the serializer makes
// anything of it, and the genome it makes is checked against the game's own keys and the editor's ranges.
public static partial class SpeciesFile
{
    private const string RootName = nameof(CellDNA);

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

    /// <summary>Reads and checks a species file in full; the genome comes back set up, locked and without a parent.</summary>
    public static SpeciesFileReading Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileRefusedException e) when (e.Refusal == FileRefusal.TooLarge)
        {
            long length = new FileInfo(path).Length;
            return SpeciesFileReading.Refused(SpeciesFileFault.TooLarge, length > MaxBytes ? Kilobytes(length) : "> " + Kilobytes(MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SpeciesFileReading.Refused(SpeciesFileFault.Unreadable, FileFaultText.Of(e));
        }
        return Read(bytes);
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
            return SpeciesFileReading.Refused(SpeciesFileFault.NotXml, UnicodeText.Clean(e.Message));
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
            // A character no text can hold is named by its field; the parser's message would quote it.
            return SpeciesFileReading.Refused(SpeciesFileFault.NotXml, UnshowableText.Find(bytes) ?? UnicodeText.Clean(e.Message));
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
            _ => SpeciesFileReading.Refused(SpeciesFileFault.NotXml, UnicodeText.Clean(e.Message)),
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
            if (rules.UnknownKey(rule) is { } unknown)
            {
                return SpeciesFileReading.Refused(SpeciesFileFault.UnknownRule, unknown);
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
            clamped.UnionWith(values.TextFields);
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
