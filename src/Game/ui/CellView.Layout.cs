using CellSkills;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>The toolbar's widgets, made in code.</summary>
public partial class CellView
{
    // ---- layout ----

    private void BuildLayout()
    {
        var column = new SceneObject("Toolbar", gameObject);
        var columnPanel = new VerticalStackPanel
        {
            Width = ToolbarWidth,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(12, 12, 0, 0),
        };
        column.AddComponent(new UIElement(columnPanel));

        var listObject = new SceneObject("List", column);
        buttonsParent = new SceneObject("Buttons", listObject);
        rowTemplate = SceneObject.CreateTemplate("Row", BuildRow);
        hint = new SceneObject("Hint", gameObject);
        cellInfoContext = CellInfoItem.Create(gameObject);
        cellInfoContext.FollowClicked = () => SetFollowCamera(!FollowCamera);
        createCellView = CreateCellView.Create(gameObject);

        if (!ViewStyle.HasUI)
        {
            listObject.AddComponent(new UIElement(new Panel()));
            buttonsParent.AddComponent(new UIElement(new VerticalStackPanel()));
            hint.AddComponent(new UIElement(new Panel()));
            return;
        }

        ViewStyle.Frame(columnPanel, padding: 10);
        var heading = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.Accent);
        heading.HorizontalAlignment = HorizontalAlignment.Center;
        title = new UIText(heading, ViewStyle.HeadingSize);
        columnPanel.Widgets.Add(heading);
        columnPanel.Widgets.Add(ScrollButton("▲", OnClickTopButton));

        scroll = new ScrollViewer { Height = ListHeight, ShowHorizontalScrollBar = false };
        listObject.AddComponent(new UIElement(scroll));
        buttonsParent.AddComponent(new UIElement(new VerticalStackPanel()));
        // The list and the buttons after it are mirrored children: the bottom button and the map follow the list.
        var bottom = new SceneObject("Bottom", column);
        var bottomPanel = new VerticalStackPanel { Spacing = 8, Margin = new Thickness(0, 6, 0, 0) };
        bottom.AddComponent(new UIElement(bottomPanel));
        bottomPanel.Widgets.Add(ScrollButton("▼", OnClickBottomButton));
        miniMap = MiniMapPanel.Create(gameObject, MapSize);
        miniMap.Moved = () => SetFollowCamera(false);
        mapImage = miniMap.image;
        bottomPanel.Widgets.Add(miniMap.frame);

        var hintPanel = new Panel
        {
            Width = 300,
            Left = ToolbarWidth + 24,
            // Below the world's top bar.
            Top = 12 + TimeBarView.BarHeight + 12,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        };
        ViewStyle.Frame(hintPanel, ViewStyle.ToastColor, padding: 12);
        hintPanel.Widgets.Add(ViewStyle.KeyLabel("Toolbar.FirstCellHint", ViewStyle.SmallSize, ViewStyle.TextColor, wrap: true));
        hint.AddComponent(new UIElement(hintPanel));
    }

    private static Button ScrollButton(string text, Action onClick)
    {
        var button = ViewStyle.Button(text, onClick, width: ToolbarWidth - 20, size: ViewStyle.SmallSize);
        button.Height = 30;
        button.HorizontalAlignment = HorizontalAlignment.Center;
        return button;
    }

    /// <summary>
    /// One row: a button face with the row's text, and a lock icon (first child) at its right end that shows a
    /// locked species and lets presses through to the face.
    /// </summary>
    private static SceneObject BuildRow()
    {
        var obj = new SceneObject("Row");
        var button = obj.AddComponent<MyButton>();
        var lockIcon = new SceneObject("Lock", obj);
        if (!ViewStyle.HasUI)
        {
            button.text = new UIText();
            obj.AddComponent(new UIElement(new Panel()));
            lockIcon.AddComponent(new UIElement(new Panel()));
            return obj;
        }
        // The row's height includes its gap: pooled rows stay in the stack hidden, so the stack has no spacing.
        var row = new Panel { Height = RowHeight + RowGap, Padding = new Thickness(0, RowGap, 0, 0) };
        var label = ViewStyle.Label(string.Empty, ViewStyle.SmallSize);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Center;
        var faceHost = new Panel { Height = RowHeight };
        faceHost.Widgets.Add(label);
        row.Widgets.Add(faceHost);
        button.Attach(faceHost, label);
        obj.AddComponent(new UIElement(row));
        var icon = new ClickThroughPanel
        {
            Width = 18,
            Height = 22,
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Center,
            // An offset, not a margin: a margin would be taken out of the icon's own width.
            Left = -12,
            Top = RowGap / 2,
            Background = new TextureImage(Placeholders.LockIcon),
        };
        lockIcon.AddComponent(new UIElement(icon));
        return obj;
    }
}
