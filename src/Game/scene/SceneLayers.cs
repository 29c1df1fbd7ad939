using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The physics layers of the world scene. Cells and the wall are on "Default"; food is on "Food" and is found by
/// queries only, so it makes no contacts; projectiles are on "Projectile" and touch cells and the wall only.
/// </summary>
public static class SceneLayers
{
    public const string Food = "Food";
    public const string Projectile = "Projectile";

    /// <summary>Makes sure the layers and their collision rules exist; cheap when they already do.</summary>
    public static void Ensure()
    {
        int food = PhysicsLayers.NameToLayer(Food);
        if (food < 0)
        {
            food = PhysicsLayers.AddLayer(Food);
        }
        int projectile = PhysicsLayers.AddLayer(Projectile);
        Ignore(PhysicsLayers.Default, food);
        Ignore(food, food);
        Ignore(projectile, food);
        Ignore(projectile, projectile);
    }

    public static int ProjectileLayer => PhysicsLayers.AddLayer(Projectile);

    /// <summary>The mask of the food layer, the layers made first when missing.</summary>
    public static int FoodMask
    {
        get
        {
            Ensure();
            return PhysicsLayers.GetMask(Food);
        }
    }

    /// <summary>The mask of what senses see: cells and the wall, and food.</summary>
    public static int SensedMask
    {
        get
        {
            Ensure();
            return PhysicsLayers.GetMask("Default", Food);
        }
    }

    public static int FoodLayer => PhysicsLayers.NameToLayer(Food) is int layer and >= 0 ? layer : PhysicsLayers.AddLayer(Food);

    private static void Ignore(int a, int b)
    {
        if (!PhysicsLayers.GetIgnoreLayerCollision(a, b))
        {
            PhysicsLayers.IgnoreLayerCollision(a, b);
        }
    }
}
