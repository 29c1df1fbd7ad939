using System.Collections;
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// A read-only window onto one live cell and its genome, plus a snapshot of what the cell perceived when the
/// context was built. Everything but the snapshot is read live from the cell.
/// </summary>
public class CellContext : ILuang
{
    // Not read-only only so that the one evaluation context can be pointed at the next cell (see ForEvaluation).
    private CellDNA dna;
    private BaseCell cell;
    private PointObjectArray? points;

    public CellContext(CellDNA cellDNA, BaseCell cellBase)
    {
        dna = cellDNA;
        cell = cellBase;
        // A cell that has no body yet (the pool builds a context just before it attaches one) perceives nothing.
        CellBody? entry = cellBase.entry;
        if (entry != null)
        {
            points = new PointObjectArray(entry.GetPoints());
        }
    }

    private CellContext(CellDNA cellDNA, BaseCell cellBase, PointObjectArray? snapshot)
    {
        dna = cellDNA;
        cell = cellBase;
        points = snapshot;
    }

    /// <summary>Evaluations with more percepts than this take a snapshot of their own.</summary>
    private const int MaxReusedSnapshot = 256;

    /// <summary>
    /// One snapshot per percept count, reused by every rule evaluation on the thread (the world evaluates its cells
    /// side by side on workers, each thread one evaluation at a time).
    /// </summary>
    [ThreadStatic]
    private static PointObjectArray?[]? evaluationSnapshots;

    [ThreadStatic]
    private static CellContext? evaluation;

    /// <summary>
    /// The context of one rule evaluation: one object per thread, pointed at each evaluated cell in turn, with its snapshot
    /// copied into a buffer that the next evaluation with as many percepts overwrites. It holds still for the whole
    /// evaluation but must not be kept after it. Every cell evaluates its rules each world second, so fresh contexts
    /// and snapshots would be most of what the second tick allocates.
    /// </summary>
    internal static CellContext ForEvaluation(CellDNA cellDNA, BaseCell cellBase)
    {
        PointObjectArray? snapshot = null;
        CellBody? entry = cellBase.entry;
        if (entry != null)
        {
            CellSenses sensor = entry.Horizon;
            int count = sensor.PointCount;
            snapshot = count > MaxReusedSnapshot
                ? new PointObjectArray(new PointObject[count])
                : (evaluationSnapshots ??= new PointObjectArray?[MaxReusedSnapshot + 1])[count] ??= new PointObjectArray(count == 0 ? Array.Empty<PointObject>() : new PointObject[count]);
            sensor.CopyPoints(snapshot.points);
        }
        CellContext context = evaluation ??= new CellContext(cellDNA, cellBase, (PointObjectArray?)null);
        context.dna = cellDNA;
        context.cell = cellBase;
        context.points = snapshot;
        return context;
    }

    /// <summary>
    /// Ends an evaluation: the thread's context lets go of the cell, which leads to its body and so to the whole scene
    /// (helper threads live as long as the program, and a closed world must not stay in memory through them).
    /// </summary>
    internal void Release()
    {
        dna = null!;
        cell = null!;
        points = null;
    }

    /// <summary>A context over the given percepts instead of a body's sensor, so rules can be evaluated without a scene.</summary>
    internal CellContext(CellDNA cellDNA, BaseCell cellBase, PointObject[]? percepts)
    {
        dna = cellDNA;
        cell = cellBase;
        points = percepts == null ? null : new PointObjectArray((PointObject[])percepts.Clone());
    }

    /// <summary>The sensing radius of a cell: nothing below a range rate of 1, otherwise growing with the root of the size.</summary>
    public static float GetRange(int rangeRate, int size)
    {
        if (rangeRate < 1)
        {
            return 0f;
        }
        return rangeRate * 0.5f + MathF.Sqrt(size * 0.1f);
    }

    public PointObjectArray? Points => points;

    /// <summary>The percepts as an array; empty when the cell had no body.</summary>
    internal PointObject[] Percepts => points?.points ?? Array.Empty<PointObject>();

    /// <summary>Whether the cell perceives a point of the given type nearer than <paramref name="limit"/>.</summary>
    internal bool PerceivesWithin(PointObject.PointType type, float limit)
    {
        foreach (PointObject p in Percepts)
        {
            if (p.type == type && p.Length < limit)
            {
                return true;
            }
        }
        return false;
    }

    public int SizeMax => dna.sizeMax;
    public int SizeAdult => dna.sizeAdult;
    public int RangeRate => dna.range;
    public float Range => GetRange(RangeRate, Size);
    public float DevelopPorgress => cell.data.developPorgress * 4.0f / dna.complexity;
    public int DeathProbability => dna.deathProbability;
    public Color Color => dna.color;
    public int Complexity => dna.complexity;
    public bool NeedFood => dna.NeedFood;
    public int Size => cell.data.size;
    public int HpMax => cell.data.hpmax;
    public int Hp => cell.data.hp;
    public int EnergyMax => cell.data.energyMax;
    public int Energy => cell.data.energy;
    public int Armo => cell.data.armo;
    public int ArmoMax => cell.data.armoMax;
    public bool CanSplit => cell.data.size >= dna.sizeAdult && cell.split < 0f;
    public bool IsSplit => cell.split > 0f;
    public int Cytoactive => dna.Cytoactive(cell);
    public int Mutation => cell.data.Mutation;
    public Vector2 AttackFace => cell.data.attackFace;
    public Vector2 MoveFace => cell.data.face;
    public string DNAName => cell.config;
    public string Pheromone => dna.Pheromone;
    public bool Survive => cell.survive;

    /// <summary>
    /// Where the cell's body is. Only meaningful for a cell that has a body; without one the last recorded
    /// position is the best answer, rather than a failure in whoever asked.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            CellBody? entry = cell.entry;
            if (entry == null)
            {
                return cell.data.pos;
            }
            Vector3 p = entry.transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>What each rule did in the cell's last evaluation; none before its first.</summary>
    public DecisionResult? LastRules => cell.lastRules;

    public CellTestInfo? CellTestInfo
    {
        get => cell.testInfo;
        set => cell.testInfo = value;
    }

    /// <summary>The genome's rules as localisable text, one entry per rule in list order.</summary>
    public string[] Decisions()
    {
        Decision[]? smarts = dna.smarts;
        if (smarts == null)
        {
            return Array.Empty<string>();
        }
        var texts = new string[smarts.Length];
        for (int i = 0; i < smarts.Length; i++)
        {
            texts[i] = (smarts[i] ?? new Decision()).ToLuangString();
        }
        return texts;
    }

    public string ToLuangString() => cell.ToLuangString();

    /// <summary>The percept snapshot, in the order the sensor recorded it.</summary>
    public class PointObjectArray : IEnumerable<PointObject>
    {
        public readonly PointObject[] points;

        public PointObjectArray(PointObject[] points)
        {
            this.points = points;
        }

        public int Count => points.Length;

        public Enumerator GetEnumerator() => new(points);

        IEnumerator<PointObject> IEnumerable<PointObject>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<PointObject>
        {
            private readonly PointObject[] points;
            private int index;

            internal Enumerator(PointObject[] points)
            {
                this.points = points;
                index = -1;
            }

            public readonly PointObject Current => points[index];

            readonly object IEnumerator.Current => Current;

            public bool MoveNext() => ++index < points.Length;

            public void Reset() => throw new NotSupportedException();

            public readonly void Dispose()
            {
            }
        }
    }
}
