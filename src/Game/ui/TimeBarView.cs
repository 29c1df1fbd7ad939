using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The world's top bar: pause and resume, a single world second, the speeds x1 to x8 and "as fast as it goes", and a
/// line with the world time, the live cells, the species and the speed the world actually reaches. Its buttons post
/// the same requests as the keys (Space, period, 1 to 5), so the scene driver stays the one owner of world time.
/// </summary>
public class TimeBarView : BaseView
{
    /// <summary>The speed buttons' labels, in the order of <see cref="GameScene.Speeds"/>.</summary>
    public static readonly string[] SpeedLabels = { "x1", "x2", "x4", "x8", "TimeBar.Fastest" };

    /// <summary>The bar's height in pixels at the normal UI size (a small button and the frame around it).</summary>
    public const int BarHeight = ViewStyle.SmallSize + 26 + 2 * 6 + 2 * 2;

    public static string PauseText => Luang.Text("TimeBar.Pause");

    public static string ResumeText => Luang.Text("TimeBar.Resume");

    public static string StepText => Luang.Text("TimeBar.Step");

    /// <summary>The status line's width where the window has room for it on one line.</summary>
    private const int StatusWidth = 300;

    /// <summary>The narrowest the status line becomes (it then takes two lines, which fit beside the buttons).</summary>
    private const int NarrowStatusWidth = 150;

    /// <summary>Frames between two refreshes of the status line: often enough to read, seldom enough to cost nothing.</summary>
    private const int RefreshFrames = 10;

    /// <summary>The status line as last written (kept headless too, for tests).</summary>
    public string StatusText { get; private set; } = string.Empty;

    /// <summary>The pause button's text as last written.</summary>
    public string PauseButtonText { get; private set; } = PauseText;

    private Label? status;

    /// <summary>Where the status line starts, in UI pixels from the window's left edge (fixed by the buttons before it).</summary>
    private int statusLeft;
    private Label? pauseLabel;
    private readonly Label?[] speedLabels = new Label?[SpeedLabels.Length];
    private int framesToRefresh;

    /// <summary>The activity marks over the cells (V or the bar's button), off when a world opens.</summary>
    public ActivityMarks Activity { get; private set; } = null!;

    public static TimeBarView Create()
    {
        var obj = new SceneObject(nameof(TimeBarView));
        obj.SetActive(false);
        obj.AddComponent(new UIElement(new HorizontalStackPanel
        {
            // Under the species pane, whose lineage tree covers the screen with its own header.
            ZIndex = 10,
            // Narrow enough to leave the menu button at the right clear on a 1280-wide surface.
            Spacing = 5,
            // Beside the world toolbar, which takes the left edge from the top down.
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(12 + CellView.ToolbarWidth + 16, 12, 0, 0),
        }));
        return obj.AddComponent<TimeBarView>();
    }

