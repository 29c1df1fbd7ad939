using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;

namespace Game.Tests.UI;

/// <summary>
/// The main scene headless with the menus and dialogs of the game (their Myra text widgets need a window; their
/// state and logic run here), in a fresh persistent folder. The start menu opens on the first frame.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    private int quits;

    public MenuHarness(Action<string>? prepareFolder = null, params Func<BaseView>[] extraViews)
    {
        App = new AppHarness(() => new BaseView[]
        {
            StartMenuView.Create(),
            MessageView.Create(),
            LogView.Create(),
            GameMenuView.Create(),
        }.Concat(extraViews.Select(make => make())).ToArray(), prepareFolder: prepareFolder);
        Application.QuitRequested += CountQuit;
    }

    public AppHarness App { get; }

    public string Folder => App.Folder;

    public int Quits => quits;

    public T View<T>() where T : BaseView => Assert.Single(App.Scene.FindAll<T>());

    public StartMenuView Menu => View<StartMenuView>();

    public MessageView Dialog => View<MessageView>();

    public LogView Toasts => View<LogView>();

    public GameMenuView Game => View<GameMenuView>();

    public void Frame(float dt = 0.02f, InputState? input = null) => App.Frame(dt, input);

    /// <summary>Runs frames without input for the given scene time.</summary>
    public void Wait(float seconds, float dt = 0.05f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            Frame(dt);
        }
    }

    public void PressBack(float dt = 0.02f)
    {
        var down = new InputState();
        down.keysHeld.Add(KeyCode.Escape);
        Frame(dt, down);
        Frame(dt);
    }

    /// <summary>Clicks the shown dialog button with this label.</summary>
    public void ClickDialog(string label) => Assert.Single(Dialog.Buttons(), b => b.text == label).Click();

    private void CountQuit() => quits++;

    public void Dispose()
    {
        Application.QuitRequested -= CountQuit;
        App.Dispose();
    }
}
