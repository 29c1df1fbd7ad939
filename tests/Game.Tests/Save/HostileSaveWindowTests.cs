/*
 * Drives the real game host through its start menu with saves that are spoiled on purpose. AddSave
 * writes a one-cell world straight to disk, Program.CreateHost builds the host, and a scripted
 * coroutine clicks buttons found by their text while the host runs. The script stores what it sees
 * in a dictionary, and the test asserts on it once Run has returned. The constructor must point
 * PersistentData at the test's own folder before a host is created, because the menu lists the
 * saves found there.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Save;

/// <summary>
/// In the real window: a save holding a cell at NaN is refused with its reason, and a save holding a huge cell far
/// outside the dish opens with the cell mended and inside the wall (screenshots of both).
/// </summary>
public sealed class HostileSaveWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-hostile-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Time, Input and PersistentData are static, so state from an earlier test would otherwise
    /// carry over into this host.
    /// </summary>
    public HostileSaveWindowTests()
    {
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
    }

    public void Dispose()
    {
        // The log file is closed before the delete, since a file still open in the folder would
        // make the recursive delete fail on Windows.
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void ARefusedSaveNamesItsFaultAndAMendedOneOpensWithItsCellInsideTheWall()
    {
        // The name ending in 1 is the save the menu shows first, so the script meets the NaN cell
        // before it steps on to the huge one.
        AddSave("8DE000000000001", "坏的世界", new Vector2(float.NaN, 5f), 10);
        AddSave("8DE000000000002", "修好的世界", new Vector2(1e30f, 8f), int.MaxValue);
        var seen = new Dictionary<string, object>();
        using LogCapture log = Log.Capture();

        using var host = Program.CreateHost();
        host.FixedFrameTime = 1f / 60f;
        host.Script = h => Flatten(Script(h, seen));
        host.Run();

        // Checked before the dictionary is read: a script that stopped early leaves keys unset,
        // and the lookups below would throw a less telling KeyNotFoundException.
        Assert.Null(host.Failure);
        Assert.True((bool)seen["refused"]);
        Assert.True((bool)seen["stillInMenu"]);
        Assert.True((bool)seen["opened"]);
        Vector3 cell = (Vector3)seen["cell"];
        // The dish is 20 wide and the cell was saved at x = 1e30, so it must come back near the
        // right-hand wall, with y still close to its saved 8.
        Assert.InRange(cell.x, 15f, 20f);
        Assert.InRange(cell.y, 5f, 11f);
        Assert.Equal(CellDNA1SizeMax, (int)seen["size"]);
        Assert.Contains(log.Texts, t => t.StartsWith("[IO] Cells.xml: 1 个位置在世界之外，已移回墙内", StringComparison.Ordinal));

        IEnumerator Script(GameHost h, Dictionary<string, object> seen)
        {
            yield return 5;
            var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
            var root = UIRoot.For(h.Scene);
            yield return Click(h, FindButton(root, "打开存档"));
            seen["refused"] = HasVisibleText(root, "读取存档失败") && menu.ViewVisible();
            h.RequestScreenshot(ScreenshotFile("hostile-save-refused.png"));
            yield return 2;
            // The dialog is dismissed only after the screenshot request has been given time, so
            // the picture still shows the refusal.
            yield return Click(h, FindButton(root, "确定"));
            seen["stillInMenu"] = menu.ViewVisible();

            yield return Click(h, FindButton(root, "下一个 ▶"));
            yield return 30;
            yield return Click(h, FindButton(root, "打开存档"));
            seen["opened"] = HasVisibleText(root, "开始游戏");
            yield return Click(h, FindButton(root, "确定"));
            yield return 60;
            BaseCell only = Assert.Single(GameApp.Instance.CellManager.Cells.Values);
            seen["cell"] = only.entry!.gameObject.position;
            seen["size"] = only.data.size;
            h.RequestScreenshot(ScreenshotFile("hostile-save-mended.png"));
            yield return 2;
        }
    }

    [WindowFact]
    public void ASaveMissingItsInfoIsListedAsDamagedWithTheReasonAndCanBeDeleted()
    {
        AddSave("8DE000000000001", "好的世界", new Vector2(5f, 5f), 10);
        AddSave("8DE000000000002", "丢了信息的世界", new Vector2(5f, 5f), 10);
        // Only the descriptor goes; the folder and its Cells.xml stay, so there is still a save to
        // list and delete.
        File.Delete(folder + "/8DE000000000002" + SaveFolder.InfoFile);
        var seen = new Dictionary<string, object>();

        using var host = Program.CreateHost();
        host.FixedFrameTime = 1f / 60f;
        host.Script = h => Flatten(Script(h, seen));
        host.Run();

        Assert.Null(host.Failure);
        Assert.True((bool)seen["listed"]);
        Assert.True((bool)seen["refused"]);
        // The neighbour is checked too, which proves that the delete hit the selected save alone.
        Assert.False(Directory.Exists(folder + "/8DE000000000002"));
        Assert.True(Directory.Exists(folder + "/8DE000000000001"));

        IEnumerator Script(GameHost h, Dictionary<string, object> seen)
        {
            yield return 5;
            var root = UIRoot.For(h.Scene);
            yield return Click(h, FindButton(root, "下一个 ▶"));
            yield return 30;
            seen["listed"] = HasVisibleText(root, "存档已损坏：存档信息无法读取\nInfo.xml 无法读取：文件不存在");
            h.RequestScreenshot(ScreenshotFile("hostile-save-damaged.png"));
            yield return 2;
            yield return Click(h, FindButton(root, "打开存档"));
            seen["refused"] = HasVisibleText(root, "读取存档失败");
            yield return Click(h, FindButton(root, "确定"));
            yield return Click(h, FindButton(root, "删除存档"));
            yield return Click(h, FindButton(root, "删除"));
            yield return 5;
        }
    }

    private static int CellDNA1SizeMax => SystemDNA.CellDNA1().sizeMax;

    /// <summary>
    /// Builds the cell in memory and writes Cells.xml directly, so a NaN position or a size of
    /// int.MaxValue reaches the file without passing through a running world.
    /// </summary>
    private void AddSave(string name, string world, Vector2 at, int size)
    {
        string save = SaveFixture.Add(folder, name, SaveFixture.Info(world, size: 20));
        var cell = new BaseCell { config = "SystemDNA1", data = new BaseCell.Data(SystemDNA.CellDNA1(), at) };
        cell.data.size = size;
        var data = new CellManagerData();
        data.CellDatas.Add(new DicItemXml<BaseCell>(name + "_SystemDNA1_0", cell));
        XmlDocuments.Write(save + SaveFolder.CellsFile, data);
    }
}
