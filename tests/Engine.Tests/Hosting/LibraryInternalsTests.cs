using Engine;

namespace Engine.Tests.Hosting;

/// <summary>
/// The hosts reach a few private members of MonoGame and Myra by name; a library update that renames one would
/// otherwise only show as a crash or a broken second window much later.
/// </summary>
public class LibraryInternalsTests
{
    [Fact]
    public void ThePrivateMembersTheHostsRelyOnExist()
    {
        Assert.True(GLContexts.Supported, "MonoGame's GL context queue was not found");
        Assert.True(UIDeviceState.Supported, "Myra's rasterizer state field was not found");
    }
}
