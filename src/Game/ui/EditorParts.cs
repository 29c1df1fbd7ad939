using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>The pieces the species editor's tabs share: a scrolling list of rows, a row's remove and small buttons.</summary>
public static class EditorParts
{
    /// <summary>Visible height of a tab's list; longer lists scroll, with the wheel too.</summary>
    public const int ListHeight = 440;

    /// <summary>
    /// A scrolling list under <paramref name="parent"/>: the returned container's children are the rows, in order.
    /// The scroll viewer is none in a headless scene.
    /// </summary>
    public static SceneObject ScrollList(SceneObject parent, string name, out ScrollViewer? scroll)
    {
        var list = new SceneObject("Scroll", parent);
        var items = new SceneObject(name, list);
        scroll = null;
        if (ViewStyle.HasUI)
        {
            scroll = new ScrollViewer { Height = ListHeight, ShowHorizontalScrollBar = false };
            list.AddComponent(new UIElement(scroll));
            // Room on the right for the scroll bar.
            items.AddComponent(new UIElement(new VerticalStackPanel { Spacing = 5, Padding = new Thickness(0, 0, 16, 0) }));
        }
        return items;
    }

    /// <summary>A remove button as a child of the row (the owner adds what it does).</summary>
    public static MyButton RemoveButton(SceneObject row)
        => RowButton(row, "Remove", () => ViewStyle.KeyButton("Editor.Remove", static () => { }, width: 100, size: ViewStyle.SmallSize, textColor: ViewStyle.Danger));

    /// <summary>A small button with a symbol as a child of the row, its meaning in a tooltip (the owner adds what it does).</summary>
    public static MyButton RowButton(SceneObject row, string name, string symbol, string tooltipKey)
        => RowButton(row, name, () =>
        {
            var face = ViewStyle.Button(symbol, static () => { }, width: 44, size: ViewStyle.SmallSize);
            ViewStyle.KeyTooltip(face, tooltipKey);
            return face;
        });

    private static MyButton RowButton(SceneObject row, string name, Func<Button> makeFace)
    {
        var obj = new SceneObject(name, row);
        var button = obj.AddComponent<MyButton>();
        if (ViewStyle.HasUI)
        {
            var face = makeFace();
            button.Attach(face, (Label)face.Content);
            button.image.sprite = ViewStyle.CardColor;
            obj.AddComponent(new UIElement(face));
        }
        return button;
    }

    /// <summary>A muted caption beside a control, showing a language key's text.</summary>
    public static Label Caption(string key, int size = ViewStyle.SmallSize)
    {
        var label = ViewStyle.KeyLabel(key, size, ViewStyle.MutedText);
        label.VerticalAlignment = VerticalAlignment.Center;
        return label;
    }
}
