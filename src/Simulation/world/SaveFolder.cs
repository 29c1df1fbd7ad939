using System.Buffers.Binary;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

/// <summary>
/// The files of a world's save folder, and reading them back without touching anything: a save is read and checked
/// in full before a world is replaced by it, so a save that cannot be read leaves the running tables (and the
/// folder) as they were, and the caller gets the reason.
/// </summary>
public static class SaveFolder
{
    public const string InfoFile = "/Info.xml";
    public const string CellsFile = "/Cells.xml";
    public const string HistoryFile = "/History.xml";
    public const string MiniMapFile = "/MiniMap.png";
    public const string FoodFile = "/Food";

    /// <summary>Bytes per particle in the Food file: x, y (single) and energy (int32), little-endian.</summary>
    public const int FoodRecordSize = 12;
    public const string ProjectileFile = "/Projectile";
    public const string CensusFile = "/Census";

    /// <summary>The largest Info.xml read: a descriptor is a few hundred bytes.</summary>
    public const int MaxInfoBytes = 64 * 1024;

    /// <summary>
    /// The largest Cells.xml or History.xml read: the most cells a save may hold and the species of a long world's
    /// lineage take a few megabytes.
    /// </summary>
    public const int MaxDocumentBytes = 128 * 1024 * 1024;

    /// <summary>The largest mini-map read: a 256 x 256 picture, even stored without compression.</summary>
    public const int MaxMiniMapBytes = 1024 * 1024;

    /// <summary>The largest Food file read: every record the game may write and one more, to tell "too many".</summary>
    public const int MaxFoodBytes = (SaveValues.MaxFoodRecords + 1) * FoodRecordSize;

    /// <summary>What a save holds for the world manager, read and checked.</summary>
    public sealed class Contents
    {
        public Contents(CellManagerData cells, HistoryDNA history, Census? census = null)
        {
            Cells = cells;
            History = history;
            Census = census ?? new Census();
        }

        /// <summary>The cells and the species that are not built in; every genome is already initialised.</summary>
        public CellManagerData Cells { get; }

        public HistoryDNA History { get; }

        /// <summary>The world's census; empty for a save without one or with one that could not be read.</summary>
        public Census Census { get; }
    }

    /// <summary>
    /// Whether the folder holds a save, whole or damaged: an Info.xml of any kind, or any other file a save is made
    /// of. A folder of something else (the exported species) does not.
    /// </summary>
    public static bool LooksLikeSave(string folder)
        => Path.Exists(folder + InfoFile) || Array.Exists(SaveFiles, name => Path.Exists(folder + name));

    private static readonly string[] SaveFiles = { CellsFile, HistoryFile, MiniMapFile, FoodFile, ProjectileFile, CensusFile };

    /// <summary>
    /// Reads the save's world descriptor (the start menu lists and opens saves by it). False, with a reason the player
    /// can be shown, when the file is missing, is not a descriptor, or describes no usable world.
    /// </summary>
    public static bool TryReadInfo(string folder, out WorldInfo info, out string reason) => TryReadInfo(folder, out info, out reason, null);

    /// <summary>
    /// As above; the texts of the descriptor are made safe to show (what no text can hold replaced), and when
    /// <paramref name="mended"/> is given, the one line that says so is written (the save is being opened).
    /// </summary>
    public static bool TryReadInfo(string folder, out WorldInfo info, out string reason, SaveValues? mended)
    {
        info = default;
        try
        {
            info = ReadDocument<WorldInfo>(folder + InfoFile, "Info.xml", MaxInfoBytes);
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
            return false;
        }
        SaveValues texts = mended ?? new SaveValues("Info.xml", SaveValues.MinWorldSize);
        info.name = texts.Text(info.name, "name")!;
        info.level = texts.Text(info.level, "level")!;
        info.imagePath = texts.Text(info.imagePath, "imagePath")!;
        mended?.Report();
        reason = SaveValues.InfoFault(info) ?? string.Empty;
        return reason.Length == 0;
    }

    /// <summary>
    /// Reads and checks everything a world is loaded from: Cells.xml, History.xml (an empty history when there is
    /// none) and the Food file, for a world of the size its Info.xml gives (read from the folder when
    /// <paramref name="size"/> is not given). Throws <see cref="InvalidDataException"/> whose message names the file
    /// and the fault; nothing outside the returned value is changed. Numbers out of range are mended in the
    /// returned value (one log line per file says how many).
    /// </summary>
    public static Contents Read(string folder, Vector2Int? size = null)
    {
        SaveSwap.Recover(folder);
        string cellsPath = folder + CellsFile;
        if (!File.Exists(cellsPath))
        {
            throw new InvalidDataException(Luang.Text("SaveError.NoCells"));
        }
        int side = WorldSide(folder, size);
        CellManagerData cells = ReadDocument<CellManagerData>(cellsPath, "Cells.xml", MaxDocumentBytes);
        var values = new SaveValues("Cells.xml", side);
        CheckCells(cells, values);

        string historyPath = folder + HistoryFile;
        HistoryDNA history = File.Exists(historyPath) ? ReadDocument<HistoryDNA>(historyPath, "History.xml", MaxDocumentBytes) : new HistoryDNA();
        CheckHistory(history, new SaveValues("History.xml", side));

        CheckFood(folder + FoodFile, side);
        values.Report();
        return new Contents(cells, history, ReadCensus(folder + CensusFile));
    }

