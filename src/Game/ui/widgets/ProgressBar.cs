using System.Globalization;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A bar that shows a value between a minimum and a maximum, optionally as "value/max" text. A change can wait a
/// moment and then glide to the new value, so a loss is seen happening rather than only its result.
/// </summary>
public class ProgressBar : Component
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum ChangeType
    {
        /// <summary>The bar glides to the new value.</summary>
        ShapeChange = 0,

        /// <summary>The bar jumps.</summary>
        None = 1,
    }

    public struct ChangeConfig
    {
        /// <summary>Seconds between a change of the value and the start of the bar's movement.</summary>
        public float perheatTime;

        /// <summary>Fraction of the full range covered per second.</summary>
        public float changeSpeed;
        public ChangeType changeType;

        public static readonly ChangeConfig NONE = new() { perheatTime = 0f, changeSpeed = 1f, changeType = ChangeType.None };
    }

    /// <summary>The filled part; its size along the axis follows the value.</summary>
    public Widget? bar;

    /// <summary>Length of the full bar along its axis, in pixels.</summary>
    public Vector2 backgroundSize = new(200f, 20f);
    public UIText? text;
    public Axis axis;
    public float max = 1f;
    public float min;
    public float value;
    public float k = 1f;
    public bool isInt;
    public event Action? OnValueChange;
    public float fTime;
    public bool change;
    public float oldValue;
    public ChangeConfig config = ChangeConfig.NONE;

    /// <summary>The drawn length of the filled part along the axis.</summary>
    public float barLength { get; private set; }

    public float Value
    {
        get => value;
        set => ChangeValue(value);
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            k = 1f / (max - min);
            // Drawn at the new end of the range, not at the bar's value: the next change or frame moves it.
            SetBar(max);
        }
    }

    public float Min
    {
        get => min;
        set
        {
            min = value;
            k = 1f / (max - min);
            SetBar(min);
        }
    }

    public ChangeConfig Config
    {
        get => config;
        set => config = value;
    }

    private float MaxValueLen => axis == Axis.Vertical ? backgroundSize.y : backgroundSize.x;

    public void ChangeValue(float v)
    {
        this.value = isInt ? MathF.Truncate(v) : v;
        OnValueChange?.Invoke();
        change = true;
        fTime = config.perheatTime;
        SetText();
    }

    public void SetText()
    {
        if (text == null)
        {
            return;
        }
        text.text = isInt
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)value, (int)max)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max);
    }

    public void SetBar(float v)
    {
        oldValue = v;
        v = Mathf.Clamp(v, min, max);
        float length = (v - min) * MaxValueLen * k;
        // An empty range (min = max) has no length to show rather than an infinite one.
        barLength = float.IsFinite(length) ? length : 0f;
        if (bar == null)
        {
            return;
        }
        if (axis == Axis.Vertical)
        {
            bar.Height = (int)barLength;
        }
        else
        {
            bar.Width = (int)barLength;
        }
    }

    protected override void Update()
    {
        if (fTime > 0f)
        {
            fTime -= Time.deltaTime;
            return;
        }
        if (!change)
        {
            return;
        }
        if (config.changeType == ChangeType.ShapeChange)
        {
            float step = (max - min) * Time.deltaTime * config.changeSpeed;
            if (MathF.Abs(oldValue - value) < 2f * step)
            {
                oldValue = value;
                change = false;
            }
            else
            {
                oldValue += oldValue < value ? step : -step;
            }
        }
        else
        {
            oldValue = value;
            change = false;
        }
        SetBar(oldValue);
    }
}
