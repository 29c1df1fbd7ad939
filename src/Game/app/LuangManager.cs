using System.Text;
using Engine;

namespace Cellarium.App;

/// <summary>
/// Turns localisation keys into display text. The table comes from the text resource "zhCN": one
/// <c>key=text</c> per line, first definition wins. Texts mark keys as <c>#key#</c>; <see cref="GetTextFormat"/>
/// replaces each marked key in a single pass.
/// </summary>
public class LuangManager
{
    public const string ResourceName = "zhCN";

    private Dictionary<string, string> map = new(StringComparer.Ordinal);

    // Reused by GetTextFormat, which the info panels call every frame; main thread only.
    private readonly StringBuilder builder = new();

    /// <summary>Loads the table. Without the resource the game cannot show its texts, so start-up stops here.</summary>
    public void Init()
    {
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        string? data = Resources.LoadText(ResourceName);
        if (data == null)
        {
            throw new StartupException($"[IO] 缺少语言资源 \"{ResourceName}\" (在 {Resources.root} 中未找到)，无法启动");
        }
        ReadFile(data);
    }

    /// <summary>Adds every <c>key=text</c> line; a bad or repeated line is logged and skipped, the rest still load.</summary>
    public void ReadFile(string data)
    {
        string[] lines = data.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] parts = lines[i].Split('=');
            string key = parts[0].Trim();
            if (key.Length == 0)
            {
                continue;
            }
            if (parts.Length < 2)
            {
                Log.Info("读取语言文件错误 " + $"第{i + 1}行缺少\"=\": {key}");
                continue;
            }
            if (!map.TryAdd(key, parts[1].Trim()))
            {
                Log.Info("读取语言文件错误 " + $"第{i + 1}行的键已定义: {key}");
            }
        }
    }

    /// <summary>The text of the key, or the key itself when the table has no entry.</summary>
    public string GetText(string text) => map.TryGetValue(text, out var value) ? value : text;

    /// <summary>
    /// Replaces every <c>#key#</c> by its text. A text whose "#" signs do not pair up (or that has none) is
    /// returned as it is, markers included.
    /// </summary>
    public string GetTextFormat(string text)
    {
        string[] pieces = text.Split('#');
        if (pieces.Length < 3 || pieces.Length % 2 == 0)
        {
            return text;
        }
        builder.Clear();
        for (int i = 0; i < pieces.Length; i++)
        {
            builder.Append(i % 2 == 1 ? GetText(pieces[i]) : pieces[i]);
        }
        return builder.ToString();
    }

    public string GetText(ILuang luangObject) => GetTextFormat(luangObject.ToLuangString());

    public string this[ILuang luangObject] => GetText(luangObject);
}
