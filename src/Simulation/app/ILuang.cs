namespace Cellarium.App;

/// <summary>Anything that describes itself as text with <c>#key#</c> markers for the language table.</summary>
public interface ILuang
{
    string ToLuangString();
}
