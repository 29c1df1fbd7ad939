using System.Globalization;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A labelled slider with its value written beside it. Every change of the value, by the player or by code, goes
/// through the slider and reaches <see cref="ValueChanged"/>: the value text and then the listener. A range is
/// set maximum first, and a value outside a new range is pulled into it (which is a change like any other), so
/// callers set the range and value before they attach their listener.
/// </summary>
public class SliderSetting : Component, IHasText
{
    /// <summary>The slider widget; none in a headless scene, where the value is kept here alone.</summary>
    public HorizontalSlider? slider;
    public UIText nameText = new();
    public UIText valueText = new();
    public Action<float> onValueChanged = static _ => { };
    public Func<float, string> TextDisplay = static f => f.ToString(CultureInfo.CurrentCulture);

    /// <summary>Whether the player's drags snap to whole numbers (every setting of the game is a whole number).</summary>
    public bool wholeNumbers = true;

    private float minValue;
    private float maxValue = 100f;
    private float value;
    private bool syncing;

    UIText? IHasText.text => nameText;

    /// <summary>The setting's name.</summary>
    public string TextName
    {
        get => nameText.text;
        set => nameText.text = value;
    }

    /// <summary>The slider's value truncated towards zero; setting it moves the slider.</summary>
    public int Value
    {
        get => (int)value;
        set => SetSliderValue(value);
    }

    /// <summary>The value as it is, for sliders of fractions.</summary>
    public float RawValue => value;

    public float minimum => minValue;
    public float maximum => maxValue;

    /// <summary>A slider row made in code: name, slider and value, side by side (widgets only where there is a UI).</summary>
    public static SceneObject CreateTemplate() => SceneObject.CreateTemplate(nameof(SliderSetting), static () =>
    {
        var obj = new SceneObject(nameof(SliderSetting));
        var setting = obj.AddComponent<SliderSetting>();
        if (ViewStyle.HasUI)
        {
            var row = new HorizontalStackPanel { Spacing = 10, Height = 40 };
            var name = ViewStyle.Label(string.Empty, ViewStyle.SmallSize);
            name.Width = 130;
            name.VerticalAlignment = VerticalAlignment.Center;
            var slider = new HorizontalSlider { Width = 170, VerticalAlignment = VerticalAlignment.Center };
            var shown = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.Accent);
            shown.Width = 80;
            shown.VerticalAlignment = VerticalAlignment.Center;
            row.Widgets.Add(name);
            row.Widgets.Add(slider);
            row.Widgets.Add(shown);
            setting.Attach(slider, name, shown);
            obj.AddComponent(new UIElement(row));
        }
        return obj;
    });

    protected override void Awake() => ValueChanged(value);

    /// <summary>Connects the slider and the two labels.</summary>
    public void Attach(HorizontalSlider target, Label? name, Label? shown)
    {
        slider = target;
        nameText = new UIText(name, ViewStyle.SmallSize) { text = nameText.text };
        valueText = new UIText(shown, ViewStyle.SmallSize) { text = valueText.text };
        target.Minimum = minValue;
        target.Maximum = maxValue;
        target.Value = value;
        target.ValueChangedByUser += (_, e) =>
        {
            if (!syncing)
            {
                SetSliderValue(wholeNumbers ? MathF.Round(e.NewValue) : e.NewValue);
            }
        };
    }

    public void SetValue(int v) => SetSliderValue(v);

    /// <summary>For sliders of fractions (colour components), where the value is not a whole number.</summary>
    public void SetValue(float v) => SetSliderValue(v);

    public void SetValue(int v, (int, int) range)
    {
        SetRange(range);
        SetSliderValue(v);
    }

    public void SetValue(int v, Vector2Int range)
    {
        SetMaximum(range.y);
        SetMinimum(range.x);
        SetSliderValue(v);
    }

    public void SetRange((int, int) range)
    {
        SetMaximum(range.Item2);
        SetMinimum(range.Item1);
    }

    public void SetTextDisplay(Func<float, string> display) => TextDisplay = display;

    public void SetListener(Action<float> listener) => onValueChanged = listener;

    public void ValueChanged(float f)
    {
        valueText.text = TextDisplay(f);
        onValueChanged(f);
    }

    private void SetMaximum(float v)
    {
        maxValue = v;
        if (minValue > maxValue)
        {
            minValue = maxValue;
        }
        Sync();
        SetSliderValue(value);
    }

    private void SetMinimum(float v)
    {
        minValue = v;
        if (maxValue < minValue)
        {
            maxValue = minValue;
        }
        Sync();
        SetSliderValue(value);
    }

    /// <summary>The slider's own rule: the value stays in the range, and only a real change is reported.</summary>
    private void SetSliderValue(float v)
    {
        v = Mathf.Clamp(v, minValue, maxValue);
        if (v == value)
        {
            Sync();
            return;
        }
        value = v;
        Sync();
        ValueChanged(v);
    }

    private void Sync()
    {
        if (slider == null)
        {
            return;
        }
        syncing = true;
        slider.Maximum = maxValue;
        slider.Minimum = minValue;
        slider.Value = value;
        syncing = false;
    }
}
