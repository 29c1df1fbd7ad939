using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// One pooled dialog button. A reused button keeps only the listener of its latest use: setting a new one drops the
/// old, so a recycled button never runs an action of an earlier dialog.
/// </summary>
public sealed class OptionButton : Component
{
    private Action? onClick;
    private Label? label;

    /// <summary>The label shown on the button.</summary>
    public string text { get; private set; } = string.Empty;

    /// <summary>A pool template: the button widget exists only where there is a UI (a window).</summary>
    public static SceneObject CreateTemplate() => SceneObject.CreateTemplate("Option", () =>
    {
        var obj = new SceneObject("Option");
        var option = obj.AddComponent<OptionButton>();
        if (ViewStyle.HasUI)
        {
            var button = ViewStyle.Button(string.Empty, option.Click, width: 180);
            // Half the gap between two buttons on either side (the width includes it); a hidden button takes none.
            button.Margin = new Myra.Graphics2D.Thickness(10, 0);
            option.label = (Label)button.Content;
            obj.AddComponent(new UIElement(button));
        }
        return obj;
    });

    /// <summary>Labels the button and replaces whatever it did before with <paramref name="action"/>.</summary>
    public void Set(string label, Action action)
    {
        text = label;
        onClick = action;
        if (this.label != null)
        {
            this.label.Text = label;
        }
    }

    /// <summary>What a click on the button does (also the entry point for scripted clicks).</summary>
    public void Click() => onClick?.Invoke();
}
