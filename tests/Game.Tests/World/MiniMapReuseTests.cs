/*
 * Moves one red cell between two places and checks that each new picture has lost the old mark.
 * Frames of just over a second bring on a new picture, and WaitForPixel then runs tiny frames
 * until it shows up in the manager's texture.
 */
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Game.Tests.World;

/// <summary>The mini-map paints into a reused buffer: a later picture must show nothing of an earlier one.</summary>
public sealed class MiniMapReuseTests : IDisposable
{
    private readonly WorldFixture world = new();

    public void Dispose() => world.Dispose();

    private CellManager Manager => world.Manager;

    private void WaitForPixel(int x, int y, Color32 expected)
    {
        Texture2D map = Manager.MapImage;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The picture may arrive some frames later, so the loop polls for up to ten seconds. The
        // assertion after it reports the actual colour if time runs out.
        while (!map.GetPixel32(x, y).Equals(expected) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            world.Frame(0.001f);
        }
        Assert.Equal(expected, map.GetPixel32(x, y));
    }

    [Fact]
    public void EachSecondsPictureStartsWhite()
    {
        CellDNA dna = WorldFixture.Plain();
        dna.color = new Color(1f, 0f, 0f, 1f);
        Manager.AddConfig("P", dna);
        Manager.AddCell("P", new Vector2(5f, 5f));
        world.Frame();
        world.Frame(1.01f);
        WaitForPixel(128, 128, new Color32(255, 0, 0, 255));

        for (int round = 0; round < 3; round++)
        {
            // The cell moves to another corner each second; only its newest place may be painted.
            var place = round % 2 == 0 ? new Vector2(2f, 2f) : new Vector2(5f, 5f);
            // Position 5 lands on pixel 128 and position 2 on 51, as 256 × 0.2 is 51.2 cut down.
            var before = round % 2 == 0 ? (128, 128) : (51, 51);
            var now = round % 2 == 0 ? (51, 51) : (128, 128);
            BaseCell cell = Manager.GetCell(world.KeyOf("P"))!;
            cell.data.pos = place;
            world.Frame(1.01f);
            WaitForPixel(now.Item1, now.Item2, new Color32(255, 0, 0, 255));
            // The old place is read only after the new mark has appeared, so that it is the new
            // picture being checked.
            Assert.Equal(new Color32(255, 255, 255, 255), Manager.MapImage.GetPixel32(before.Item1, before.Item2));
        }
    }
}
