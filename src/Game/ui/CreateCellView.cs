using Cellarium.App;
using Cellarium.World;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A compact placement panel beside the toolbar: a dropdown of the species, a button that arms one placement (the
/// next press on the world places one cell of the chosen species) and a button that opens the species editor for a
/// new species. The dropdown follows the species list as the registry announces it.
/// </summary>
public class CreateCellView : Component
{
    public static string ArmText => Luang.Text("Place.Arm");

    public static string ArmedText => Luang.Text("Place.Armed");

    public static string NewSpeciesText => Luang.Text("Place.NewSpecies");

    /// <summary>A sub-panel for placement settings; nothing shows it yet.</summary>
    public SceneObject AddConfigParent = null!;
    public ComboView? DNASelect;
    public string[] DNAKeys = Array.Empty<string>();
    public bool mouseAddCell;

    /// <summary>The species names in dropdown order, and the chosen entry (none when the list is empty).</summary>
    public readonly List<string> DNANames = new();
    private int? selected;
    private Label? armLabel;

    /// <summary>The entry chosen in the dropdown, or none.</summary>
    public int? SelectedIndex
    {
        get => DNASelect != null ? DNASelect.SelectedIndex : selected;
        set
        {
            selected = value is { } v && v >= 0 && v < DNAKeys.Length ? v : null;
            if (DNASelect != null)
            {
                DNASelect.SelectedIndex = selected;
            }
        }
    }

    public static CreateCellView Create(SceneObject parent)
    {
        var obj = new SceneObject(nameof(CreateCellView), parent);
        var view = obj.AddComponent<CreateCellView>();
        var row = new HorizontalStackPanel
        {
            Spacing = 8,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Bottom,
            Margin = new Thickness(CellView.ToolbarWidth + 24, 0, 0, 12),
        };
        obj.AddComponent(new UIElement(row));
        view.AddConfigParent = new SceneObject(nameof(AddConfigParent), obj);
        view.AddConfigParent.AddComponent(new UIElement(new Panel()));
        if (ViewStyle.HasUI)
        {
            ViewStyle.Frame(row, padding: 8);
            view.DNASelect = new ComboView { Width = 170, VerticalAlignment = VerticalAlignment.Center };
            row.Widgets.Add(view.DNASelect);
            var arm = ViewStyle.Button(ArmText, view.OnClockAddCell, width: 170, size: ViewStyle.SmallSize);
            var armLabel = (Label)arm.Content;
            view.armLabel = armLabel;
            Luang.Bind(armLabel, () => armLabel.Text = view.mouseAddCell ? ArmedText : ArmText);
            ViewStyle.KeyTooltip(arm, "Place.ArmTooltip");
            row.Widgets.Add(arm);
            row.Widgets.Add(ViewStyle.KeyButton("Place.NewSpecies", view.OnClockOpenCreateConfigView, width: 130, size: ViewStyle.SmallSize));
        }
        view.AddConfigParent.SetActive(false);
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.DNAArrayUpData, view.ReloadDNAArray);
        // The built-in species are renamed in a new language; the list is the same.
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.LuangChanged, _ => view.ReloadDNAArray(view.DNAKeys));
        return view;
    }

    public void Open() => gameObject.SetActive(true);

    /// <summary>Hides the panel; an armed placement is dropped with it.</summary>
    public void Close()
    {
        if (mouseAddCell)
        {
            OnClockAddCell();
        }
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Opens the species editor for a new species. The toolbar stays open under it: the editor covers the screen while
    /// it is up, and nothing would open the toolbar again once the editor closes.
    /// </summary>
    public void OnClockOpenCreateConfigView() => GameApp.Instance.ViewManager.ViewOpen(ViewKey.CreateDNAView, Array.Empty<object>());

    /// <summary>
    /// Fills the dropdown with the species' names in the keys' order. The species chosen before stays chosen where it
    /// is still listed (new species shift the entries); otherwise the first entry is.
    /// </summary>
    public void ReloadDNAArray(string[] keys)
    {
        string? chosen = SelectedIndex is { } i && i < DNAKeys.Length ? DNAKeys[i] : null;
        DNAKeys = keys ?? Array.Empty<string>();
        var manager = GameApp.Instance.CellManager;
        DNANames.Clear();
        foreach (string key in DNAKeys)
        {
            DNANames.Add(manager.GetCellDNA(key)?.TextName ?? key);
        }
        if (DNASelect != null)
        {
            DNASelect.Widgets.Clear();
            foreach (string name in DNANames)
            {
                DNASelect.Widgets.Add(ViewStyle.Label(name, ViewStyle.SmallSize));
            }
        }
        int keep = chosen == null ? -1 : Array.IndexOf(DNAKeys, chosen);
        SelectedIndex = keep >= 0 ? keep : DNAKeys.Length > 0 ? 0 : null;
    }

    /// <summary>Arms the next press on the world to place a cell of the chosen species, or disarms it.</summary>
    public void OnClockAddCell()
    {
        mouseAddCell = !mouseAddCell;
        ShowArmed();
    }

    /// <summary>
    /// A press on the world, handed on by the toolbar that owns it: while armed, places one cell of the chosen species
    /// there and disarms.
    /// </summary>
    public void AddCell(GameScene.InputScreenData data)
    {
        if (!mouseAddCell || SelectedIndex is not { } index || index >= DNAKeys.Length)
        {
            return;
        }
        string key = DNAKeys[index];
        if (GameApp.Instance.CellManager.GetCellDNA(key) != null)
        {
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(data.worldPos, key));
        }
        mouseAddCell = false;
        ShowArmed();
    }

    private void ShowArmed()
    {
        if (armLabel != null)
        {
            armLabel.Text = mouseAddCell ? ArmedText : ArmText;
            armLabel.TextColor = (mouseAddCell ? ViewStyle.Accent : ViewStyle.TextColor).ToUI();
        }
    }
}
