using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The text of a widget component: what it says, its colour and its font size. The values are kept here, so a
/// widget's logic runs and can be checked without a window; the label, where there is one, shows them.
/// </summary>
public sealed class UIText
{
    private string content = string.Empty;
    private Color textColor = Color.white;
    private int size;

    public UIText(Label? label = null, int fontSize = ViewStyle.TextSize)
    {
        this.label = label;
        size = Math.Max(1, fontSize);
        if (label != null)
        {
            content = label.Text ?? string.Empty;
            textColor = label.TextColor.ToEngine();
        }
    }

    /// <summary>The label showing the text; none in a headless scene.</summary>
    public Label? label { get; }

    /// <summary>The text as the game writes it; colour and size tags are translated for the label.</summary>
    public string text
    {
        get => content;
        set
        {
            content = value ?? string.Empty;
            if (label != null)
            {
                label.Text = RichText.ToUI(content);
            }
        }
    }

    public Color color
    {
        get => textColor;
        set
        {
            textColor = value;
            if (label != null)
            {
                label.TextColor = value.ToUI();
            }
        }
    }

    public int fontSize
    {
        get => size;
        set
        {
            size = Math.Max(1, value);
            if (label != null)
            {
                label.Font = UIFonts.GetFont(size);
            }
        }
    }
}
