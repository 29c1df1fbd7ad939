/*
 * Runs the world toolbar over a started world by firing its events through UpdateState and by
 * posting presses, drags and species lists on the message bus. Results are read from the view's
 * state, its rows, the recorded messages and the log. Fire turns a short text step into an event
 * and the row it belongs to, which lets the theory tables describe whole click sequences. The
 * view, the world and the physics layers are shared by the helpers within a test, so each step
 * starts from the state the one before it left.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using static Cellarium.UI.CellView;

namespace Game.Tests.UI;

/// <summary>
/// The world toolbar headless: its state machine, the re-selection after the species list changes, the world
/// actions, the followed cell and the world-information rows, over a real world with its scene (camera: one screen
/// pixel is one world unit).
/// </summary>
public sealed class CellViewTests : IDisposable
{
    private readonly AppHarness app;
    private readonly CellView view;

    /// <summary>
    /// The harness calls the view factory itself, so the toolbar is caught in a local on the way.
    /// The world view opens first, then the world starts, then the toolbar opens on the same
    /// WorldInfo; the closing frame lets the opened views run once before a test reads them. The
    /// physics layers are static, so they are reset before anything is built.
    /// </summary>
    public CellViewTests()
    {
        PhysicsLayers.ResetToDefaults();
        CellView? made = null;
        app = new AppHarness(() => new BaseView[] { WorldViewBuilder.Create(), made = CellView.Create() });
        view = made!;
        var info = new WorldInfo { name = "dish", size = new Vector2Int(10, 10), createNew = true, wordType = WorldInfo.WorldType.SandBox };
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
        Manager.Start(info);
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.CellView, new object[] { info });
        app.Frame();
    }

    /// <summary>
    /// The layers are reset after the harness is gone, so that changes made by this world do not
    /// reach the next test.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        PhysicsLayers.ResetToDefaults();
    }

    private static CellManager Manager => GameApp.Instance.CellManager;

    /// <summary>
    /// Row order is kept, so tests can check labels by position, such as the back row at index 0.
    /// </summary>
    private List<string> Texts() => view.Rows().Select(r => r.text!.text).ToList();

    /// <summary>
    /// Matches the whole label and throws when no such row is listed, so a step fired in the wrong
    /// state fails at once.
    /// </summary>
    private MyButton Row(string text) => view.Rows().First(r => r.text!.text == text);

    /// <summary>
    /// A key the manager has no genome for is looked up by the key itself.
    /// </summary>
    private MyButton SpeciesRow(string key) => Row(Manager.GetCellDNA(key)?.TextName ?? key);

    private static GameScene.InputScreenData At(float x, float y) => new() { worldPos = new Vector2(x, y) };

    /// <summary>
    /// Goes through the bus as a scene event with a ready world position, so no camera conversion
    /// takes part.
    /// </summary>
    private void Press(float x, float y) => app.Bus.PostEvent(SceneEvent.OnClockCellWorld, At(x, y));

    private void Drop(float x, float y) => app.Bus.PostEvent(SceneEvent.DropCellWorld, At(x, y));

    private IEnumerable<string> Errors() => app.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Drives the toolbar through its rows the way clicks do; "k" names the species at list index k.</summary>
    private void Fire(string step)
    {
        // "ClickAddCell:2" splits into the event name and index 2, and the key is whatever
        // view.DNAs holds there when the step runs. A misspelt event name makes Enum.Parse throw.
        string[] parts = step.Split(':');
        var e = Enum.Parse<ActiveEvent>(parts[0]);
        string? key = parts.Length > 1 ? view.DNAs[int.Parse(parts[1])] : null;
        // The row is looked up before the event changes the state, so it must be listed in the
        // current state: a species step needs the species list open first. Events without a row of
        // their own here, such as ClickBack, pass null.
        MyButton? row = e switch
        {
            ActiveEvent.ClickAddCell or ActiveEvent.ClickAddCells => SpeciesRow(key!),
            ActiveEvent.ClickAddFood => Row("添加食物"),
            ActiveEvent.ClickKillCell => Row("杀死细胞"),
            ActiveEvent.ClickClearFood => Row("清除食物"),
            _ => null,
        };
        view.UpdateState(e, row, key);
    }

    /// <summary>
    /// A null in the last column means that no species may remain selected. Firing the active
    /// tool's event again switches it off, while ClickBack leaves AddFood as it is. Leaving
    /// AddCells by ClickBack ends in None but keeps species 3 in selectDNA, so state and selection
    /// have to be checked separately.
    /// </summary>
    public static TheoryData<string, string, ActiveState, int?> Transitions => new()
    {
        // setup (events, "|"-separated) ; event ; new state ; selected species (list index) afterwards
        { "", "ClickAddFood", ActiveState.AddFood, null },
        { "ClickAddFood", "ClickAddFood", ActiveState.None, null },
        { "ClickAddFood", "ClickClearFood", ActiveState.ClearFood, null },
        { "ClickAddFood", "ClickBack", ActiveState.AddFood, null },
        { "ClickKillCell", "ClickKillCell", ActiveState.None, null },
        { "", "ClickSelectCell", ActiveState.DisplayDNAArray, null },
        { "ClickSelectCell", "ClickAddCell:2", ActiveState.AddCell, 2 },
        { "ClickSelectCell|ClickAddCell:2", "ClickAddCell:2", ActiveState.DisplayDNAArray, null },
        { "ClickSelectCell|ClickAddCell:2", "ClickAddCell:4", ActiveState.AddCell, 4 },
        { "ClickSelectCell", "ClickAddCells:3", ActiveState.AddCells, 3 },
        { "ClickSelectCell|ClickAddCells:3", "ClickBack", ActiveState.None, 3 },
        { "ClickSelectCell|ClickAddCell:1", "ClickCreateDNA", ActiveState.DisplayDNAArray, null },
        { "ClickSelectCell|ClickAddCell:1", "ClickSelectCell", ActiveState.DisplayDNAArray, null },
        { "", "ClickDisplayWorldInfo", ActiveState.DisplayWorldInfo, null },
        { "ClickDisplayWorldInfo", "ClickBack", ActiveState.None, null },
        { "", "ClickHistoryDNA", ActiveState.None, null },
        { "ClickAddFood", "UpdateDNAArray", ActiveState.AddFood, null },
        { "", "ClickCellEntry", ActiveState.None, null },
        { "ClickSelectCell", "ClickImportList", ActiveState.ImportList, null },
        { "ClickSelectCell|ClickAddCell:2|ClickImportList", "UpdateDNAArray", ActiveState.ImportList, null },
        { "ClickSelectCell|ClickImportList", "ClickBack", ActiveState.DisplayDNAArray, null },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void EachEventMovesTheToolbarToItsState(string setup, string step, ActiveState state, int? selected)
    {
        // An empty setup must give no steps; without RemoveEmptyEntries, Split would return one
        // empty string and Enum.Parse would throw on it.
        foreach (string s in setup.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Fire(s);
        }
        Fire(step);

        Assert.Equal(state, view.activeState);
        // The index is turned into a key after the last step, against the list the view holds
        // then.
        Assert.Equal(selected is { } k ? view.DNAs[k] : null, view.selectDNA);
        var texts = Texts();
        switch (state)
        {
            case ActiveState.None or ActiveState.AddFood or ActiveState.KillCell or ActiveState.ClearFood:
                Assert.Equal(new[] { "添加细胞", "添加食物", "清除食物", "杀死细胞", "世界信息" }, texts);
                break;
            case ActiveState.DisplayDNAArray or ActiveState.AddCell or ActiveState.AddCells:
                Assert.Equal("返回", texts[0]);
                Assert.Equal(new[] { "创建新基因", SpeciesFileDialogs.Text(SpeciesFileDialogs.ImportRowKey) }, texts[^2..]);
                // One row for each species plus three fixed ones: back at the top, create and
                // import at the bottom.
                Assert.Equal(view.DNAs.Length + 3, texts.Count);
                break;
            case ActiveState.ImportList:
                // Nothing was exported into this data folder.
                Assert.Equal(new[] { "返回", SpeciesFileDialogs.Text(SpeciesFileDialogs.NoFilesKey) }, texts);
                break;
            case ActiveState.DisplayWorldInfo:
                Assert.True(view.WorldInfoRefreshing);
                break;
        }
        // Highlighted rows: the active tool's, or the selected species'; nothing else.
        var highlighted = view.Rows().Where(r => r.image.sprite == view.selectImage).Select(r => r.text!.text).ToList();
        // None expects no highlight even when a species is still stored in selectDNA, as after
        // ClickAddCells:3 and ClickBack.
        string? expected = state switch
        {
            ActiveState.AddFood => "添加食物",
            ActiveState.KillCell => "杀死细胞",
            ActiveState.ClearFood => "清除食物",
            ActiveState.AddCell or ActiveState.AddCells => Manager.GetCellDNA(view.selectDNA!)!.TextName,
            _ => null,
        };
        // Comparing whole lists also catches a second row left highlighted from an earlier step.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, highlighted);
        // Placing many cells is told apart from placing one by the blue label on the highlighted
        // row.
        if (state is ActiveState.AddCells)
        {
            Assert.Equal(SelectBlue, Assert.Single(view.Rows(), r => r.image.sprite == view.selectImage).text!.color);
        }
        if (state is ActiveState.None && setup.Contains("ClickDisplayWorldInfo"))
        {
            Assert.False(view.WorldInfoRefreshing, "leaving the world information stops its refresh");
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public void EveryEventIsLoggedWithTheStateAndTheRowsItMovedBetween()
    {
        Fire("ClickAddFood");
        Fire("ClickClearFood");
        var lines = app.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("[View] 事件", StringComparison.Ordinal)).ToList();
        // Nothing was active before the first event, so its old button is blank. The second
        // event's old button is the first one's new button. The numbers match the row positions:
        // add food is row 1 and clear food is row 2.
        Assert.Equal("[View] 事件 ClickAddFood, 状态 AddFood, 旧按钮 , 新按钮 button-1)", lines[^2]);
        Assert.Equal("[View] 事件 ClickClearFood, 状态 ClearFood, 旧按钮 button-1, 新按钮 button-2)", lines[^1]);
        // The row that lost the tool must get its ordinary image back.
        Assert.Equal(view.activeImage, Row("添加食物").image.sprite);
    }

    /// <summary>
    /// The selected species starts at index 2. Inserting at 0 moves it to 3, so the list shifts by
    /// one row; inserting at 4 leaves it at 2 with no shift; removing index 0 moves it to 1, a
    /// shift of minus one row.
    /// </summary>
    public static TheoryData<string, int, float, string> ListChanges => new()
    {
        // how the list changes around the selected species (list index 2); where it is found; list shift in rows; log line
        { "insert before", 3, 1f, "[Info] FindSelectDNA right 1" },
        { "insert after", 2, 0f, "[Info] FindSelectDNA right 0" },
        { "remove before", 1, -1f, "[Info] FindSelectDNA left 1" },
    };

    [Theory]
    [MemberData(nameof(ListChanges))]
    public void TheSelectedSpeciesStaysHighlightedWhereItWasOnScreen(string change, int foundAt, float rows, string line)
    {
        string[] before = view.DNAs;
        Fire("ClickSelectCell");
        Fire("ClickAddCells:2");
        string selected = before[2];
        // A scroll position other than zero shows that the shift is added to where the list
        // already was, not set from scratch.
        view.ListY = 200f;

        var list = before.ToList();
        switch (change)
        {
            case "insert before":
                list.Insert(0, "Newcomer");
                break;
            case "insert after":
                list.Insert(4, "Newcomer");
                break;
            case "remove before":
                list.RemoveAt(0);
                break;
        }
        // Only the message carries the new list; the manager does not know "Newcomer", so the view
        // has to cope with a key that has no genome.
        app.Bus.PostEvent(MsgEvent.DNAArrayUpData, list.ToArray());

        Assert.Equal((ActiveState.AddCells, selected), (view.activeState, view.selectDNA));
        Assert.Contains(line, app.Log.Lines.Select(l => l.Text));
        // Scrolling by exactly the rows gained or lost above the selection keeps its row at the
        // same height on screen: with one insertion before it, 200 becomes 200 plus one
        // buttonHeight.
        Assert.Equal(200f + rows * view.buttonHeight, view.ListY);
        // Child 0 is the back row, so the species at list index 3 is child 4.
        var row = view.buttonsParent.GetChild(foundAt + 1).GetComponent<MyButton>()!;
        // The remembered button has to be the row that shows the species now, not the one at its
        // former index.
        Assert.Same(row, view.lastButton);
        Assert.Equal((view.selectImage, SelectBlue), (row.image.sprite, row.text!.color));
        Assert.Single(view.Rows(), r => r.image.sprite == view.selectImage);
    }

    [Fact]
    public void ASelectedSpeciesThatLeavesTheListDropsTheSelection()
    {
        Fire("ClickSelectCell");
        Fire("ClickAddCell:2");
        string gone = view.DNAs[2];
        view.ListY = 100f;
        app.Bus.PostEvent(MsgEvent.DNAArrayUpData, view.DNAs.Where(k => k != gone).ToArray());

        // Losing the selected species ends the placing tool but leaves the species list open, and
        // the scroll position below stays at 100 because there is no row left to hold in place.
        Assert.Equal(ActiveState.DisplayDNAArray, view.activeState);
        Assert.Null(view.selectDNA);
        Assert.Contains("[Info] NotFindSelectDNA left " + gone, app.Log.Lines.Select(l => l.Text));
        Assert.DoesNotContain(view.Rows(), r => r.image.sprite == view.selectImage);
        Assert.Equal(100f, view.ListY);

        // A press on the world now places nothing.
        var added = app.Record(MsgEvent.AddCell);
        Press(5f, 5f);
        Assert.Empty(added);
        Assert.Empty(Errors());
    }

    [Fact]
    public void PressesAndDragsOnTheWorldActByTheTool()
    {
        var cells = app.Record(MsgEvent.AddCell);
        var food = app.Record(MsgEvent.AddFood);
        Fire("ClickSelectCell");
        Fire("ClickAddCell:1");
        string species = view.DNAs[1];

        // With the single placement tool a drag places nothing; only a press does.
        Drop(4f, 4f);
        Assert.Empty(cells);
        Press(4f, 5f);
        var placed = Assert.IsType<CellManager.AddCellData>(Assert.Single(cells));
        Assert.Equal((new Vector2(4f, 5f), species), (placed.pos, placed.config));
        // One placement uses up the tool and returns to the species list, so the next step can
        // pick a species without going back first.
        Assert.Equal(ActiveState.DisplayDNAArray, view.activeState);

        Fire("ClickAddCells:0");
        Press(2f, 2f);
        Drop(2.5f, 2f);
        Drop(3f, 2f);
        // One cell from the single placement, one from the press and one from each of the two
        // drags make four; the tool stays active throughout.
        Assert.Equal(4, cells.Count);
        Assert.Equal(ActiveState.AddCells, view.activeState);

        // The food row is not listed beside the species, so the toolbar must go back before Fire
        // can find it.
        Fire("ClickBack");
        Fire("ClickAddFood");
        Press(6f, 6f);
        var one = Assert.IsType<FoodData>(Assert.Single(food));
        // A press puts one piece of food exactly at the point, with an energy of 20 and an id of
        // -1.
        Assert.Equal((new Vector2(6f, 6f), 20, -1), (one.postion, one.energy, one.id));
        Drop(6f, 6f);
        // One drag event adds five pieces to the one from the press. The first is skipped below
        // because only the dragged ones are scattered, by at most 1 unit on each axis.
        Assert.Equal(6, food.Count);
        Assert.All(food.Skip(1), f => Assert.True(MathF.Abs(f.postion.x - 6f) <= 1f && MathF.Abs(f.postion.y - 6f) <= 1f));
        Assert.Empty(Errors());
    }

    [Fact]
    public void APressOnTheWorldReachesTheToolAndAnArmedPlacementPanelOnce()
    {
        var cells = app.Record(MsgEvent.AddCell);
        var food = app.Record(MsgEvent.AddFood);
        Fire("ClickAddFood");
        view.createCellView.SelectedIndex = 2;
        // Arms the placement panel while the food tool is active, so that both want the next
        // press.
        view.createCellView.OnClockAddCell();

        Press(3f, 4f);
        Press(5f, 5f);

        // Both presses reach the food tool, giving two pieces, but only the first reaches the
        // armed panel. Its cell must land at (3, 4), and the panel is disarmed afterwards.
        Assert.Equal(2, food.Count);
        var placed = Assert.Single(cells);
        Assert.Equal((new Vector2(3f, 4f), view.createCellView.DNAKeys[2]), (placed.pos, placed.config));
        Assert.False(view.createCellView.mouseAddCell);
    }

    [Fact]
    public void ClearingTakesTheFoodNearThePointOnly()
    {
        app.StartWorldTime();
        foreach (var at in new[] { new Vector2(5f, 5f), new Vector2(5.5f, 5.3f), new Vector2(8f, 8f) })
        {
            app.Bus.PostEvent(MsgEvent.AddFood, new FoodData { id = -1, energy = 20, postion = at });
        }
        app.Frame();
        Fire("ClickClearFood");
        // The pieces at (5, 5) and (5.5, 5.3), about 0.58 away, are in reach; the one at (8, 8),
        // about 4.24 away, has to stay.
        Press(5f, 5f);
        app.Frame();

        // Inactive food objects are filtered out, so only food still present in the dish is
        // counted.
        var left = app.Scene.FindAll<FoodGameObject>().Where(f => f.gameObject.activeInHierarchy).Select(f => f.gameObject.position).ToList();
        Assert.Equal(new Vector2(8f, 8f), new Vector2(Assert.Single(left).x, Assert.Single(left).y));
    }

    [Fact]
    public void AFollowedCellIsDroppedWhenItDiesEvenIfANewbornTakesItsBody()
    {
        app.StartWorldTime();
        string species = view.DNAs[0];
        app.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(5f, 5f), species));
        app.Frame();
        app.Frame();
        var cell = Assert.Single(Manager.Cells.Values);
        // The body is kept in a local because the test still needs its position after the cell has
        // been followed and is about to be killed.
        var body = cell.entry!;

        // With no tool active, a press on a cell selects it: the view follows it as PointCell and
        // the cell receives a testInfo.
        Press(5f, 5f);
        Assert.NotNull(view.PointCell);
        Assert.NotNull(cell.testInfo);
        app.Frame();
        Assert.True(view.cellInfoContext.gameObject.activeSelf, "the bubble shows the followed cell");
        view.SetFollowCamera(true);
        app.Frame();
        Assert.Equal(body.gameObject.position.x, app.Camera.gameObject.position.x, 4);

        Fire("ClickKillCell");
        // Aims at the body's current position, since the cell may have moved away from (5, 5)
        // during the frames run so far.
        Press(body.gameObject.position.x, body.gameObject.position.y);
        // The kill takes effect with the press itself, before another frame runs.
        Assert.False(cell.survive);
        app.Frame();
        // The next cell born takes the freed body: it must not inherit the bubble.
        app.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(5f, 5f), species));
        app.Frame();
        app.Frame();
        Assert.Null(view.PointCell);
        Assert.False(view.FollowCamera, "a dead cell is followed no more");
        Assert.Null(cell.testInfo);
        Assert.False(view.cellInfoContext.gameObject.activeSelf);
        // Checks the newborn too: its testInfo must be null even if it stands in the body that was
        // followed.
        Assert.All(Manager.Cells.Values, c => Assert.Null(c.testInfo));

        // Empty space only clears the followed cell.
        Fire("ClickKillCell");
        Press(1.5f, 8.5f);
        Assert.Null(view.PointCell);
        Assert.Empty(Errors());
    }

    [Fact]
    public void TheWorldInformationListsEveryGroupOnceAndFollowsTheirNumber()
    {
        app.StartWorldTime();
        var groups = new List<DNAGroupInfo> { new("DNA.NotNeedFood") { cellCount = 3, dnaCount = 1 } };
        // The view asks this function for its groups, so the test decides them without having to
        // breed cells. ToArray hands over a snapshot, and later changes to the list show only at
        // the next call.
        view.groupSource = () => groups.ToArray();
        Fire("ClickDisplayWorldInfo");
        var luang = GameApp.Instance.LuangManager;

        void Check()
        {
            var texts = Texts();
            // The three rows after the groups are the family tree, the chart and the environment,
            // which the checks below count from the end.
            Assert.Equal(groups.Count + CellView.InfoRowsBeforeGroups + 3, texts.Count);
            Assert.Equal("返回", texts[0]);
            Assert.Equal("存档名称 dish", texts[1]);
            Assert.StartsWith("阳光强度：", texts[2], StringComparison.Ordinal);
            Assert.Equal(CellView.SeedText(GameApp.Instance.CellManager.WorldInfo), texts[3]);
            Assert.Equal(groups.Select(g => luang[g]), texts.Skip(CellView.InfoRowsBeforeGroups).Take(groups.Count));
            Assert.Equal(("基因族谱", luang.GetText("World.Chart")), (texts[^3], texts[^2]));
            Assert.Equal(CellView.EnvironmentRowText(GameApp.Instance.CellManager.Environment), texts[^1]);
        }

        Check();
        // Two groups share one key but differ in their counts, so both need a row of their own.
        groups.Add(new DNAGroupInfo("DNA.NeedFood") { cellCount = 9, dnaCount = 2 });
        groups.Add(new DNAGroupInfo("DNA.NeedFood") { cellCount = 1, dnaCount = 1 });
        // No message tells the view that the groups changed; the rows can only catch up through
        // its own refresh while frames pass.
        for (int i = 0; i < 60; i++)
        {
            app.Frame();
        }
        Check();
        // Leaves one group of three, so rows that are no longer needed have to go as well.
        groups.RemoveRange(0, 2);
        for (int i = 0; i < 60; i++)
        {
            app.Frame();
        }
        Check();

        var history = app.Record(MsgEvent.DisplayHistoryDNA);
        // Invokes the button's own listener, unlike Fire, so this also proves that the row is
        // wired to its event.
        Row("基因族谱").onClick.Invoke();
        Assert.Single(history);
        Row("返回").onClick.Invoke();
        Assert.False(view.WorldInfoRefreshing);
        Assert.Equal(ActiveState.None, view.activeState);
    }

    [Fact]
    public void TheHintShowsOnlyWhileTheDishIsEmptyAndClosingLeavesNoListener()
    {
        Assert.True(view.hint.activeSelf);
        app.StartWorldTime();
        app.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(5f, 5f), view.DNAs[0]));
        app.Frame();
        Assert.False(view.hint.activeSelf);

        GameApp.Instance.ViewManager.ViewClose(ViewKey.CellView);
        // Closing a view that is already closed must do no harm; an error logged by it would fail
        // the last check.
        GameApp.Instance.ViewManager.ViewClose(ViewKey.CellView);
        var added = app.Record(MsgEvent.AddCell);
        Press(5f, 5f);
        Assert.Empty(added);
        Assert.Empty(Errors());
    }
}
