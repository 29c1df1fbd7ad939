using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// A collider a look of the physics' own tree found, with the component its percept is made from already resolved
/// (the body of a cell, the food it is).
/// </summary>
internal readonly record struct Sensed(Collider2D Collider, CellEntry? Cell, FoodGameObject? Food)
{
    /// <summary>What the physics' own query found, resolved on the main thread.</summary>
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
