using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>
/// Gives every test that opens a real window the trait Category=Window (the window test attributes name this
/// discoverer), so that <c>dotnet test --filter "Category!=Window"</c> leaves them out.
/// </summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public const string Category = "Category";
    public const string Window = "Window";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        yield return new KeyValuePair<string, string>(Category, Window);
    }
}
