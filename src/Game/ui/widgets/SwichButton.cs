using Engine;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// A button that cycles through a list of entries on every click; each entry has its look and an action that runs
/// when the entry becomes current.
/// </summary>
public class SwichButton : Component, IHasText
{
    public struct SwitchData
    {
        public Color imageColor;
        public Color textColor;
        public Action? switchAction;

        public SwitchData(Color imageColor, Color textColor, Action? switchAction)
        {
            this.imageColor = imageColor;
            this.textColor = textColor;
            this.switchAction = switchAction;
        }
    }

    public UIImage image = new();
    public UIText? text { get; set; }
    public List<SwitchData> switchs = new();

    /// <summary>The current entry.</summary>
    public int p;

    private bool followsLanguage;

    /// <summary>
    /// Lets <paramref name="button"/> drive the switch; <paramref name="picture"/> (the button itself, or a picture
    /// on it) and <paramref name="label"/> show each entry's colours.
    /// </summary>
    public void Attach(Button button, Widget picture, Label? label)
    {
        image = new UIImage(picture) { sprite = image.sprite, color = image.color };
        text = new UIText(label);
        button.Click += (_, _) => OnClick();
    }

    /// <summary>Makes entry <paramref name="value"/> (modulo the number of entries) current.</summary>
    public void SetValue(int value)
    {
        int n = switchs.Count;
        if (n == 0)
        {
            throw new InvalidOperationException("a switch button needs at least one entry");
        }
        p = ((value % n) + n) % n;
        Apply();
        if (!followsLanguage)
        {
            // Entries write their texts when applied; applying the current one again shows it in a new language.
            followsLanguage = true;
            Cellarium.App.GameApp.Instance.LuangManager?.Bind(this, Apply, now: false);
        }
    }

    /// <summary>A click: the next entry, after the last the first.</summary>
    public void OnClick() => SetValue(p + 1);

    private void Apply()
    {
        SwitchData entry = switchs[p];
        entry.switchAction?.Invoke();
        image.color = entry.imageColor;
        if (text != null)
        {
            text.color = entry.textColor;
        }
    }
}
