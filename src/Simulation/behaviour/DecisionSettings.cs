using Cellarium.Biology;
using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// The only write access decisions have to a cell. Faces are stored as given: decisions normalise where they need to.
/// </summary>
public class DecisionSettings
{
    // Not read-only only so that the one evaluation's settings can be pointed at the next cell (see ForEvaluation).
    private BaseCell cell;

    [ThreadStatic]
    private static DecisionSettings? evaluation;

    /// <summary>Set for an evaluation on a worker: the shared random stream is not drawn from, only asked for.</summary>
    private bool onWorker;

    /// <summary>An evaluation on a worker reached a draw from the shared stream; it must be made again on the main thread.</summary>
    internal bool DrawAsked { get; private set; }

    public DecisionSettings(BaseCell cellBase)
    {
        cell = cellBase;
    }

    /// <summary>
    /// The settings of one rule evaluation: one object per thread, pointed at each evaluated cell in turn, so it must
    /// not be kept after the evaluation. <paramref name="onWorker"/>: the evaluation runs beside others, and a draw
    /// from the shared stream only marks it to be made again on the main thread, in the cell table's order.
    /// </summary>
    internal static DecisionSettings ForEvaluation(BaseCell cellBase, bool onWorker = false)
    {
        DecisionSettings settings = evaluation ??= new DecisionSettings(cellBase);
        settings.cell = cellBase;
        settings.onWorker = onWorker;
        settings.DrawAsked = false;
        return settings;
    }

    /// <summary>Ends an evaluation: the thread's settings let go of the cell (see <see cref="CellContext.Release"/>).</summary>
    internal void Release() => cell = null!;

    /// <summary>
    /// A number in [0, 1) from the world's shared stream (seeded with the world, drawn in the cell table's order). On
    /// a worker nothing is drawn: the evaluation is marked to be made again and the answer is never used.
    /// </summary>
    public double NextDouble()
    {
        if (onWorker)
        {
            DrawAsked = true;
            return 0.0;
        }
        return OrvikMethod.SimpleRandom.Random.NextDouble();
    }

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>) from the shared stream, as <see cref="NextDouble"/>.</summary>
    public int Next(int min, int max)
    {
        if (onWorker)
        {
            DrawAsked = true;
            return min;
        }
        return OrvikMethod.SimpleRandom.Random.Next(min, max);
    }

    public Vector2 AttackFace
    {
        get => cell.data.attackFace;
        set => cell.data.attackFace = value;
    }

    public Vector2 MoveFace
    {
        get => cell.data.face;
        set => cell.data.face = value;
    }

    /// <summary>Starts a split countdown of <paramref name="time"/> unless one is already pending.</summary>
    public bool Split(float time)
    {
        if (cell.split < 0f)
        {
            cell.split = time;
            return true;
        }
        return false;
    }
}
