/*
 * Checks that destroying the cell and projectile pools ends their handling of bus events, so later
 * posts neither create bodies nor write files.
 */
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace Game.Tests.WorldScene;

public class PoolContainerTests
{
    [Fact]
    public void DestroyedPoolsStopAnsweringTheBus()
    {
        using var world = new SceneFixture();
        CellDNA dna = world.Species("A", "AAAAAA");
        SceneObject.Destroy(world.Cells.gameObject);
        SceneObject.Destroy(world.Shots.gameObject);
        world.Frame();

        var cell = new BaseCell { config = "A", data = new BaseCell.Data(dna, new Vector2(5f, 5f), 10) };
        world.Manager.AddCell(cell);
        world.Manager.TempCell();
        world.Bus.PostEvent(MsgEvent.StopTime, null);
        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);

        Assert.Null(cell.entry);
        // The fixture's folder starts empty, so a file here could only come from this save.
        Assert.False(File.Exists(world.Folder + "/Projectile"));
    }
}
