using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The species editor. Opened with no arguments it designs a new species from defaults; with a genome it derives a
/// new species from it (the name gets "-A"); with a genome and its key it edits that species, which is replaced on
/// saving. The genome handed in is edited in place, and callers hand in clones: leaving without saving changes
/// nothing registered. Three tabs (core values with name and colour, skills, behaviour rules) and the running
/// complexity total; world time stands still while the editor is open.
/// </summary>
public class CreateDNAView : BaseView
{
    public static string NewName => Luang.Text("Editor.NewName");
    public const string DerivedSuffix = "-A";
    public const string ComplexityFormat = "Editor.Complexity";

    public static string FailedText => Luang.Text("Editor.Failed");

    public static string EmptyNameText => Luang.Text("Editor.EmptyName");

    public static string DiscardText => Luang.Text("Editor.Discard");

    /// <summary>Row height of the two slider columns, in pixels.</summary>
    private const int RowHeight = 52;

    public InputField DNAName = null!;
    public AISetView AISetView = null!;
    public UIText ComplexityText = new();
    public SkillSetView skillSetView = null!;
    public SceneObject BaseValueParent = null!;
    public ColorSetting ColorSetting = null!;
    public CellDNA? dna;
    public string? dnaKey;
    public SceneObject shilderPerfabs = null!;
    public bool changedComplexity;

    private SceneObject core = null!;

    /// <summary>The genome as it stood when the editor opened, to tell whether leaving loses anything.</summary>
    private byte[]? opened;
    private readonly List<(Button button, Label label)> tabs = new();

    /// <summary>One core value: its label, its range and how its slider writes into the genome.</summary>
    private readonly record struct CoreRow(string Label, Vector2Int Range, Func<CellDNA, int> Read, Action<CellDNA, int> Write);

    private static readonly CoreRow[] CoreRows =
    {
        new("Editor.Hp", CellDNA.Config.HpMax, static d => d.hpmax, static (d, v) => d.hpmax = v),
        new("Editor.HpRecover", CellDNA.Config.HpRecover, static d => d.hpRecover, static (d, v) => d.hpRecover = v),
        new("Editor.Armo", CellDNA.Config.ArmoMax, static d => d.armoMax, static (d, v) => d.armoMax = v),
        new("Editor.ArmoRecover", CellDNA.Config.ArmoRecover, static d => d.armoRecover, static (d, v) => d.armoRecover = v),
        new("Editor.Energy", CellDNA.Config.EnergyMax, static d => d.energyMax, static (d, v) => d.energyMax = v),
        new("Editor.SizeAdult", CellDNA.Config.SizeAdult, static d => d.sizeAdult, static (d, v) => d.sizeAdult = v),
        new("Editor.SizeMax", CellDNA.Config.SizeMax, static d => d.sizeMax, static (d, v) => d.sizeMax = v),
        new("Editor.Range", CellDNA.Config.Range, static d => d.range, static (d, v) => d.range = v),
        new("Editor.Death", CellDNA.Config.DeathProbability, static d => d.deathProbability, static (d, v) => d.deathProbability = v),
        new("Editor.Mutation", CellDNA.Config.MutationBase, static d => d.mutationBase, static (d, v) => d.mutationBase = v),
    };

    public const string PheromoneLabel = "Editor.Pheromone";
    public const int PheromoneMax = 0xFFFFFF;

    /// <summary>The sliders in order: the ten core values, then the pheromone.</summary>
    public IEnumerable<SliderSetting> Sliders()
    {
        foreach (var row in BaseValueParent.Children)
        {
            if (row.activeSelf && row.GetComponent<SliderSetting>() is { } slider)
            {
                yield return slider;
            }
        }
    }

    public static CreateDNAView Create()
    {
        var obj = new SceneObject(nameof(CreateDNAView));
        obj.SetActive(false);
        // Above the world and its toolbar, below dialogs and log messages; the shade keeps clicks off the world.
        var shade = new Panel { ZIndex = 60 };
        if (ViewStyle.HasUI)
        {
            shade.Background = ViewStyle.Brush(ViewStyle.Shade);
        }
        obj.AddComponent(new UIElement(shade));
        return obj.AddComponent<CreateDNAView>();
    }

