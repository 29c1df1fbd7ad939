/*
 * Checks the static Log against real files: each test writes through it, closes it so that
 * buffered lines reach the disk, then reads the current and old files back. The folder, the size
 * bound and the console switch are process-wide settings, so the constructor points them at a
 * private folder and Dispose puts the bound and the switch back. Only the buffering test reads
 * while the log still holds its file open.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>The log file on disk: buffered writes, and its bound (the full file set aside as the old one).</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cellarium-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests()
    {
        // Closing first makes the next write open a file in the new folder. That opening happens
        // on the first write, so a test can still plant files or change the bound after this
        // constructor.
        Log.CloseFile();
        Directory.CreateDirectory(folder);
        PersistentData.UseFolder(folder);
        Log.ToConsole = false;
    }

    /// <summary>
    /// Runs after a failed test too, so a tiny bound set by one test does not reach the next.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.FileBound = Log.DefaultFileBound;
        Log.ToConsole = true;
    }

    private string Current => Path.Combine(folder, Log.FileName);

    private string Old => Path.Combine(folder, Log.OldFileName);

    /// <summary>
    /// The log may still have the file open for writing, so this reader must share write access;
    /// File.ReadAllText shares only reading and can be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void AFileOverTheBoundAtStartUpIsSetAsideWhole()
    {
        File.WriteAllText(Old, "the log before last\n");
        // 6,291,456 one-byte characters, which must stay above the default bound because this test
        // does not set its own.
        var big = new string('x', 6 * 1024 * 1024);
        File.WriteAllText(Current, big);

        Log.Info("[Info] first line of this run");
        Log.CloseFile();

        Assert.Equal(big, File.ReadAllText(Old));
        string fresh = File.ReadAllText(Current);
        Assert.Contains("[Info] first line of this run", fresh);
        Assert.True(fresh.Length < 200);
    }

    [Fact]
    public void AFileUnderTheBoundAtStartUpIsAppendedTo()
    {
        File.WriteAllText(Current, "yesterday\n");
        Log.Info("today");
        Log.CloseFile();
        Assert.False(File.Exists(Old));
        Assert.StartsWith("yesterday\n", File.ReadAllText(Current));
        Assert.Contains("today", File.ReadAllText(Current));
    }

    [Fact]
    public void PassingTheBoundWhileRunningRotatesAndLosesNoLine()
    {
        // Each line is at least 16 bytes with its newline, so 300 lines make 4,800 or more and
        // force at least one rotation.
        Log.FileBound = 4000;
        const int count = 300;
        for (int i = 0; i < count; i++)
        {
            Log.Info($"[Info] line {i:000}");
        }
        Log.CloseFile();

        string old = File.ReadAllText(Old), current = File.ReadAllText(Current);
        // Rotation comes only once the bound is reached, so the old file may overshoot it by about
        // a line.
        Assert.InRange(new FileInfo(Old).Length, 4000, 4100);
        Assert.True(new FileInfo(Current).Length <= 4100);
        // One old file is kept, so only the newest lines survive; those are all there, in order, each once.
        var kept = (old + current).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l[^3..])).ToArray();
        Assert.Equal(count - 1, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
    }

    [Fact]
    public void ARefusedRenameKeepsWritingToTheCurrentFile()
    {
        // A folder in the old file's place cannot be replaced by a rename: the log goes on in its file and loses nothing.
        Directory.CreateDirectory(Old);
        Log.FileBound = 500;
        for (int i = 0; i < 100; i++)
        {
            Log.Info($"[Info] line {i:000}");
        }
        Log.Error("the end");
        Log.CloseFile();

        string current = File.ReadAllText(Current);
        Assert.Contains("[Info] line 000", current);
        Assert.Contains("[Info] line 099", current);
        Assert.Contains("ERROR the end", current);
        Assert.True(Directory.Exists(Old));
    }

    [Fact]
    public void LinesAreBufferedAndReachTheDiskWithinASecondOrAtOnceForErrors()
    {
        Log.Info("[Info] buffered");
        Assert.DoesNotContain("[Info] buffered", ReadShared(Current));

        // An error flushes the whole buffer, so the earlier Info line arrives with it.
        Log.Error("broken thing");
        Assert.Contains("[Info] buffered", ReadShared(Current));
        Assert.Contains("ERROR broken thing", ReadShared(Current));

        Log.Info("[Info] later");
        // Polls up to five seconds, leaving slack on a slow machine while ending as soon as the
        // line appears.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!ReadShared(Current).Contains("[Info] later") && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
        }
        Assert.Contains("[Info] later", ReadShared(Current));
    }

    [Fact]
    public void AnyStringIsWrittenAndTheLogGoesOn()
    {
        // Lone halves of surrogate pairs (either way round), non-characters, controls, then random code units.
        var texts = new List<string> { "\uD800", "a\uDC00b", "\uDC00\uD800", "\uFFFF\uFFFE\uFDD0", "\0\r\n\t", "\uD83D\uDE00 whole" };
        // A fixed seed repeats the same 200 strings, 1 to 39 code units long, surrogate halves
        // included.
        var random = new Random(24);
        for (int i = 0; i < 200; i++)
        {
            texts.Add(new string(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (char)random.Next(0, 0x10000)).ToArray()));
        }
        // The console's writers refuse what cannot be encoded, as a strict terminal would.
        var strict = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        using var console = new StreamWriter(new MemoryStream(), strict);
        Console.SetOut(console);
        Console.SetError(console);
        Log.ToConsole = true;
        try
        {
            foreach (string text in texts)
            {
                Log.Info(text);
                Log.Error(text);
                Log.Exception(new InvalidOperationException(text));
            }
            Log.Info("[Info] still here");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        Log.CloseFile();

        string written = File.ReadAllText(Current);
        // The lone half reads back as the replacement character, while the valid pair below
        // survives intact.
        Assert.Contains("a\uFFFDb", written);
        Assert.Contains("\uD83D\uDE00 whole", written);
        Assert.EndsWith("[Info] still here\n", written);
    }
}
