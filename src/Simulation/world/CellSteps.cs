using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

/// <summary>
/// The frame tick's walk over the cell table. Every live cell's own frame step (<see cref="CellDNA.Step"/>) runs here,
/// side by side on workers in a crowd: it writes only its own cell and body and reads only what nobody writes during
/// the walk. It marks the cells that left something for the main thread (an effect on others, a death, a cell to
/// remove), and the world then visits only those, in the table's order (<see cref="Next"/>), so that everything
/// happens in the order it did when one thread walked the table. The second tick walks the cells the same way
/// (<see cref="RunSeconds"/>).
/// </summary>
internal sealed class CellSteps : IChunkWork
{
    /// <summary>
    /// Crowds of at least this many cells take their frame steps on workers: none the game makes. A step costs about a
    /// tenth of a microsecond, and each cell a worker steps has its record and its body's push carried back to the main
    /// thread's cache by the physics step that follows, which costs as much as the step saved: timed at 900, 3000 and
    /// 10,000 cells (interleaved with the steps on the main thread), the frame was no shorter and fast-forward at 3000
    /// cells 5 to 8 % slower. The walk is the same either way (tests send crowds through the workers), so a heavier
    /// frame step can move there by lowering this.
    /// </summary>
    public const int FrameSideBySideFrom = int.MaxValue;

    /// <summary>Crowds of at least this many cells take their seconds (rules above all, a microsecond a cell) on workers.</summary>
    public const int SecondSideBySideFrom = 512;

    /// <summary>The thresholds in force; tests lower them to send small crowds through the workers.</summary>
    internal int frameSideBySideFrom = FrameSideBySideFrom;

    /// <inheritdoc cref="frameSideBySideFrom"/>
    internal int secondSideBySideFrom = SecondSideBySideFrom;

    /// <summary>
    /// Tests set it to step the chunks from the last to the first on the calling thread: a step that leans on another
    /// cell's (a shared random stream, a scratch kept from one cell to the next, another cell's record) then shows.
    /// </summary>
    internal bool lastChunkFirst;

    /// <summary>Cells a worker takes at once: a cell's second costs about a microsecond, a frame step a tenth of one.</summary>
    private const int Chunk = 32;

    /// <summary>
    /// A crowd of 3000 takes some 2.5 ms over its seconds on one thread; with four helpers what is left is the main
    /// thread's own part (finishing the cells in order), and waking more helpers (timed with all) gains nothing.
    /// </summary>
    private const int Helpers = 4;

    // How many cells ahead of the walk each part of a cell is fetched. Each part is reached through the one before,
    // which must have arrived by then: the cell, then its body and slot list, then the slots and the body's physics
    // component, then the physics' own record that swimming pushes. Timed at 2800 cells: the walk takes about half
    // as long as without.
    private const int CellsAhead = 8;
    private const int PartsAhead = 4;
    private const int SlotsAhead = 2;
    private const int PhysicsAhead = 1;

    // The bytes of a cell and of its body that the frame step reads, as the runtime lays them out today (the body's
    // squeeze flag lies some 250 bytes in); a hint that misses a field only costs that field's wait.
    private const int CellBytes = 136;
    private const int BodyFrom = 64;
    private const int BodyTo = 256;

    private readonly WorkerCrew crew = new(Helpers);
    private string[] keys = Array.Empty<string>();
    private BaseCell[] cells = Array.Empty<BaseCell>();
    /// <summary>Each cell's genome, or null for a cell of a species the world does not know.</summary>
    private CellDNA?[] genomes = Array.Empty<CellDNA?>();
    /// <summary>1 for a cell the main thread must visit after the steps.</summary>
    private byte[] marks = Array.Empty<byte>();
    private int count;
    /// <summary>Slots filled by the last walk.</summary>
    private int held;
    private Dictionary<string, CellDNA>? genes;
    private float deltaTime;
    /// <summary>Whether the walk runs the cells' seconds rather than their frame steps.</summary>
    private bool second;
    private int actionTime;

    public string KeyAt(int slot) => keys[slot];

    public BaseCell CellAt(int slot) => cells[slot];

    public CellDNA? GenomeAt(int slot) => genomes[slot];

    /// <summary>Copies the table's pairs in its order and steps every cell in them.</summary>
    public void Run(Dictionary<string, BaseCell> table, Dictionary<string, CellDNA> species, float frameDelta, int frameActionTime)
    {
        deltaTime = frameDelta;
        actionTime = frameActionTime;
        second = false;
        Walk(table, species);
    }

    /// <summary>
    /// Copies the table's pairs in its order and runs every live cell's second (<see cref="CellDNA.SecondStep"/>);
    /// the world then finishes each, in the table's order, on the main thread. Every body's pose must be up to date.
    /// </summary>
    public void RunSeconds(Dictionary<string, BaseCell> table, Dictionary<string, CellDNA> species)
    {
        second = true;
        Walk(table, species);
    }