    public override void Init()
    {
        base.Init();
        var window = new SceneObject("Window", gameObject);
        var frame = new VerticalStackPanel
        {
            Spacing = 16,
            Width = 1180,
            Height = 690,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        window.AddComponent(new UIElement(frame));

        core = new SceneObject("Core", window);
        core.AddComponent(new UIElement(new VerticalStackPanel { Spacing = 14 }));
        var top = new SceneObject("Top", core);
        top.AddComponent(new UIElement(new HorizontalStackPanel { Spacing = 40 }));
        var nameBlock = new SceneObject("Name", top);
        var nameColumn = new VerticalStackPanel { Spacing = 8 };
        nameBlock.AddComponent(new UIElement(nameColumn));
        var nameField = new SceneObject(nameof(DNAName), nameBlock);
        DNAName = nameField.AddComponent<InputField>();
        ColorSetting = ColorSetting.Create(top);
        BaseValueParent = new SceneObject(nameof(BaseValueParent), core);
        skillSetView = SkillSetView.Create(window);
        AISetView = AISetView.Create(window);

        if (ViewStyle.HasUI)
        {
            ViewStyle.Frame(frame, padding: 22);
            frame.Widgets.Add(Header());
            nameColumn.Widgets.Add(EditorParts.Caption("Editor.Name"));
            var box = InputField.CreateBox(320);
            DNAName.Attach(box);
            nameField.AddComponent(new UIElement(box));
            var grid = new Grid { ColumnSpacing = 20, DefaultRowProportion = new Proportion(ProportionType.Pixels, RowHeight) };
            grid.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
            grid.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
            BaseValueParent.AddComponent(new UIElement(grid));
        }

        AddEvent(MsgEvent.ChangedComplexity, ChangedComplexity);
        AISetView.Init();
        skillSetView.Init();
        ColorSetting.Init();
        shilderPerfabs = SliderSetting.CreateTemplate();
    }

    private Widget Header()
    {
        var header = new HorizontalStackPanel { Spacing = 12 };
        var title = ViewStyle.KeyLabel("Editor.Title", ViewStyle.HeadingSize, ViewStyle.Accent);
        title.VerticalAlignment = VerticalAlignment.Center;
        title.Margin = new Thickness(0, 0, 16, 0);
        header.Widgets.Add(title);
        header.Widgets.Add(Tab("Editor.CoreTab", OnClickCore));
        header.Widgets.Add(Tab("Editor.SkillTab", OnClickSkill));
        header.Widgets.Add(Tab("Editor.RuleTab", OnClickAI));
        var complexity = ViewStyle.Label(string.Empty, ViewStyle.TextSize);
        complexity.Width = 200;
        complexity.VerticalAlignment = VerticalAlignment.Center;
        complexity.Margin = new Thickness(20, 0, 0, 0);
        ComplexityText = new UIText(complexity);
        header.Widgets.Add(complexity);
        header.Widgets.Add(ViewStyle.KeyButton("Editor.Save", OnClickAddConfig, width: 130, textColor: ViewStyle.Accent));
        var close = ViewStyle.Button("✕", OnClickClose, width: 60);
        ViewStyle.KeyTooltip(close, "Editor.CloseTooltip");
        header.Widgets.Add(close);
        return header;
    }

    private Button Tab(string key, Action onClick)
    {
        var button = ViewStyle.KeyButton(key, onClick, width: 140);
        tabs.Add((button, (Label)button.Content));
        return button;
    }

    public override void ViewOpen(object[] args)
    {
        changedComplexity = false;
        dnaKey = null;
        base.ViewOpen(args);
        if (args.Length > 0 && args[0] is CellDNA given)
        {
            dna = given;
            CoreValueSet(true);
            skillSetView.Open(dna.skillList ?? new List<CellSkills.CellSkill>());
            AISetView.Open(dna.smarts ?? Array.Empty<Behaviour.Decision>());
            ColorSetting.SetColor(dna.color);
            if (args.Length == 2 && args[1] is string key)
            {
                dnaKey = key;
            }
            else
            {
                dna.TextName += DerivedSuffix;
            }
            DNAName.text = dna.TextName ?? string.Empty;
        }
        else
        {
            if (args.Length > 0)
            {
                Log.Error("[View] CreateDNAView opens with a CellDNA as its first argument; a new species is designed instead");
            }
            dna = new CellDNA();
            CoreValueSet(false);
            skillSetView.Open();
            AISetView.Open();
            DNAName.text = NewName;
            dna.TextName = NewName;
            ColorSetting.SetColor(new Color(1f, 1f, 1f, 1f));
            dna.parentKey = string.Empty;
        }
        OnClickCore();
        opened = Edited();
        PostMsg(MsgEvent.StopTime, null);
    }

    public override void ViewClose()
    {
        if (!ViewVisible())
        {
            // Closing a closed editor must not start world time that something else has stopped.
            return;
        }
        changedComplexity = false;
        // A dropdown left open (Escape while choosing) belongs to the editor and goes with it.
        if (UIRoot.desktop is { ContextMenu: not null } desktop)
        {
            desktop.HideContextMenu();
        }
        base.ViewClose();
        skillSetView.Close();
        AISetView.ClearPerfabs();
        dna = null;
        opened = null;
        PostMsg(MsgEvent.StartTime, null);
        ClearSliders();
    }

    /// <summary>The eleven slider rows, labelled and ranged before their writers are attached, and the name's writer.</summary>
    public void CoreValueSet()
    {
        ClearSliders();
        for (int i = 0; i < CoreRows.Length; i++)
        {
            var row = CoreRows[i];
            var slider = NewSlider(i, row.Label);
            slider.SetRange((row.Range.x, row.Range.y));
            slider.SetListener(v =>
            {
                if (dna != null)
                {
                    row.Write(dna, (int)v);
                }
                changedComplexity = true;
            });
        }
        var pheromone = NewSlider(CoreRows.Length, PheromoneLabel);
        pheromone.SetRange((0, PheromoneMax));
        pheromone.SetTextDisplay(static v => ((int)v).ToString("X6", CultureInfo.InvariantCulture));
        pheromone.SetListener(v =>
        {
            if (dna != null)
            {
                dna.pheromone = ((int)v).ToString("X6", CultureInfo.InvariantCulture);
            }
        });
        DNAName.RemoveAllListeners();
        DNAName.AddListener(text =>
        {
            if (dna != null)
            {
                dna.TextName = text;
            }
        });
    }

    /// <summary>Builds the sliders and shows the genome's values (or a new species' defaults), each written back through its slider.</summary>
    public void CoreValueSet(bool useDna)
    {
        CoreValueSet();
        var sliders = Sliders().ToArray();
        for (int i = 0; i < CoreRows.Length; i++)
        {
            var range = CoreRows[i].Range;
            Put(sliders[i], useDna && dna != null ? CoreRows[i].Read(dna) : NewValue(i, range));
        }
        Put(sliders[CoreRows.Length], useDna && dna != null ? ParsePheromone(dna.pheromone) : EngineRandom.Range(0, PheromoneMax));
    }

    /// <summary>A new species starts at each minimum, except the mutation rate, which starts halfway.</summary>
    private static int NewValue(int index, Vector2Int range) => index == 9 ? (range.x + range.y) / 2 : range.x;

    /// <summary>
    /// The tag as a number. A save edited by hand may hold anything here: such a tag opens as 0 with one log line,
    /// and saving writes six digits again.
    /// </summary>
    private static int ParsePheromone(string? text)
    {
        if (text != null && int.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int value) && value >= 0)
        {
            return value;
        }
        Log.Info("[View] 信息素不是十六进制数，按 000000 打开: \"" + text + "\"");
        return 0;
    }

