using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Engine;
using Myra.Events;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The world-creation form of the start menu: a new sandbox world is named, sized (square, 5 to 60 units in steps
/// of 5), given a seed and, under "more", its environment, and started. The form is reset after every start, so it
/// shows the defaults the next time.
/// </summary>
public class WorldCreateView : Component
{
    public static string DefaultName => Luang.Text("WorldCreate.DefaultName");

    /// <summary>The longest name the form takes: enough for any sensible name, and it still fits a save card.</summary>
    public const int MaxNameLength = 32;

    /// <summary>The world being defined.</summary>
    public WorldInfo worldInfo;

    public Label? sizeText;
    public TextBox? nameInput;

    /// <summary>The seed box; empty gives the world a random seed.</summary>
    public TextBox? seedInput;

    /// <summary>What the seed box holds (kept headless too).</summary>
    public string SeedText { get; private set; } = string.Empty;

    private const int RowIndent = 70;

    public int minSize = 5;
    public int maxSize = Cellarium.World.SaveValues.MaxWorldSize;
    public int addSize = 5;

    /// <summary>The start menu the form belongs to (its "back to the saves" button).</summary>
    public StartMenuView? menu;

    /// <summary>The new world's environment, under "more".</summary>
    public readonly EnvironmentEditor environment = new();

    /// <summary>Whether the environment's rows are unfolded.</summary>
    public bool MoreShown { get; private set; }

    private VerticalStackPanel? moreRows;
    private readonly List<Widget> basicRows = new();
    private Label? moreLabel;

    private Widget? backButton;
    private Panel? nameFrame;
    private Container? actions;
    private bool built;

    /// <summary>The size as the form shows it, "{width}x{height}".</summary>
    public string SizeText { get; private set; } = string.Empty;

    /// <summary>
    /// Runs once, when the form is made: builds its controls (where there is a UI), makes the name field report its
    /// text to <see cref="SetName"/>, and resets the form.
    /// </summary>
    public void Create(Widget? container)
    {
        if (built)
        {
            return;
        }
        built = true;
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.LuangChanged, OnLuangChanged);
        if (container is Container form && ViewStyle.HasUI)
        {
            Build(form);
            nameInput!.ValueChanging += LimitName;
            nameInput.TextChanged += (_, _) => SetName(nameInput.Text ?? string.Empty);
            seedInput!.TextChanged += (_, _) => SetSeed(seedInput.Text ?? string.Empty);
            // The default name is a suggestion: the first keystroke replaces it.
            nameInput.KeyboardFocusChanged += (_, _) =>
            {
                if (nameInput.IsKeyboardFocused && nameInput.Text == DefaultName)
                {
                    nameInput.SelectAll();
                }
                // The box shows when it has the keyboard.
                nameFrame!.Border = ViewStyle.Brush(nameInput.IsKeyboardFocused ? ViewStyle.Accent : ViewStyle.PanelEdge);
            };
        }
        Init();
    }

    // The default name the form put in; a name the player has not touched follows a switch of language.
    private string shownDefault = string.Empty;

    private void OnLuangChanged(string language)
    {
        if (worldInfo.name != shownDefault)
        {
            return;
        }
        worldInfo.name = DefaultName;
        shownDefault = worldInfo.name;
        if (nameInput != null)
        {
            nameInput.Text = DefaultName;
        }
    }

    public void Init()
    {
        worldInfo = default;
        worldInfo.size = new Vector2Int(minSize, minSize);
        worldInfo.level = GameApp.LEVEL;
        worldInfo.SunLock = false;
        worldInfo.MutationLock = false;
        worldInfo.wordType = WorldInfo.WorldType.SandBox;
        worldInfo.time = 0;
        worldInfo.sun = true;
        worldInfo.name = DefaultName;
        shownDefault = worldInfo.name;
        if (nameInput != null)
        {
            nameInput.Text = DefaultName;
        }
        SeedText = string.Empty;
        if (seedInput != null)
        {
            seedInput.Text = string.Empty;
        }
        environment.Show(WorldEnvironment.Default);
        ShowMore(false);
        ShowSize();
    }

    /// <summary>
    /// Unfolds the environment's rows in place of name, size and seed (the form keeps its size), or folds them again;
    /// either way the world gets what both show (the environment's defaults unless changed).
    /// </summary>
    public void ShowMore(bool shown)
    {
        MoreShown = shown;
        foreach (Widget row in basicRows)
        {
            row.Visible = !shown;
        }
        if (moreRows != null)
        {
            moreRows.Visible = shown;
            moreLabel!.Text = Luang.Text(shown ? "WorldCreate.Less" : "WorldCreate.More");
        }
    }

    public void SubSize()
    {
        int size = Math.Max(minSize, worldInfo.size.x - addSize);
        worldInfo.size = new Vector2Int(size, size);
        ShowSize();
    }

    public void AddSize()
    {
        int size = Math.Min(maxSize, worldInfo.size.x + addSize);
        worldInfo.size = new Vector2Int(size, size);
        ShowSize();
    }

    public void SetName(string name) => worldInfo.name = name.Length > MaxNameLength ? name[..MaxNameLength] : name;

    /// <summary>The seed as typed: a whole number is the seed itself, other text stands for the seed it hashes to.</summary>
    public void SetSeed(string text) => SeedText = text.Trim();

    /// <summary>The seed the form gives a new world: the typed one, or a fresh random one when the box is empty.</summary>
    public static int SeedOf(string text)
    {
        if (text.Length == 0)
        {
            return WorldSeed.Fresh();
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
        {
            return seed;
        }
        // A word works as a seed too; the same word always gives the same world (FNV-1a, the same on every machine).
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h = unchecked((h ^ c) * 16777619u);
        }
        return (int)(h & 0x7FFFFFFF);
    }

    public void OnClockSandStart()
    {
        worldInfo.createNew = true;
        // Chosen here, so the start dialog already shows it.
        worldInfo.seed = SeedOf(SeedText);
        worldInfo.seedSpecified = true;
        worldInfo.Environment = environment.Value;
        var views = GameApp.Instance.ViewManager;
        views.ViewOpen(ViewKey.GameMenuView, new object[] { worldInfo });
        views.ViewClose(ViewKey.StartMenuView);
        Init();
    }

    /// <summary>Whether the form offers a way back to the saves (only when there are saves).</summary>
    public void ShowBack(bool show)
    {
        if (backButton != null && actions != null)
        {
            ViewStyle.Offer(actions, backButton, show, 0);
        }
    }

    /// <summary>A full name box takes no more characters; a longer paste is cut to fit.</summary>
    private static void LimitName(object? sender, ValueChangingEventArgs<string> e)
    {
        if (e.NewValue == null || e.NewValue.Length <= MaxNameLength)
        {
            return;
        }
        if ((e.OldValue?.Length ?? 0) >= MaxNameLength)
        {
            e.Cancel = true;
        }
        else
        {
            e.NewValue = e.NewValue[..MaxNameLength];
        }
    }

    private void ShowSize()
    {
        SizeText = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", worldInfo.size.x, worldInfo.size.y);
        if (sizeText != null)
        {
            sizeText.Text = SizeText;
        }
    }

    /// <summary>A form row starting with its caption (a language key); the captions share one width so the inputs line up.</summary>
    private static HorizontalStackPanel FormRow(string caption, int top)
    {
        var row = new HorizontalStackPanel { Spacing = 16, HorizontalAlignment = HorizontalAlignment.Left, Margin = new Thickness(RowIndent, top, 0, 0) };
        var label = ViewStyle.KeyLabel(caption, ViewStyle.TextSize, ViewStyle.MutedText);
        label.VerticalAlignment = VerticalAlignment.Center;
        label.Width = 130;
        row.Widgets.Add(label);
        return row;
    }

    private void Build(Container form)
    {
        var heading = ViewStyle.KeyLabel("WorldCreate.Title", ViewStyle.HeadingSize, ViewStyle.Accent);
        heading.HorizontalAlignment = HorizontalAlignment.Center;
        form.Widgets.Add(heading);

        var hint = ViewStyle.KeyLabel("WorldCreate.Hint", ViewStyle.SmallSize, ViewStyle.MutedText);
        hint.HorizontalAlignment = HorizontalAlignment.Center;
        form.Widgets.Add(hint);

        // The rows share one left edge so their labels line up.
        var nameRow = FormRow("WorldCreate.Name", top: 18);
        // The frame around the name box draws its border and padding: the text box scrolls its text so that the caret
        // stays inside its own bounds, so any padding or border of its own would hide the caret past the right edge.
        // The text sits at the top of the box (the caret is drawn from the top of the line, so centring the text alone
        // would leave the caret above it); the frame's even padding centres both.
        nameFrame = new Panel
        {
            Width = 400,
            VerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(10, 9),
            BorderThickness = new Thickness(2),
            Border = ViewStyle.Brush(ViewStyle.PanelEdge),
        };
        nameInput = new TextBox
        {
            Font = UIFonts.GetFont(ViewStyle.TextSize),
            HorizontalAlignment = HorizontalAlignment.Stretch,
        };
        nameFrame.Background = nameInput.Background;
        nameInput.Background = null;
        nameFrame.Widgets.Add(nameInput);
        nameRow.Widgets.Add(nameFrame);
        form.Widgets.Add(nameRow);

        var sizeRow = FormRow("WorldCreate.Size", top: 0);
        sizeRow.Widgets.Add(ViewStyle.Button("－", SubSize, width: 64));
        sizeText = ViewStyle.Label(string.Empty, ViewStyle.HeadingSize, ViewStyle.TextColor);
        sizeText.Width = 130;
        sizeText.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        sizeText.VerticalAlignment = VerticalAlignment.Center;
        sizeRow.Widgets.Add(sizeText);
        sizeRow.Widgets.Add(ViewStyle.Button("＋", AddSize, width: 64));
        var unit = ViewStyle.KeyLabel("WorldCreate.SizeRange", ViewStyle.SmallSize, ViewStyle.MutedText);
        unit.VerticalAlignment = VerticalAlignment.Center;
        unit.Width = 80;
        sizeRow.Widgets.Add(unit);
        form.Widgets.Add(sizeRow);

        var seedRow = FormRow("WorldCreate.Seed", top: 0);
        var seedFrame = new Panel
        {
            Width = 220,
            VerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(10, 9),
            BorderThickness = new Thickness(2),
            Border = ViewStyle.Brush(ViewStyle.PanelEdge),
        };
        seedInput = new TextBox { Font = UIFonts.GetFont(ViewStyle.TextSize), HorizontalAlignment = HorizontalAlignment.Stretch };
        seedFrame.Background = seedInput.Background;
        seedInput.Background = null;
        seedFrame.Widgets.Add(seedInput);
        seedRow.Widgets.Add(seedFrame);
        var seedHint = ViewStyle.KeyLabel("WorldCreate.SeedHint", ViewStyle.SmallSize, ViewStyle.MutedText);
        seedHint.VerticalAlignment = VerticalAlignment.Center;
        seedRow.Widgets.Add(seedHint);
        form.Widgets.Add(seedRow);

        basicRows.AddRange(new Widget[] { nameRow, sizeRow, seedRow });
        moreRows = new VerticalStackPanel { Spacing = 14, Visible = false };
        foreach (Widget row in environment.Rows(caption => FormRow(caption, top: 0)))
        {
            moreRows.Widgets.Add(row);
        }
        form.Widgets.Add(moreRows);

        actions = new HorizontalStackPanel { Spacing = 24, HorizontalAlignment = HorizontalAlignment.Center, Margin = new Thickness(0, 26, 0, 0) };
        backButton = ViewStyle.KeyButton("WorldCreate.BackToSaves", () => menu?.OnClockLeftSave(), width: 180);
        actions.Widgets.Add(backButton);
        // Beside the start, so the form keeps its height whichever rows it shows.
        var moreButton = ViewStyle.Button(string.Empty, () => ShowMore(!MoreShown), width: 190, textColor: ViewStyle.MutedText);
        moreLabel = (Label)moreButton.Content;
        Luang.Bind(moreLabel, () => moreLabel.Text = Luang.Text(MoreShown ? "WorldCreate.Less" : "WorldCreate.More"));
        actions.Widgets.Add(moreButton);
        actions.Widgets.Add(ViewStyle.KeyButton("WorldCreate.Start", OnClockSandStart, width: 220, textColor: ViewStyle.Accent));
        form.Widgets.Add(actions);
    }
}
