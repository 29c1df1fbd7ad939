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
/// </summary>
public static class Log
{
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
                fileName = value;
                writer?.Dispose();
                writer = null;
                writerFolder = null;
                fileBroken = false;
            }
        }
    }

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? writer;
    private static string? writerFolder;
    private static bool fileBroken;

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string text)
    {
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

    /// <summary>Closes the log file; the next line opens it again in the current persistent folder.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            writer?.Dispose();
            writer = null;
            writerFolder = null;
            fileBroken = false;
        }
    }

    private static void WriteFile(LogLevel level, string text)
    {
        string folder = PersistentData.path;
        if (writerFolder != folder)
        {
            writer?.Dispose();
            writer = null;
            writerFolder = folder;
            fileBroken = false;
        }
        if (fileBroken)
        {
            return;
        }
        try
        {
            if (writer == null)
            {
                Directory.CreateDirectory(folder);
                var stream = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                writer = new StreamWriter(stream) { AutoFlush = true };
            }
            string prefix = level switch
            {
                LogLevel.Error => "ERROR ",
                LogLevel.Exception => "EXCEPTION ",
                _ => string.Empty,
            };
            writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the game down; the console still has every line.
            fileBroken = true;
            Console.Error.WriteLine($"[IO] log file unavailable: {e.Message}");
        }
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
