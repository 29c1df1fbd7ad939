using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

/// <summary>
/// Owns the living world: the cells by key, the species by key, the queue of cells waiting to be born, the world
/// descriptor, the lineage history and the mini-map. Advanced by the frame loop's <c>UpdateTime</c> (every frame)
/// and <c>SecondTime</c> (every world second) events. The ticks live in CellManager.Tick.cs, the species registry
/// in CellManager.Registry.cs, the mini-map in CellManager.MiniMap.cs, saving and loading in CellManager.Save.cs
/// (with the save folder's files in SaveFolder) and the calls into the cells' scene bodies in CellManager.Body.cs.
/// </summary>
public partial class CellManager
{
    /// <summary>Side of the square mini-map picture, in pixels.</summary>
    public const int textureSize = 256;

    /// <summary>The payload of the <c>AddCell</c> event: a new cell of species <see cref="config"/> at <see cref="pos"/>.</summary>
    public struct AddCellData
    {
        public Vector2 pos;
        public string config;

        public AddCellData(Vector2 pos, string config)
        {
            this.pos = pos;
            this.config = config;
        }
    }

    /// <summary>Every cell of the world, alive or dead-but-not-yet-removed, by cell key.</summary>
    private Dictionary<string, BaseCell> cells = new(StringComparer.Ordinal);
    private Task? renderMaptask;
    private WorldInfo worldInfo;
    /// <summary>The birth queue: cells that enter <see cref="cells"/> at the end of the next frame tick.</summary>
    private List<BaseCell> tempCell = new();
    private Texture2D texture = NewMapTexture();
    private float cellCountRate;
    private Dictionary<string, CellDNA> genes = new(StringComparer.Ordinal);
    /// <summary>The food scatter of dead cells; reseeded from the world's seed when a world starts.</summary>
    private System.Random random;
    private HistoryDNA history;
    private Census census = new();
    /// <summary>Set once a full world's refusal of a new cell was logged; cleared when there is room again.</summary>
    private bool fullLogged;
    /// <summary>Hundredths of a second not yet handed to the cells as action time.</summary>
    private float deltaTimeLitle;

    /// <summary>
    /// The clock that key stamps are made of, in 100 ns units; replaceable so that key stamps can be tested. It runs in
    /// world time from a base the seed gives (<see cref="KeyClock"/>), so a seeded world names its cells and species
    /// the same way in every run.
    /// </summary>
    internal Func<long> utcTicks;

    /// <summary>World ticks since time 0 of the current world (world seconds × 60 plus the ticks of this second).</summary>
    private long worldTicks;

    /// <summary>Where the key clock of the current world starts.</summary>
    private long keyClockBase = KeyEpoch;

    /// <summary>1 January 2020 (UTC), in 100 ns units: the key clock of every world starts after it.</summary>
    private const long KeyEpoch = 637134336000000000L;

    /// <summary>The key clock: the world's base plus world time.</summary>
    internal long KeyClock() => keyClockBase + worldTicks * (TimeSpan.TicksPerSecond / Engine.WorldClock.TicksPerSecond);

    public CellManager()
    {
        cellCountRate = 1f;
        random = new System.Random();
        utcTicks = KeyClock;
        history = new HistoryDNA();
    }

    public Texture2D MapImage => texture;

    /// <summary>Cells ÷ the configured maximum cell count at the last second tick; 1 before the first.</summary>
    public float CellCountRate => cellCountRate;

    /// <summary>A copy of the current world's descriptor.</summary>
    public WorldInfo WorldInfo => worldInfo;

    public HistoryDNA History => history;

    /// <summary>The current world's per-second history of species counts, food and sun.</summary>
    public Census Census => census;

    /// <summary>Cells in the world (those that died this second are removed at its tick).</summary>
    public int LiveCellCount => cells.Count;

