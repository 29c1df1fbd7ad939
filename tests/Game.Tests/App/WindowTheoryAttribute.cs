namespace Game.Tests.App;

/// <summary>A table of window tests; skipped, like <see cref="WindowFactAttribute"/>, only where there is no display at all.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}
