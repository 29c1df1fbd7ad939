using Engine;

namespace Cellarium.World;

/// <summary>A request to create food (<see cref="id"/> −1) or to set the energy of an existing particle.</summary>
public class FoodData
{
    /// <summary>The position of a request that carries none.</summary>
    public static readonly Vector2 NONE_POSITION = new(-1f, 0f);

    public Vector2 postion;
    public Vector2 vector;
    public int energy;
    /// <summary>−1 for new food, otherwise the index of a particle in the pool.</summary>
    public int id;

    public FoodData()
    {
        vector = Vector2.zero;
        id = -1;
    }
}
