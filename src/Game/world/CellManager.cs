namespace Cellarium.World;

/// <summary>Owner of the world's cells and species; being built out, see the world folder.</summary>
public class CellManager
{
    public virtual void Init()
    {
    }
}