    public override void Init()
    {
        base.Init();
        AddEvent(MsgEvent.WorldSpeedChanged, _ => Refresh());
        AddEvent(MsgEvent.LuangChanged, _ => Refresh());
        Activity = ActivityMarks.Create();
        AddEvent(MsgEvent.LuangChanged, _ => Activity.Relabel());
        if (!ViewStyle.HasUI)
        {
            return;
        }
        var bar = gameObject.GetComponent<UIElement>()!.As<HorizontalStackPanel>();
        ViewStyle.Frame(bar, padding: 6);
        Button pause = ViewStyle.Button(PauseButtonText, () => PostMsg(MsgEvent.ToggleWorldPause), width: 90, size: ViewStyle.SmallSize);
        pauseLabel = (Label)pause.Content;
        bar.Widgets.Add(pause);
        bar.Widgets.Add(ViewStyle.KeyButton("TimeBar.Step", () => PostMsg(MsgEvent.StepWorld), width: 62, size: ViewStyle.SmallSize));
        for (int i = 0; i < SpeedLabels.Length; i++)
        {
            int speed = GameScene.Speeds[i];
            Button button = ViewStyle.KeyButton(SpeedLabels[i], () => PostMsg(MsgEvent.SetWorldSpeed, speed), width: i == SpeedLabels.Length - 1 ? 62 : 44, size: ViewStyle.SmallSize);
            speedLabels[i] = (Label)button.Content;
            bar.Widgets.Add(button);
        }
        // The same as F12: the window as the player sees it, or the scene alone with Shift held.
        bar.Widgets.Add(ViewStyle.KeyButton("TimeBar.Screenshot", TakeScreenshot, width: 60, size: ViewStyle.SmallSize));
        bar.Widgets.Add(ViewStyle.KeyButton("Activity.Toggle", () => Activity.Toggle(), width: 90, size: ViewStyle.SmallSize));
        status = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.MutedText);
        status.VerticalAlignment = VerticalAlignment.Center;
        status.Margin = new Thickness(2, 0, 0, 0);
        status.Wrap = true;
        status.Width = StatusWidth;
        statusLeft = (int)bar.Margin.Left + 2 + 6 + (int)status.Margin.Left;
        foreach (Widget button in bar.Widgets)
        {
            statusLeft += (button.Width ?? 0) + bar.Spacing;
        }
        bar.Widgets.Add(status);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        Activity.Show(false);
        Refresh();
    }

    public override void ViewClose()
    {
        base.ViewClose();
        Activity.Show(false);
    }

    protected override void Update()
    {
        // C opens and closes the world's history chart; the bar lives as long as the world is open.
        if (!UIRoot.IsKeyboardFocused && !DialogShown && Input.GetKeyDown(KeyCode.C))
        {
            Input.UseKey(KeyCode.C);
            var views = GameApp.Instance.ViewManager;
            if (views.ViewVisible((int)ViewKey.ChartView))
            {
                CloseView(ViewKey.ChartView);
            }
            else
            {
                OpenView(ViewKey.ChartView, Array.Empty<object>());
            }
        }
        // V shows and hides what every cell is doing.
        if (!UIRoot.IsKeyboardFocused && !DialogShown && Input.GetKeyDown(KeyCode.V))
        {
            Input.UseKey(KeyCode.V);
            Activity.Toggle();
        }
        if (--framesToRefresh <= 0)
        {
            Refresh();
        }
    }

    private void TakeScreenshot()
    {
        foreach (EveryScreenKeys keys in gameObject.Scene?.FindAll<EveryScreenKeys>() ?? new List<EveryScreenKeys>())
        {
            keys.TakeScreenshot(withInterface: !(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)));
        }
    }

    /// <summary>Writes the status line, the pause button and the highlight of the chosen speed.</summary>
    public void Refresh()
    {
        framesToRefresh = RefreshFrames;
        GameApp app = GameApp.Instance;
        WorldClock clock = app.Clock;
        var manager = app.CellManager;
        int seconds = manager.WorldInfo.time;
        StatusText = Luang.Format(
            "TimeBar.Status",
            seconds / 3600, seconds / 60 % 60, seconds % 60, manager.LiveCellCount, manager.SpeciesCount,
            clock.paused ? 0f : clock.achievedSpeed);
        PauseButtonText = clock.paused ? ResumeText : PauseText;
        if (status == null || pauseLabel == null)
        {
            return;
        }
        status.Text = StatusText;
        // On a narrow window the line takes only what the buttons leave before the menu button at the top right, and
        // wraps onto a second line, so the bar never runs under that button.
        int room = UIRoot.width - GameMenuView.MenuButtonWidth - GameMenuView.MenuButtonMargin - 12 - statusLeft - 2 - 6;
        status.Width = Math.Clamp(room, NarrowStatusWidth, StatusWidth);
        pauseLabel.Text = PauseButtonText;
        for (int i = 0; i < speedLabels.Length; i++)
        {
            speedLabels[i]!.TextColor = (GameScene.Speeds[i] == clock.speed ? ViewStyle.Accent : ViewStyle.TextColor).ToUI();
        }
    }
}
