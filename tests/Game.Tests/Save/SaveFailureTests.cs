/*
 * Checks that a failed write or a failed read costs the player nothing. The write tests make
 * SafeFile or a whole save fail partway, then look at the bytes left on disk and reopen the folder
 * in a fresh SaveWorld. The read tests save a small world, spoil one file through Break, and try
 * to open it while a different world runs, comparing that world before and after. The descriptor
 * tests call SaveFolder.TryReadInfo alone, which reports a reason instead of throwing. Every test
 * works in one temporary folder that Dispose removes.
 */
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Game.Tests.Save;

/// <summary>Saves that are cut off and saves that cannot be read lose nothing: not the old save, not the running world.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string folder = SaveWorld.NewFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A saved world of one cell of our own species, with its lineage and two pieces of food.</summary>
    private static void SaveSmallWorld(SaveWorld world)
    {
        // The species is registered first because the spawn on the next line refers to it by that
        // key. The food energies 9 and 11 are what the reload test later looks for.
        world.Manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        world.Scene.Spawn(SaveWorld.Budder, 5f, 5f);
        world.Manager.SecondUpdata();
        world.Scene.Food(9, 3f, 3f);
        world.Scene.Food(11, 14f, 9f);
        world.Save();
    }

    [Fact]
    public void AFileWriteThatFailsMidwayLeavesTheOldFileAndNoSideFile()
    {
        string path = Path.Combine(folder, "Cells.xml");
        File.WriteAllText(path, "old save");

        // The callback writes half a document and then throws, as a full disk would. The same
        // exception must reach the caller, the old text must survive, and the folder listing must
        // show no side file.
        var error = Assert.Throws<IOException>(() => SafeFile.Write(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("<CellManagerData>\n  <CellDa"));
            throw new IOException("磁盘已满");
        }));

        Assert.Equal("磁盘已满", error.Message);
        Assert.Equal("old save", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder));

        // A second write to the same path shows that the failed one left nothing behind that
        // blocks the next save.
        SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("new save"));
        Assert.Equal("new save", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder));
    }

    /// <summary>
    /// The expected cell count shows how far the second save got. With Cells.xml blocked, the
    /// reload finds the one old cell. With Food blocked, Cells.xml has already been replaced, so it
    /// finds two cells beside the old food. The energies stay 9 and 11 in both cases, so the new
    /// piece of 20 never reaches the disk.
    /// </summary>
    [Theory]
    [InlineData(SaveFolder.CellsFile, 1)]
    [InlineData(SaveFolder.FoodFile, 2)]
    public void ASaveThatCannotBeWrittenLeavesThePreviousSaveLoadable(string blocked, int cellsAfter)
    {
        using (var world = new SaveWorld(folder))
        {
            SaveSmallWorld(world);
            byte[] before = File.ReadAllBytes(folder + blocked);
            world.Scene.Spawn(SaveWorld.Budder, 9f, 9f);
            world.Scene.Food(20, 6f, 12f);
            // The file's side file cannot be made: that write of the save fails.
            string side = folder + blocked + SafeFile.TempSuffix;
            // A directory that holds the side file's name makes creating a file there fail, with
            // no change to permissions.
            Directory.CreateDirectory(side);

            using LogCapture log = Log.Capture();
            world.Bus.PostEvent(MsgEvent.SaveFile, folder);

            // PostEvent does not pass the failure on to its caller; the log line is where it
            // shows.
            Assert.Contains(log.Texts, t => t.StartsWith("[Event] " + MsgEvent.SaveFile, StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(folder + blocked));
            Directory.Delete(side);
        }

        // A new world over the same folder has to take its state from the files, not from the
        // memory of the world that saved them.
        using var opened = new SaveWorld(folder);
        opened.Open(opened.SavedInfo());
        Assert.Equal(cellsAfter, opened.Manager.Cells.Count);
        Assert.Equal(new[] { 9, 11 }, opened.Scene.ActiveFood().Select(f => f.energy).OrderBy(e => e));
    }

    /// <summary>Breaks one file of a good save the way the case names.</summary>
    private static void Break(string folder, string fault)
    {
        string cells = folder + SaveFolder.CellsFile;
        string history = folder + SaveFolder.HistoryFile;
        CellManagerData Cells() => XmlDocuments.Read<CellManagerData>(cells, SaveFolder.MaxDocumentBytes);
        switch (fault)
        {
            case "cells cut short":
                byte[] bytes = File.ReadAllBytes(cells);
                // Half the bytes keep the start of the document but lose its closing root tag.
                File.WriteAllBytes(cells, bytes[..(bytes.Length / 2)]);
                break;
            case "cells missing":
                File.Delete(cells);
                break;
            case "species listed twice":
                var twice = Cells();
                // The same entry goes in again, so two entries share one key.
                twice.DNADatas.Add(twice.DNADatas[0]);
                XmlDocuments.Write(cells, twice);
                break;
            case "built-in species saved":
                var builtIn = Cells();
                builtIn.DNADatas.Add(new DicItemXml<CellDNA>("SystemDNA3", SystemDNA.CellDNA3()));
                XmlDocuments.Write(cells, builtIn);
                break;
            case "cell of an unknown species":
                var stray = Cells();
                stray.CellDatas[0].Value.config = "0000DEAD";
                XmlDocuments.Write(cells, stray);
                break;
            case "history not a document":
                File.WriteAllText(history, "<HistoryDNA>\n  <dNAInfos>\n    <DNAInfo>");
                break;
            case "history linked in a loop":
                var loop = XmlDocuments.Read<HistoryDNA>(history, SaveFolder.MaxDocumentBytes);
                // Both lists hold indices into dNAInfos. Making the first root a child of entry 0
                // closes a cycle, so a walk down the children would never end.
                loop.dNAInfos[0].child.Add(loop.roots[0]);
                XmlDocuments.Write(history, loop);
                break;
            case "history index out of range":
                var stale = XmlDocuments.Read<HistoryDNA>(history, SaveFolder.MaxDocumentBytes);
                // Valid indices run from 0 to Count - 1, so Count is the first one out of range:
                // with one entry, index 1.
                stale.roots.Add(stale.dNAInfos.Count);
                XmlDocuments.Write(history, stale);
                break;
            case "food cut short":
                byte[] food = File.ReadAllBytes(folder + SaveFolder.FoodFile);
                // Food records are 12 bytes long, so dropping 5 leaves the last record with only
                // 7.
                File.WriteAllBytes(folder + SaveFolder.FoodFile, food[..^5]);
                break;
            default:
                // A misspelt case name fails here rather than leaving the save whole.
                throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// The second argument names the file that the error message must start with, so a refusal for
    /// some other reason fails the case.
    /// </summary>
    [Theory]
    [InlineData("cells cut short", "Cells.xml")]
    [InlineData("cells missing", "Cells.xml")]
    [InlineData("species listed twice", "Cells.xml")]
    [InlineData("built-in species saved", "Cells.xml")]
    [InlineData("cell of an unknown species", "Cells.xml")]
    [InlineData("history not a document", "History.xml")]
    [InlineData("history linked in a loop", "History.xml")]
    [InlineData("history index out of range", "History.xml")]
    [InlineData("food cut short", "Food")]
    public void ASaveThatCannotBeReadIsRefusedWithItsReasonAndTheRunningWorldStays(string fault, string file)
    {
        using var world = new SaveWorld(folder);
        SaveSmallWorld(world);
        // The descriptor is read while the save is still whole; the snapshot is taken after the
        // spoiling, so it can show that the refused load changed no file.
        WorldInfo saved = world.SavedInfo();
        Break(folder, fault);
        var files = world.Snapshot();

        // The world that runs now differs from the save: a second cell and a new world descriptor.
        world.Manager.Start(new WorldInfo { name = "正在运行", size = new Vector2Int(20, 20), createNew = true });
        world.Scene.Spawn("SystemDNA4", 8f, 8f);
        world.Manager.SecondUpdata();
        // Copied to an array because Keys is a live view that would change along with the
        // dictionary and so match itself.
        string[] cells = world.Manager.Cells.Keys.ToArray();
        string[] species = world.Manager.GetDNAList();
        HistoryDNA history = world.Manager.History;
        // Recording starts after the running world's own spawn, so an entry here could only come
        // from the refused load.
        var bodies = world.Scene.Record(MsgEvent.AddCellObject);

        var error = Assert.Throws<InvalidDataException>(() => world.Open(saved));

        Assert.StartsWith(file, error.Message);
        Assert.Equal(cells, world.Manager.Cells.Keys);
        Assert.Equal(species, world.Manager.GetDNAList());
        Assert.Same(history, world.Manager.History);
        Assert.Equal("正在运行", world.Manager.WorldInfo.name);
        Assert.True(world.Manager.WorldInfo.createNew);
        Assert.Empty(bodies);
        Assert.Equal(files, world.Snapshot());
    }

    /// <summary>
    /// In order: cut off inside a tag, text where a number belongs, another document's root, a
    /// descriptor with only its time, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("<WorldInfo>\n  <time>12</ti")]
    [InlineData("<WorldInfo>\n  <time>twelve</time>\n</WorldInfo>")]
    [InlineData("<CellManagerData />")]
    [InlineData("<WorldInfo>\n  <time>12</time>\n</WorldInfo>")]
    [InlineData("")]
    public void ADescriptorThatCannotBeReadIsReportedWithItsReason(string text)
    {
        File.WriteAllText(folder + SaveFolder.InfoFile, text);

        Assert.False(SaveFolder.TryReadInfo(folder, out _, out string reason));

        Assert.StartsWith("Info.xml", reason);
        // Info.xml has 8 characters, so the text must exceed 10: the name and a separator alone
        // are not a reason.
        Assert.True(reason.Length > "Info.xml".Length + 2, reason);
        Assert.Equal(text, File.ReadAllText(folder + SaveFolder.InfoFile));
    }

    [Fact]
    public void ADescriptorWithAByteOrderMarkIsRead()
    {
        var info = new WorldInfo { name = "有标记", size = new Vector2Int(15, 15), wordType = WorldInfo.WorldType.Survival };
        byte[] document = XmlDocuments.ToBytes(info);
        // Puts the three-byte UTF-8 mark in front of the document, as some text editors do when
        // saving.
        File.WriteAllBytes(folder + SaveFolder.InfoFile, Encoding.UTF8.GetPreamble().Concat(document).ToArray());

        Assert.True(SaveFolder.TryReadInfo(folder, out WorldInfo read, out string reason), reason);
        Assert.Equal(("有标记", 15, WorldInfo.WorldType.Survival), (read.name, read.size.x, read.wordType));
    }
}
