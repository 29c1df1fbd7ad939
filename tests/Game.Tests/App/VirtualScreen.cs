using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.App;

/// <summary>
/// A virtual X screen of a chosen size of the test's own (an Xvfb of its own), made the display of the windows that
/// open while it is in use: the window a player with a small display sees, whatever screen the test run has. Linux
/// only. The server lives until the test process ends: the graphics library keeps what it learnt of a display after
/// the window closes, and a server gone under it could take the process down later.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly Dictionary<(int, int), (Process server, string display)> Servers = new();
    private readonly string? previous;

    /// <summary>Whether a screen can be made here (Linux with an Xvfb on the path).</summary>
    public static bool Available => OperatingSystem.IsLinux() && FindServer() != null;

    public VirtualScreen(int width, int height)
    {
        string display = ServerFor(width, height);
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        UseDisplay(display);
    }

    /// <summary>Gives the display back to the run's own screen; the server stays for the next test.</summary>
    public void Dispose()
    {
        if (previous != null)
        {
            UseDisplay(previous);
        }
    }

    private static string ServerFor(int width, int height)
    {
        lock (Servers)
        {
            if (Servers.TryGetValue((width, height), out var running) && !running.server.HasExited)
            {
                return running.display;
            }
            string xvfb = FindServer() ?? throw new InvalidOperationException("no Xvfb on the path");
            var start = new ProcessStartInfo(xvfb)
            {
                // The server picks a free display number and writes it to standard output once it accepts connections.
                ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            string? number = server.StandardOutput.ReadLine();
            if (number == null || !int.TryParse(number.Trim(), out _))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb gave no display number: " + server.StandardError.ReadToEnd());
            }
            server.BeginErrorReadLine();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(server);
            string display = ":" + number.Trim();
            Servers[(width, height)] = (server, display);
            return display;
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>The platform library reads the process's own environment, which the runtime's copy does not change.</summary>
    private static void UseDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static string? FindServer()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string file = Path.Combine(dir, "Xvfb");
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }
}
