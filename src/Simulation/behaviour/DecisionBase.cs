namespace Cellarium.Behaviour;

/// <summary>
/// Base of every decision. One shared instance serves all cells, so a decision keeps no per-cell state:
/// it reads the cell through the context and writes only through the settings.
/// </summary>
public class DecisionBase
{
    /// <summary>The aspects this decision claims once it has acted; filled by <see cref="Init"/>.</summary>
    public DecisionType[] Types = Array.Empty<DecisionType>();

    public virtual void Init()
    {
        Types = Array.Empty<DecisionType>();
    }

    /// <summary>Acts on the cell; returns true when it did act.</summary>
    public virtual bool Decision(CellContext cell, DecisionSettings settings) => true;
}
