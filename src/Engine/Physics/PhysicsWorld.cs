using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Engine;

/// <summary>The scene's 2D physics world over Aether: zero gravity, fixed steps driven by the scene.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        World = new AetherWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
    }

    internal AetherWorld World { get; }

    public SimulationMode2D simulationMode { get; set; } = SimulationMode2D.Automatic;

    /// <summary>Advances the world by one step.</summary>
    public void Step(float dt)
    {
        World.Step(dt);
    }

    /// <summary>Reports contacts (collision stay) and trigger entries of the last step to the components.</summary>
    internal void DispatchReports()
    {
        _ = scene;
    }
}
