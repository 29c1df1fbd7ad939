namespace Game.Tests.App;

/// <summary>
/// A window test on a virtual screen of its own (<see cref="VirtualScreen"/>): it needs a display and an Xvfb to make
/// that screen with, both of which the CI's run has.
/// </summary>
public sealed class SmallScreenFactAttribute : FactAttribute
{
    public SmallScreenFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
        else if (!VirtualScreen.Available)
        {
            Skip = "needs Xvfb (Linux) for a screen of its own";
        }
    }
}
