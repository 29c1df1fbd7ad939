using Cellarium.App;
using Cellarium.WorldScene;
using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// Settings and help in one view of two pages. It always opens on the settings page. Opened from the pause menu it is
/// handed a callback that brings the pause menu back when the view closes.
/// </summary>
public class SettingView : BaseView
{
    public static string SettingTab => Luang.Text("Setting.Tab");

    public static string HelpTab => Luang.Text("Setting.HelpTab");

    public static string CloseText => Luang.Text("Common.Back");

    public SceneObject HelpPane = null!;
    public SceneObject SettingPane = null!;

    /// <summary>The frame's background; it takes <see cref="helpBackground"/> or <see cref="settingBackground"/>.</summary>
    public UIImage background = new();
    public Color helpBackground = new(0.09f, 0.11f, 0.15f, 1f);
    public Color settingBackground = ViewStyle.PanelColor;

    public Action? func;

    public static string ZoomInText => Luang.Text("Setting.ZoomIn");

    public static string ZoomOutText => Luang.Text("Setting.ZoomOut");

    public HelpPane help = null!;

    /// <summary>The wheel's direction: entry 0 is the usual (up zooms in), entry 1 the inverted one.</summary>
    public SwichButton zoomSwitch = null!;

    /// <summary>Cycles the autosave interval: off, 2, 5, 10 world minutes.</summary>
    public SwichButton autosaveSwitch = null!;
    public SettingPane settings = null!;

    /// <summary>The UI size: smaller, normal, larger (the entries of <see cref="UIScale.Sizes"/>).</summary>
    public SwichButton sizeSwitch = null!;

    public static readonly string[] SizeTexts = { "Setting.SizeSmall", "Setting.SizeNormal", "Setting.SizeLarge" };

