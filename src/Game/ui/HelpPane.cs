using Cellarium.App;
using Engine;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Cellarium.UI;

/// <summary>
/// The help page: a menu of topics and the text of the chosen one, read from the text resource "Texts/HelpText"
/// (another language's manual is "Texts/HelpText.&lt;code&gt;", and the page reads it again when the language changes).
/// Topics there are separated by "&lt;/&gt;"; each is a title line followed by its body. A topic without a body is
/// left out with a log line, so one slip in the text does not cost the player the whole manual.
/// </summary>
public class HelpPane : Component
{
    public const string ResourceName = "Texts/HelpText";

    /// <summary>The manual of a language; Chinese is the one without a code, and the fallback of the others.</summary>
    public static string ResourceFor(string language) => language == LuangManager.ResourceName ? ResourceName : ResourceName + "." + language;
    public const string Separator = "</>";

    /// <summary>One help topic.</summary>
    public class GameInfoItem
    {
        public string text;
        public string name;
        public int parentId = -1;

        public GameInfoItem(string name, string text)
        {
            this.name = name;
            this.text = text;
        }
    }

    /// <summary>The text area; its text is <see cref="infoText"/>.</summary>
    public SceneObject infoPane = null!;

    /// <summary>The topic buttons; its first child is the template the menu reuses.</summary>
    public SceneObject menu2 = null!;

    public List<GameInfoItem> gameInfoItems = new();

    /// <summary>Kept for callers that hand the page a callback; the page itself has no use for one.</summary>
    public Action? func;

    public UIText infoText = new();

    /// <summary>The topic menu over <see cref="menu2"/>'s buttons (it pools them).</summary>
    public SelectMenu menu = null!;

    /// <summary>Index of the topic shown, or −1.</summary>
    public int shown = -1;

    private ScrollViewer? scroller;

    /// <summary>Builds the page's parts under <paramref name="page"/> (widgets only where there is a UI).</summary>
    public void Build(SceneObject page)
    {
        var row = new SceneObject("Row", page);
        row.AddComponent(new UIElement(new HorizontalStackPanel { Spacing = 18 }));

        var menuScroll = new SceneObject("MenuScroll", row);
        menuScroll.AddComponent(new UIElement(ViewStyle.HasUI ? new ScrollViewer { Width = 220, Height = 520, ShowHorizontalScrollBar = false } : new Panel()));
        menu2 = new SceneObject("menu2", menuScroll);
        menu2.AddComponent(new UIElement(new VerticalStackPanel { Width = 200 }));
        SceneObject.Instantiate(SelectMenuItem.CreateTemplate(), menu2).SetActive(false);
        menu = menu2.AddComponent<SelectMenu>();
        menu.item = menu2.GetChild(0).GetComponent<SelectMenuItem>();
        menu.defaultImageColor = ViewStyle.CardColor;
        menu.defaultTextColor = ViewStyle.TextColor;

        infoPane = new SceneObject("infoPane", row);
        var text = new SceneObject("Text", infoPane);
        var element = text.AddComponent<TextElement>();
        if (ViewStyle.HasUI)
        {
            scroller = new ScrollViewer { Width = 480, Height = 520, ShowHorizontalScrollBar = false };
            infoPane.AddComponent(new UIElement(scroller));
            var label = ViewStyle.Label(string.Empty, ViewStyle.SmallSize, ViewStyle.TextColor, wrap: true);
            label.Width = 455;
            label.Padding = new Thickness(0, 0, 0, 50);
            text.AddComponent(new UIElement(label));
            element.text = new UIText(label, ViewStyle.SmallSize);
        }
        else
        {
            element.text = new UIText();
        }
        infoText = element.text;
    }

    public void Init()
    {
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.LuangChanged, OnLuangChanged);
        Load(GameApp.Instance.LuangManager.Language);
    }

    private void Load(string language)
    {
        gameInfoItems = new List<GameInfoItem>();
        string name = ResourceFor(language);
        string? data = LoadManual(name);
        if (data == null && name != ResourceName)
        {
            Log.Error("[IO] 缺少帮助文本 \"" + name + "\"，使用 \"" + ResourceName + "\"");
            data = LoadManual(ResourceName);
        }
        if (data == null)
        {
            Log.Error("[IO] 缺少帮助文本 \"" + ResourceName + "\"");
            return;
        }
        gameInfoItems.AddRange(Parse(data));
    }

    /// <summary>The manual's text; null, with the reason logged, when it is missing or cannot be read.</summary>
    private static string? LoadManual(string name)
    {
        try
        {
            return Resources.LoadText(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 帮助文本 \"" + name + "\" 无法读取: " + e.Message);
            return null;
        }
    }

    /// <summary>The manual of the new language replaces the old one; a page on show starts again at its first topic.</summary>
    private void OnLuangChanged(string language)
    {
        Load(language ?? GameApp.Instance.LuangManager.Language);
        if (gameObject.activeInHierarchy)
        {
            DisplayHelpText();
        }
    }

    /// <summary>
    /// The topics of a help text in file order. Pieces between separators that are only white space are skipped; a
    /// piece with a title but no body is logged and left out, as is a text with no topic at all.
    /// </summary>
    public static List<GameInfoItem> Parse(string data)
    {
        var topics = new List<GameInfoItem>();
        foreach (string raw in data.Split(Separator, StringSplitOptions.RemoveEmptyEntries))
        {
            string piece = raw.Trim();
            if (piece.Length == 0)
            {
                continue;
            }
            int end = piece.IndexOf('\n');
            string title = (end < 0 ? piece : piece[..end]).TrimEnd('\r');
            string body = end < 0 ? string.Empty : piece[(end + 1)..];
            if (body.Trim().Length == 0)
            {
                Log.Error("[IO] 帮助文本中的主题缺少正文，已跳过: " + title);
                continue;
            }
            topics.Add(new GameInfoItem(title, body));
        }
        if (topics.Count == 0)
        {
            Log.Error("[IO] 帮助文本中没有可显示的主题");
        }
        return topics;
    }

    /// <summary>Lists the topics under <paramref name="parentId"/> and shows the first of them.</summary>
    public void SetMenu(int parentId)
    {
        var listed = new List<int>();
        for (int i = 0; i < gameInfoItems.Count; i++)
        {
            if (gameInfoItems[i].parentId == parentId)
            {
                listed.Add(i);
            }
        }
        var entries = new SelectMenu.SelectItem[listed.Count];
        for (int j = 0; j < listed.Count; j++)
        {
            int topic = listed[j];
            entries[j] = new SelectMenu.SelectItem(gameInfoItems[topic].name, () => HelpSetInfo(topic));
        }
        menu.ItemDatas = entries;
        if (listed.Count > 0)
        {
            menu.OnClock(0);
        }
        else
        {
            shown = -1;
            infoText.text = Luang.Text("Help.Empty");
        }
    }

    public void HelpSetInfo(int index)
    {
        shown = index;
        infoText.text = gameInfoItems[index].text;
        if (scroller != null)
        {
            scroller.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        }
    }

    public void DisplayHelpText() => SetMenu(-1);
}
