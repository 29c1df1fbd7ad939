using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;

namespace Game.Tests.WorldScreen;

/// <summary>
/// The scene driver with the world view as its one view (registered, so its Init has run), the managers, and a
/// camera over the first 200 × 200 units.
/// </summary>
internal sealed class OpenWorldView : IDisposable
{
    public readonly AppHarness App;
    public readonly WorldView View;

    public OpenWorldView()
    {
        PhysicsLayers.ResetToDefaults();
        WorldView? view = null;
        App = new AppHarness(() => new BaseView[] { view = WorldViewBuilder.Create() });
        View = view!;
    }

    public static WorldInfo NewWorld(int size) => new() { name = "test", size = new Vector2Int(size, size), createNew = true };

    /// <summary>
    /// Opens the view the way the game menu does, and starts the world manager on the same world; with a
    /// <paramref name="seed"/> the world's history is the same on every run.
    /// </summary>
    public void Open(int size, int? seed = null)
    {
        WorldInfo info = NewWorld(size);
        if (seed is int value)
        {
            info.seed = value;
            info.seedSpecified = true;
        }
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
        GameApp.Instance.CellManager.Start(info);
    }

    public void Close() => GameApp.Instance.ViewManager.ViewClose(ViewKey.WorldView);

    public void Dispose()
    {
        App.Dispose();
        PhysicsLayers.ResetToDefaults();
    }
}
