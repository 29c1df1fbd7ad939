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

    private static DecisionSettings? evaluation;

    public DecisionSettings(BaseCell cellBase)
    {
        cell = cellBase;
    }

    /// <summary>
    /// The settings of one rule evaluation: one object, pointed at each evaluated cell in turn (evaluations run one
    /// at a time, on the main thread), so it must not be kept after the evaluation.
    /// </summary>
    internal static DecisionSettings ForEvaluation(BaseCell cellBase)
    {
        DecisionSettings settings = evaluation ??= new DecisionSettings(cellBase);
        settings.cell = cellBase;
        return settings;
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
