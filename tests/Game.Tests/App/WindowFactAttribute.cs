namespace Game.Tests.App;

/// <summary>A test that opens a real window; skipped only where there is no display at all (Linux without DISPLAY).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}