    /// <summary>Steps through the interface's languages (<see cref="LuangManager.Languages"/>), each shown in itself.</summary>
    public SwichButton languageSwitch = null!;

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
            tabPanel.Widgets.Add(ViewStyle.KeyButton("Setting.Tab", OnClickSetting, width: 160));
            tabPanel.Widgets.Add(ViewStyle.KeyButton("Setting.HelpTab", OnClickHelp, width: 160));
            tabPanel.Widgets.Add(new Panel { Height = 24 });
            tabPanel.Widgets.Add(ViewStyle.KeyButton("Common.Back", () => CloseView(ViewKey.SettingView), width: 160, textColor: ViewStyle.Accent));
        }

        var pages = new SceneObject("Pages", frameObject);
        pages.AddComponent(new UIElement(new Panel { Width = 720, Height = 540 }));

        SettingPane = new SceneObject(nameof(SettingPane), pages);
        var settingColumn = new VerticalStackPanel { Spacing = 18 };
        SettingPane.AddComponent(new UIElement(settingColumn));
        if (ui)
        {
            settingColumn.Widgets.Add(ViewStyle.KeyLabel("Setting.Tab", ViewStyle.HeadingSize, ViewStyle.Accent));
        }
        var sliderObject = SceneObject.Instantiate(SliderSetting.CreateTemplate(), SettingPane);
        settings = SettingPane.AddComponent<SettingPane>();
        settings.Init(sliderObject.GetComponent<SliderSetting>()!);
        if (ui)
        {
            var note = ViewStyle.KeyLabel("Setting.CellMaxNote", ViewStyle.SmallSize, ViewStyle.MutedText, wrap: true);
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

        BuildZoomSwitch(SettingPane);
        BuildSizeSwitch(SettingPane);
        BuildAutosaveSwitch(SettingPane);
        BuildLanguageSwitch(SettingPane);

        HelpPane = new SceneObject(nameof(HelpPane), pages);
        HelpPane.AddComponent(new UIElement(new Panel()));
        help = HelpPane.AddComponent<HelpPane>();
        help.Build(HelpPane);
        help.Init();
    }

    public override void ViewOpen(object[] args)
    {
        base.ViewOpen(args);
        zoomSwitch.SetValue(GameApp.Instance.SurviveManager.Config.invertZoom ? 1 : 0);
        sizeSwitch.SetValue(SizeEntry());
        autosaveSwitch.SetValue(AutosaveIndex());
        languageSwitch.SetValue(LanguageIndex());
        OnClickSetting();
        func = args.Length > 0 ? args[0] as Action : null;
    }

    private void BuildZoomSwitch(SceneObject page)
    {
        zoomSwitch = BuildSwitch(page, "ZoomSetting", new[] { ViewStyle.TextColor, ViewStyle.Accent }, v => ApplyZoom(v == 1));
        zoomSwitch.SetValue(GameApp.Instance.SurviveManager.Config.invertZoom ? 1 : 0);
    }

    private void BuildSizeSwitch(SceneObject page)
    {
        sizeSwitch = BuildSwitch(page, "UISizeSetting", new[] { ViewStyle.TextColor, ViewStyle.TextColor, ViewStyle.Accent }, v => ApplySize(UIScale.Sizes[v]));
        sizeSwitch.SetValue(SizeEntry());
    }

    private static int SizeEntry() => Math.Max(0, Array.IndexOf(UIScale.Sizes, GameApp.Instance.SurviveManager.Config.uiSize));

    /// <summary>A button that steps through its entries (one text colour each); the entry's index goes to apply.</summary>
    private static SwichButton BuildSwitch(SceneObject page, string name, Color[] textColors, Action<int> apply)
    {
        var obj = new SceneObject(name, page);
        var swich = obj.AddComponent<SwichButton>();
        for (int i = 0; i < textColors.Length; i++)
        {
            int entry = i;
            swich.switchs.Add(new SwichButton.SwitchData(ViewStyle.CardColor, textColors[i], () => apply(entry)));
        }
        if (ViewStyle.HasUI)
        {
            var label = ViewStyle.Label(string.Empty);
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Center;
            var button = new Button { Content = label, Width = 260, Height = 46, HorizontalAlignment = HorizontalAlignment.Left };
            swich.Attach(button, button, label);
            obj.AddComponent(new UIElement(button));
        }
        else
        {
            swich.text = new UIText();
        }
        return swich;
    }

    private static int LanguageIndex() => Math.Max(0, Array.IndexOf(LuangManager.Languages, GameApp.Instance.LuangManager.Language));

    private void BuildLanguageSwitch(SceneObject page)
    {
        var colors = new Color[LuangManager.Languages.Length];
        Array.Fill(colors, ViewStyle.TextColor);
        languageSwitch = BuildSwitch(page, "LanguageSetting", colors, v => ApplyLanguage(LuangManager.Languages[v]));
        languageSwitch.SetValue(LanguageIndex());
        // Another switch (the start menu's) may change the language: this one then shows it, and must not apply its
        // own entry again as switches usually do on a change of language.
        Luang.Bind(languageSwitch, () =>
        {
            languageSwitch.p = LanguageIndex();
            languageSwitch.text!.text = Luang.Text("Setting.Language");
        }, now: false);
    }

    /// <summary>Switches the whole interface to a language at once and remembers it.</summary>
    private void ApplyLanguage(string language)
    {
        Store(() => GameApp.Instance.SurviveManager.SettingLanguage(language));
        languageSwitch.text!.text = Luang.Text("Setting.Language");
    }

    /// <summary>Shows the UI size and stores a change of it; the interface takes it on the next frame.</summary>
    private void ApplySize(int size)
    {
        sizeSwitch.text!.text = Luang.Text(SizeTexts[Array.IndexOf(UIScale.Sizes, size)]);
        var settings = GameApp.Instance.SurviveManager;
        if (settings.Config.uiSize != size)
        {
            Store(() => settings.SettingUISize(size));
        }
    }

    private static int AutosaveIndex() => Math.Max(0, Array.IndexOf(GameConfig.AutosaveChoices, GameApp.Instance.SurviveManager.Config.autosaveMinutes));

    /// <summary>The autosave text for an interval (off, or every N minutes).</summary>
    public static string AutosaveLabel(int minutes) => minutes == 0 ? Luang.Text("Setting.AutosaveOff") : Luang.Format("Setting.AutosaveEvery", minutes);

    private void BuildAutosaveSwitch(SceneObject page)
    {
        // "Off" in the muted colour, every interval in the text colour.
        var colors = GameConfig.AutosaveChoices.Select(m => m == 0 ? ViewStyle.MutedText : ViewStyle.TextColor).ToArray();
        autosaveSwitch = BuildSwitch(page, "AutosaveSetting", colors, v => ApplyAutosave(GameConfig.AutosaveChoices[v]));
        autosaveSwitch.SetValue(AutosaveIndex());
    }

    /// <summary>Shows the autosave interval and stores a change of it.</summary>
    private void ApplyAutosave(int minutes)
    {
        autosaveSwitch.text!.text = AutosaveLabel(minutes);
        var settings = GameApp.Instance.SurviveManager;
        if (settings.Config.autosaveMinutes == minutes)
        {
            return;
        }
        try
        {
            settings.SettingAutosave(minutes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 设置无法保存: " + e.Message);
        }
    }

    /// <summary>Shows the wheel's direction and stores a change of it.</summary>
    private void ApplyZoom(bool invert)
    {
        zoomSwitch.text!.text = invert ? ZoomOutText : ZoomInText;
        var settings = GameApp.Instance.SurviveManager;
        if (settings.Config.invertZoom != invert)
        {
            Store(() => settings.SettingInvertZoom(invert));
        }
    }

    /// <summary>Saves a changed setting; one that cannot be written still holds for this run.</summary>
    private static void Store(Action save)
    {
        try
        {
            save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 设置无法保存: " + e.Message);
        }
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
