using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Game.Tests.App;

namespace Game.Tests.World;

/// <summary>
/// The whole application with world time running and a new world of side 10 started: frames are run with a
/// scripted frame time, so the manager is ticked by the frame loop's own events.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly AppHarness App = new();
    private readonly bool mutationLock = BaseCell.Data.MutationLock;

    public WorldFixture(int side = 10, bool startTime = true)
    {
        Manager.Start(new WorldInfo { size = new Vector2Int(side, side), createNew = true });
        if (startTime)
        {
            App.StartWorldTime();
        }
    }

    public CellManager Manager => GameApp.Instance.CellManager;

    public LogCapture Log => App.Log;

    public List<T> Record<T>(EventKey<T> key) => App.Record(key);

    public void Frame(float dt = 0.02f) => App.Frame(dt);

    /// <summary>
    /// A plain species with no skills or rules: hpmax 3, hpRecover 1, energyMax 30, size 10 that does not grow;
    /// complexity 29, so a dead cell of size 10 releases 36 extra energy.
    /// </summary>
    public static CellDNA Plain(bool locked = true)
        => TestSpecies.Make("0000AA", hpmax: 3, hpRecover: 1, energyMax: 30, sizeAdult: 10, sizeMax: 10, name: "plain", parent: "System", locked: locked);

    /// <summary>Registers a plain species under the key and queues one of its cells at the point; born at the next frame.</summary>
    public void Queue(string species, float x, float y)
    {
        if (Manager.GetCellDNA(species) == null)
        {
            Manager.AddConfig(species, Plain());
        }
        Manager.AddCell(species, new Vector2(x, y));
    }

    /// <summary>The key of the only cell of the species.</summary>
    public string KeyOf(string species) => Manager.Cells.Single(c => c.Value.config == species).Key;

    public void Dispose()
    {
        BaseCell.Data.MutationLock = mutationLock;
        App.Dispose();
    }
}
