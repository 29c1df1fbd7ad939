using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace Cellarium.App;

/// <summary>
/// Turns localisation keys into display text. A language's table is the text resource of its code ("zhCN", "enUS"):
/// one <c>key=text</c> per line, first definition wins. Texts mark keys as <c>#key#</c>; <see cref="GetTextFormat"/>
/// replaces each marked key in a single pass. The Chinese table is always loaded: it is the language of older
/// settings files and the fallback for a key another table lacks.
/// <para>
/// Switching (<see cref="Use"/>) re-applies every text bound with <see cref="Bind"/> and then posts
/// <see cref="MsgEvent.LuangChanged"/>, so fixed labels follow by themselves and views that build texts from parts
/// rebuild them on the event.
/// </para>
/// </summary>
public class LuangManager
{
    public const string ResourceName = "zhCN";

    public const string English = "enUS";

    /// <summary>The languages the game offers, in the order the language switches step through them.</summary>
    public static readonly string[] Languages = { ResourceName, English };

    /// <summary>The largest language table read: the game's own tables are a few dozen kilobytes.</summary>
    public const int MaxTableBytes = 1024 * 1024;

    private Dictionary<string, string> map = new(StringComparer.Ordinal);

    // The Chinese table, kept while another language is in use: a key missing there still shows a text.
    private Dictionary<string, string> fallback = new(StringComparer.Ordinal);

    // Texts to re-apply on a switch, held weakly by their owner (a label, a button): a row or dialog that is gone
    // takes its entry with it, and binding an owner again replaces its entry.
    private readonly ConditionalWeakTable<object, Action> bound = new();

    /// <summary>The code of the language in use.</summary>
    public string Language { get; private set; } = ResourceName;

    // Reused by GetTextFormat, which the info panels call every frame; main thread only.
    private readonly StringBuilder builder = new();

    /// <summary>Loads the table. Without the resource the game cannot show its texts, so start-up stops here.</summary>
    public void Init()
    {
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        string? data;
        try
        {
            data = Resources.LoadText(ResourceName, MaxTableBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"[IO] 语言资源 \"{ResourceName}\" 无法读取，无法启动: {e.Message}");
        }
        if (data == null)
        {
            throw new StartupException($"[IO] 缺少语言资源 \"{ResourceName}\" (在 {Resources.root} 中未找到)，无法启动");
        }
        ReadFile(data);
        fallback = map;
        Language = ResourceName;
    }

    /// <summary>
    /// Switches to a language of <see cref="Languages"/>: its table replaces the current one, bound texts are applied
    /// again and <see cref="MsgEvent.LuangChanged"/> is posted. An unknown code or a missing table is reported and the
    /// current language stays; false then.
    /// </summary>
    public bool Use(string? language)
    {
        if (language == Language)
        {
            return true;
        }
        if (language == null || Array.IndexOf(Languages, language) < 0)
        {
            Log.Error($"[IO] 未知的语言 \"{language}\"，继续使用 {Language}");
            return false;
        }
        string? data;
        try
        {
            data = Resources.LoadText(language, MaxTableBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[IO] 语言资源 \"{language}\" 无法读取，继续使用 {Language}: {e.Message}");
            return false;
        }
        if (data == null)
        {
            Log.Error($"[IO] 缺少语言资源 \"{language}\"，继续使用 {Language}");
            return false;
        }
        // Filled aside and then swapped in: a save worker reading a message text never sees a table half read.
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Read(table, data, language == ResourceName ? null : fallback);
        map = table;
        if (language == ResourceName)
        {
            fallback = map;
        }
        Language = language;
        foreach (var entry in bound)
        {
            entry.Value();
        }
        GameApp.Instance.MessageManager?.PostEvent(MsgEvent.LuangChanged, language);
        return true;
    }

    /// <summary>
    /// Runs <paramref name="apply"/> now (unless <paramref name="now"/> is false: the caller just showed the text) and
    /// again after every switch of language, for as long as <paramref name="owner"/> lives. Binding the same owner
    /// again replaces the earlier action.
    /// </summary>
    public void Bind(object owner, Action apply, bool now = true)
    {
        bound.AddOrUpdate(owner, apply);
        if (now)
        {
            apply();
        }
    }

    /// <summary>
    /// The text of the key with <paramref name="args"/> put into its <c>{0}</c> places (invariant culture). A text
    /// whose places the arguments cannot fill (a table spoilt by hand) is shown as it stands, said once per key.
    /// </summary>
    public string Format(string key, params object?[] args)
    {
        string text = GetText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            lock (badFormats)
            {
                if (badFormats.Add(key))
                {
                    Log.Error($"[IO] 语言文件中 {key} 的文字与所给的 {args.Length} 个部分不符: {text}");
                }
            }
            return text;
        }
    }

    // Keys whose text could not be formatted, each said once.
    private readonly HashSet<string> badFormats = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds every <c>key=text</c> line (<c>\n</c> in a text is a line break); a bad or repeated line is logged and
    /// skipped, the rest still load.
    /// </summary>
    public void ReadFile(string data) => Read(map, data, null);

    /// <summary>The faults of a table said one by one; past them one line gives the total.</summary>
    public const int FaultLines = 5;

    /// <summary>
    /// Reads a table into <paramref name="map"/>. Against a <paramref name="reference"/> (the Chinese table, whose
    /// places are the ones the code fills) a text whose places differ, or that is no format at all, is left out so
    /// the reference's text shows; on its own a table only has its format checked. Faults are counted: the first
    /// <see cref="FaultLines"/> are said one by one, and one more line gives the total.
    /// </summary>
    private static void Read(Dictionary<string, string> map, string data, Dictionary<string, string>? reference)
    {
        int faults = 0;
        void Fault(string detail)
        {
            if (++faults <= FaultLines)
            {
                Log.Info("读取语言文件错误 " + detail);
            }
        }
        string clean = UnicodeText.Clean(data);
        if (!ReferenceEquals(clean, data))
        {
            Fault("含有无法显示的字符，已替换");
        }
        string[] lines = clean.Split('\n');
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
                Fault($"第{i + 1}行缺少\"=\": {key}");
                continue;
            }
            // "\n" in a text is a line break: a table line holds one text.
            string text = parts[1].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            string? places = FormatPlaces.Of(text);
            if (places == null || (reference != null && reference.TryGetValue(key, out string? chinese) && places != FormatPlaces.Of(chinese)))
            {
                Fault(reference == null || !reference.ContainsKey(key)
                    ? $"第{i + 1}行的格式无效: {key}"
                    : $"第{i + 1}行的格式与中文不符，使用中文: {key}");
                if (reference != null)
                {
                    continue;
                }
            }
            if (!map.TryAdd(key, text))
            {
                Fault($"第{i + 1}行的键已定义: {key}");
            }
        }
        if (faults > FaultLines)
        {
            Log.Info($"读取语言文件错误 共 {faults} 处，只列出了前 {FaultLines} 处");
        }
    }

    /// <summary>The text of the key; its Chinese text when the table in use lacks it; the key itself when no table has it.</summary>
    public string GetText(string text)
        => map.TryGetValue(text, out var value) || fallback.TryGetValue(text, out value) ? value : text;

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
