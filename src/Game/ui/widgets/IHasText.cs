namespace Cellarium.UI;

/// <summary>A component that shows a text whose font size can be set from outside (see <see cref="UISizeSet"/>).</summary>
public interface IHasText
{
    UIText? text { get; }
}
