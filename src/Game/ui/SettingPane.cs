using System.Globalization;
using Cellarium.App;
using Engine;

namespace Cellarium.UI;

/// <summary>
/// The settings page's cell-count slider: its positions stand for <see cref="CellCounts"/>, 500 to 3000 in steps of
/// 500 as ever, then larger dishes up to 10000. It starts at the position nearest the stored value, and only the
/// player's moves write Config.xml.
/// </summary>
public class SettingPane : Component
{
    /// <summary>The cell counts the slider offers, in its order (position 1 is the first).</summary>
    public static readonly int[] CellCounts = { 500, 1000, 1500, 2000, 2500, 3000, 4000, 5000, 7500, 10000 };

    public SliderSetting slider = null!;

    /// <summary>Binds the slider; runs once, when the page is built.</summary>
    public void Init(SliderSetting target)
    {
        slider = target;
        Luang.Bind(this, () => slider.TextName = Luang.Text("Setting.CellMax"));
        slider.SetTextDisplay(static v => string.Format(CultureInfo.InvariantCulture, "{0}", CountAt(v)));
        slider.SetValue(1, (1, CellCounts.Length));
        slider.SetValue(PositionOf(GameApp.Instance.SurviveManager.Config.cellMax));
        // Attached last: showing the stored value is not a change to save.
        slider.SetListener(OnValueChanged);
    }

    /// <summary>The cell count of a slider position (positions outside the range count as its ends).</summary>
    public static int CountAt(float position) => CellCounts[Math.Clamp((int)position, 1, CellCounts.Length) - 1];

    /// <summary>The position whose count is nearest <paramref name="cellMax"/> (the smaller of two as near).</summary>
    public static int PositionOf(int cellMax)
    {
        int best = 0;
        for (int i = 1; i < CellCounts.Length; i++)
        {
            if (Math.Abs(CellCounts[i] - cellMax) < Math.Abs(CellCounts[best] - cellMax))
            {
                best = i;
            }
        }
        return best + 1;
    }

    private static void OnValueChanged(float value)
    {
        var settings = GameApp.Instance.SurviveManager;
        try
        {
            settings.SettingCellMax(CountAt(value));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new maximum still holds for this run; only remembering it failed.
            Log.Error("[IO] 设置无法保存: " + e.Message);
        }
    }
}
