using System.Globalization;
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The species pane at the right edge of the world: name, live count, core values, skills and numbered rules of one
/// species, refreshed every world second, with lock / unlock, edit and derive buttons that open the species editor.
/// It folds away to its toggle tab (the toolbar sits on the left). The view also owns the lineage panel.
/// </summary>
public class DNAView : BaseView
{
    public const int OpenWidth = 300;

    /// <summary>Width of the texts and buttons inside the pane, clear of its scroll bar.</summary>
    private const int ContentWidth = OpenWidth - 44;
    public static string LockText => Luang.Text("Species.Lock");

    public static string UnlockText => Luang.Text("Species.Unlock");

    public static string ReplaceText => Luang.Text("Species.Edit");

    public static string DeriveText => Luang.Text("Species.Derive");

    public static string HistoryText => Luang.Text("Species.History");

    public static string OpenToggleText => Luang.Text("Species.Open");

    public static string CloseToggleText => Luang.Text("Species.Close");

    /// <summary>The information area: the labels "Size", "Core", "Skill" and "Smart".</summary>
    public SceneObject infoParent = null!;

    /// <summary>The button area: lock, replace, derive (and the lineage).</summary>
    public SceneObject buttonParent = null!;

    /// <summary>The side pane; <see cref="paneWidth"/> is its width.</summary>
    public SceneObject leftPane = null!;

    public SceneObject LockDNAButton = null!;
    public SceneObject ReplaceDNAButton = null!;
    public SceneObject CreateDNAButton = null!;
    public SceneObject ExportDNAButton = null!;

    public DisplayHistoryDNA DisplayHistoryDNA = null!;

    public UIText leftTitle = new();
    public bool leftOpen;
    public bool dnaLock;
    public string? dnaKey;

    // The species the lineage tree opening now is to choose: the pane's own, while its button opens the tree.
    private string? lineageKey;

    /// <summary>The pane's current width: <see cref="OpenWidth"/> open, 0 collapsed.</summary>
    public int paneWidth;

    /// <summary>How far the pane reaches in from the right edge while a world is shown (UI pixels), for what keeps clear of it.</summary>
    public static int ShownWidth { get; private set; }

    public UIText sizeText = new();
    public UIText coreText = new();
    public UIText skillText = new();
    public UIText smartText = new();
    public UIText lockText = new();
    public UIText toggleText = new();
    public UIText exportText = new();

    // The texts are rebuilt every world second; one builder serves them all.
    private readonly StringBuilder builder = new();

    public static DNAView Create()
    {
        var obj = new SceneObject(nameof(DNAView));
        obj.SetActive(false);
        // No background: the world stays clickable around the pane.
        obj.AddComponent(new UIElement(new Panel { ZIndex = 20 }));
        return obj.AddComponent<DNAView>();
    }

    public override void Init()
    {
        base.Init();
        bool ui = ViewStyle.HasUI;
        var side = new SceneObject("Side", gameObject);
        side.AddComponent(new UIElement(new HorizontalStackPanel
        {
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Stretch,
            // Below the game menu's button at the top right, down to the bottom edge.
            Margin = new Thickness(0, 80, 12, 12),
        }));

        var toggle = new SceneObject("Toggle", side);
        if (ui)
        {
            var button = ViewStyle.Button(OpenToggleText, SetLeftPaneSize, width: 90, size: ViewStyle.SmallSize);
            button.VerticalAlignment = VerticalAlignment.Top;
            toggleText = new UIText((Label)button.Content, ViewStyle.SmallSize);
            toggle.AddComponent(new UIElement(button));
        }

        leftPane = new SceneObject("LeftPane", side);
        var paneWidget = new Panel { Width = OpenWidth, VerticalAlignment = VerticalAlignment.Stretch };
        if (ui)
        {
            ViewStyle.Frame(paneWidget, padding: 0);
        }
        leftPane.AddComponent(new UIElement(paneWidget));
        var scroll = new SceneObject("Scroll", leftPane);
        // Myra's scroll viewer needs its skin, which exists only with a window.
        scroll.AddComponent(new UIElement(ui ? new ScrollViewer { ShowHorizontalScrollBar = false } : new Panel()));
        var content = new SceneObject("Content", scroll);
        content.AddComponent(new UIElement(new VerticalStackPanel { Spacing = 10, Padding = new Thickness(14, 12, 14, 14) }));

        leftTitle = AddLabel(content, "Title", ViewStyle.HeadingSize, ViewStyle.Accent);
        infoParent = new SceneObject("Info", content);
        infoParent.AddComponent(new UIElement(new VerticalStackPanel { Spacing = 8 }));
        sizeText = AddLabel(infoParent, "Size", ViewStyle.TextSize, ViewStyle.TextColor);
        coreText = AddLabel(infoParent, "Core", ViewStyle.SmallSize, ViewStyle.TextColor);
        skillText = AddLabel(infoParent, "Skill", ViewStyle.SmallSize, ViewStyle.TextColor);
        smartText = AddLabel(infoParent, "Smart", ViewStyle.SmallSize, ViewStyle.MutedText);

        buttonParent = new SceneObject("Buttons", content);
        buttonParent.AddComponent(new UIElement(new VerticalStackPanel()));
        LockDNAButton = AddButton(buttonParent, "Lock", "Species.Lock", OnClickLockDNA, out lockText);
        ReplaceDNAButton = AddButton(buttonParent, "Replace", "Species.Edit", OnClickReplaceDNA, out _);
        CreateDNAButton = AddButton(buttonParent, "Derive", "Species.Derive", OnClickCreateDNA, out _);
        ExportDNAButton = AddButton(buttonParent, "Export", SpeciesFileDialogs.ExportKey, OnClickExportDNA, out exportText);
        // The pane's species is chosen in the tree it opens.
        AddButton(buttonParent, "History", "Species.History", () => OpenLineage(dnaKey), out _);

        DisplayHistoryDNA = DisplayHistoryDNA.Build(gameObject);
        AddEvent(MsgEvent.SecondTime, SetDNAInfo);
        AddEvent(MsgEvent.LuangChanged, OnLuangChanged);
        AddEvent(MsgEvent.DisplayHistoryDNA, () => DisplayHistoryDNA.Display(lineageKey));
        SetLeftPaneSize(false);
        DisplayHistoryDNA.Hide();
    }

