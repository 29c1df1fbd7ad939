namespace Engine;

/// <summary>
/// The named physics layers (a project-wide table, like the engine's other settings) and the matrix of which
/// layers collide. A scene object's <see cref="SceneObject.layer"/> picks its row; layer masks are bit sets of
/// layer indices. "Default" (0) always exists; a program names its own layers with <see cref="AddLayer"/> at start-up.
/// Changes reach existing colliders at the next physics step; queries read the object's layer directly.
/// </summary>
public static class PhysicsLayers
{
    public const int MaxLayers = 32;

    public const int Default = 0;

    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly string?[] Names = new string?[MaxLayers];
    private static readonly int[] CollisionMasks = new int[MaxLayers];

    static PhysicsLayers() => ResetToDefaults();

    /// <summary>Raised to tell physics worlds that filters must be rebuilt; compared, never reset.</summary>
    internal static int Version { get; private set; }

    /// <summary>Only "Default" remains, and every layer collides with every other.</summary>
    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Array.Fill(CollisionMasks, AllLayers);
        Version++;
    }

    /// <summary>The index of a layer name, or -1 when there is no such layer.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < MaxLayers; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when the index names none.</summary>
    public static string LayerToName(int layer)
        => (uint)layer < MaxLayers ? Names[layer] ?? "" : "";

    /// <summary>Registers a layer name (or finds it) and returns its index.</summary>
    /// <exception cref="InvalidOperationException">All layers are taken.</exception>
    public static int AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }
        for (int i = 0; i < MaxLayers; i++)
        {
            if (Names[i] == null)
            {
                Names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException($"No free physics layer for '{name}': all {MaxLayers} are named.");
    }

    /// <summary>The mask of the named layers; names that are not layers add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>Makes colliders of layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            CollisionMasks[a] &= ~(1 << b);
            CollisionMasks[b] &= ~(1 << a);
        }
        else
        {
            CollisionMasks[a] |= 1 << b;
            CollisionMasks[b] |= 1 << a;
        }
        Version++;
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (CollisionMasks[a] & (1 << b)) == 0;
    }

    /// <summary>The mask of layers that colliders on <paramref name="layer"/> collide with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return CollisionMasks[layer];
    }

    /// <summary>Whether a collider on <paramref name="layer"/> is selected by <paramref name="mask"/>.</summary>
    internal static bool InMask(int layer, int mask) => (uint)layer < MaxLayers && (mask & (1 << layer)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Physics layers are 0 to {MaxLayers - 1}.");
        }
    }
}
