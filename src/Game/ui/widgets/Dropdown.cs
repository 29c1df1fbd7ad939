using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A one-of-many list that folds away: its options, the chosen index and a listener told of every change of the
/// index, by the player or by code. The state lives here, so the editors that use it work in a headless scene;
/// <see cref="Attach"/> binds a Myra combo view where there is a window.
/// A player's choice is taken on the next frame: the combo raises it while its own list is being clicked, and an
/// owner that rebuilds the options on a choice must not do so under that list.
/// </summary>
public class Dropdown : Component
{
    private readonly List<string> options = new();
    private readonly List<Action<int>> listeners = new();
    private int chosen;
    private int picked = -1;
    private bool syncing;

    /// <summary>The combo view; none in a headless scene.</summary>
    public ComboView? combo { get; private set; }

    public int fontSize = ViewStyle.SmallSize;

    public IReadOnlyList<string> Options => options;

    /// <summary>The chosen option (0 with no options); setting it tells the listeners when it changes.</summary>
    public int value
    {
        get => chosen;
        set => Choose(value);
    }

    /// <summary>The text of the chosen option, empty with no options.</summary>
    public string captionText => chosen < options.Count ? options[chosen] : string.Empty;

    /// <summary>A combo view of the game's look, for rows built in code.</summary>
    public static ComboView CreateCombo(int width)
    {
        var view = new ComboView { Width = width, VerticalAlignment = VerticalAlignment.Center, DropdownMaximumHeight = 320 };
        view.ListView.Background = ViewStyle.Brush(ViewStyle.CardColor);
        return view;
    }

    public void Attach(ComboView view)
    {
        combo = view;
        view.SelectedIndexChanged += (_, _) =>
        {
            if (!syncing && view.SelectedIndex is int index)
            {
                picked = index;
            }
        };
        Sync();
    }

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void ClearOptions()
    {
        options.Clear();
        chosen = 0;
        Sync();
    }

    /// <summary>Appends options; the chosen index stays (the first option when there was none).</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        Sync();
    }

    /// <summary>What the player chose in the combo, taken here so the owner may rebuild the list in its listener.</summary>
    protected override void Update()
    {
        if (picked >= 0)
        {
            int index = picked;
            picked = -1;
            Choose(index);
        }
    }

    private void Choose(int index)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == chosen)
        {
            Sync();
            return;
        }
        chosen = index;
        Sync();
        foreach (var listener in listeners.ToArray())
        {
            listener(index);
        }
    }

    private void Sync()
    {
        if (combo == null)
        {
            return;
        }
        syncing = true;
        var items = combo.Widgets;
        if (items.Count != options.Count || !SameTexts(items))
        {
            items.Clear();
            foreach (string text in options)
            {
                // The combo's face is a copy of the chosen item, so the items' padding is the face's too.
                var item = ViewStyle.Label(text, fontSize);
                item.Padding = new Thickness(6, 7);
                items.Add(item);
            }
        }
        // The combo shows a copy of its chosen item and cannot be told to choose none (it would copy nothing), so with
        // no options the choice is left alone until options come.
        if (options.Count > 0)
        {
            combo.SelectedIndex = chosen;
        }
        syncing = false;
    }

    private bool SameTexts(IList<Widget> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not Label label || label.Text != options[i])
            {
                return false;
            }
        }
        return true;
    }
}
