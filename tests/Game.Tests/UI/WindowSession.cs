using Engine;

namespace Game.Tests.UI;

/// <summary>
/// The frame of a window test: a data folder of its own (so the player's settings and saves are never touched), the
/// engine's clock and input reset before, the log file let go and the folder removed after.
/// </summary>
public abstract class WindowSession : IDisposable
{
    protected readonly string folder;

    protected WindowSession(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), "cellarium-" + name + "-" + Guid.NewGuid().ToString("N"));
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(folder);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