    /// <summary>Species with at least one cell.</summary>
    public int SpeciesCount
    {
        get
        {
            int n = 0;
            foreach (CellDNA dna in genes.Values)
            {
                if (dna.CellCount > 0)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The cells by key, for the simulation's own readers (tests, the benchmark).</summary>
    internal IReadOnlyDictionary<string, BaseCell> Cells => cells;

    /// <summary>The birth queue as it stands.</summary>
    internal IReadOnlyList<BaseCell> QueuedCells => tempCell;

    private static MessageManager Bus => GameApp.Instance.MessageManager;

    /// <summary>
    /// The built-in species take their names in the new language, and so do their lineage entries while no mutant
    /// descends from them: a lineage already begun keeps the language its mutants were named in (they take their
    /// names from the entry), so no tree mixes two.
    /// </summary>
    private void RenameSystemDNA(string language)
    {
        SystemDNA.Rename(genes);
        foreach (var info in history.dNAInfos)
        {
            if (info.Parent == HistoryDNA.SystemParent && info.child.Count == 0 && genes.TryGetValue(info.Name, out var dna) && dna.parentKey == HistoryDNA.SystemParent)
            {
                info.TextName = dna.TextName;
            }
        }
    }

    /// <summary>Once, from the application root: subscribe to the frame loop and the placing tools, start empty tables.</summary>
    public virtual void Init()
    {
        MessageManager bus = Bus;
        bus.AddEvent(MsgEvent.AddCell, AddCell);
        // Listeners run in registration order: the world's documents are written before the food and projectile files.
        bus.AddEvent(MsgEvent.SaveFile, SaveFile);
        bus.AddEvent(MsgEvent.SecondTime, SecondUpdata);
        bus.AddEvent(MsgEvent.UpdateTime, Updata);
        // Before the views hear of a switch of language, so that they show the built-in species' new names.
        bus.AddEvent(MsgEvent.LuangChanged, RenameSystemDNA);
        genes = new Dictionary<string, CellDNA>(StringComparer.Ordinal);
        cells = new Dictionary<string, BaseCell>(StringComparer.Ordinal);
        tempCell = new List<BaseCell>();
        texture = NewMapTexture();
    }

    private static Texture2D NewMapTexture()
    {
        var map = new Texture2D(textureSize, textureSize) { name = "MiniMap", filterMode = FilterMode.Point };
        map.Fill(Color.white);
        map.Apply();
        return map;
    }

    /// <summary>
    /// Begins a world. A new one starts at time 0 with no cells, the seven built-in species and an empty history; a
    /// saved one is loaded from its folder. A save that cannot be read throws <see cref="InvalidDataException"/>
    /// with the reason before anything changes: the world that was running (descriptor and tables) stays.
    /// </summary>
    public void Start(WorldInfo info)
    {
        if (!info.seedSpecified)
        {
            // New worlds without a seed, and saves from before seeds, get a fresh one (shown in the world's description).
            info.seed = WorldSeed.Fresh();
            info.seedSpecified = true;
        }
        if (!info.createNew)
        {
            SaveFolder.Contents save = SaveFolder.Read(info.path, info.size);
            worldInfo = info;
            BaseCell.Data.MutationLock = worldInfo.MutationLock;
            StartEnvironment();
            Load(save);
            StartStreams();
            return;
        }
        worldInfo = info;
        BaseCell.Data.MutationLock = worldInfo.MutationLock;
        StartEnvironment();
        worldInfo.time = 0;
        StartStreams();
        cells.Clear();
        tempCell.Clear();
        tempCell = new List<BaseCell>();
        SystemDNA.AddSystemDNA(genes);
        Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
        history = new HistoryDNA();
        census = new Census();
    }

    /// <summary>The world's random streams and key clock start from its seed and its world time.</summary>
    private void StartStreams()
    {
        WorldSeed.Apply(worldInfo.seed);
        random = new System.Random(WorldSeed.Derive(worldInfo.seed, 3));
        keyClockBase = KeyEpoch + ((long)WorldSeed.Derive(worldInfo.seed, 4) << 20);
        worldTicks = (long)worldInfo.time * Engine.WorldClock.TicksPerSecond;
        deltaTimeLitle = 0f;
    }

    /// <summary>Listener of <c>AddCell</c>.</summary>
    public void AddCell(AddCellData data) => AddCell(data.config, data.pos);

    /// <summary>
    /// Queues a full adult cell of the species at the position; the species must be registered. Nothing is queued
    /// while the world is full (<see cref="HasRoom"/>).
    /// </summary>
    public void AddCell(string configKey, Vector2 position)
    {
        CellDNA dna = genes.TryGetValue(configKey, out var found)
            ? found
            : throw new KeyNotFoundException("未知的DNAKey " + configKey);
        if (HasRoom())
        {
            tempCell.Add(new BaseCell { config = configKey, data = new BaseCell.Data(dna, position) });
        }
    }

    /// <summary>Queues a ready cell: the child of a split or a bud. Nothing is queued while the world is full.</summary>
    public void AddCell(BaseCell baseCell)
    {
        if (HasRoom())
        {
            tempCell.Add(baseCell);
        }
    }

    /// <summary>
    /// Whether another cell may join the world: a world never holds more cells, born or queued, than a save may hold
    /// (<see cref="SaveValues.MaxCells"/>), so every world the game saves opens again. The first refusal of a full
    /// spell is logged once.
    /// </summary>
    public bool HasRoom()
    {
        if (cells.Count + tempCell.Count < SaveValues.MaxCells)
        {
            fullLogged = false;
            return true;
        }
        if (!fullLogged)
        {
            fullLogged = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Info] 细胞数量已达上限 {0}，新细胞暂不加入", SaveValues.MaxCells));
        }
        return false;
    }

    /// <summary>
    /// The most cells born in one frame tick; the rest of the queue is born in the ticks after, in order. A thousand
    /// cells placed at once cost one tick their bodies, their first contacts and their sounds all together, and a
    /// frame that long makes the next one owe several ticks: spread over a few ticks, no frame is much dearer than
    /// the world it runs. Splits and buds never come near it.
    /// </summary>
    public const int MaxBirthsPerTick = 200;

    /// <summary>The births per frame tick in force; the bench sets it past any burst to time the burst unspread.</summary>
    internal int birthsPerTick = MaxBirthsPerTick;

    /// <summary>
    /// Moves the birth queue into the world: each cell gets a key (one time stamp for the whole pass), a scene body
    /// and its creation call. Cells queued during the pass are born in the same pass.
    /// </summary>
    public void TempCell() => TempCell(int.MaxValue);

    /// <summary>As <see cref="TempCell()"/>, for at most <paramref name="most"/> cells from the front of the queue.</summary>
    public void TempCell(int most)
    {
        if (tempCell.Count == 0)
        {
            return;
        }
        string time = GetTime();
        int index = 0;
        for (; index < tempCell.Count && index < most; index++)
        {
            BaseCell cell = tempCell[index];
            if (!genes.TryGetValue(cell.config, out CellDNA? dna))
            {
                Log.Error(string.Format("Temp细胞{0}无法创建，未知的DNAKey-{1}", cell, cell.config));
                continue;
            }
            // A pass within 6.5536 ms of the previous one repeats the stamp: move the suffix up, at most by 8.
            string key = CreateCellKey(time, cell.config, index);
            for (int step = 1; step <= 8 && cells.ContainsKey(key); step++)
            {
                key = CreateCellKey(time, cell.config, index + step);
            }
            if (cells.ContainsKey(key))
            {
                Log.Error(string.Format("Temp细胞{0}无法创建，过多重复的CellKey-{1}", cell, key));
                continue;
            }
            cells.Add(key, cell);
            if (!HasBody(cell))
            {
                Bus.PostEvent(MsgEvent.AddCellObject, key);
                dna.CellCreate(cell);
            }
            PlaySound(cell, "cellCreate");
        }
        if (index == tempCell.Count)
        {
            tempCell.Clear();
        }
        else
        {
            tempCell.RemoveRange(0, index);
        }
    }

    public string CreateCellKey(string time, string dna, int index)
        => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", time, dna, index);

    /// <summary>The UTC clock in units of 6.5536 ms (ticks shifted right by 16), upper-case hexadecimal, at least 6 digits.</summary>
    public string GetTime() => GetTime(0);

    /// <summary>The UTC clock shifted right by (<paramref name="offset"/> + 16) bits, modulo 64.</summary>
    public string GetTime(int offset) => (utcTicks() >> ((offset + 16) & 63)).ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>
    /// The extra energy a dead cell releases: it is priced by its species' complexity, and a cell of no known species
    /// by its size alone. Every death pays it through here.
    /// </summary>
    internal static int DeathBonus(int size, CellDNA? dna) => dna != null ? size * dna.complexity / 8 : size * 2;

    private int DeathBonus(BaseCell cell) => DeathBonus(cell.data.size, genes.GetValueOrDefault(cell.config));

    /// <summary>
    /// Marks the cell dead and adds its death bonus to its energy; it is removed, and its energy turned into food,
    /// in the next frame tick. A cell that is already dead keeps its energy: the bonus is paid once.
    /// </summary>
    public void KillCell(BaseCell cell)
    {
        if (!cell.survive)
        {
            return;
        }
        cell.survive = false;
        cell.data.energy += DeathBonus(cell);
        NoteDeath(cell);
    }

    public void KillCell(string key)
    {
        if (cells.TryGetValue(key, out BaseCell? cell))
        {
            KillCell(cell);
        }
    }

    /// <summary>
    /// Kills an eaten cell: the eater takes its energy with the death bonus, and nothing is left for food. A cell
    /// that was already dead gives what it holds (its bonus is already in it).
    /// </summary>
    public void KillCell(BaseCell cell, out int energy)
    {
        energy = cell.survive ? cell.data.energy + DeathBonus(cell) : cell.data.energy;
        cell.survive = false;
        cell.data.energy = 0;
        NoteDeath(cell);
    }

    /// <summary>A death while the frame tick finishes its cells: a cell later in the table is removed at its turn.</summary>
    private void NoteDeath(BaseCell cell)
    {
        if (finishing >= 0)
        {
            steps.MarkDied(cell, finishing);
        }
    }

    public void KillCell(string key, out int energy)
    {
        energy = 0;
        if (cells.TryGetValue(key, out BaseCell? cell))
        {
            KillCell(cell, out energy);
        }
    }

    /// <summary>
    /// A projectile hit the cell at <paramref name="pos"/> (relative to its centre): armour absorbs first, the rest
    /// comes off the hit points, then the species reacts. The cell key must exist.
    /// </summary>
    public void Damaged(string cell, int damage, Vector2 pos)
    {
        BaseCell target = cells[cell];
        MarkHurt(target, pos);
        int rest = target.data.armo - damage;
        if (rest >= 0)
        {
            target.data.armo = rest;
        }
        else
        {
            target.data.armo = 0;
            target.data.hp += rest;
        }
        if (genes.TryGetValue(target.config, out CellDNA? dna))
        {
            dna.Damaged(target);
        }
    }

    /// <summary>
    /// A cell touches a food item holding <paramref name="energy"/>: it eats what it has room for. True when the
    /// item was eaten whole; when the cell fills up, the item is set to the amount just taken (not the remainder).
    /// </summary>
    public bool EatFood(int foodId, int energy, string cellId)
    {
        BaseCell cell = cells[cellId];
        int room = cell.data.energyMax - cell.data.energy;
        if (room <= 0)
        {
            return false;
        }
        if (energy < room)
        {
            Bus.PostEvent(MsgEvent.RemoveFood, foodId);
            cell.data.energy += energy;
            return true;
        }
        PostFood(foodId, room, null);
        cell.data.energy += room;
        return false;
    }

    /// <summary>Scatters <paramref name="energy"/> as food in pieces of at most 20 within ±0.1 × size of the centre.</summary>
    public void CreateFoods(int size, int energy, Vector2 center)
    {
        foodPieces.Clear();
        ScatterFood(size, energy, center, random, foodPieces);
        foreach (var (pieceEnergy, position) in foodPieces)
        {
            PostFood(-1, pieceEnergy, position);
        }
    }

    /// <summary>Reused by every death: food is made on the main thread only.</summary>
    private readonly List<(int energy, Vector2 position)> foodPieces = new();

    /// <summary>Most pieces one death leaves: the energy of a huge cell goes into bigger pieces, not endless ones.</summary>
    internal const int MaxFoodPieces = 2048;

    /// <summary>The food pieces of <see cref="CreateFoods"/>, in posting order.</summary>
    internal static void ScatterFood(int size, int energy, Vector2 center, System.Random random, List<(int energy, Vector2 position)> pieces)
    {
        int most = energy > 20 * MaxFoodPieces ? (int)(((long)energy + MaxFoodPieces - 1) / MaxFoodPieces) : 20;
        while (energy > 0)
        {
            int piece = energy > most ? most : energy;
            energy -= piece;
            int a = random.Next(-50, 50);
            int b = random.Next(-50, 50);
            pieces.Add((piece, center + new Vector2(size * 0.002f * a, size * 0.002f * b)));
        }
    }
}