    /// <summary>
    /// Opens the lineage tree with <paramref name="key"/> chosen in it, living or extinct (the toolbar's row opens it
    /// with none; the pane's button and the chart's river with their species).
    /// </summary>
    public void OpenLineage(string? key)
    {
        lineageKey = key;
        PostMsg(MsgEvent.DisplayHistoryDNA);
        lineageKey = null;
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        if (args.Length > 0 && args[0] is string key)
        {
            dnaKey = key;
            infoParent.SetActive(true);
            SetLeftPaneSize(true);
        }
        else
        {
            SetLeftPaneSize(false);
        }
    }

    public override void ViewClose()
    {
        DisplayHistoryDNA.Hide();
        base.ViewClose();
        SetLeftPaneSize(false);
    }

    protected override void Update()
    {
        // The tree stops world time like the editor and the chart, and closes on the back key as they do.
        if (DisplayHistoryDNA.Shown && BackKeyDown)
        {
            Input.UseKey(KeyCode.Escape);
            DisplayHistoryDNA.OnClickExit();
        }
    }

    /// <summary>The toggle tab: opens a collapsed pane and collapses an open one.</summary>
    public void SetLeftPaneSize() => SetLeftPaneSize(!leftOpen);

    public void SetLeftPaneSize(bool open)
    {
        leftOpen = open;
        paneWidth = open ? OpenWidth : 0;
        ShownWidth = paneWidth;
        leftPane.SetActive(open);
        infoParent.SetActive(open);
        buttonParent.SetActive(open);
        toggleText.text = open ? CloseToggleText : OpenToggleText;
        if (open)
        {
            SetDNAInfo();
        }
    }

