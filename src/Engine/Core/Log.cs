namespace Engine;

public enum LogLevel
{
    Info,
    Error,
    Exception,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Diagnostic log: every line goes to the console and to <see cref="FileName"/> in the persistent data folder;
/// tests capture lines with <see cref="Capture"/>. Safe to call from background tasks.
/// The file is written through a buffer, so a frame never waits on the disk: the buffer reaches the file at least
/// once a second, at once for error and exception lines, and on exit. The file stays bounded: one that has grown
/// past <see cref="FileBound"/> (at start-up or while running) is renamed to <see cref="OldFileName"/>, replacing the one
/// kept from before, and a fresh file is begun.
/// </summary>
public static class Log
{
    public const long DefaultFileBound = 5L * 1024 * 1024;

    private static string fileName = "log.txt";

    /// <summary>The log file's name; the program names it at start-up, and the next line goes to the new file.</summary>
    public static string FileName
    {
        get => fileName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate)
            {
                if (value == fileName)
                {
                    return;
                }
                CloseWriter();
                fileName = value;
                writerFolder = null;
                fileBroken = false;
            }
        }
    }

    /// <summary>Where the full log is set aside: the name with ".1" before its extension ("Cellarium.1.log").</summary>
    public static string OldFileName => Path.GetFileNameWithoutExtension(fileName) + ".1" + Path.GetExtension(fileName);

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static readonly TimeSpan FlushPeriod = TimeSpan.FromSeconds(1);
    private static StreamWriter? writer;
    private static string? writerFolder;
    private static bool fileBroken;
    private static long fileBytes;
    private static long rotateAt;
    private static bool pending;
    private static Timer? flushTimer;
    private static bool exitHooked;

    // Replaces rather than throws: the last guard should a line slip past the cleaning.
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The size in bytes past which the log file is set aside as the old log.</summary>
    public static long FileBound { get; set; } = DefaultFileBound;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    /// <summary>Writes a line. Any string is taken: what cannot be encoded (a lone surrogate from a spoilt file) is
    /// replaced, so a name read from outside can never take the log, or the game, down.</summary>
    public static void Write(LogLevel level, string text)
    {
        text = UnicodeText.Clean(text ?? string.Empty);
        lock (Gate)
        {
            foreach (var capture in Captures)
            {
                capture.Add(new LogLine(level, text));
            }
            if (ToConsole)
            {
                if (level == LogLevel.Info)
                {
                    Console.Out.WriteLine(text);
                }
                else
                {
                    Console.Error.WriteLine(text);
                }
            }
            WriteFile(level, text);
        }
    }

    /// <summary>Starts collecting every line written until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }

    /// <summary>Writes the buffered lines to the file now.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            FlushFile();
        }
    }

    /// <summary>Closes the log file; the next line opens it again in the current persistent folder.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseWriter();
            writerFolder = null;
            fileBroken = false;
        }
    }

    private static void WriteFile(LogLevel level, string text)
    {
        string folder = PersistentData.path;
        if (writerFolder != folder)
        {
            CloseWriter();
            writerFolder = folder;
            fileBroken = false;
        }
        if (fileBroken)
        {
            return;
        }
        try
        {
            writer ??= OpenWriter(folder);
            string prefix = level switch
            {
                LogLevel.Error => "ERROR ",
                LogLevel.Exception => "EXCEPTION ",
                _ => string.Empty,
            };
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}";
            writer.WriteLine(line);
            fileBytes += writer.Encoding.GetByteCount(line) + writer.Encoding.GetByteCount(writer.NewLine);
            pending = true;
            if (level != LogLevel.Info)
            {
                // An error may be the last thing the program says; it must be on disk before anything else happens.
                writer.Flush();
                pending = false;
            }
            if (fileBytes > rotateAt)
            {
                CloseWriter();
                Rotate(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the game down; the console still has every line.
            fileBroken = true;
            Console.Error.WriteLine($"[IO] log file unavailable: {e.Message}");
        }
    }

    private static StreamWriter OpenWriter(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path) && new FileInfo(path).Length > FileBound)
        {
            Rotate(folder);
        }
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileBytes = stream.Length;
        // After a refused rename the next try waits for another quarter of the bound rather than every line.
        rotateAt = fileBytes > FileBound ? fileBytes + (FileBound / 4) : FileBound;
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        }
        flushTimer ??= new Timer(static _ => Flush(), null, FlushPeriod, FlushPeriod);
        return new StreamWriter(stream, Utf8);
    }

    /// <summary>
    /// Sets the full log aside by renaming it over the old one. A rename is all or nothing, so a crash at any point
    /// leaves every line in one of the two files; a copy and truncate could lose the lines between the two. When the
    /// rename is refused the current file simply goes on growing until the next try.
    /// </summary>
    private static void Rotate(string folder)
    {
        try
        {
            File.Move(Path.Combine(folder, FileName), Path.Combine(folder, OldFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[IO] log file not rotated: {e.Message}");
        }
    }

    private static void FlushFile()
    {
        if (!pending || writer == null)
        {
            return;
        }
        pending = false;
        try
        {
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileBroken = true;
            CloseWriter();
            Console.Error.WriteLine($"[IO] log file unavailable: {e.Message}");
        }
    }

    private static void CloseWriter()
    {
        FlushFile();
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Whatever could not be written was reported by the flush; the console has the lines.
        }
        writer = null;
        pending = false;
        flushTimer?.Dispose();
        flushTimer = null;
    }
}

/// <summary>Lines collected while a test runs; dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    internal void Add(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    public void Dispose() => Log.EndCapture(this);
}
