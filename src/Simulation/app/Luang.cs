namespace Cellarium.App;

/// <summary>
/// Short calls for the texts of the running game's language table. Before the managers exist (a unit test that
/// builds one object alone) a key shows as itself.
/// </summary>
public static class Luang
{
    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Text(string key) => GameApp.Instance.LuangManager?.GetText(key) ?? key;

    /// <summary>The text of <paramref name="key"/> with <paramref name="args"/> in its <c>{0}</c> places.</summary>
    public static string Format(string key, params object?[] args)
        => GameApp.Instance.LuangManager?.Format(key, args) ?? string.Format(System.Globalization.CultureInfo.InvariantCulture, key, args);

    /// <summary>
    /// Applies a text now (unless <paramref name="now"/> is false) and again at every switch of language while
    /// <paramref name="owner"/> lives; binding an owner again replaces its earlier action.
    /// </summary>
    public static void Bind(object owner, Action apply, bool now = true)
    {
        if (GameApp.Instance.LuangManager is { } luang)
        {
            luang.Bind(owner, apply, now);
        }
        else if (now)
        {
            apply();
        }
    }
}
