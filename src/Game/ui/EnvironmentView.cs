using Cellarium.App;
using Cellarium.World;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The running world's environment in a small panel: sun strength, food rain and mutation, each changed at once (the
/// world manager records the change in the census, and the history chart marks it). Opened from the environment row
/// of the toolbar's world information; it has no per-frame work but the back key.
/// </summary>
public class EnvironmentView : BaseView
{
    public readonly EnvironmentEditor editor = new();

    public static EnvironmentView Create()
    {
        var obj = new SceneObject(nameof(EnvironmentView));
        obj.SetActive(false);
        obj.AddComponent(new UIElement(new VerticalStackPanel
        {
            // Over the toolbar, beside it, under the time bar; under the species pane and dialogs.
            ZIndex = 15,
            Spacing = 8,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(12 + CellView.ToolbarWidth + 16, 12 + TimeBarView.BarHeight + 10, 0, 0),
        }));
        return obj.AddComponent<EnvironmentView>();
    }

    public override void Init()
    {
        base.Init();
        editor.Changed = value => GameApp.Instance.CellManager.SetEnvironment(value);
        if (!ViewStyle.HasUI)
        {
            return;
        }
        var panel = gameObject.GetComponent<UIElement>()!.As<VerticalStackPanel>();
        ViewStyle.Frame(panel, padding: 14);
        var header = new HorizontalStackPanel { Spacing = 16 };
        var title = ViewStyle.KeyLabel("Environment.Title", ViewStyle.HeadingSize, ViewStyle.Accent);
        title.Width = 150;
        title.VerticalAlignment = VerticalAlignment.Center;
        header.Widgets.Add(title);
        header.Widgets.Add(ViewStyle.KeyButton("Common.Close", () => CloseView(ViewKey.EnvironmentView), width: 110, size: ViewStyle.SmallSize));
        panel.Widgets.Add(header);
        foreach (Widget row in editor.Rows(Row))
        {
            panel.Widgets.Add(row);
        }
        panel.Widgets.Add(ViewStyle.KeyLabel("Environment.Note", ViewStyle.SmallSize, ViewStyle.MutedText));
    }

    private static HorizontalStackPanel Row(string caption)
    {
        var row = new HorizontalStackPanel { Spacing = 12 };
        var label = ViewStyle.KeyLabel(caption, ViewStyle.TextSize, ViewStyle.MutedText);
        label.VerticalAlignment = VerticalAlignment.Center;
        label.Width = 130;
        row.Widgets.Add(label);
        return row;
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        editor.Show(GameApp.Instance.CellManager.Environment);
    }

    protected override void Update()
    {
        if (BackKeyDown)
        {
            Input.UseKey(KeyCode.Escape);
            CloseView(ViewKey.EnvironmentView);
        }
    }
}
