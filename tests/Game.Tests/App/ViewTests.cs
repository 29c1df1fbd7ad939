/*
 * Checks how views are registered at start-up, opened and closed by key, and joined to the message
 * bus. Recording views stand under the class names that start-up matches with ViewKey, and note
 * their Init and the arguments they were opened with. Start-up tests hand the harness a list of
 * views and look at the driver and the ViewManager afterwards; the others start an app with no
 * views of their own and call the manager directly. In these checks ViewActive tells whether a key
 * is registered and ViewVisible whether its view is shown.
 */
using Cellarium.App;
using Engine;

namespace Game.Tests.App;

public class ViewTests
{
    /// <summary>Records what the view saw; subclasses take the names of real view keys.</summary>
    public class RecordingView : BaseView
    {
        /// <summary>
        /// Shared by all recording views to give their order across classes, so a test must clear
        /// it before it starts an app.
        /// </summary>
        public static readonly List<string> Inits = new();
        /// <summary>
        /// Starts true so that false can only come from an Init that ran while the object was
        /// hidden.
        /// </summary>
        public bool activeAtInit = true;
        public object[]? openedWith;

        public override void Init()
        {
            activeAtInit = gameObject.activeSelf;
            Inits.Add(GetType().Name);
        }

        public override void ViewOpen(object[] args)
        {
            base.ViewOpen(args);
            openedWith = args;
        }
    }

    /// <summary>
    /// The class name is what counts: the tests expect Init to record it and start-up to find the
    /// key of the same name.
    /// </summary>
    public class StartMenuView : RecordingView
    {
    }

    public class CellView : RecordingView
    {
    }

    /// <summary>
    /// Has no ViewKey of its name, which is what makes start-up fail on it.
    /// </summary>
    public class SettingsPanel : RecordingView
    {
    }

    private static T MakeView<T>() where T : BaseView, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void StartUpHidesAndRegistersEveryViewThenOpensTheStartMenu()
    {
        RecordingView.Inits.Clear();
        // A value other than the 60 expected below, so that a start which leaves the rate alone
        // fails.
        Application.targetFrameRate = 30;
        CellView cell = null!;
        StartMenuView menu = null!;
        using var app = new AppHarness(() => new BaseView[] { cell = MakeView<CellView>(), menu = MakeView<StartMenuView>() });

        Assert.Equal(new[] { "CellView", "StartMenuView" }, RecordingView.Inits);
        Assert.False(cell.activeAtInit);
        Assert.False(menu.activeAtInit);
        Assert.False(cell.gameObject.activeSelf);
        var views = GameApp.Instance.ViewManager;
        Assert.True(views.ViewActive((int)ViewKey.CellView));
        Assert.True(views.ViewActive((int)ViewKey.StartMenuView));
        // Registered but still hidden: the menu opens in the first frame, not during start-up.
        Assert.False(views.ViewVisible((int)ViewKey.StartMenuView));

        app.Frame();

        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(views.ViewVisible((int)ViewKey.StartMenuView));
        Assert.Empty(menu.openedWith!);
        Assert.False(views.ViewVisible((int)ViewKey.CellView));
    }

    [Fact]
    public void AViewThatIsNotAKeyStopsStartUpAtThatView()
    {
        StartMenuView menu = null!;
        using var app = new AppHarness(() => new BaseView[] { MakeView<CellView>(), MakeView<SettingsPanel>(), menu = MakeView<StartMenuView>() });
        var driver = app.Driver;

        var line = Assert.Single(app.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("SettingsPanel", line.Text);
        Assert.False(driver.IsStarted);
        var views = GameApp.Instance.ViewManager;
        // Views register in list order, so the one before the bad view is in and the one after it
        // is not.
        Assert.True(views.ViewActive((int)ViewKey.CellView));
        Assert.False(views.ViewActive((int)ViewKey.StartMenuView));

        // Without its time listeners the driver never starts world time, and it opens nothing.
        app.Bus.PostEvent(MsgEvent.StartTime, null);
        app.Frame();
        Assert.False(driver.timeActive);
        // The menu is hidden even though start-up stopped before registering it.
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void AViewClassListedTwiceStopsStartUp()
    {
        using var app = new AppHarness(() => new BaseView[] { MakeView<CellView>(), MakeView<CellView>() });
        var driver = app.Driver;

        var line = Assert.Single(app.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Contains("CellView", line.Text);
        Assert.False(driver.IsStarted);
    }

    [Fact]
    public void ViewsOpenAndCloseByKeyAndUnknownKeysDoNothing()
    {
        using var app = new AppHarness();
        var views = GameApp.Instance.ViewManager;
        var menu = MakeView<StartMenuView>();
        menu.gameObject.SetActive(false);
        views.RegisterView((int)ViewKey.StartMenuView, menu);

        Assert.False(views.ViewVisible((int)ViewKey.FoodView));
        // No view is registered under this key; both calls must pass without throwing.
        views.ViewOpen(ViewKey.FoodView, Array.Empty<object>());
        views.ViewClose(ViewKey.FoodView);

        var args = new object[] { "world" };
        menu.OpenView(ViewKey.StartMenuView, args);
        Assert.True(views.ViewVisible((int)ViewKey.StartMenuView));
        // The view gets the caller's own array, not a copy.
        Assert.Same(args, menu.openedWith);
        // Opening a view that is already open calls ViewOpen again, so the new arguments replace
        // the old ones.
        menu.OpenView(ViewKey.StartMenuView, Array.Empty<object>());
        Assert.Empty(menu.openedWith!);

        menu.CloseView(ViewKey.StartMenuView);
        // Closing a closed view must do no harm.
        menu.CloseView(ViewKey.StartMenuView);
        Assert.False(views.ViewVisible((int)ViewKey.StartMenuView));

        // A key holds one view until it is removed; a second registration throws instead of
        // replacing the first.
        Assert.Throws<InvalidOperationException>(() => views.RegisterView((int)ViewKey.StartMenuView, MakeView<CellView>()));
        views.ViewRemove((int)ViewKey.StartMenuView);
        Assert.False(views.ViewActive((int)ViewKey.StartMenuView));
        views.ViewOpen(ViewKey.StartMenuView, Array.Empty<object>());
        // The removed view was closed beforehand, so it would be active here only if the key still
        // reached it.
        Assert.False(menu.gameObject.activeSelf);
    }

    [Fact]
    public void ViewsTalkThroughTheRootsBus()
    {
        using var app = new AppHarness();
        var view = MakeView<CellView>();
        var seen = new List<string[]>();
        string[] keys = { "key" };

        view.AddEvent(MsgEvent.DNAArrayUpData, seen.Add);
        view.PostMsg(MsgEvent.DNAArrayUpData, keys);

        // Assert.Single shows that the listener ran once, and Assert.Same that it received the
        // posted array itself.
        Assert.Same(keys, Assert.Single(seen));
    }
}
