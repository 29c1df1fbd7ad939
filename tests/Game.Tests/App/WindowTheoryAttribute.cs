using Xunit.Sdk;

namespace Game.Tests.App;

/// <summary>
/// A table of window tests; skipped, like <see cref="WindowFactAttribute"/>, only where there is no display at all, and
/// carrying the trait Category=Window like it.
/// </summary>
[TraitDiscoverer("Tests.Shared.WindowTraitDiscoverer", "Game.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
    }
}
