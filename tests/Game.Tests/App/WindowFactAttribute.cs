using Xunit.Sdk;

namespace Game.Tests.App;

/// <summary>
/// A test that opens a real window; skipped only where there is no display at all (Linux without DISPLAY). It carries the
/// trait Category=Window.
/// </summary>
[TraitDiscoverer("Tests.Shared.WindowTraitDiscoverer", "Game.Tests")]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}
