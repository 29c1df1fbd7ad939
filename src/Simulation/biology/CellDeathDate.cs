namespace Cellarium.Biology;

/// <summary>What a dying cell releases: its energy, whether food is made from it, whether its death animation plays.</summary>
public struct CellDeathDate
{
    public int energy;
    public bool createFood;
    public bool deathAnim;
}