    /// <summary>Sets a slider so that its writer runs even when the slider already stood there.</summary>
    private static void Put(SliderSetting slider, int value)
    {
        int before = slider.Value;
        slider.SetValue(value);
        if (slider.Value == before)
        {
            slider.ValueChanged(slider.Value);
        }
    }

    private SliderSetting NewSlider(int index, string label)
    {
        var row = SceneObject.Instantiate(shilderPerfabs, BaseValueParent);
        if (row.GetComponent<UIElement>() is { } element)
        {
            Grid.SetRow(element.widget, index / 2);
            Grid.SetColumn(element.widget, index % 2);
        }
        var slider = row.GetComponent<SliderSetting>()!;
        if (slider.nameText.label is { } name)
        {
            name.Width = 150;
        }
        slider.TextName = Luang.Text(label);
        return slider;
    }

    /// <summary>Every slider row goes: hidden now, destroyed at the end of the frame, last child first.</summary>
    private void ClearSliders()
    {
        for (int i = BaseValueParent.childCount - 1; i >= 0; i--)
        {
            var row = BaseValueParent.GetChild(i);
            row.SetActive(false);
            SceneObject.Destroy(row);
        }
    }

    public void ChangedComplexity() => changedComplexity = true;

    /// <summary>Saves: the species is registered (or replaces the edited one) and the editor closes; a failed registration keeps it open.</summary>
    public void OnClickAddConfig()
    {
        if (dna == null)
        {
            return;
        }
        if (string.IsNullOrWhiteSpace(dna.TextName))
        {
            // A nameless species would stand as a blank row that nothing tells apart.
            OpenView(ViewKey.LogView, new object[] { EmptyNameText });
            return;
        }
        Collect(dna);
        dna.lockDNA = true;
        var manager = GameApp.Instance.CellManager;
        if (dnaKey != null)
        {
            manager.ReplaceConfig(dnaKey, dna);
        }
        else if (manager.AddConfig(dna) == null)
        {
            OpenView(ViewKey.LogView, new object[] { FailedText });
            return;
        }
        else
        {
            OpenView(ViewKey.LogView, new object[] { Luang.Format("Editor.Created", dna.TextName) });
        }
        CloseView(ViewKey.CreateDNAView);
    }

