/*
 * Tests the cell placement panel on its own, with the world's manager running but no toolbar.
 * Species lists arrive as bus messages, while presses are handed to the panel directly, and the
 * AddCell messages recorded since setup show what it placed. Placing takes a chosen species and an
 * armed panel.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;

namespace Game.Tests.UI;

/// <summary>The placement panel headless: its dropdown follows the species list, and one arming places one cell.</summary>
public sealed class CreateCellViewTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly CreateCellView panel;
    private readonly List<CellManager.AddCellData> added;

    public CreateCellViewTests()
    {
        panel = CreateCellView.Create(new SceneObject("Toolbar"));
        Manager.Start(new WorldInfo { name = "dish", size = new Vector2Int(10, 10), createNew = true });
        added = app.Record(MsgEvent.AddCell);
    }

    public void Dispose() => app.Dispose();

    private static CellManager Manager => GameApp.Instance.CellManager;

    // The toolbar owns a press on the world and hands it to the panel.
    private void Press(float x, float y) => panel.AddCell(new GameScene.InputScreenData { worldPos = new Vector2(x, y) });

    [Fact]
    public void TheDropdownListsTheSpeciesAndKeepsTheChosenOneWhenTheListChanges()
    {
        Assert.False(panel.AddConfigParent.activeSelf);
        string[] keys = Manager.GetDNAList();
        Assert.Equal(keys, panel.DNAKeys);
        Assert.Equal(keys.Select(k => Manager.GetCellDNA(k)!.TextName), panel.DNANames);
        Assert.Equal(0, panel.SelectedIndex);

        panel.SelectedIndex = 2;
        app.Bus.PostEvent(MsgEvent.DNAArrayUpData, keys.Prepend("Newcomer").ToArray());
        // The selection follows the key, not the position: one entry inserted in front moves it
        // from 2 to 3. "Newcomer" has no genome, so its key serves as its name.
        Assert.Equal(3, panel.SelectedIndex);
        Assert.Equal("Newcomer", panel.DNANames[0]);

        // An empty list leaves nothing to choose, so arming and pressing must then place nothing.
        app.Bus.PostEvent(MsgEvent.DNAArrayUpData, Array.Empty<string>());
        Assert.Null(panel.SelectedIndex);
        panel.OnClockAddCell();
        Press(5f, 5f);
        Assert.Empty(added);
    }

    [Fact]
    public void OneArmingPlacesOneCellAndArmingTwiceDisarms()
    {
        panel.OnClockAddCell();
        panel.OnClockAddCell();
        Press(5f, 5f);
        Assert.Empty(added);
        Assert.False(panel.mouseAddCell);

        panel.SelectedIndex = 1;
        panel.OnClockAddCell();
        // This press uses up the arming, so the one at (7, 7) adds no second cell.
        Press(4f, 6f);
        Press(7f, 7f);
        var data = Assert.IsType<CellManager.AddCellData>(Assert.Single(added));
        Assert.Equal((new Vector2(4f, 6f), panel.DNAKeys[1]), (data.pos, data.config));
        Assert.False(panel.mouseAddCell);

        // Hiding the panel drops an armed placement.
        panel.OnClockAddCell();
        panel.Close();
        Press(5f, 5f);
        // The single cell is the one placed at (4, 6); the press after Close added none.
        Assert.Single(added);
        Assert.DoesNotContain(app.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
