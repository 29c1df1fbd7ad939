/*
 * Checks that Init on the GameApp singleton keeps the root object, which the driver also holds,
 * while its message and view managers are replaced by new ones.
 */
using Cellarium.App;
using Engine;

namespace Game.Tests.App;

public class GameAppTests
{
    [Fact]
    public void TheRootIsOneObjectWhoseInitReplacesAllManagersTogether()
    {
        using var app = new AppHarness();
        var root = GameApp.Instance;
        var bus = root.MessageManager;
        var views = root.ViewManager;

        root.Init();

        Assert.Same(root, GameApp.Instance);
        Assert.Same(root, app.Driver.gameApp);
        Assert.NotSame(bus, root.MessageManager);
        Assert.NotSame(views, root.ViewManager);
        Assert.NotNull(root.CellManager);
        Assert.NotNull(root.DecisionManager);
        // No other call follows Init, so the language table and the config must be readable
        // straight after it.
        Assert.Equal("生命", root.LuangManager.GetText("Cell.Hp"));
        Assert.Equal(2000, root.SurviveManager.Config.cellMax);
        Assert.Equal(Application.version, GameApp.LEVEL);
    }
}
