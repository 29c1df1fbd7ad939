using System.Reflection;

namespace Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Desktop,
}

/// <summary>Process-level facts and requests: version string, target frame rate, device type and quitting.</summary>
public static class Application
{
    /// <summary>The program's version string (the entry assembly's informational version without build metadata).</summary>
    public static string version { get; } = VersionOf(Assembly.GetEntryAssembly() ?? typeof(Application).Assembly);

    /// <summary>Frames per second the window host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Desktop under the window host; the headless host can report another type for tests.</summary>
    public static DeviceType deviceType { get; set; } = DeviceType.Desktop;

    /// <summary>True while a headless host runs the scene (no window, no graphics device).</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>Raised by <see cref="Quit"/>; the window host closes its window.</summary>
    public static event Action? QuitRequested;

    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        quitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>An assembly's informational version without build metadata (its numeric version if it has none).</summary>
    public static string VersionOf(Assembly assembly)
    {
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
