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

    public void Attach(TextBox target)
    {
        box = target;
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
