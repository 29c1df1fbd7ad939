/*
 * Checks how a world's seed travels through its description file and that a world started without
 * a seed receives one. The first test writes a WorldInfo, reads it back, then cuts the element out
 * of the text and reads again; seedSpecified tells the two cases apart.
 */
using System.Text;
using Cellarium.App;
using Cellarium.World;

namespace Game.Tests.Save;

public sealed class SeedSaveTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "cellarium-seed-" + Guid.NewGuid().ToString("N") + ".xml");

    /// <summary>
    /// File.Delete accepts a missing file, which matters for the test that writes none.
    /// </summary>
    public void Dispose() => File.Delete(file);

    [Fact]
    public void TheSeedIsSavedAsTheLastElementAndASaveWithoutOneReadsAsUnseeded()
    {
        // The description is written through the language table, which a running application loads.
        using var app = new App.AppHarness();
        var info = new WorldInfo { name = "w", seed = 1234, seedSpecified = true };
        XmlDocuments.Write(file, info);
        string text = File.ReadAllText(file, Encoding.UTF8);
        // Line ends and indentation are stripped so that the ending can be compared as one string.
        Assert.EndsWith("<seed>1234</seed>\n</WorldInfo>", text.Replace("\r", "").Replace("  ", ""));
        WorldInfo back = XmlDocuments.Read<WorldInfo>(file, SaveFolder.MaxDocumentBytes);
        Assert.True(back.seedSpecified);
        Assert.Equal(1234, back.seed);
        Assert.Contains("种子：1234", back.ToString());

        // A save from before seeds: no element, no seed; opening it gives it a fresh one.
        File.WriteAllText(file, text.Replace("<seed>1234</seed>", ""), Encoding.UTF8);
        WorldInfo old = XmlDocuments.Read<WorldInfo>(file, SaveFolder.MaxDocumentBytes);
        Assert.False(old.seedSpecified);
        Assert.DoesNotContain("种子", old.ToString());
    }

    [Fact]
    public void AWorldStartedWithoutASeedGetsOne()
    {
        using var app = new App.AppHarness();
        CellManager manager = GameApp.Instance.CellManager;
        manager.Start(new WorldInfo { name = "w", size = new Engine.Vector2Int(10, 10), createNew = true });
        // The flag is checked and not the number, since the value is chosen at the start.
        Assert.True(manager.WorldInfo.seedSpecified);
    }
}
