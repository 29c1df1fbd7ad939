using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// A collider a look found, with the component its percept is made from already resolved (the body of a cell, the
/// food it is) so that percepts can be made on worker threads: looking a component up writes the object's own lookup
/// cache, which several threads looking at one object at once must not do.
/// </summary>
internal readonly record struct Sensed(Collider2D Collider, CellEntry? Cell, FoodGameObject? Food)
{
    /// <summary>What the physics' own query found, resolved on the thread that asked (the main thread).</summary>
    public static Sensed Of(Collider2D collider)
    {
        SceneObject thing = collider.gameObject;
        return thing.tag switch
        {
            "Cell" => new Sensed(collider, thing.GetComponent<CellEntry>(), null),
            "Food" => new Sensed(collider, null, thing.GetComponent<FoodGameObject>()),
            _ => new Sensed(collider, null, null),
        };
    }
}