    /// <summary>The cells of the current walk, in the table's order.</summary>
    public int Count => count;

    private void Walk(Dictionary<string, BaseCell> table, Dictionary<string, CellDNA> species)
    {
        // The slots of the last walk are overwritten; only those past this one's end are let go of.
        int last = held;
        count = table.Count;
        held = count;
        if (cells.Length < count)
        {
            int size = System.Math.Max(count, 2 * cells.Length);
            keys = new string[size];
            cells = new BaseCell[size];
            genomes = new CellDNA?[size];
            marks = new byte[size];
        }
        int filled = 0;
        foreach (var (key, cell) in table)
        {
            keys[filled] = key;
            cells[filled] = cell;
            filled++;
        }
        if (last > count)
        {
            Array.Clear(keys, count, last - count);
            Array.Clear(cells, count, last - count);
            Array.Clear(genomes, count, last - count);
        }
        genes = species;
        if (lastChunkFirst)
        {
            for (int from = (count - 1) / Chunk * Chunk; from >= 0; from -= Chunk)
            {
                RunChunk(from, System.Math.Min(count, from + Chunk));
            }
        }
        else if (count >= (second ? secondSideBySideFrom : frameSideBySideFrom))
        {
            crew.Run(this, count, Chunk);
        }
        else
        {
            RunChunk(0, count);
        }
        genes = null;
    }

    void IChunkWork.RunChunk(int from, int to) => RunChunk(from, to);

    private void RunChunk(int from, int to)
    {
        if (second)
        {
            RunSeconds(from, to);
            return;
        }
        Dictionary<string, CellDNA> species = genes!;
        for (int i = from; i < to; i++)
        {
            Prefetch(i, to);
            BaseCell cell = cells[i];
            cell.stepSlot = i;
            if (!species.TryGetValue(cell.config, out CellDNA? dna))
            {
                genomes[i] = null;
                marks[i] = 1;
                continue;
            }
            genomes[i] = dna;
            if (!cell.survive)
            {
                marks[i] = 1;
                continue;
            }
            dna.Step(cell, deltaTime, actionTime);
            marks[i] = cell.effects.Any || cell.data.hp <= 0 ? (byte)1 : (byte)0;
        }
    }

    private void RunSeconds(int from, int to)
    {
        Dictionary<string, CellDNA> species = genes!;
        for (int i = from; i < to; i++)
        {
            BaseCell cell = cells[i];
            CellDNA? dna = species.GetValueOrDefault(cell.config);
            genomes[i] = dna;
            if (dna != null && cell.survive)
            {
                dna.SecondStep(cell);
            }
        }
    }

    /// <summary>The first marked cell after <paramref name="slot"/> (−1 for the first of all), or −1 when none is left.</summary>
    public int Next(int slot)
    {
        int from = slot + 1;
        if (from >= count)
        {
            return -1;
        }
        int found = marks.AsSpan(from, count - from).IndexOfAnyExcept((byte)0);
        return found < 0 ? -1 : from + found;
    }

    /// <summary>
    /// A cell that died while the main thread visits <paramref name="current"/>: when it comes later in the table,
    /// it is visited at its turn too (to be removed, with whatever its step noted dropped), as it was when its own
    /// step came after the death.
    /// </summary>
    public void MarkDied(BaseCell cell, int current)
    {
        int slot = cell.stepSlot;
        if (slot > current && slot < count && ReferenceEquals(cells[slot], cell))
        {
            marks[slot] = 1;
        }
    }

    /// <summary>Ends the walk; its cells are held (never reached) until the next walk overwrites or lets go of them.</summary>
    public void End() => count = 0;

    /// <summary>Asks memory for the parts of the cells the walk reaches next, each at its distance ahead of <paramref name="i"/>.</summary>
    private void Prefetch(int i, int end)
    {
        if (i + CellsAhead < end)
        {
            MemoryHint.Prefetch(cells[i + CellsAhead], 0, CellBytes);
        }
        if (i + PartsAhead < end)
        {
            BaseCell next = cells[i + PartsAhead];
            MemoryHint.Prefetch(next.entry, BodyFrom, BodyTo);
            MemoryHint.Prefetch(next.skillData);
        }
        if (i + SlotsAhead < end)
        {
            BaseCell next = cells[i + SlotsAhead];
            MemoryHint.PrefetchItems(next.skillData);
            next.entry?.body?.Prefetch();
        }
        if (i + PhysicsAhead < end)
        {
            cells[i + PhysicsAhead].entry?.body?.PrefetchPhysics();
        }
    }
}
