using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The three controls of a world's environment, each a "－ value ＋" stepper over a few chosen values: the creation
/// form sets a new world's with them and the environment panel the running world's. The steps keep to the values a
/// player can tell apart; a value between two steps (from a save, or the lab) moves to the next one either way.
/// </summary>
public sealed class EnvironmentEditor
{
    public enum Control
    {
        Sun = 0,
        Rain = 1,
        Mutation = 2,
    }

    public static readonly float[] SunSteps = { 0.25f, 0.5f, 0.75f, 1f, 1.5f, 2f, 3f, 4f };
    public static readonly float[] RainSteps = { 0, 10, 20, 30, 60, 120, 240, 600 };
    public static readonly float[] MutationSteps = { 0f, 0.25f, 0.5f, 1f, 2f, 3f, 5f };

    private static readonly string[] Captions = { "Environment.Sun", "Environment.Rain", "Environment.Mutation" };

    private readonly Label?[] values = new Label?[3];
    private readonly List<HorizontalStackPanel> rows = new();

    /// <summary>The stepper rows as built, in the order of <see cref="Control"/>.</summary>
    public IReadOnlyList<HorizontalStackPanel> RowPanels => rows;

    public WorldEnvironment Value { get; private set; } = WorldEnvironment.Default;

    /// <summary>Called with the new value after the player stepped a control.</summary>
    public Action<WorldEnvironment>? Changed;

    /// <summary>Shows a value without calling <see cref="Changed"/>.</summary>
    public void Show(WorldEnvironment value)
    {
        Value = value;
        for (int c = 0; c < values.Length; c++)
        {
            if (values[c] != null)
            {
                values[c]!.Text = Text((Control)c);
            }
        }
    }

    /// <summary>One step up (<paramref name="direction"/> 1) or down (−1) of a control, as its buttons do.</summary>
    public void Step(Control control, int direction)
    {
        WorldEnvironment v = Value;
        WorldEnvironment next = control switch
        {
            Control.Sun => v with { SunStrength = Next(SunSteps, v.SunStrength, direction) },
            Control.Rain => v with { FoodRain = (int)Next(RainSteps, v.FoodRain, direction) },
            _ => v with { MutationRate = Next(MutationSteps, v.MutationRate, direction) },
        };
        if (next == v)
        {
            return;
        }
        Show(next);
        Changed?.Invoke(next);
    }

    public static float Next(float[] steps, float value, int direction)
    {
        if (direction > 0)
        {
            foreach (float s in steps)
            {
                if (s > value)
                {
                    return s;
                }
            }
            return value;
        }
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            if (steps[i] < value)
            {
                return steps[i];
            }
        }
        return value;
    }

    /// <summary>A control's value as the stepper shows it: "x1", "60/min".</summary>
    public string Text(Control control) => control switch
    {
        Control.Sun => WorldEnvironment.Times(Value.SunStrength),
        Control.Rain => Luang.Format("Environment.RainValue", Value.FoodRain.ToString(CultureInfo.InvariantCulture)),
        _ => WorldEnvironment.Times(Value.MutationRate),
    };

    /// <summary>
    /// The three stepper rows; <paramref name="row"/> makes a row that starts with its caption (a language key), so the
    /// rows line up with those of the form they sit in.
    /// </summary>
    public IEnumerable<Widget> Rows(Func<string, HorizontalStackPanel> row)
    {
        for (int c = 0; c < values.Length; c++)
        {
            var control = (Control)c;
            HorizontalStackPanel line = row(Captions[c]);
            line.Widgets.Add(ViewStyle.Button("－", () => Step(control, -1), width: 64));
            var value = ViewStyle.Label(Text(control), ViewStyle.TextSize, ViewStyle.TextColor);
            value.Width = 130;
            value.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
            value.VerticalAlignment = VerticalAlignment.Center;
            values[c] = value;
            line.Widgets.Add(value);
            line.Widgets.Add(ViewStyle.Button("＋", () => Step(control, 1), width: 64));
            // The default beside the stepper, the range on hovering the row.
            var hint = ViewStyle.KeyLabel(Captions[c] + "Default", ViewStyle.SmallSize, ViewStyle.MutedText);
            hint.VerticalAlignment = VerticalAlignment.Center;
            line.Widgets.Add(hint);
            ViewStyle.KeyTooltip(line, Captions[c] + "Range");
            rows.Add(line);
            yield return line;
        }
    }
}
