using Cellarium.Biology;
using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// The only write access decisions have to a cell. Faces are stored as given: decisions normalise where they need to.
/// </summary>
public class DecisionSettings
{
    private readonly BaseCell cell;

    public DecisionSettings(BaseCell cellBase)
    {
        cell = cellBase;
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