    /// <summary>
    /// Fills the information area from the shown species. A species that is gone (or none chosen) leaves the area
    /// empty and hidden, and the buttons that act on a species with it.
    /// </summary>
    public void SetDNAInfo()
    {
        if (!infoParent.activeInHierarchy)
        {
            return;
        }
        CellDNA? g = dnaKey == null ? null : GameApp.Instance.CellManager.GetCellDNA(dnaKey);
        if (g == null)
        {
            dnaKey = null;
            ShowNothing();
            return;
        }
        var luang = GameApp.Instance.LuangManager;
        var inv = CultureInfo.InvariantCulture;
        leftTitle.text = g.TextName ?? string.Empty;
        sizeText.text = luang.Format("Species.Count", g.CellCount);

        builder.Clear();
        builder.Append(luang.GetText(g.NeedFood ? "DNA.NeedFood" : "DNA.NotNeedFood")).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.HpLine"), g.hpmax, g.hpRecover).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.ArmoLine"), g.armoMax, g.armoRecover).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.EnergyLine"), g.energyMax).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.SizeLine"), g.sizeAdult, g.sizeMax).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.RangeLine"), g.range).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.DeathLine"), g.deathProbability / 100f).Append('\n');
        builder.AppendFormat(inv, luang.GetText("Species.ComplexityLine"), g.complexity).Append('\n');
        coreText.text = builder.ToString();

        builder.Clear();
        foreach (var skill in g.skillList)
        {
            builder.Append(luang.GetTextFormat(skill.ToLuangString())).Append('\n');
        }
        skillText.text = builder.ToString();

        builder.Clear();
        if (g.smarts != null)
        {
            for (int i = 0; i < g.smarts.Length; i++)
            {
                builder.Append(i.ToString(inv)).Append(": ").Append(luang.GetText(g.smarts[i])).Append('\n');
            }
        }
        smartText.text = builder.ToString();

        bool own = g.parentKey != HistoryDNA.SystemParent;
        LockDNAButton.SetActive(own);
        ReplaceDNAButton.SetActive(own);
        CreateDNAButton.SetActive(true);
        ExportDNAButton.SetActive(true);
        if (own)
        {
            dnaLock = g.lockDNA;
            ShowLock();
        }
    }

    public void OnClickLockDNA()
    {
        if (dnaKey == null)
        {
            return;
        }
        dnaLock = !dnaLock;
        GameApp.Instance.CellManager.LockDNA(dnaKey, dnaLock);
        ShowLock();
    }

    /// <summary>Edits the species: the editor gets a copy and the key it replaces.</summary>
    public void OnClickReplaceDNA()
    {
        if (dnaKey != null && GameApp.Instance.CellManager.GetCellDNA(dnaKey) is { } g)
        {
            OpenView(ViewKey.CreateDNAView, new object[] { g.Clone(), dnaKey });
        }
    }

    /// <summary>Derives a species: the editor gets a copy that names this species as its parent.</summary>
    public void OnClickCreateDNA()
    {
        if (dnaKey != null && GameApp.Instance.CellManager.GetCellDNA(dnaKey) is { } g)
        {
            CellDNA child = g.Clone();
            child.parentKey = dnaKey;
            OpenView(ViewKey.CreateDNAView, new object[] { child });
        }
    }

    /// <summary>The pane's texts are put together from parts: a switch of language writes them again.</summary>
    private void OnLuangChanged(string language)
    {
        toggleText.text = leftOpen ? CloseToggleText : OpenToggleText;
        ShowLock();
        SetDNAInfo();
    }

    /// <summary>Writes the species into a file of the Species folder, to be imported into another world.</summary>
    public void OnClickExportDNA()
    {
        if (dnaKey != null && GameApp.Instance.CellManager.GetCellDNA(dnaKey) is { } g)
        {
            SpeciesFileDialogs.Export(g);
        }
    }

    private void ShowLock() => lockText.text = dnaLock ? UnlockText : LockText;

    private void ShowNothing()
    {
        leftTitle.text = string.Empty;
        sizeText.text = string.Empty;
        coreText.text = string.Empty;
        skillText.text = string.Empty;
        smartText.text = string.Empty;
        infoParent.SetActive(false);
        LockDNAButton.SetActive(false);
        ReplaceDNAButton.SetActive(false);
        CreateDNAButton.SetActive(false);
        ExportDNAButton.SetActive(false);
    }

    private static UIText AddLabel(SceneObject parent, string name, int size, Color color)
    {
        var obj = new SceneObject(name, parent);
        var element = obj.AddComponent<TextElement>();
        Label? label = null;
        if (ViewStyle.HasUI)
        {
            label = ViewStyle.Label(string.Empty, size, color, wrap: true);
            label.Width = ContentWidth;
            obj.AddComponent(new UIElement(label));
        }
        element.text = new UIText(label, size);
        return element.text;
    }

    /// <summary>A button of the pane showing a language key's text, kept in the language in use.</summary>
    private static SceneObject AddButton(SceneObject parent, string name, string key, Action onClick, out UIText label)
    {
        var obj = new SceneObject(name, parent);
        if (ViewStyle.HasUI)
        {
            var button = ViewStyle.Button(string.Empty, onClick, width: ContentWidth);
            // Pooled-stack rule: the distance is the button's own margin, so a hidden button leaves no gap.
            button.Margin = new Thickness(0, 8, 0, 0);
            button.Height += 8;
            label = new UIText((Label)button.Content);
            obj.AddComponent(new UIElement(button));
        }
        else
        {
            label = new UIText();
        }
        var shown = label;
        // Bound to the button's object, which lives as long as the pane: the text wrapper alone is held by nobody
        // once a caller discards it, and a weakly bound text that is collected no longer follows the language.
        Luang.Bind(obj, () => shown.text = Luang.Text(key));
        return obj;
    }
}
