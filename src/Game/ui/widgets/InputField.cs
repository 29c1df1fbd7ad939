using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A one-line text field: its text and the listeners told of every change the player types. Text set by code is
/// shown without telling them, so an owner can fill the field from its data without the field writing back.
/// <see cref="Attach"/> binds a Myra text box where there is a window.
/// </summary>
public class InputField : Component
{
    private readonly List<Action<string>> listeners = new();
    private string content = string.Empty;
    private bool marked;
    private IBrush? border;
    private Thickness borderThickness;

    /// <summary>The text box; none in a headless scene.</summary>
    public TextBox? box { get; private set; }

    public string text
    {
        get => content;
        set
        {
            content = value ?? string.Empty;
            if (box != null && box.Text != content)
            {
                box.Text = content;
            }
        }
    }

    /// <summary>A text box of the game's look.</summary>
    public static TextBox CreateBox(int width, int size = ViewStyle.TextSize) => new()
    {
        Font = UIFonts.GetFont(size),
        Width = width,
        Height = size + 18,
        TextVerticalAlignment = VerticalAlignment.Center,
        Padding = new Thickness(8, 0),
    };

    /// <summary>The text is selected when the field gets the keyboard, so the first key typed replaces it.</summary>
    public bool selectOnFocus = true;

    /// <summary>
    /// Marks the text as one its owner cannot use (red text in a red frame, the reason in the tooltip); the owner
    /// keeps its last good value. Null clears the mark.
    /// </summary>
    public string? invalidReason
    {
        get => marked ? reason : null;
        set
        {
            bool mark = value != null;
            reason = value;
            if (box != null && mark != marked)
            {
                box.TextColor = (mark ? ViewStyle.Danger : ViewStyle.TextColor).ToUI();
                box.Border = mark ? ViewStyle.Brush(ViewStyle.Danger) : border;
                box.BorderThickness = mark ? new Thickness(2) : borderThickness;
            }
            if (box != null)
            {
                box.Tooltip = value;
            }
            marked = mark;
        }
    }

    private string? reason;

    public void Attach(TextBox target)
    {
        box = target;
        border = target.Border;
        borderThickness = target.BorderThickness;
        target.Text = content;
        target.TextChangedByUser += (_, _) => Typed(target.Text ?? string.Empty);
        target.KeyboardFocusChanged += (_, _) =>
        {
            if (selectOnFocus && target.IsKeyboardFocused)
            {
                target.SelectAll();
            }
        };
    }

    public void AddListener(Action<string> listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A change made by the player (also the entry point for scripted typing).</summary>
    public void Typed(string typed)
    {
        content = typed ?? string.Empty;
        if (box != null && box.Text != content)
        {
            box.Text = content;
        }
        foreach (var listener in listeners.ToArray())
        {
            listener(content);
        }
    }
}
