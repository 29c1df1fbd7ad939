using Cellarium.App;
using Engine;
using Myra.Graphics2D.UI;
using Image = Myra.Graphics2D.UI.Image;

namespace Cellarium.UI;

/// <summary>
/// The sound on/off button: a two-entry switch. It starts from the saved setting and hands every switch the player
/// makes to the settings manager, which stores it and tells the sound player.
/// </summary>
public class AudioSetting : Component
{
    public static string OnText => Luang.Text("Setting.SoundOn");

    public static string OffText => Luang.Text("Setting.SoundOff");

    /// <summary>The button's pictures for sound on and off.</summary>
    public Texture2D openImg = null!;
    public Texture2D closeImg = null!;

    /// <summary>The button's picture.</summary>
    public Image? image;

    public bool open = true;

    private SwichButton switcher = null!;

    /// <summary>Set once the button shows the stored setting; only switches after that are the player's.</summary>
    private bool started;

    /// <summary>The switch behind the button: entry 0 is on, entry 1 off.</summary>
    public SwichButton Switch => switcher;

    /// <summary>Makes the button on <paramref name="obj"/> (its widget only where there is a UI).</summary>
    public void Build(SceneObject obj)
    {
        openImg = Speaker(on: true);
        closeImg = Speaker(on: false);
        switcher = obj.AddComponent<SwichButton>();
        switcher.switchs.Add(new SwichButton.SwitchData(Cellarium.UI.ViewStyle.Accent, Cellarium.UI.ViewStyle.TextColor, () => Apply(true)));
        switcher.switchs.Add(new SwichButton.SwitchData(Cellarium.UI.ViewStyle.MutedText, Cellarium.UI.ViewStyle.MutedText, () => Apply(false)));
        if (Cellarium.UI.ViewStyle.HasUI)
        {
            var row = new HorizontalStackPanel { Spacing = 10, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
            image = new Image { Width = 28, Height = 28, VerticalAlignment = VerticalAlignment.Center };
            row.Widgets.Add(image);
            var label = Cellarium.UI.ViewStyle.Label(string.Empty);
            label.VerticalAlignment = VerticalAlignment.Center;
            row.Widgets.Add(label);
            var button = new Button { Content = row, Width = 170, Height = 46 };
            switcher.Attach(button, image, label);
            obj.AddComponent(new UIElement(button));
        }
        switcher.SetValue(open ? 0 : 1);
    }

    protected override void Start()
    {
        switcher.SetValue(GameApp.Instance.SurviveManager.Config.openAudio ? 0 : 1);
        started = true;
        // Another sound switch (the start menu's, the settings page's) may change the setting: show it here too.
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.ActivateAudio, ShowSetting);
    }

    private void ShowSetting(bool on)
    {
        if (on != open)
        {
            switcher.SetValue(on ? 0 : 1);
        }
    }

    /// <summary>A click on the button.</summary>
    public void OnClick() => switcher.OnClick();

    /// <summary>Shows the state and, once started, stores a state that differs from the stored setting.</summary>
    private void Apply(bool on)
    {
        open = on;
        if (image != null)
        {
            image.Renderable = new Cellarium.UI.TextureImage(open ? openImg : closeImg);
        }
        if (switcher.text != null)
        {
            switcher.text.text = open ? OnText : OffText;
        }
        if (!started || GameApp.Instance.SurviveManager.Config.openAudio == open)
        {
            return;
        }
        try
        {
            GameApp.Instance.SurviveManager.SettingAudio(open);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still applies to this run; only remembering it failed.
            Log.Error("[IO] 声音设置无法保存: " + e.Message);
        }
    }

    /// <summary>A small speaker, with sound waves when on and a cross when off.</summary>
    private static Texture2D Speaker(bool on)
    {
        const int size = 32;
        var t = new Texture2D(size, size) { name = on ? "AudioOn" : "AudioOff" };
        var pixels = new Color[size * size];
        // White, so the switch's entry colour tints it.
        var ink = Color.white;
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cy = MathF.Abs(y - 15.5f);
                bool body = x >= 4 && x <= 9 && cy <= 4.5f;
                bool cone = x > 9 && x <= 16 && cy <= 4.5f + (x - 9) * 1.2f;
                bool mark;
                if (on)
                {
                    float r = MathF.Sqrt((x - 12f) * (x - 12f) + (y - 15.5f) * (y - 15.5f));
                    mark = x > 18 && (MathF.Abs(r - 9f) < 1.2f || MathF.Abs(r - 14f) < 1.2f) && cy < (x - 12f) * 1.1f;
                }
                else
                {
                    float u = x - 24f, v = y - 15.5f;
                    mark = MathF.Abs(u) <= 5f && MathF.Abs(v) <= 5f && (MathF.Abs(u - v) < 1.3f || MathF.Abs(u + v) < 1.3f);
                }
                pixels[y * size + x] = body || cone || mark ? ink : clear;
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}
