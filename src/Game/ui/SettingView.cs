using Cellarium.App;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// Settings and help in one view of two pages. It always opens on the settings page. Opened from the pause menu it is
/// handed a callback that brings the pause menu back when the view closes.
/// </summary>
public class SettingView : BaseView
{
    public const string SettingTab = "设置";
    public const string HelpTab = "帮助";
    public const string CloseText = "返回";

    public SceneObject HelpPane = null!;
    public SceneObject SettingPane = null!;

    /// <summary>The frame's background; it takes <see cref="helpBackground"/> or <see cref="settingBackground"/>.</summary>
    public UIImage background = new();
    public Color helpBackground = new(0.09f, 0.11f, 0.15f, 1f);
    public Color settingBackground = ViewStyle.PanelColor;

    public Action? func;

    public HelpPane help = null!;
    public SettingPane settings = null!;

    public static SettingView Create()
    {
        var obj = new SceneObject(nameof(SettingView));
        obj.SetActive(false);
        var screen = new Panel { ZIndex = 60 };
        if (ViewStyle.HasUI)
        {
            screen.Background = ViewStyle.Brush(ViewStyle.Shade);
        }
        obj.AddComponent(new UIElement(screen));
        return obj.AddComponent<SettingView>();
    }

    public override void Init()
    {
        base.Init();
        bool ui = ViewStyle.HasUI;
        var frameObject = new SceneObject("Frame", gameObject);
        var frame = new HorizontalStackPanel { Spacing = 24, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        if (ui)
        {
            ViewStyle.Frame(frame, padding: 28);
            background = new UIImage(frame);
        }
        frameObject.AddComponent(new UIElement(frame));

        var tabs = new SceneObject("Tabs", frameObject);
        var tabPanel = new VerticalStackPanel { Spacing = 12, Width = 160 };
        tabs.AddComponent(new UIElement(tabPanel));
        if (ui)
        {
            tabPanel.Widgets.Add(ViewStyle.Button(SettingTab, OnClickSetting, width: 160));
            tabPanel.Widgets.Add(ViewStyle.Button(HelpTab, OnClickHelp, width: 160));
            tabPanel.Widgets.Add(new Panel { Height = 24 });
            tabPanel.Widgets.Add(ViewStyle.Button(CloseText, () => CloseView(ViewKey.SettingView), width: 160, textColor: ViewStyle.Accent));
        }

        var pages = new SceneObject("Pages", frameObject);
        pages.AddComponent(new UIElement(new Panel { Width = 720, Height = 540 }));

        SettingPane = new SceneObject(nameof(SettingPane), pages);
        var settingColumn = new VerticalStackPanel { Spacing = 18 };
        SettingPane.AddComponent(new UIElement(settingColumn));
        if (ui)
        {
            settingColumn.Widgets.Add(ViewStyle.Label("设置", ViewStyle.HeadingSize, ViewStyle.Accent));
        }
        var sliderObject = SceneObject.Instantiate(SliderSetting.CreateTemplate(), SettingPane);
        settings = SettingPane.AddComponent<SettingPane>();
        settings.Init(sliderObject.GetComponent<SliderSetting>()!);
        if (ui)
        {
            var note = ViewStyle.Label("培养皿里最多同时存在的细胞数。细胞越接近这个数量，繁殖就越困难；电脑较慢时可以调低。", ViewStyle.SmallSize, ViewStyle.MutedText, wrap: true);
            note.Width = 680;
            var noteObject = new SceneObject("CellMaxNote", SettingPane);
            noteObject.AddComponent(new UIElement(note));
        }
        var sound = new SceneObject(nameof(AudioSetting), SettingPane);
        sound.AddComponent<AudioSetting>().Build(sound);
        if (sound.GetComponent<UIElement>() is { } soundElement)
        {
            soundElement.widget.HorizontalAlignment = HorizontalAlignment.Left;
        }

        HelpPane = new SceneObject(nameof(HelpPane), pages);
        HelpPane.AddComponent(new UIElement(new Panel()));
        help = HelpPane.AddComponent<HelpPane>();
        help.Build(HelpPane);
        help.Init();
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        OnClickSetting();
        func = args.Length > 0 ? args[0] as Action : null;
    }

    public void OnClickSetting()
    {
        background.sprite = settingBackground;
        SettingPane.SetActive(true);
        HelpPane.SetActive(false);
    }

    public void OnClickHelp()
    {
        background.sprite = helpBackground;
        SettingPane.SetActive(false);
        HelpPane.SetActive(true);
        help.DisplayHelpText();
    }

    public override void ViewClose()
    {
        base.ViewClose();
        var callback = func;
        func = null;
        callback?.Invoke();
    }
}
