using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using Game.Tests.WorldScreen;

namespace Game.Tests.LivingWorld;

/// <summary>
/// The game's own world view opened on a new world of side <see cref="Side"/> with world time running: frames go
/// through the scene driver, so the world manager is ticked by the frame loop's events and the cells live in the
/// real physics. The camera sees the whole world.
/// </summary>
internal sealed class RunningWorld : IDisposable
{
    public const int Side = 20;
    private readonly OpenWorldView open = new();
    private readonly bool mutationLock = BaseCell.Data.MutationLock;

    public RunningWorld(int? seed = null)
    {
        open.Open(Side, seed);
        App.StartWorldTime();
    }

    public AppHarness App => open.App;

    public CellManager Manager => GameApp.Instance.CellManager;

    public CellPool Bodies => open.View.cell;

    /// <summary>
    /// Makes the world's clock follow scene time, as it does in a window: headless frames come far faster than real
    /// ones, and birth passes must not share the clock stamp that cell keys are made of.
    /// </summary>
    public void ClockFollowsSceneTime()
    {
        long start = DateTime.UtcNow.Ticks;
        Manager.utcTicks = () => start + (long)(Time.time * TimeSpan.TicksPerSecond);
    }

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++)
        {
            App.Frame(dt);
        }
    }

    public List<FoodGameObject> ActiveFood()
        => open.View.foods.Pool!.parent.Children.Where(c => c.activeInHierarchy).Select(c => c.GetComponent<FoodGameObject>()!).ToList();

    public void Dispose()
    {
        BaseCell.Data.MutationLock = mutationLock;
        open.Dispose();
    }
}
