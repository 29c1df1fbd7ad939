using Cellarium.App;
using Cellarium.Biology;
using Engine;
using OrvikMethod;

namespace Cellarium.World;

// Saving the world into its folder and loading it back. Every file is replaced all at once (SafeFile), and the game
// menu writes a whole save beside the folder and swaps the two (SaveSwap), so a save that is cut off leaves the
// previous save whole; a load reads and checks the whole save before it replaces anything, so a save that cannot be
// read leaves the running world as it was.
public partial class CellManager
{
    // The cells' copy is kept between saves; a save taken while the previous one is still being written gets its own.
    private readonly Spare<CellSaveSnapshot> spareSnapshot = new();

    /// <summary>
    /// Listener of <c>SaveFile</c>: writes Cells.xml, Info.xml, History.xml, MiniMap.png and Census into the folder given
    /// as the argument. What they hold is copied first (cells and species, world information, lineage, the map's
    /// pixels, the census's runs as they stand); the documents are then made and written, each file replaced whole,
    /// either at once or, inside a <see cref="SaveJobs.Collect"/> (the autosave), later on a worker while the world runs
    /// on. A write error stops the save with every file not yet replaced as it was.
    /// </summary>
    public void SaveFile(string folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            throw new ArgumentException(Luang.Text("SaveError.NoFolder"), nameof(folder));
        }
        // Later saves of this world go to the same folder (a save written beside it for a swap names it too).
        worldInfo.createNew = false;
        worldInfo.path = SaveSwap.SaveFolderOf(folder);
        worldInfo.datatime = DateTime.Now.Ticks;
        if (Camera.main is { } camera)
        {
            Vector3 at = camera.gameObject.position;
            worldInfo.CameraPosition = new Vector2(at.x, at.y);
        }

        // Plain copies only: the autosave takes them in the middle of a frame, and the documents are made later.
        CellSaveSnapshot snapshot = spareSnapshot.Take();
        TakeSnapshot(snapshot);
        WorldInfo info = worldInfo;
        HistoryDNA lineage = history.SaveCopy();
        Census.Snapshot censusCopy = census.TakeSnapshot();
        Func<byte[]> miniMapPng = texture.PngOfCopy();

        SaveJobs.Defer(() =>
        {
            try
            {
                byte[] infoDocument = XmlDocuments.ToBytes(info);
                byte[] historyDocument = XmlDocuments.ToBytes(lineage);
                byte[] miniMap = miniMapPng();
                byte[] censusFile = CensusFile.ToBytes(censusCopy);
                Directory.CreateDirectory(folder);
                // Streamed into its file, the largest document never sits whole in memory; written first, a document
                // that cannot be made leaves every file as it was.
                SafeFile.Write(folder + SaveFolder.CellsFile, snapshot.WriteDocument);
                SafeFile.WriteAllBytes(folder + SaveFolder.InfoFile, infoDocument);
                SafeFile.WriteAllBytes(folder + SaveFolder.HistoryFile, historyDocument);
                SafeFile.WriteAllBytes(folder + SaveFolder.MiniMapFile, miniMap);
                SafeFile.WriteAllBytes(folder + SaveFolder.CensusFile, censusFile);
            }
            finally
            {
                snapshot.Clear();
                spareSnapshot.Give(snapshot);
            }
        });
    }

    /// <summary>
    /// Copies the cells (at their bodies' positions), the birth queue under keys stamped with the moment of saving, and
    /// the species that are not built in. A cell whose species is not registered is left out: it would be dropped at
    /// birth or removed at the next frame anyway, and a save holding it could not be loaded.
    /// </summary>
    private void TakeSnapshot(CellSaveSnapshot snapshot)
    {
        snapshot.Clear();
        // Cells of one species mostly share their key's string, so one look-up serves a run of them.
        string? known = null;
        foreach (var (key, cell) in cells)
        {
            if (!ReferenceEquals(cell.config, known))
            {
                if (!genes.ContainsKey(cell.config))
                {
                    Log.Error("[IO] 未保存未知物种的细胞 " + key + ": 未知的DNAKey " + cell.config);
                    continue;
                }
                known = cell.config;
            }
            cell.data.pos = BodyPosition(cell);
            snapshot.AddCell(key, cell);
        }
        if (tempCell.Count > 0)
        {
            string time = GetTime();
            var queuedKeys = new HashSet<string>(StringComparer.Ordinal);
            for (int index = 0; index < tempCell.Count; index++)
            {
                BaseCell cell = tempCell[index];
                if (!genes.ContainsKey(cell.config))
                {
                    Log.Error("[IO] 未保存未知物种的待出生细胞: 未知的DNAKey " + cell.config);
                    continue;
                }
                // A birth pass within the same 6.5536 ms made keys of this stamp; a key listed twice would make the
                // save unreadable, so the suffix moves up until it is free.
                string key = CreateCellKey(time, cell.config, index);
                for (int suffix = index + 1; cells.ContainsKey(key) || queuedKeys.Contains(key); suffix++)
                {
                    key = CreateCellKey(time, cell.config, suffix);
                }
                snapshot.AddCell(key, cell);
                queuedKeys.Add(key);
            }
        }
        foreach (var (key, dna) in genes)
        {
            if (Array.IndexOf(SystemDNA.Keys, key) < 0)
            {
                snapshot.AddSpecies(key, dna);
            }
        }
    }

    /// <summary>
    /// Loads the world saved in the folder: its cells, its species (the built-in ones rebuilt from code) and its
    /// lineage. A save that cannot be read throws <see cref="InvalidDataException"/> with the reason, and nothing
    /// has changed.
    /// </summary>
    public void ReadFile(string p1) => Load(SaveFolder.Read(p1, worldInfo.size));

    /// <summary>Replaces the tables with a save that has been read and checked in full.</summary>
    private void Load(SaveFolder.Contents save)
    {
        history = save.History;
        census = save.Census;
        census.TrimAfter(worldInfo.time);
        cells.Clear();
        tempCell = new List<BaseCell>();
        SystemDNA.AddSystemDNA(genes);
        foreach (DicItemXml<CellDNA> item in save.Cells.DNADatas)
        {
            // Initialised while the save was checked.
            genes.Add(item.key, item.Value);
        }
        foreach (DicItemXml<BaseCell> item in save.Cells.CellDatas)
        {
            BaseCell cell = item.Value;
            cells.Add(item.key, cell);
            Bus.PostEvent(MsgEvent.AddCellObject, item.key);
            genes[cell.config].CellCreate(cell);
        }
        Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
    }
}
