using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The game's screen look in one place (dark panels, one accent colour, a few text sizes) and the small widget
/// factories the views share. Myra's text widgets need a graphics device: <see cref="HasUI"/> tells the views whether
/// to build them, so the views' own state and logic also run in a headless scene.
/// </summary>
public static class ViewStyle
{
    public const int TitleSize = 44;
    public const int HeadingSize = 28;
    public const int TextSize = 22;
    public const int SmallSize = 18;

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.92f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.16f, 1f);
    public static readonly Color PanelEdge = new(0.25f, 0.45f, 0.42f, 1f);
    public static readonly Color CardColor = new(0.14f, 0.16f, 0.21f, 1f);
    public static readonly Color Accent = new(0.35f, 0.85f, 0.65f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.94f, 0.96f, 1f);
    public static readonly Color MutedText = new(0.62f, 0.67f, 0.74f, 1f);
    public static readonly Color Danger = new(0.95f, 0.45f, 0.42f, 1f);
    public static readonly Color ToastColor = new(0.08f, 0.10f, 0.13f, 0.94f);

    /// <summary>True when Myra's text widgets can be made (a window with a graphics device exists).</summary>
    public static bool HasUI => !Application.isHeadless && UIRoot.desktop != null;

    public static IBrush Brush(Color c) => new SolidBrush(c.ToUI());

    public static Label Label(string text, int size = TextSize, Color? color = null, bool wrap = false)
    {
        return new Label
        {
            Text = text,
            Font = UIFonts.GetFont(size),
            TextColor = (color ?? TextColor).ToUI(),
            Wrap = wrap,
            VerticalSpacing = wrap ? 6 : 0,
        };
    }

    /// <summary>A label showing the text of a language key; it follows a switch of language by itself.</summary>
    public static Label KeyLabel(string key, int size = TextSize, Color? color = null, bool wrap = false)
    {
        var label = Label(string.Empty, size, color, wrap);
        Luang.Bind(label, () => label.Text = Luang.Text(key));
        return label;
    }

    /// <summary>A <see cref="Button"/> whose text is a language key's; it follows a switch of language by itself.</summary>
    public static Button KeyButton(string key, Action onClick, int width = 180, int size = TextSize, Color? textColor = null)
    {
        var button = Button(string.Empty, onClick, width, size, textColor);
        var label = (Label)button.Content;
        Luang.Bind(label, () => label.Text = Luang.Text(key));
        return button;
    }

    /// <summary>Gives a widget the tooltip of a language key, following a switch of language.</summary>
    public static void KeyTooltip(Widget widget, string key) => Luang.Bind(widget, () => widget.Tooltip = Luang.Text(key));

    /// <summary>A text button of the dark skin with the game's font; <paramref name="onClick"/> runs on click.</summary>
    public static Button Button(string text, Action onClick, int width = 180, int size = TextSize, Color? textColor = null)
    {
        var label = Label(text, size, textColor);
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Center;
        var button = new Button
        {
            Content = label,
            Width = width,
            Height = size + 26,
            Padding = new Thickness(12, 6),
        };
        button.Click += (_, _) => onClick();
        return button;
    }

    /// <summary>A framed panel of the game's dark look.</summary>
    public static void Frame(Widget widget, Color? background = null, int padding = 24)
    {
        widget.Background = Brush(background ?? PanelColor);
        widget.Border = Brush(PanelEdge);
        widget.BorderThickness = new Thickness(2);
        widget.Padding = new Thickness(padding);
    }

    /// <summary>
    /// Puts a widget into its panel or takes it out. Hidden widgets still take a stack panel's spacing, so a control
    /// that is not offered is removed rather than hidden.
    /// </summary>
    public static void Offer(Container parent, Widget widget, bool offered, int index)
    {
        bool present = parent.Widgets.Contains(widget);
        if (offered && !present)
        {
            parent.Widgets.Insert(Math.Min(index, parent.Widgets.Count), widget);
        }
        else if (!offered && present)
        {
            parent.Widgets.Remove(widget);
        }
    }

    /// <summary>
    /// The text cut to fit <paramref name="width"/> pixels at a size of the UI font, ending in "…" when it was cut
    /// (unchanged without a UI, where nothing is measured).
    /// </summary>
    public static string Ellipsize(string text, int size, float width)
    {
        if (TextWidth(text, size) <= width)
        {
            return text;
        }
        int keep = text.Length;
        while (keep > 0 && TextWidth(string.Concat(text.AsSpan(0, keep), "…"), size) > width)
        {
            keep--;
        }
        // A surrogate pair is not split in two.
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
        {
            keep--;
        }
        return string.Concat(text.AsSpan(0, keep), "…");
    }

    /// <summary>The text's width in pixels at a size of the UI font (0 without a UI).</summary>
    public static float TextWidth(string text, int size) => HasUI ? UIFonts.GetFont(size).MeasureString(text).X : 0f;
}
