using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.WorldScene;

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
    public const string ProjectileFile = "/Projectile";

    /// <summary>What a save holds for the world manager, read and checked.</summary>
    public sealed class Contents
    {
        public Contents(CellManagerData cells, HistoryDNA history)
        {
            Cells = cells;
            History = history;
        }

        /// <summary>The cells and the species that are not built in; every genome is already initialised.</summary>
        public CellManagerData Cells { get; }

        public HistoryDNA History { get; }
    }

    /// <summary>
    /// Reads the save's world descriptor (the start menu lists and opens saves by it). False, with a reason the player
    /// can be shown, when the file is missing, is not a descriptor, or describes no usable world.
    /// </summary>
    public static bool TryReadInfo(string folder, out WorldInfo info, out string reason)
    {
        info = default;
        try
        {
            info = ReadDocument<WorldInfo>(folder + InfoFile, "Info.xml");
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
            return false;
        }
        if (info.size.x <= 0 || info.size.y <= 0)
        {
            reason = string.Format(CultureInfo.InvariantCulture, "Info.xml: 世界大小 {0}x{1} 无效", info.size.x, info.size.y);
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads and checks everything a world is loaded from: Cells.xml, History.xml (an empty history when there is
    /// none) and the length of the Food file. Throws <see cref="InvalidDataException"/> whose message names the file
    /// and the fault; nothing outside the returned value is changed.
    /// </summary>
    public static Contents Read(string folder)
    {
        string cellsPath = folder + CellsFile;
        if (!File.Exists(cellsPath))
        {
            throw new InvalidDataException("Cells.xml 不存在");
        }
        CellManagerData cells = ReadDocument<CellManagerData>(cellsPath, "Cells.xml");
        CheckCells(cells);

        string historyPath = folder + HistoryFile;
        HistoryDNA history = File.Exists(historyPath) ? ReadDocument<HistoryDNA>(historyPath, "History.xml") : new HistoryDNA();
        CheckHistory(history);

        CheckFood(folder + FoodFile);
        return new Contents(cells, history);
    }

    private static T ReadDocument<T>(string path, string name)
    {
        try
        {
            return XmlDocuments.Read<T>(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(name + " 无法读取：" + e.Message, e);
        }
    }

    /// <summary>
    /// Keys unique and not empty, no built-in species (they are rebuilt from code), and every cell of a species that
    /// the load registers. The genomes are initialised here, so a genome that cannot be set up fails the read too.
    /// </summary>
    private static void CheckCells(CellManagerData data)
    {
        data.CellDatas ??= new List<DicItemXml<BaseCell>>();
        data.DNADatas ??= new List<DicItemXml<CellDNA>>();
        var species = new HashSet<string>(SystemDNA.Keys, StringComparer.Ordinal);
        foreach (DicItemXml<CellDNA> item in data.DNADatas)
        {
            if (string.IsNullOrEmpty(item.key) || item.Value == null)
            {
                throw Fault("一个物种没有键或基因");
            }
            if (Array.IndexOf(SystemDNA.Keys, item.key) >= 0)
            {
                throw Fault("内置物种 " + item.key + " 不应保存在存档中");
            }
            if (!species.Add(item.key))
            {
                throw Fault("物种 " + item.key + " 出现了两次");
            }
            try
            {
                item.Value.Init();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException("Cells.xml: 物种 " + item.key + " 的基因无效：" + e.Message, e);
            }
        }

        var cellKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (DicItemXml<BaseCell> item in data.CellDatas)
        {
            if (string.IsNullOrEmpty(item.key) || item.Value == null)
            {
                throw Fault("一个细胞没有键或数据");
            }
            if (!cellKeys.Add(item.key))
            {
                throw Fault("细胞 " + item.key + " 出现了两次");
            }
            item.Value.skillData ??= new List<BaseCell.SkillData>();
            if (!species.Contains(item.Value.config))
            {
                throw Fault("细胞 " + item.key + " 的物种 " + item.Value.config + " 不存在");
            }
        }
    }

    /// <summary>
    /// Every index of the tree in range and linked at most once: a repeated or stray index would make a loop or a
    /// crash the first time the lineage is drawn.
    /// </summary>
    private static void CheckHistory(HistoryDNA history)
    {
        history.dNAInfos ??= new List<HistoryDNA.DNAInfo>();
        history.roots ??= new List<int>();
        int count = history.dNAInfos.Count;
        var linked = new bool[count];
        void Link(int index)
        {
            if ((uint)index >= (uint)count)
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "History.xml: 序号 {0} 超出范围（共 {1} 条）", index, count));
            }
            if (linked[index])
            {
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "History.xml: 序号 {0} 被链接了两次", index));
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

    /// <summary>A Food file cut short means the save was interrupted: its cells and food no longer belong together.</summary>
    private static void CheckFood(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Food 无法读取：" + e.Message, e);
        }
        if (length % FoodPool.RecordSize != 0)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "Food: 文件长度 {0} 不是 {1} 的倍数，文件不完整", length, FoodPool.RecordSize));
        }
    }

    private static InvalidDataException Fault(string message) => new("Cells.xml: " + message);
}
