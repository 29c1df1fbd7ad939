namespace Engine;

/// <summary>Static access to the active scene's physics world (<see cref="Scene.Active"/>.<see cref="Scene.Physics"/>).</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsLayers.AllLayers;

    private static PhysicsWorld World => Scene.Active.Physics;

    /// <summary>Automatic: the scene steps physics every fixed step. Script: nothing moves on its own.</summary>
    public static SimulationMode2D simulationMode
    {
        get => World.simulationMode;
        set => World.simulationMode = value;
    }

    public static int velocityIterations
    {
        get => World.velocityIterations;
        set => World.velocityIterations = value;
    }

    public static int positionIterations
    {
        get => World.positionIterations;
        set => World.positionIterations = value;
    }

    /// <summary>All colliders overlapping the circle (exact shapes, triggers included) on the masked layers.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        World.OverlapCircle(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (up to its length) and returns how many colliders were written.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers)
        => World.OverlapCircleNonAlloc(point, radius, results, layerMask);

    /// <summary>Clears <paramref name="results"/>, fills it with the overlapping colliders and returns their count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapCircle(point, radius, results, layerMask);

    /// <summary>One collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
        => World.OverlapCircle(point, radius, layerMask);

    /// <summary>One collider whose shape contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
        => World.OverlapPoint(point, layerMask);

    /// <summary>Every collider whose shape contains the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        World.OverlapPoint(point, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Runs one physics step of <paramref name="step"/> seconds with its reports (for script mode and tests).</summary>
    public static bool Simulate(float step) => World.Simulate(step);
}
