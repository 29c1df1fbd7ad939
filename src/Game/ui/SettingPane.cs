using System.Globalization;
using Cellarium.App;
using Engine;

namespace Cellarium.UI;

/// <summary>
/// The settings page's cell-count slider: positions 1 to 6 stand for 500 to 3000 cells. It starts at the stored
/// value, and only the player's moves write Config.xml.
/// </summary>
public class SettingPane : Component
{
    public const int Step = 500;

    public SliderSetting slider = null!;

    /// <summary>Binds the slider; runs once, when the page is built.</summary>
    public void Init(SliderSetting target)
    {
        slider = target;
        Luang.Bind(this, () => slider.TextName = Luang.Text("Setting.CellMax"));
        slider.SetTextDisplay(static v => string.Format(CultureInfo.InvariantCulture, "{0}", (int)v * Step));
        slider.SetValue(1, (1, 6));
        slider.SetValue(GameApp.Instance.SurviveManager.Config.cellMax / Step);
        // Attached last: showing the stored value is not a change to save.
        slider.SetListener(OnValueChanged);
    }

    private static void OnValueChanged(float value)
    {
        var settings = GameApp.Instance.SurviveManager;
        try
        {
            settings.SettingCellMax((int)value * Step);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new maximum still holds for this run; only remembering it failed.
            Log.Error("[IO] 设置无法保存: " + e.Message);
        }
    }
}
