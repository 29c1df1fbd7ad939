/*
 * Saves a small world, delays, spoils or deletes its census file, then opens the same folder in a
 * second world and compares what comes back. The series must survive a save and a reopening
 * unchanged. A file that cannot be read costs only the census: the cells still open and one log
 * line gives the reason. Byte offsets are worked out by hand from the binary layout, so a change
 * to that layout has to be followed here. The folder field is shared by the worlds within a test,
 * and each saving world is disposed before the next one opens.
 */
using System.Buffers.Binary;
using Cellarium.App;
using Cellarium.World;
using Engine;

namespace Game.Tests.Save;

/// <summary>The census travels with the world in its own file, and a missing or bad one never costs the world.</summary>
public sealed class CensusSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory works in a folder
    /// of its own.
    /// </summary>
    private readonly string folder = SaveWorld.NewFolder();

    /// <summary>
    /// Runs after the test method has returned, when the worlds held by its using declarations are
    /// already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// One pass is one second of the world: an update, then the event that moves the census on.
    /// After five passes Last is 5, and a sixth makes it 6.
    /// </summary>
    private static void Seconds(SaveWorld world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Manager.Updata();
            world.Bus.PostEvent(MsgEvent.SecondTime);
        }
    }

    private static string[] Table(Census census)
    {
        var rows = new List<string>();
        foreach (CensusSeries s in census.Species.Append(census.Food).Append(census.Sun))
        {
            // Asks for one second beyond the last recorded, so a Last of 5 gives the values at
            // seconds 0 to 6. A series that kept running past its end would show up in the row,
            // not only a wrong value inside it.
            rows.Add($"{s.key} {s.color} {s.First}-{s.Last} peak {s.Peak}: " + string.Join(",", Enumerable.Range(0, census.Last + 2).Select(s.ValueAt)));
        }
        return rows.ToArray();
    }

    [Fact]
    public void TheAutosavesSnapshotIsWrittenAsItWasAndOpensAgainAsTheSameSeries()
    {
        string[] saved;
        using (var world = new SaveWorld(folder))
        {
            world.Manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
            world.Scene.Spawn(SaveWorld.Budder, 5f, 5f);
            world.Scene.Spawn("SystemDNA1", 12f, 8f);
            world.Scene.Food(9, 3f, 3f);
            Seconds(world, 5);
            saved = Table(world.Manager.Census);

            // The autosave copies on the main thread and writes later: what the world records meanwhile is not in it.
            List<Action> writers = SaveJobs.Collect(() => world.Bus.PostEvent(MsgEvent.SaveFile, folder));
            // This spawn and these seconds fall between the copy and the write. A writer that read
            // the live census would save forty seconds too many, and the table taken at second 5
            // would no longer match.
            world.Scene.Spawn("SystemDNA1", 14f, 8f);
            Seconds(world, 40);
            // The writers have to run inside the block, before the second world looks for the
            // file.
            writers.ForEach(w => w());
        }

        using var opened = new SaveWorld(folder);
        opened.Open(opened.SavedInfo());
        Assert.Equal(saved, Table(opened.Manager.Census));
        // Recording goes on from the saved second.
        Seconds(opened, 1);
        Assert.Equal(6, opened.Manager.Census.Last);
    }

    /// <summary>
    /// Each row pairs words the log line must contain with the damage that brings them out. The
    /// header takes 12 bytes with the version at 4; the food series follows with 16 bytes whose
    /// last four are its run count, so 12 + 4 + 8 = 24 hits that count and 12 + 16 = 28 the start
    /// of its first run. Cutting at 20 ends the file inside those 16 bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "不是种群记录文件", b => "XXXX"u8.ToArray().Concat(b.Skip(4)).ToArray() },
        { "文件不完整", b => b[..20] },
        { "与文件长度不符", b => b[..(b.Length - 3)] },
        { "版本", b => Patch(b, 4, 99) },
        { "段数", b => Patch(b, 12 + 4 + 8, int.MaxValue) },
        { "时间没有递增", b => Patch(b, 12 + 16, -5) },
        { "多余的数据", b => b.Concat(new byte[] { 1 }).ToArray() },
        { "不是种群记录文件", _ => Array.Empty<byte>() },
        { "数据无效", b => WithKeyLength(b, -1) },
    };

    /// <summary>The file with the first species key's length (one byte as the game writes it) replaced.</summary>
    private static byte[] WithKeyLength(byte[] bytes, int length)
    {
        Census census = CensusFile.FromBytes(bytes);
        // Steps over the header, the food and sun series with 8 bytes a run, and the species
        // count. This lands on the length prefix of the first key, which is a single byte for keys
        // under 128 bytes.
        int at = 12 + 16 + census.Food.RunCount * 8 + 16 + census.Sun.RunCount * 8 + 4;
        var prefix = new MemoryStream();
        // A length of -1 encodes to five bytes, so the rest of the file moves back by four.
        new BinaryWriter(prefix).Write7BitEncodedInt(length);
        return bytes[..at].Concat(prefix.ToArray()).Concat(bytes[(at + 1)..]).ToArray();
    }

    /// <summary>
    /// Overwrites four bytes in a clone, so the caller's array can be used again and the file keeps
    /// its length.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// The census is recorded for three seconds first, so the file to spoil holds real runs. The
    /// one spawned cell must still be there afterwards, and a Last of -1 is how an empty census
    /// reads.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadCensusFileIsLoggedWithItsReasonAndTheWorldOpensWithAnEmptyCensus(string reason, Func<byte[], byte[]> spoil)
    {
        using (var world = new SaveWorld(folder))
        {
            world.Scene.Spawn("SystemDNA1", 12f, 8f);
            Seconds(world, 3);
            world.Save();
        }
        string path = folder + SaveFolder.CensusFile;
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        using var opened = new SaveWorld(folder);
        using LogCapture log = Log.Capture();
        opened.Open(opened.SavedInfo());
        Assert.Single(opened.Manager.Cells);
        Assert.Equal(-1, opened.Manager.Census.Last);
        Assert.Contains(log.Texts, t => t.StartsWith("[IO] 种群记录无效", StringComparison.Ordinal) && t.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the file by hand, since recording six million seconds would take far too long.
    /// Thinning may widen the step but must keep the end of the record: Last is still 6,000,000
    /// afterwards.
    /// </summary>
    [Fact]
    public void ACensusFarOverTheRunBudgetIsThinnedToItOnLoadWithOneLine()
    {
        const int runs = 6_000_000;
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The u8 literal goes out as four bare bytes. The string overload, used for the key
            // below, would put a length before them.
            writer.Write("CNS1"u8);
            writer.Write(1);
            writer.Write(1);
            for (int series = 0; series < 2; series++)
            {
                writer.Write(0);
                writer.Write(0);
                writer.Write(0);
                writer.Write(0);
            }
            writer.Write(1);
            writer.Write("SystemDNA1");
            writer.Write(0);
            writer.Write(runs);
            writer.Write(1);
            writer.Write(runs);
            for (int r = 0; r < runs; r++)
            {
                writer.Write(r);
                // The value alternates between 0 and 1, so no two neighbouring runs are equal and
                // they cannot simply be joined without loss.
                writer.Write(r % 2);
            }
        }
        using LogCapture log = Log.Capture();

        Census census = CensusFile.FromBytes(stream.ToArray());

        Assert.InRange(census.RunCount, 1, Census.RunBudget);
        Assert.True(census.Step > 1);
        Assert.Equal(runs, census.Last);
        Assert.Single(log.Texts, t => t.StartsWith("[IO] Census: 6000000 段超过上限 800000，已改为每 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing census is normal and must leave no line about it, unlike a damaged one. The bytes
    /// are read before the file is deleted because the second half patches them.
    /// </summary>
    [Fact]
    public void ASaveWithoutACensusOpensWithAnEmptyOneAndACountOutOfRangeIsClamped()
    {
        using (var world = new SaveWorld(folder))
        {
            world.Scene.Spawn("SystemDNA1", 12f, 8f);
            Seconds(world, 3);
            world.Save();
        }
        string path = folder + SaveFolder.CensusFile;
        byte[] good = File.ReadAllBytes(path);
        File.Delete(path);
        using (var opened = new SaveWorld(folder))
        {
            using LogCapture log = Log.Capture();
            opened.Open(opened.SavedInfo());
            Assert.Equal((1, -1), (opened.Manager.Cells.Count, opened.Manager.Census.Last));
            Assert.DoesNotContain(log.Texts, t => t.Contains("种群", StringComparison.Ordinal));
        }

        // The first species' first run holds a count no world can have: it is brought down to the most cells a save holds.
        Census census = CensusFile.FromBytes(good);
        // Header, food and sun series (16 bytes and their runs each), the species count, the key, 16 bytes, the run's start.
        int firstRunValue = 12 + 16 + census.Food.RunCount * 8 + 16 + census.Sun.RunCount * 8 + 4 + 1 + census.Species[0].key.Length + 16 + 4;
        using LogCapture clamp = Log.Capture();
        // For a ten-letter key the offset is 79 bytes plus 8 for each food and sun run, so 95 with
        // one run of each. The key's character count serves as its byte count, which holds for
        // ASCII keys only.
        Census mended = CensusFile.FromBytes(Patch(good, firstRunValue, 1_000_000));
        Assert.Equal(SaveValues.MaxCells, mended.Species[0].ValueAt(mended.Species[0].First));
        Assert.Contains(clamp.Texts, t => t.StartsWith("[IO] Census: 1 个数值超出范围", StringComparison.Ordinal));
    }
}
