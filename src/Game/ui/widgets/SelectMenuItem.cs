using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>One entry of a <see cref="SelectMenu"/>: a click hands its index to the menu.</summary>
public class SelectMenuItem : Component, IHasText
{
    public SelectMenu? menu;
    public int Index;
    public UIImage? image;
    public UIText? text { get; set; }

    /// <summary>A menu entry made in code: a clickable framed label (widgets only where there is a UI).</summary>
    public static SceneObject CreateTemplate() => SceneObject.CreateTemplate(nameof(SelectMenuItem), static () =>
    {
        var obj = new SceneObject(nameof(SelectMenuItem));
        var item = obj.AddComponent<SelectMenuItem>();
        if (ViewStyle.HasUI)
        {
            var label = ViewStyle.Label(string.Empty);
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Center;
            var button = new Button { Content = label, Height = ViewStyle.TextSize + 26, HorizontalAlignment = HorizontalAlignment.Stretch };
            button.Click += (_, _) => item.OnClick();
            item.image = new UIImage(button);
            item.text = new UIText(label);
            obj.AddComponent(new UIElement(button));
        }
        else
        {
            item.image = new UIImage();
            item.text = new UIText();
        }
        return obj;
    });

    public void SetEvent(SelectMenu owner) => menu = owner;

    public void SetColor(Color imageColor, Color textColor)
    {
        if (image != null)
        {
            image.color = imageColor;
        }
        if (text != null)
        {
            text.color = textColor;
        }
    }

    /// <summary>The item's click notification.</summary>
    public void OnClick() => menu?.OnClock(Index);
}
