using Engine;

namespace Cellarium.UI;

/// <summary>
/// Hands one font size down a part of the UI: this object's text and every text below it take the size times the
/// rate of the nearest <see cref="UISizeSet"/> above them, so a heading can stay larger than body text while both
/// follow one setting.
/// </summary>
public class UISizeSet : Component
{
    public Action<int>? SizeSet;
    public float rate = 1f;

    public void SetSize(int fontSize)
    {
        if (gameObject.GetComponent<IHasText>()?.text is { } own)
        {
            own.fontSize = (int)(rate * fontSize);
        }
        SizeSet?.Invoke(fontSize);
        foreach (var child in gameObject.Children)
        {
            if (child.GetComponent<UISizeSet>() is { } nested)
            {
                nested.SetSize(fontSize);
            }
            else
            {
                SetChildSize(fontSize, child);
            }
        }
    }

    public void SetChildSize(int fontSize, SceneObject tf)
    {
        if (tf.GetComponent<IHasText>()?.text is { } text)
        {
            text.fontSize = (int)(rate * fontSize);
        }
        foreach (var child in tf.Children)
        {
            if (child.GetComponent<UISizeSet>() is { } nested)
            {
                nested.SetSize(fontSize);
            }
            else
            {
                SetChildSize(fontSize, child);
            }
        }
    }
}