    /// <summary>Writes what the skill and rule editors and the colour picker hold into the genome.</summary>
    private void Collect(CellDNA into)
    {
        into.skillList = skillSetView.GetCellSkills();
        into.smarts = AISetView.GetDecision();
        into.color = ColorSetting.color;
    }

    /// <summary>The genome as the editor shows it now, in its file form (which holds every value the player edits).</summary>
    private byte[]? Edited()
    {
        if (dna == null)
        {
            return null;
        }
        var copy = dna.Clone();
        Collect(copy);
        return World.SpeciesFile.Document(copy);
    }

    /// <summary>Whether anything was edited since the editor opened.</summary>
    public bool HasChanges => dna != null && opened != null && !opened.AsSpan().SequenceEqual(Edited());

    /// <summary>Leaves without saving: at once when nothing changed, else after the player agrees to lose the edits.</summary>
    public void OnClickClose()
    {
        if (!HasChanges)
        {
            CloseView(ViewKey.CreateDNAView);
            return;
        }
        OpenView(ViewKey.MessageView, new object[]
        {
            Luang.Text("Editor.DiscardTitle"),
            Luang.Text("Editor.DiscardBody"),
            new MessageView.Option(DiscardText, () => CloseView(ViewKey.CreateDNAView)),
            new MessageView.Option(MessageView.CancelText, static () => { }),
        });
    }

    public void OnClickCore() => ShowTab(0);

    public void OnClickSkill() => ShowTab(1);

    public void OnClickAI() => ShowTab(2);

    private void ShowTab(int tab)
    {
        core.SetActive(tab == 0);
        skillSetView.gameObject.SetActive(tab == 1);
        AISetView.gameObject.SetActive(tab == 2);
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].label.TextColor = (i == tab ? ViewStyle.Accent : ViewStyle.TextColor).ToUI();
            tabs[i].button.Background = ViewStyle.Brush(i == tab ? ViewStyle.CardColor : ViewStyle.PanelColor);
        }
    }

    protected override void LateUpdate()
    {
        // After every update of the frame, so the game menu has already let this Escape pass; the press is used up so
        // nothing later in the frame takes it as well.
        if (BackKeyDown)
        {
            Input.UseKey(KeyCode.Escape);
            OnClickClose();
            return;
        }
        if (changedComplexity && dna != null)
        {
            int total = dna.CoreComplexity() + skillSetView.GetComplexity() + AISetView.GetComplexity();
            ComplexityText.text = Luang.Format(ComplexityFormat, total);
            changedComplexity = false;
        }
    }
}
