using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A button that tells a click from a long press. A press held longer than <see cref="PressTime"/> raises
/// <see cref="onPress"/> once, as soon as the time is up, and no click; a shorter press raises <see cref="onClick"/>
/// on release; leaving the button before releasing raises neither. Times are the scene's, so the button works while
/// world time is stopped.
/// </summary>
public class MyButton : Component, IHasText
{
    /// <summary>Seconds a press must last to be a long press.</summary>
    public static float PressTime = 0.2f;

    /// <summary>When false the button ignores the pointer (information-only rows).</summary>
    public bool useEvent = true;

    public UIEvent onClick = new();
    public UIEvent onPress = new();

    /// <summary>The background tint while pressed, and otherwise.</summary>
    public Color pressColor = new(0.72f, 0.72f, 0.72f, 1f);
    public Color defaultColor = Color.white;

    public UIImage image = new();
    public UIText? text { get; set; }

    /// <summary>Scene time of the last press, in seconds.</summary>
    public float pointTime;
    public bool isPressed;

    private Widget? widget;

    /// <summary>
    /// Makes <paramref name="target"/> the button's face: its background shows <see cref="image"/>, and its pointer
    /// notifications drive the button.
    /// </summary>
    public void Attach(Widget target, Label? label)
    {
        widget = target;
        image = new UIImage(target) { sprite = image.sprite, color = image.color };
        text = new UIText(label);
        target.TouchDown += (_, _) => OnPointerDown();
        target.TouchUp += (_, _) => OnPointerUp();
        target.TouchLeft += (_, _) => OnPointerExit();
    }

    /// <summary>The widget the button was attached to; none in a headless scene.</summary>
    public Widget? face => widget;

    public void OnPointerDown()
    {
        if (!useEvent)
        {
            return;
        }
        pointTime = Time.time;
        isPressed = true;
        image.color = pressColor;
    }

    public void OnPointerExit() => isPressed = false;

    public void OnPointerUp()
    {
        if (!useEvent)
        {
            return;
        }
        image.color = defaultColor;
        if (isPressed)
        {
            isPressed = false;
            onClick.Invoke();
        }
    }

    protected override void Update()
    {
        if (isPressed && Time.time - pointTime > PressTime)
        {
            image.color = defaultColor;
            isPressed = false;
            onPress.Invoke();
        }
    }
}
