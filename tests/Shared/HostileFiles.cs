using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// Files that are not what their names say, made in a test's own folder: a link to an endless device, a named pipe
/// that nobody writes, a folder. Linked into both test projects.
/// </summary>
internal static class HostileFiles
{
    public const string Endless = "/dev/zero";

    /// <summary>Replaces whatever is at <paramref name="path"/> with the spoil: "link" (to an endless device),
    /// "fifo", "folder" or "missing".</summary>
    public static void Spoil(string path, string spoil)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        switch (spoil)
        {
            case "link":
                File.CreateSymbolicLink(path, Endless);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "missing":
                break;
            default:
                throw new ArgumentException("no such spoil: " + spoil, nameof(spoil));
        }
    }

    /// <summary>Makes a named pipe with the system's own tool (the file API has no call for one).</summary>
    public static void MakeFifo(string path)
    {
        using var process = Process.Start("mkfifo", new[] { path });
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="read"/>, which must not wait on a pipe under <paramref name="folder"/>. Should it wait
    /// anyway, a writer is opened on every pipe there and closed again, so the reader sees the end and the suite goes
    /// on; the test then fails.
    /// </summary>
    public static T WithoutWaiting<T>(string folder, Func<T> read) => WithoutWaiting(() => folder, read);

    /// <summary>As above, for a folder known only once the read has begun (made by the harness it builds).</summary>
    public static T WithoutWaiting<T>(Func<string?> folder, Func<T> read)
    {
        Task<T> task = Task.Run(read);
        // A refusal takes no time; the wait is long only so that a loaded machine never trips it.
        if (!task.Wait(TimeSpan.FromSeconds(60)))
        {
            string? where = folder();
            foreach (string fifo in where == null ? Array.Empty<string>() : Directory.GetFiles(where, "*", SearchOption.AllDirectories))
            {
                try
                {
                    using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write | FileAccess.Read);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Not a pipe, or already gone.
                }
            }
            // The read must be over before the next test touches the process-wide state it uses.
            task.Wait(TimeSpan.FromSeconds(60));
            Assert.Fail("the read waited on a pipe in " + where);
        }
        return task.Result;
    }

    public static void WithoutWaiting(string folder, Action read) => WithoutWaiting(() => folder, () =>
    {
        read();
        return true;
    });
}
