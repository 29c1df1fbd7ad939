using Cellarium.App;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The keys of the screen the player is on, listed over it (F1 or "?" shows and hides it, see
/// <see cref="EveryScreenKeys"/>; Escape or a click closes it too). Which screen that is, is read from the views
/// shown when it opens; the list comes from the language table, so it follows the interface's language.
/// </summary>
public class ShortcutsView : BaseView
{
    public enum Screen
    {
        StartMenu,
        World,
        Editor,
        Lineage,
        Settings,
    }

    /// <summary>The keys every screen has, listed last.</summary>
    public static readonly string[] Everywhere = { "Help", "FullScreen", "Screenshot", "ScreenshotScene" };

    /// <summary>Each screen's own keys: entry ids, each with a text "Keys.{id}" (the keys) and "Keys.{id}.Do".</summary>
    public static string[] KeysOf(Screen screen) => screen switch
    {
        Screen.World => new[] { "Pause", "Step", "Speed", "Pan", "PanDrag", "Zoom", "Act", "Follow", "Chart", "Activity", "TimeLapse", "Menu" },
        Screen.Editor => new[] { "EditorBack" },
        Screen.Lineage => new[] { "LineageDrag", "LineageWheel", "LineageZoom", "LineageFit", "LineageBack" },
        Screen.StartMenu => new[] { "Start", "Quit" },
        _ => Array.Empty<string>(),
    };

    /// <summary>The keys of a dialog, listed first while one is shown.</summary>
    public static readonly string[] DialogKeys = { "DialogOk", "DialogCancel" };

    /// <summary>The screen as last listed and its rows (keys, action), kept headless too, for tests.</summary>
    public Screen Shown { get; private set; }

    public List<(string keys, string action)> Rows { get; } = new();

    private Label? title;
    private Grid? grid;
    private readonly List<(Label keys, Label action)> labels = new();

    public static ShortcutsView Create()
    {
        var obj = new SceneObject(nameof(ShortcutsView));
        obj.SetActive(false);
        // The whole screen, shaded: a click anywhere closes the list instead of reaching the world under it.
        var screen = new Panel { ZIndex = 150 };
        if (ViewStyle.HasUI)
        {
            screen.Background = ViewStyle.Brush(ViewStyle.Shade);
        }
        obj.AddComponent(new UIElement(screen));
        return obj.AddComponent<ShortcutsView>();
    }

    public override void Init()
    {
        base.Init();
        AddEvent(MsgEvent.LuangChanged, _ =>
        {
            if (ViewVisible())
            {
                List(Shown);
            }
        });
        if (!ViewStyle.HasUI)
        {
            return;
        }
        var screen = gameObject.GetComponent<UIElement>()!.As<Panel>();
        var column = new VerticalStackPanel { Spacing = 14, Width = 680, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        ViewStyle.Frame(column, padding: 24);
        title = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.Accent);
        column.Widgets.Add(title);
        grid = new Grid { ColumnSpacing = 20, RowSpacing = 6 };
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Pixels, 220));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        column.Widgets.Add(grid);
        column.Widgets.Add(ViewStyle.KeyLabel("Keys.Close", ViewStyle.SmallSize, ViewStyle.MutedText));
        screen.Widgets.Add(column);
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        List(ScreenNow());
    }

    /// <summary>The screen the player is on: the topmost of the editor, the lineage tree, the settings, the world, the start menu.</summary>
    public static Screen ScreenNow()
    {
        var views = GameApp.Instance.ViewManager;
        if (views.ViewVisible((int)ViewKey.CreateDNAView))
        {
            return Screen.Editor;
        }
        if (views.ViewVisible((int)ViewKey.DNAView) && views.Get<DNAView>(ViewKey.DNAView) is { } pane && pane.DisplayHistoryDNA.Shown)
        {
            return Screen.Lineage;
        }
        if (views.ViewVisible((int)ViewKey.SettingView))
        {
            return Screen.Settings;
        }
        return views.ViewVisible((int)ViewKey.TimeBarView) ? Screen.World : Screen.StartMenu;
    }

    /// <summary>Writes the list of <paramref name="screen"/>'s keys (a dialog's first while one is up), then the keys of every screen.</summary>
    public void List(Screen screen)
    {
        Shown = screen;
        Rows.Clear();
        if (DialogShown)
        {
            AddRows(DialogKeys);
        }
        AddRows(KeysOf(screen));
        AddRows(Everywhere);
        if (grid == null)
        {
            return;
        }
        title!.Text = Luang.Format("Keys.Title", Luang.Text("Keys.Screen." + screen));
        for (int i = 0; i < Math.Max(Rows.Count, labels.Count); i++)
        {
            if (i == labels.Count)
            {
                var keys = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.Accent);
                var action = ViewStyle.Label(string.Empty, ViewStyle.SmallSize);
                Grid.SetRow(keys, i);
                Grid.SetRow(action, i);
                Grid.SetColumn(action, 1);
                grid.Widgets.Add(keys);
                grid.Widgets.Add(action);
                labels.Add((keys, action));
            }
            bool shown = i < Rows.Count;
            labels[i].keys.Visible = shown;
            labels[i].action.Visible = shown;
            if (shown)
            {
                labels[i].keys.Text = Rows[i].keys;
                labels[i].action.Text = Rows[i].action;
            }
        }
    }

    private void AddRows(string[] ids)
    {
        foreach (string id in ids)
        {
            Rows.Add((Luang.Text("Keys." + id), Luang.Text("Keys." + id + ".Do")));
        }
    }

    protected override void Update()
    {
        // Created before the other views, this runs first in the frame: the key it takes reaches no one else.
        if (Input.BackKeyDown || Input.GetMouseButtonDown(0))
        {
            Input.UseKey(KeyCode.Escape);
            CloseView(ViewKey.ShortcutsView);
        }
    }
}
