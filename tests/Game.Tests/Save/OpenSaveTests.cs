/*
 * Makes a good save through the running game, copies it to a second folder and cuts the copy's
 * Cells.xml short. With another world running, it opens the broken save first and then the good
 * one from the same menu. The order matters: the first open must leave the running world alone,
 * and the second shows that a refusal does not block later loads.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.UI;
using Game.Tests.World;

namespace Game.Tests.Save;

/// <summary>Saves opened from the start menu: a good one becomes the running world, a broken one is refused with its reason.</summary>
public sealed class OpenSaveTests
{
    [Fact]
    public void ABrokenSaveIsRefusedWithItsReasonAndTheGoodOneNextToItOpens()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        CellManager manager = GameApp.Instance.CellManager;
        manager.Start(new WorldInfo { name = "存好的", size = new Vector2Int(10, 10), createNew = true });
        manager.AddConfig("0000AAAA", WorldFixture.Plain());
        manager.AddCell("0000AAAA", new Vector2(4f, 4f));
        manager.TempCell();
        string good = PersistentData.path + "/8DE000000000001";
        string broken = PersistentData.path + "/8DE000000000002";
        ui.App.Bus.PostEvent(MsgEvent.SaveFile, good);
        Directory.CreateDirectory(broken);
        foreach (string file in Directory.GetFiles(good))
        {
            File.Copy(file, broken + "/" + Path.GetFileName(file));
        }
        // The text stops inside a tag, so it cannot be parsed as XML, while the other files of the
        // copy stay intact.
        File.WriteAllText(broken + SaveFolder.CellsFile, "<CellManagerData>\n  <CellDatas>\n    <DicItemXmlOf");
        // A differently named world without cells, so a partial load of the broken save would show
        // in the name or the cell count.
        manager.Start(new WorldInfo { name = "正在运行", size = new Vector2Int(10, 10), createNew = true });

        StartMenuView menu = ui.Menu;
        menu.ReadAllSave();
        // Index 1 is the broken folder, whose name ends in 2; index 0 is the good one.
        menu.saveIndex = 1;
        menu.OnClockReadSave();

        Assert.Equal("读取存档失败", ui.Dialog.TitleText);
        Assert.Contains("Cells.xml 无法读取", ui.Dialog.InfoText);
        Assert.Equal("正在运行", manager.WorldInfo.name);
        Assert.Empty(manager.Cells);
        ui.ClickDialog(MessageView.ConfirmText);
        Assert.True(menu.ViewVisible(), "the player is back in the start menu");
        Assert.False(ui.Game.ViewVisible());

        menu.saveIndex = 0;
        menu.OnClockReadSave();

        Assert.True(ui.Game.ViewVisible());
        Assert.Equal(("存好的", good, false), (manager.WorldInfo.name, manager.WorldInfo.path, manager.WorldInfo.createNew));
        Assert.Equal("0000AAAA", Assert.Single(manager.Cells).Value.config);
    }
}