    /// <summary>
    /// The census is the world's history, not the world: a save without one (older saves) opens with an empty census,
    /// and one that cannot be read is logged and left in the folder until the next save replaces it.
    /// </summary>
    private static Census ReadCensus(string path)
    {
        if (!File.Exists(path))
        {
            return new Census();
        }
        try
        {
            return World.CensusFile.Read(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error("[IO] 种群记录无效，世界以空的种群记录打开: " + e.Message);
            return new Census();
        }
    }

    private static int WorldSide(string folder, Vector2Int? size)
    {
        WorldInfo info = default;
        string reason;
        if (size is { } given)
        {
            info.size = given;
            reason = SaveValues.InfoFault(info) ?? string.Empty;
        }
        else
        {
            TryReadInfo(folder, out info, out reason);
        }
        if (reason.Length > 0)
        {
            throw new InvalidDataException(reason);
        }
        return info.size.x;
    }

    /// <summary>
    /// The Food file's records, checked and in order, into <paramref name="into"/>: a non-finite coordinate throws
    /// <see cref="InvalidDataException"/> naming the record, a position outside the dish is brought inside the wall
    /// and an energy out of range is clamped (counted in the returned values). A stray tail shorter than one record
    /// is not read; the caller decides what it means.
    /// </summary>
    public static SaveValues ReadFood(ReadOnlySpan<byte> bytes, int worldSize, List<(Vector2 position, int energy)> into)
    {
        int records = bytes.Length / FoodRecordSize;
        if (records > SaveValues.MaxFoodRecords)
        {
            throw new InvalidDataException(Luang.Format("SaveError.FoodTooMany", records, SaveValues.MaxFoodRecords));
        }
        var values = new SaveValues("Food", worldSize);
        for (int i = 0; i < records; i++)
        {
            ReadOnlySpan<byte> record = bytes.Slice(i * FoodRecordSize, FoodRecordSize);
            float x = BinaryPrimitives.ReadSingleLittleEndian(record);
            float y = BinaryPrimitives.ReadSingleLittleEndian(record[4..]);
            int energy = BinaryPrimitives.ReadInt32LittleEndian(record[8..]);
            into.Add(values.CheckFood(i, new Vector2(x, y), energy));
        }
        return values;
    }

    private static T ReadDocument<T>(string path, string name, int maxBytes)
    {
        try
        {
            return XmlDocuments.Read<T>(path, maxBytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A parser's message quotes the character it refused, which may be half of a surrogate pair.
            throw new InvalidDataException(Luang.Format("SaveError.Unreadable", name, UnicodeText.Clean(e is InvalidDataException ? e.Message : FileFaultText.Of(e))), e);
        }
    }

    /// <summary>
    /// Keys unique and not empty, no built-in species (they are rebuilt from code), and every cell of a species that
    /// the load registers. The genomes are initialised here, so a genome that cannot be set up fails the read too.
    /// </summary>
    private static void CheckCells(CellManagerData data, SaveValues values)
    {
        data.CellDatas ??= new List<DicItemXml<BaseCell>>();
        data.DNADatas ??= new List<DicItemXml<CellDNA>>();
        if (data.CellDatas.Count > SaveValues.MaxCells)
        {
            throw Fault(Luang.Format("SaveError.CellsTooMany", data.CellDatas.Count, SaveValues.MaxCells));
        }
        // The built-in species are rebuilt from code on load; their cells are checked against those.
        var species = new Dictionary<string, CellDNA>(StringComparer.Ordinal);
        SystemDNA.AddSystemDNA(species);
        DecisionManager? rules = GameApp.Instance.DecisionManager;
        foreach (DicItemXml<CellDNA> item in data.DNADatas)
        {
            if (string.IsNullOrEmpty(item.key) || item.Value == null)
            {
                throw Fault(Luang.Text("SaveError.SpeciesEmpty"));
            }
            item.key = values.Text(item.key, "key")!;
            if (rules != null)
            {
                DropUnknownRules(item.key, item.Value, rules);
            }
            if (Array.IndexOf(SystemDNA.Keys, item.key) >= 0)
            {
                throw Fault(Luang.Format("SaveError.BuiltInSaved", item.key));
            }
            if (!species.TryAdd(item.key, item.Value))
            {
                throw Fault(Luang.Format("SaveError.SpeciesTwice", item.key));
            }
            try
            {
                values.CheckGenome(item.key, item.Value);
                item.Value.Init();
            }
            catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
            {
                throw new InvalidDataException(Luang.Format("SaveError.BadGenome", item.key, e.Message), e);
            }
        }

        var cellKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (DicItemXml<BaseCell> item in data.CellDatas)
        {
            if (string.IsNullOrEmpty(item.key) || item.Value == null)
            {
                throw Fault(Luang.Text("SaveError.CellEmpty"));
            }
            item.key = values.Text(item.key, "key")!;
            item.Value.config = values.Text(item.Value.config, "config") ?? string.Empty;
            if (!cellKeys.Add(item.key))
            {
                throw Fault(Luang.Format("SaveError.CellTwice", item.key));
            }
            item.Value.skillData ??= new List<BaseCell.SkillData>();
            if (!species.TryGetValue(item.Value.config ?? string.Empty, out CellDNA? dna))
            {
                throw Fault(Luang.Format("SaveError.CellSpecies", item.key, item.Value.config));
            }
            values.CheckCell(item.key, item.Value, dna);
        }
    }

    /// <summary>
    /// A rule naming a condition or decision the game does not have could never fire: it is dropped, with one line
    /// naming the species and the key, instead of being tried (and reported) for every cell every second.
    /// </summary>
    private static void DropUnknownRules(string key, CellDNA dna, DecisionManager rules)
    {
        if (dna.smarts == null)
        {
            return;
        }
        var kept = new List<Decision>(dna.smarts.Length);
        foreach (Decision? rule in dna.smarts)
        {
            string? unknown = rules.UnknownKey(rule);
            if (unknown == null)
            {
                kept.Add(rule!);
                continue;
            }
            Log.Error($"[IO] Cells.xml: 物种 {key}（{dna.TextName}）的规则含有未知的键 \"{unknown}\"，已删去这条规则");
        }
        if (kept.Count != dna.smarts.Length)
        {
            dna.smarts = kept.ToArray();
        }
    }

    /// <summary>
    /// Every index of the tree in range and linked at most once: a repeated or stray index would make a loop or a
    /// crash the first time the lineage is drawn.
    /// </summary>
    private static void CheckHistory(HistoryDNA history, SaveValues texts)
    {
        history.dNAInfos ??= new List<HistoryDNA.DNAInfo>();
        foreach (HistoryDNA.DNAInfo? info in history.dNAInfos)
        {
            if (info != null)
            {
                info.Name = texts.Text(info.Name, "Name") ?? string.Empty;
                info.TextName = texts.Text(info.TextName, "TextName");
                info.Parent = texts.Text(info.Parent, "Parent");
            }
        }
        texts.Report();
        history.roots ??= new List<int>();
        int count = history.dNAInfos.Count;
        var linked = new bool[count];
        void Link(int index)
        {
            if ((uint)index >= (uint)count)
            {
                throw new InvalidDataException(Luang.Format("SaveError.HistoryRange", index, count));
            }
            if (linked[index])
            {
                throw new InvalidDataException(Luang.Format("SaveError.HistoryTwice", index));
            }
            linked[index] = true;
        }
        foreach (int root in history.roots)
        {
            Link(root);
        }
        foreach (HistoryDNA.DNAInfo info in history.dNAInfos)
        {
            info.child ??= new List<int>();
            foreach (int child in info.child)
            {
                Link(child);
            }
        }
    }

    /// <summary>
    /// A Food file cut short means the save was interrupted: its cells and food no longer belong together. Its
    /// records are checked as the food pool reads them; the pool says what it mended.
    /// </summary>
    private static void CheckFood(string path, int worldSize)
    {
        if (!File.Exists(path))
        {
            return;
        }
        long length;
        try
        {
            length = BoundedFile.RegularLength(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(Luang.Format("SaveError.Unreadable", "Food", FileFaultText.Of(e)), e);
        }
        if (length % FoodRecordSize != 0)
        {
            throw new InvalidDataException(Luang.Format("SaveError.FoodLength", length, FoodRecordSize));
        }
        if (length > (long)(SaveValues.MaxFoodRecords + 1) * FoodRecordSize)
        {
            throw new InvalidDataException(Luang.Format("SaveError.FoodTooMany", length / FoodRecordSize, SaveValues.MaxFoodRecords));
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFoodBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(Luang.Format("SaveError.Unreadable", "Food", FileFaultText.Of(e)), e);
        }
        ReadFood(bytes, worldSize, new List<(Vector2, int)>());
    }

    private static InvalidDataException Fault(string message) => new("Cells.xml: " + message);
}
