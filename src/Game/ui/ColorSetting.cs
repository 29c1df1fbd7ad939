using System.Globalization;
using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using OrvikMethod;

namespace Cellarium.UI;

/// <summary>
/// The species colour: red, green and blue sliders (0 to 1, each with its 0-255 number), the colour as hexadecimal
/// text and a preview. Each input updates the others; <see cref="lockfunc"/> is held while one update spreads, so
/// the controls' own change notices do not come back in as new edits.
/// </summary>
public class ColorSetting : Component
{
    public Color color = Color.white;
    public SliderSetting r = null!;
    public SliderSetting g = null!;
    public SliderSetting b = null!;
    public InputField colorInput = null!;
    public UIImage image = new();
    public bool lockfunc;

    /// <summary>The number labels beside the sliders (the sliders' own value texts).</summary>
    public UIText rT => r.valueText;
    public UIText gT => g.valueText;
    public UIText bT => b.valueText;

    public Color Color
    {
        get => color;
        set => SetColor(value);
    }

    /// <summary>The picker's object: the three slider rows beside the text field and the preview.</summary>
    public static ColorSetting Create(SceneObject parent)
    {
        var obj = new SceneObject(nameof(ColorSetting), parent);
        var row = new HorizontalStackPanel { Spacing = 18 };
        obj.AddComponent(new UIElement(row));
        var picker = obj.AddComponent<ColorSetting>();
        var sliders = new SceneObject("Sliders", obj);
        sliders.AddComponent(new UIElement(new VerticalStackPanel()));
        var template = SliderSetting.CreateTemplate();
        picker.r = Channel(template, sliders, "红", "Editor.Red");
        picker.g = Channel(template, sliders, "绿", "Editor.Green");
        picker.b = Channel(template, sliders, "蓝", "Editor.Blue");

        var side = new SceneObject("Hex", obj);
        var column = new VerticalStackPanel { Spacing = 10, VerticalAlignment = VerticalAlignment.Center };
        side.AddComponent(new UIElement(column));
        var input = new SceneObject("ColorInput", side);
        picker.colorInput = input.AddComponent<InputField>();
        var preview = new SceneObject("Preview", side);
        if (ViewStyle.HasUI)
        {
            row.Widgets.Add(EditorParts.Caption("Editor.Color"));
            var box = InputField.CreateBox(170);
            picker.colorInput.Attach(box);
            input.AddComponent(new UIElement(box));
            var swatch = new Panel { Width = 170, Height = 56, Border = ViewStyle.Brush(ViewStyle.PanelEdge), BorderThickness = new Thickness(2) };
            picker.image = new UIImage(swatch);
            preview.AddComponent(new UIElement(swatch));
        }
        return picker;
    }

    private static SliderSetting Channel(SceneObject template, SceneObject parent, string name, string key)
    {
        var slider = SceneObject.Instantiate(template, parent).GetComponent<SliderSetting>()!;
        slider.gameObject.name = name;
        Luang.Bind(slider, () => slider.TextName = Luang.Text(key));
        slider.wholeNumbers = false;
        if (slider.nameText.label is { } label)
        {
            label.Width = 36;
        }
        slider.SetTextDisplay(static v => (v * 255f).ToString("0", CultureInfo.InvariantCulture));
        return slider;
    }

    public void Init()
    {
        color = Color.white;
        r.SetRange((0, 1));
        g.SetRange((0, 1));
        b.SetRange((0, 1));
        colorInput.text = ColorTransform.GetString(Color.white);
        colorInput.AddListener(TextToColor);
        r.SetListener(v => ChangedColor(0, v));
        g.SetListener(v => ChangedColor(1, v));
        b.SetListener(v => ChangedColor(2, v));
        SetColor(Color.white);
    }

    /// <summary>A slider moved: 0 red, 1 green, 2 blue.</summary>
    public void ChangedColor(int rgb, float value)
    {
        if (lockfunc)
        {
            return;
        }
        lockfunc = true;
        switch (rgb)
        {
            case 0:
                color.r = value;
                break;
            case 1:
                color.g = value;
                break;
            default:
                color.b = value;
                break;
        }
        colorInput.text = ColorTransform.GetString(color);
        colorInput.invalidReason = null;
        image.sprite = color;
        lockfunc = false;
    }

    /// <summary>
    /// The text changed: a colour it spells is taken; anything else (half typed, not hexadecimal) leaves the colour
    /// as it was and marks the field until it spells one again.
    /// </summary>
    public void TextToColor(string text)
    {
        if (lockfunc)
        {
            return;
        }
        lockfunc = true;
        try
        {
            color = ColorTransform.SetColor(text);
            ShowSliders();
            image.sprite = color;
            colorInput.invalidReason = null;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            colorInput.invalidReason = Luang.Text("Editor.BadColor");
        }
        lockfunc = false;
    }

    public void SetColor(Color c)
    {
        if (lockfunc)
        {
            return;
        }
        lockfunc = true;
        color = c;
        image.sprite = c;
        ShowSliders();
        colorInput.text = ColorTransform.GetString(c);
        colorInput.invalidReason = null;
        lockfunc = false;
    }

    private void ShowSliders()
    {
        Show(r, color.r);
        Show(g, color.g);
        Show(b, color.b);
    }

    /// <summary>Moves a slider and writes its number even when the slider does not move (the label is part of the answer).</summary>
    private static void Show(SliderSetting slider, float value)
    {
        slider.SetValue(value);
        slider.valueText.text = slider.TextDisplay(value);
    }
}
