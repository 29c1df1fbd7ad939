/*
 * Checks that log lines reach both an in-memory capture and the log file, and that a disposed
 * capture receives nothing more.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void LinesReachCaptureAndTheLogFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-log-" + Guid.NewGuid().ToString("N"));
        PersistentData.UseFolder(folder);
        using (var capture = Log.Capture())
        {
            Log.Info("[Info] 第一行");
            Log.Error("未知事件X");
            Assert.Equal(new[] { new LogLine(LogLevel.Info, "[Info] 第一行"), new LogLine(LogLevel.Error, "未知事件X") }, capture.Lines);
        }
        // Info lines are buffered, so the file is closed before it is read.
        Log.CloseFile();
        string text = File.ReadAllText(Path.Combine(folder, Log.FileName));
        // The file marks the error with "ERROR ", whereas the captured line keeps its level apart
        // from its text.
        Assert.Contains("[Info] 第一行", text);
        Assert.Contains("ERROR 未知事件X", text);
    }

    [Fact]
    public void CaptureStopsWhenDisposed()
    {
        var capture = Log.Capture();
        capture.Dispose();
        Log.Info("after");
        Assert.Empty(capture.Lines);
    }
}
