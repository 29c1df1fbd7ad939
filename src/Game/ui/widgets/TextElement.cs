using Engine;

namespace Cellarium.UI;

/// <summary>A plain label of a scene: the text a <see cref="UISizeSet"/> finds on an object that is nothing else.</summary>
public sealed class TextElement : Component, IHasText
{
    public UIText? text { get; set; }
}
