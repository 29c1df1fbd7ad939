using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The background of a widget component: a look (<see cref="sprite"/>, chosen by the view: selected, active, info
/// only) tinted by <see cref="color"/> (changed by the widget itself, for instance while pressed). The widget's
/// background (or a picture's tint) shows their product.
/// </summary>
public sealed class UIImage
{
    private Color look = Color.white;
    private Color tint = Color.white;

    public UIImage(Widget? widget = null)
    {
        this.widget = widget;
    }

    /// <summary>The widget whose background this is; none in a headless scene.</summary>
    public Widget? widget { get; }

    public Color sprite
    {
        get => look;
        set
        {
            look = value;
            Apply();
        }
    }

    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            Apply();
        }
    }

    /// <summary>What is drawn: the look times the tint.</summary>
    public Color shown => look * tint;

    private void Apply()
    {
        switch (widget)
        {
            case Image picture:
                // A picture is tinted; any other widget shows the colour as its background.
                picture.Color = shown.ToUI();
                break;
            case { } other:
                other.Background = ViewStyle.Brush(shown);
                break;
        }
    }
}
