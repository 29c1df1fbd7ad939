using System.Collections;
using Engine;

namespace Bench;

/// <summary>How the cases in a real window run: in a data folder of their own, frames back to back with the pacing off.</summary>
internal static class WindowRun
{
    /// <summary>True where no window can open (Linux without a display): the case prints its line with n/a.</summary>
    public static bool NoDisplay => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Opens a window that builds its scene with <paramref name="onStart"/> and runs <paramref name="script"/> in it,
    /// frames following each other as fast as they are done (the time between them is the work), each 1/60 s of scene
    /// time; the settings, saves and log go to a fresh folder that is removed afterwards. A failure of the window
    /// surfaces here.
    /// </summary>
    public static void Run(string name, Action<GameHost> onStart, Func<GameHost, IEnumerator> script)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cellarium-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PersistentData.UseFolder(folder);
        Time.Reset();
        Input.Reset();
        int frameRate = Application.targetFrameRate;
        try
        {
            using var host = new GameHost(onStart: onStart);
            Application.targetFrameRate = 1000;
            host.FixedFrameTime = 1f / 60f;
            host.Script = script;
            host.Run();
            if (host.Failure != null)
            {
                throw host.Failure;
            }
        }
        finally
        {
            Application.targetFrameRate = frameRate;
            Log.CloseFile();
            Directory.Delete(folder, recursive: true);
        }
    }
}
