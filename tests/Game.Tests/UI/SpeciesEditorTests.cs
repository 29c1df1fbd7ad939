/*
 * Tests the species editor by calling its controls and reading its state, with no real window. A
 * test opens CreateDNAView through the ViewManager, usually runs a frame so that rows and totals
 * catch up, changes sliders, skills, rules or colour, and then saves or closes. Results are read
 * back from CellManager, from the toasts and from the world clock. Rows are rebuilt on opening and
 * removed rows linger until a later frame, so the helpers look them up again on each call. What is
 * open, and whether a save adds or replaces a species, depends on the arguments given to Open.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using CellSkills;
using Engine;

namespace Game.Tests.UI;

/// <summary>The species editor and its skill, rule and colour editors, headless: their state is what the window shows.</summary>
public sealed class SpeciesEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so species registered by one
    /// test are not in the harness of the next. The null means that no folder is prepared.
    /// </summary>
    private readonly MenuHarness ui = new(null, CreateDNAView.Create);

    public SpeciesEditorTests() => ui.Frame();

    public void Dispose() => ui.Dispose();

    private CreateDNAView Editor => ui.View<CreateDNAView>();

    private CellManager Manager => GameApp.Instance.CellManager;

    /// <summary>
    /// No argument starts a new species. A genome alone is the start of a derived one, saved under
    /// a new key. A genome with a key edits the species registered under that key.
    /// </summary>
    private void Open(params object[] args) => GameApp.Instance.ViewManager.ViewOpen(ViewKey.CreateDNAView, args);

    /// <summary>
    /// The tests address sliders by position: 0 to 9 follow the order of CoreValues, and 10 is the
    /// pheromone tag. A changed slider order breaks those indexes.
    /// </summary>
    private SliderSetting[] Sliders() => Editor.Sliders().ToArray();

    /// <summary>
    /// Compared with the sliders position by position, so this order has to match the order in
    /// which the editor lists them.
    /// </summary>
    private int[] CoreValues(CellDNA d) =>
        new[] { d.hpmax, d.hpRecover, d.armoMax, d.armoRecover, d.energyMax, d.sizeAdult, d.sizeMax, d.range, d.deathProbability, d.mutationBase };

    private List<string> Messages() => ui.Toasts.gameObject.Children.Where(c => c.activeSelf)
        .Select(c => c.GetComponent<LogItem>()!.message).ToList();

    /// <summary>Adds a catalogue skill the way the dropdown does when the player picks it.</summary>
    private void PickSkill(string name)
    {
        // An option's skillId is an index into items. The entry that stands for no skill must be
        // filtered out by the sign check before items is indexed.
        var skills = Editor.skillSetView;
        int option = skills.options.FindIndex(o => o.skillId >= 0 && skills.items[o.skillId].cellSkill.TextName == name);
        // Greater than 0 rules out two cases at once: FindIndex gives -1 when the skill is not
        // offered, and 0 is the entry for no skill.
        Assert.True(option > 0, name + " is offered");
        // Setting the value is the pick itself. The option list shrinks afterwards, so an index
        // found earlier must not be reused.
        skills.dropdown.value = option;
    }

    /// <summary>
    /// A removed row is switched off at once but stays a child until a later frame, hence the
    /// filter.
    /// </summary>
    private SceneObject[] RuleRows() => Editor.AISetView.itemParent.Children.Where(r => r.activeSelf).ToArray();

    /// <summary>
    /// Children of a rule row by position: 0 is the number, 1 the condition, 2 the decision, 3
    /// removes the row, 4 moves it up and 5 moves it down.
    /// </summary>
    private static Dropdown RuleDropdown(SceneObject row, int child) => row.GetChild(child).GetComponent<Dropdown>()!;

    /// <summary>
    /// Reads the total from the label the player sees. The label is brought up to date by a frame,
    /// so run one after a change before calling this.
    /// </summary>
    private int ShownComplexity()
    {
        string text = Editor.ComplexityText.text;
        Assert.StartsWith("复杂度:  ", text);
        return int.Parse(text["复杂度:  ".Length..]);
    }

    private static CellDNA Donor()
    {
        var donor = SystemDNA.CellDNA3();
        donor.Init();
        return donor;
    }

    [Fact]
    public void ANewSpeciesStartsFromTheDefaultsWithWorldTimeStopped()
    {
        // World time is set running first. Otherwise finding it stopped at the end would not show
        // that the editor stopped it.
        ui.App.StartWorldTime();
        Open();
        ui.Frame();

        var dna = Editor.dna!;
        Assert.Equal(("新基因", "新基因", string.Empty), (Editor.DNAName.text, dna.TextName, dna.parentKey));
        Assert.Equal(Color.white, Editor.ColorSetting.color);
        Assert.Equal("#FFFFFF", Editor.ColorSetting.colorInput.text);
        var sliders = Sliders();
        Assert.Equal(11, sliders.Length);
        Assert.Equal(new[] { "生命", "生命恢复", "护甲", "护甲恢复", "能量储备", "成年体积", "最大体积", "侦查范围", "自然死亡率", "基因突变概率", "信息素" },
            sliders.Select(s => s.TextName));
        Assert.Equal(new[] { 1, 1, 0, 0, 10, 2, 3, 0, 1, 0 }, CoreValues(dna));
        Assert.Equal(CoreValues(dna), sliders.Take(10).Select(s => s.Value));
        Assert.Matches("^[0-9A-F]{6}$", dna.pheromone);
        Assert.Equal(dna.pheromone, sliders[10].valueText.text);
        // The tag is one number written as six hexadecimal digits, so "0000FF" would put the
        // slider at 255.
        Assert.Equal(Convert.ToInt32(dna.pheromone, 16), sliders[10].Value);
        Assert.Equal(dna.CoreComplexity(), ShownComplexity());
        Assert.False(ui.App.Driver.timeActive);
        Assert.Empty(Editor.skillSetView.GetCellSkills());
        Assert.Empty(Editor.AISetView.GetDecision());
    }

    [Fact]
    public void DerivingShowsTheDonorWithTheSuffixAndRegistersANewLockedSpecies()
    {
        var donor = Donor();
        donor.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var clone = donor.Clone();
        // Unlocked on purpose, so that the lock found after saving can only have been set on the
        // way through the editor.
        clone.lockDNA = false;
        Open(clone);
        ui.Frame();

        // The suffix is added because no key was passed. With a key, as in the editing test, the
        // name stays as it is.
        Assert.Equal(donor.TextName + "-A", Editor.DNAName.text);
        Assert.Equal(CoreValues(donor), Sliders().Take(10).Select(s => s.Value));
        Assert.Equal(donor.pheromone, Sliders()[10].valueText.text);
        Assert.Equal(ColorTransformText(donor.color), Editor.ColorSetting.colorInput.text);
        Assert.Equal(donor.skillList.Select(s => s.TextName), Editor.skillSetView.GetCellSkills().Select(s => s.TextName));
        Assert.Equal(donor.smarts!.Select(r => (r.ConditionKey, r.DecisionKey)), Editor.AISetView.GetDecision().Select(r => (r.ConditionKey, r.DecisionKey)));
        Assert.Equal(donor.complexity, ShownComplexity());

        Editor.DNAName.Typed("变种");
        // GetDNAList returns keys, so taking this set from the later list leaves just the key made
        // by the save.
        var before = Manager.GetDNAList().ToHashSet();
        Editor.OnClickAddConfig();
        ui.Frame();

        string key = Assert.Single(Manager.GetDNAList().Except(before));
        var saved = Manager.GetCellDNA(key)!;
        // The editor works on the very object it was given and registers that object, not a copy.
        // Callers who want the donor left alone therefore pass a clone.
        Assert.Same(clone, saved);
        Assert.Equal(("变种", true), (saved.TextName, saved.lockDNA));
        Assert.Equal(donor.complexity, saved.complexity);
        Assert.Contains("创建基因 变种 成功", Messages());
        Assert.False(Editor.ViewVisible());
        Assert.True(ui.App.Driver.timeActive);
    }

    [Fact]
    public void EditingKeepsTheNameAndReplacesTheSpeciesUnderItsKeyWithoutAMessage()
    {
        // The key is registered first, so that the save has an entry to replace. An unchanged
        // count together with the new object under the old key then means a replacement.
        Manager.AddConfig("SystemDNA3", Donor());
        var clone = Manager.GetCellDNA("SystemDNA3")!.Clone();
        Open(clone, "SystemDNA3");
        ui.Frame();
        Assert.Equal(clone.TextName, Editor.DNAName.text);

        Sliders()[0].Value = 5;
        int count = Manager.GetDNAList().Length;
        Editor.OnClickAddConfig();
        ui.Frame();

        Assert.Equal(count, Manager.GetDNAList().Length);
        Assert.Same(clone, Manager.GetCellDNA("SystemDNA3"));
        Assert.Equal(5, clone.hpmax);
        Assert.Empty(Messages());
        Assert.False(Editor.ViewVisible());
    }

    [Fact]
    public void TheTotalFollowsEveryKindOfChangeOnTheFrameItHappens()
    {
        Open();
        ui.Frame();
        var dna = Editor.dna!;
        // Recomputed on each call from the present state: core values, plus skills, plus 2 for
        // each rule row. Two rules on an otherwise equal species add 4.
        int Expected() => dna.CoreComplexity() + Editor.skillSetView.GetComplexity() + 2 * RuleRows().Length;

        Sliders()[7].Value = 3;    // range: an organ with its own constant
        ui.Frame();
        Assert.Equal(3, dna.range);
        Assert.Equal(Expected(), ShownComplexity());

        Editor.OnClickSkill();
        PickSkill("Cilium");
        PickSkill("Chloroplast");
        ui.Frame();
        Assert.Equal(Expected(), ShownComplexity());
        Assert.True(Editor.skillSetView.GetComplexity() > 0);

        // The row of a skill value is found by the name of the field it edits, here
        // ciliumMoveRate.
        var ciliumRate = Editor.skillSetView.skillParent.Find("ciliumMoveRate")!.GetComponent<SliderSetting>()!;
        ciliumRate.Value = 9;
        ui.Frame();
        Assert.Equal(Expected(), ShownComplexity());

        Editor.OnClickAI();
        Editor.AISetView.OnClockAddAI();
        Editor.AISetView.OnClockAddAI();
        ui.Frame();
        Assert.Equal(Expected(), ShownComplexity());

        Editor.OnClickCore();
        // Taken before the tag is moved, as the total must be the same afterwards.
        int shown = ShownComplexity();
        string pheromone = dna.pheromone!;
        Sliders()[10].Value = 0xABCDEF;
        // Checked before the next frame, while a request to recount would still be pending.
        Assert.False(Editor.changedComplexity, "the tag is not priced");
        ui.Frame();
        Assert.Equal(("ABCDEF", shown), (dna.pheromone, ShownComplexity()));
        Assert.NotEqual(pheromone, dna.pheromone);

        Editor.OnClickAddConfig();
        // The total and the skills are written into the genome by the save. Chloroplast comes
        // first although Cilium was picked first, which is why the cast below uses index 1.
        Assert.Equal(shown, dna.complexity);
        Assert.Equal(new[] { "Chloroplast", "Cilium" }, dna.skillList.Select(s => s.TextName));
        Assert.Equal(9, ((Cilium)dna.skillList[1]).ciliumMoveRate);
    }

    [Fact]
    public void SkillsAreOfferedOnceRemovedWithTheirOwnRowsAndComeOutInCatalogueOrder()
    {
        Open();
        ui.Frame();
        Editor.OnClickSkill();
        var skills = Editor.skillSetView;
        Assert.Equal(new[] { "无", "叶绿体", "纤毛", "刺丝泡", "出芽", "吞噬" }, skills.dropdown.Options);

        // Picked in the reverse of the catalogue order, so that the order of the rows and the
        // order of the saved skills can be told apart below.
        PickSkill("Phagocytosis");
        PickSkill("Gemmation");
        PickSkill("Chloroplast");
        Assert.Equal(new[] { "无", "纤毛", "刺丝泡" }, skills.dropdown.Options);
        // After a pick the dropdown returns to its first entry, so the next pick is again a change
        // of value.
        Assert.Equal(0, skills.dropdown.value);
        Assert.Equal(new[] { "Chloroplast", "Gemmation", "Phagocytosis" }, skills.GetCellSkills().Select(s => s.TextName));

        ui.Frame();
        int before = ShownComplexity();
        var rows = skills.skillParent.Children.Select(c => c.name).ToList();
        // Rows stand in the order of picking, each skill's header followed by its value rows.
        // GetCellSkills, checked above, sorts the same skills by catalogue instead.
        Assert.Equal(new[] { "Phagocytosis", "Phagocytosis.FoodSizeSize", "Phagocytosis.DigesitionRate", "Gemmation", "Gemmation.ChildSize", "Gemmation.SplitSpeed", "Chloroplast", "chloroplastRate" }, rows);
        // Child 0 of a skill's header is its remove button. The frame after it is needed because
        // the next check counts children without asking whether they are active.
        skills.skillParent.Find("Gemmation")!.GetChild(0).GetComponent<MyButton>()!.onClick.Invoke();
        ui.Frame();

        Assert.Equal(new[] { "Phagocytosis", "Phagocytosis.FoodSizeSize", "Phagocytosis.DigesitionRate", "Chloroplast", "chloroplastRate" },
            skills.skillParent.Children.Select(c => c.name));
        Assert.Equal(new[] { "无", "纤毛", "刺丝泡", "出芽" }, skills.dropdown.Options);
        Assert.True(ShownComplexity() < before, "removing a skill lowers the total");
        Assert.Equal(new[] { "Chloroplast", "Phagocytosis" }, skills.GetCellSkills().Select(s => s.TextName));
    }

    [Fact]
    public void AGenomesEditedSkillValuesShowAndSurviveASaveUntouched()
    {
        var donor = Donor();
        var skill = (Cilium)donor.skillList.First(s => s is Cilium);
        // Set before cloning, so the 7 has to survive the clone, the slider row and the save.
        skill.ciliumMoveRate = 7;
        Open(donor.Clone());
        ui.Frame();

        var slider = Editor.skillSetView.skillParent.Find("ciliumMoveRate")!.GetComponent<SliderSetting>()!;
        Assert.Equal(("游动力度", 7), (slider.TextName, slider.Value));
        Editor.OnClickAddConfig();
        // The species saved last is taken from the end of the key list, as in several tests below.
        var saved = Manager.GetCellDNA(Manager.GetDNAList().Last())!;
        Assert.Equal(7, saved.skillList.OfType<Cilium>().Single().ciliumMoveRate);
    }

    [Fact]
    public void RulesOpenNumberedRenumberAFrameAfterARemovalAndUnknownKeysOpenAsTheFirst()
    {
        var keys = GameApp.Instance.DecisionManager;
        string c0 = keys.conditionKeys[0], c2 = keys.conditionKeys[2], d0 = keys.decisionKeys[0], d3 = keys.decisionKeys[3], d5 = keys.decisionKeys[5];
        var donor = Donor();
        // One sound rule, one with an unknown condition and one with an unknown decision. The
        // unknown half falls back to the first key and the known half is kept, giving (c0, d5) and
        // (c2, d0).
        donor.smarts = new[] { new Decision(c2, d3), new Decision("NoSuchCondition", d5), new Decision(c2, "NoSuchDecision") };
        Open(donor.Clone());
        Editor.OnClickAI();
        ui.Frame();

        var rows = RuleRows();
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => r.GetChild(0).GetComponent<TextElement>()!.text!.text));
        Assert.Equal(GameApp.Instance.LuangManager.GetText(c2), RuleDropdown(rows[0], 1).captionText);
        Assert.Equal(new[] { (c2, d3), (c0, d5), (c2, d0) }, Editor.AISetView.GetDecision().Select(r => (r.ConditionKey, r.DecisionKey)));
        Assert.Equal(keys.conditionKeys.Length, RuleDropdown(rows[0], 1).Options.Count);
        Assert.Equal(keys.decisionKeys.Length, RuleDropdown(rows[0], 2).Options.Count);
        int before = ShownComplexity();

        rows[1].GetChild(3).GetComponent<MyButton>()!.onClick.Invoke();
        ui.Frame();
        // The total drops by the price of one rule on the first frame, but the remaining rows get
        // their new numbers on the second.
        Assert.Equal(before - 2, ShownComplexity());
        ui.Frame();
        rows = RuleRows();
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r.GetChild(0).GetComponent<TextElement>()!.text!.text));
        Assert.Equal(new[] { (c2, d3), (c2, d0) }, Editor.AISetView.GetDecision().Select(r => (r.ConditionKey, r.DecisionKey)));

        Editor.AISetView.OnClockAddAI();
        var added = RuleRows().Last();
        // A new row is numbered as soon as it is added, with no frame in between, and starts on
        // the first condition and the first decision.
        Assert.Equal("3", added.GetChild(0).GetComponent<TextElement>()!.text!.text);
        Assert.Equal((c0, d0), (Editor.AISetView.GetDecision()[2].ConditionKey, Editor.AISetView.GetDecision()[2].DecisionKey));
    }

    /// <summary>
    /// Short text is filled with zeros on the left: "00FF0" becomes 000FF0, so green is 0F = 15 and
    /// blue is F0 = 240. Eight digits carry alpha in the last two, 7F = 127, and without them alpha
    /// is 255.
    /// </summary>
    [Theory]
    [InlineData("#00FF00", 0, 255, 0, 255)]
    [InlineData("#00FF0", 0, 15, 240, 255)]
    [InlineData("#80FF00FF", 128, 255, 0, 255)]
    [InlineData("#FF00007F", 255, 0, 0, 127)]
    public void TypedHexMovesTheSlidersAndTheirNumbers(string typed, int r, int g, int b, int a)
    {
        Open();
        var picker = Editor.ColorSetting;
        picker.colorInput.Typed(typed);

        var c = picker.color;
        Assert.Equal((r, g, b, a), (Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a)));
        // The sliders hold channels from 0 to 1, so they are scaled to 0 to 255 before comparing.
        Assert.Equal(new[] { r, g, b }, new[] { picker.r, picker.g, picker.b }.Select(s => Byte(s.RawValue)));
        Assert.Equal(new[] { r, g, b }.Select(v => v.ToString()), new[] { picker.rT, picker.gT, picker.bT }.Select(t => t.text));
        Assert.Equal(c, picker.image.sprite);
        // The box keeps what was typed. It is not rewritten into the six-digit form while the
        // player types.
        Assert.Equal(typed, picker.colorInput.text);
    }

    /// <summary>
    /// Refused are empty text, a mark with no digits, letters outside A to F, and nine digits, one
    /// more than a colour with alpha has.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#GG0000")]
    [InlineData("#123456789")]
    public void TextThatIsNoColourChangesNothing(string typed)
    {
        Open();
        var picker = Editor.ColorSetting;
        // A valid colour other than the default white comes first, so that "unchanged" cannot be
        // confused with a reset.
        picker.colorInput.Typed("#336699");
        Assert.Null(picker.colorInput.invalidReason);
        picker.colorInput.Typed(typed);

        Assert.Equal("#336699", ColorTransformText(picker.color));
        Assert.Equal(typed, picker.colorInput.text);
        Assert.NotNull(picker.colorInput.invalidReason);
        // Text that is no colour does not block the save: the last valid colour goes into the
        // species. Opening again clears the mark on the box.
        Editor.OnClickAddConfig();
        Assert.Equal("#336699", ColorTransformText(Manager.GetCellDNA(Manager.GetDNAList().Last())!.color));
        Open();
        Assert.Null(Editor.ColorSetting.colorInput.invalidReason);
        Assert.DoesNotContain(ui.App.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void MovingASliderWritesTheTextAndTheNumber()
    {
        Open();
        var picker = Editor.ColorSetting;
        // 0.4 x 255 is 102, which is 66 in hexadecimal. Green and blue stay at FF from the white
        // default.
        picker.r.SetValue(0.4f);

        Assert.Equal(("#66FFFF", "102"), (picker.colorInput.text, picker.rT.text));
        Assert.Equal(picker.color, picker.image.sprite);
        Assert.Equal(0.4f, picker.color.r);

        Editor.OnClickAddConfig();
        Assert.Equal(0.4f, Manager.GetCellDNA(Manager.GetDNAList().Last())!.color.r);
    }

    [Fact]
    public void EscapeLeavesWithoutSavingOrPausingAndReopeningShowsElevenSliders()
    {
        // A game has to be running here, because the test also watches its pause menu and its
        // clock. The dialog raised by the new world is confirmed first.
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.GameMenuView, new object[] { new WorldInfo { name = "w", size = new Vector2Int(10, 10), createNew = true } });
        ui.ClickDialog(MessageView.ConfirmText);
        int species = Manager.GetDNAList().Length;
        // The edits go to a clone, so the registered species must still have its old hpmax after
        // the discard.
        var clone = Manager.GetCellDNA("SystemDNA1")!.Clone();
        Open(clone);
        ui.Frame();
        Editor.DNAName.Typed("不要");
        Sliders()[0].Value = 5;
        Assert.False(ui.App.Driver.timeActive);

        // Edits are not thrown away without a word: the back key asks, and its cancel keeps editing.
        ui.PressBack();
        Assert.True(ui.Dialog.ViewVisible());
        // With the dialog up, the back key answers the dialog by cancelling it and does not reach
        // the editor. A third press is needed to be asked again.
        ui.PressBack();
        Assert.True(Editor.ViewVisible());
        Assert.Equal("不要", Editor.DNAName.text);
        ui.PressBack();
        ui.ClickDialog(CreateDNAView.DiscardText);

        Assert.False(Editor.ViewVisible());
        Assert.False(ui.Game.SetMenu.activeSelf, "the pause menu stays shut");
        Assert.True(ui.App.Driver.timeActive);
        Assert.Equal(species, Manager.GetDNAList().Length);
        Assert.DoesNotContain(Manager.GetDNAList(), k => Manager.GetCellDNA(k)!.TextName == "不要");
        Assert.NotEqual(5, Manager.GetCellDNA("SystemDNA1")!.hpmax);

        Open();
        ui.Frame();
        Assert.Equal(11, Sliders().Length);
        // childCount includes inactive rows, so 11 means that nothing is left from the first
        // opening. After closing, one frame later, it is 0.
        Assert.Equal(11, Editor.BaseValueParent.childCount);
        Editor.OnClickClose();
        ui.Frame();
        Assert.Equal(0, Editor.BaseValueParent.childCount);

        // Closing the closed editor leaves world time alone (the pause menu may have stopped it).
        ui.PressBack();
        // The editor is already shut, so this back press went to the pause menu, which stops world
        // time. Closing the editor once more must not start it again.
        Assert.True(ui.Game.SetMenu.activeSelf);
        Editor.ViewClose();
        Assert.False(ui.App.Driver.timeActive);
    }

    /// <summary>Each way a player changes a species, and none: leaving asks exactly when something would be lost.</summary>
    public static TheoryData<string, bool> Edits => new()
    {
        { "none", false },
        { "name", true },
        { "slider", true },
        { "colour", true },
        { "rule", true },
        { "skill", true },
        { "slider and back", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void LeavingAsksToDiscardOnlyWhenSomethingChanged(string edit, bool asks)
    {
        Open(Donor().Clone());
        ui.Frame();
        int hp = Sliders()[0].Value;
        switch (edit)
        {
            case "name":
                Editor.DNAName.Typed("改名");
                break;
            case "slider":
                // Picks a value that differs from the present one whatever the donor has: 4 if it
                // is 5, otherwise 5.
                Sliders()[0].Value = hp == 5 ? 4 : 5;
                break;
            case "colour":
                Editor.ColorSetting.colorInput.Typed("#123456");
                break;
            case "rule":
                Editor.AISetView.OnClockAddAI();
                break;
            case "skill":
                PickSkill("Chloroplast");
                break;
            // Going back to the starting value counts as no change, so the editor has to compare
            // values and cannot just note that a slider was touched.
            case "slider and back":
                Sliders()[0].Value = hp == 5 ? 4 : 5;
                Sliders()[0].Value = hp;
                break;
        }
        ui.Frame();

        Editor.OnClickClose();
        ui.Frame();

        // When asked, the editor stays open behind the dialog. When nothing changed, it closes at
        // once and no dialog appears.
        Assert.Equal(asks, Editor.ViewVisible());
        Assert.Equal(asks, ui.Dialog.ViewVisible());
        if (asks)
        {
            ui.ClickDialog(CreateDNAView.DiscardText);
            ui.Frame();
            Assert.False(Editor.ViewVisible());
        }
    }

    /// <summary>
    /// A name of blanks is refused just like an empty one. The later save with a real name shows
    /// that the refusal leaves the editor usable and registers one species, not two.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ANamelessSpeciesIsRefusedWithAMessageAndTheEditorStaysOpen(string name)
    {
        Open();
        ui.Frame();
        int species = Manager.GetDNAList().Length;
        Editor.DNAName.Typed(name);

        Editor.OnClickAddConfig();
        ui.Frame();

        Assert.True(Editor.ViewVisible());
        Assert.Equal(species, Manager.GetDNAList().Length);
        Assert.Contains(CreateDNAView.EmptyNameText, Messages());
        Editor.DNAName.Typed("有名字");
        Editor.OnClickAddConfig();
        Assert.Equal(species + 1, Manager.GetDNAList().Length);
    }

    [Fact]
    public void RulesMoveUpAndDownPastRemovedRowsAndStopAtTheEnds()
    {
        var keys = GameApp.Instance.DecisionManager;
        string[] c = keys.conditionKeys;
        var donor = Donor();
        // The four rules share one decision, so the condition alone tells which rule stands where.
        donor.smarts = Enumerable.Range(0, 4).Select(i => new Decision(c[i], keys.decisionKeys[0])).ToArray();
        Open(donor.Clone());
        Editor.OnClickAI();
        ui.Frame();
        var rules = Editor.AISetView;
        string[] Order() => rules.GetDecision().Select(r => r.ConditionKey).ToArray();
        // Rows are looked up by their present place, so after a move or a removal the same number
        // can mean another rule.
        SceneObject Row(int i) => RuleRows()[i];
        void Press(int row, int child) => Row(row).GetChild(child).GetComponent<MyButton>()!.onClick.Invoke();

        // Up on the first row and down on the last must leave the order as it was.
        Press(0, 4);
        Assert.Equal(new[] { c[0], c[1], c[2], c[3] }, Order());
        Press(3, 5);
        Assert.Equal(new[] { c[0], c[1], c[2], c[3] }, Order());
        // The third rule moves above the second, so c0 c1 c2 c3 becomes c0 c2 c1 c3.
        Press(2, 4);
        Assert.Equal(new[] { c[0], c[2], c[1], c[3] }, Order());
        Assert.Equal(new[] { "1", "2", "3", "4" }, RuleRows().Select(r => r.GetChild(0).GetComponent<TextElement>()!.text!.text));

        // Removed, not yet destroyed: the row between is skipped.
        Press(1, 3);
        // With c2 removed, row 1 is now c1. It moves above c0 in one press, though the hidden row
        // still lies between them. Row 1 is then c0, and moving it down gives c1 c3 c0.
        Press(1, 4);
        Assert.Equal(new[] { c[1], c[0], c[3] }, Order());
        Press(1, 5);
        Assert.Equal(new[] { c[1], c[3], c[0] }, Order());

        Editor.OnClickAddConfig();
        Assert.Equal(new[] { c[1], c[3], c[0] }, Manager.GetCellDNA(Manager.GetDNAList().Last())!.smarts!.Select(r => r.ConditionKey));
    }

    [Fact]
    public void OpeningOverAnOpenEditorStartsAfresh()
    {
        // The second opening follows without a close or a frame, so rows of the first are still
        // waiting to be removed and must not be counted or saved.
        Open(Donor());
        Open(Donor(), "SystemDNA3");
        ui.Frame();

        Assert.Equal(11, Sliders().Length);
        var donor = Donor();
        // Each skill accounts for one header row plus one row per value.
        Assert.Equal(donor.skillList.Count + donor.skillList.Sum(s => s.GetValueList().Length),
            Editor.skillSetView.skillParent.Children.Count(c => c.activeSelf));
        Assert.Equal(donor.smarts!.Length, RuleRows().Length);
        Assert.Equal("SystemDNA3", Editor.dnaKey);
    }

    [Fact]
    public void ATagThatIsNotHexadecimalOpensAtZeroWithOneLogLine()
    {
        var donor = Donor();
        // The genome is passed itself, not a clone, so the corrected tag can be read from it
        // below.
        donor.pheromone = "not-hex";
        Open(donor);
        ui.Frame();

        Assert.Equal(("000000", 0), (Sliders()[10].valueText.text, Sliders()[10].Value));
        Assert.Equal("000000", donor.pheromone);
        Assert.Single(ui.App.Log.Lines, l => l.Text.Contains("信息素", StringComparison.Ordinal) && l.Text.Contains("not-hex", StringComparison.Ordinal));
    }

    [Fact]
    public void ARegistrationWithNoFreeKeyKeepsTheEditorOpenWithItsEdits()
    {
        long now = DateTime.UtcNow.Ticks;
        // The clock is held still because a new key is made from it: the ticks shifted right by 12
        // bits, in hexadecimal. The loop takes that key and the 98 after it, which leaves the
        // editor no free key to find.
        Manager.utcTicks = () => now;
        for (int i = 0; i < 99; i++)
        {
            Manager.AddConfig(((now >> 12) + i).ToString("X8"), Donor());
        }
        Open();
        ui.Frame();
        // One change of each kind (name, core value, skill and rule), so that the checks after the
        // failed save can show that none was lost.
        Editor.DNAName.Typed("满了");
        Sliders()[4].Value = 40;
        PickSkill("Cilium");
        Editor.AISetView.OnClockAddAI();
        int species = Manager.GetDNAList().Length;

        Editor.OnClickAddConfig();
        ui.Frame();

        Assert.Contains("创建基因失败", Messages());
        Assert.True(Editor.ViewVisible());
        Assert.Equal(species, Manager.GetDNAList().Length);
        Assert.Equal(("满了", "满了", 40, 40), (Editor.DNAName.text, Editor.dna!.TextName, Editor.dna.energyMax, Sliders()[4].Value));
        Assert.Single(Editor.skillSetView.GetCellSkills());
        Assert.Single(RuleRows());

        // Moves the key number on by 200, past the 99 taken keys, so the same edits can now be
        // saved.
        Manager.utcTicks = () => now + (200L << 12);
        Editor.OnClickAddConfig();
        Assert.False(Editor.ViewVisible());
        Assert.Contains(Manager.GetDNAList(), k => Manager.GetCellDNA(k)!.TextName == "满了");
    }

    /// <summary>
    /// Rounds instead of cutting off, so that a product a hair below a whole number, such as
    /// 101.99999, still gives 102.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(v * 255f);

    private static string ColorTransformText(Color c) => OrvikMethod.ColorTransform.GetString(c);
}
