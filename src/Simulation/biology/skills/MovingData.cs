namespace CellSkills;

/// <summary>
/// What the movement handlers of a genome report for one frame: they add their share, the genome turns the
/// totals into a force and an energy charge.
/// </summary>
public class MovingData
{
    public float MaxSpeed;
    public float force;
    /// <summary>Percentage bonus on speed and force.</summary>
    public int rate;
    /// <summary>Energy price of moving, per second, before the genome's scaling.</summary>
    public float energy;
}
