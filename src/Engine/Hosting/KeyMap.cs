/*
 * Translates between the platform's keys and the engine's key codes through two dictionaries
 * filled once, at type initialisation. Build lists the pairs in one direction and the reverse
 * table is derived from it, so a new key needs only one entry there. Both lookups return false for
 * an unmapped key.
 */
using Microsoft.Xna.Framework.Input;

namespace Engine;

/// <summary>The platform's keys and the engine's <see cref="KeyCode"/>s, both ways.</summary>
internal static class KeyMap
{
    private static readonly Dictionary<Keys, KeyCode> ToCode = Build();
    /// <summary>
    /// Must stay below ToCode, as static initialisers run in textual order. ToDictionary throws on
    /// a repeated key, so two platform keys sharing one code would stop the class from
    /// initialising.
    /// </summary>
    private static readonly Dictionary<KeyCode, Keys> ToKeys = ToCode.ToDictionary(p => p.Value, p => p.Key);

    private static Dictionary<Keys, KeyCode> Build()
    {
        var map = new Dictionary<Keys, KeyCode>();
        // Needs the letters consecutive in both enums: i = 3 pairs Keys.D with KeyCode.D.
        for (int i = 0; i < 26; i++)
        {
            map[Keys.A + i] = KeyCode.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[Keys.D0 + i] = KeyCode.Alpha0 + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[Keys.F1 + i] = KeyCode.F1 + i;
        }
        map[Keys.Left] = KeyCode.LeftArrow;
        map[Keys.Right] = KeyCode.RightArrow;
        map[Keys.Up] = KeyCode.UpArrow;
        map[Keys.Down] = KeyCode.DownArrow;
        map[Keys.Escape] = KeyCode.Escape;
        map[Keys.Enter] = KeyCode.Return;
        map[Keys.Space] = KeyCode.Space;
        map[Keys.Back] = KeyCode.Backspace;
        map[Keys.Delete] = KeyCode.Delete;
        map[Keys.Tab] = KeyCode.Tab;
        map[Keys.LeftShift] = KeyCode.LeftShift;
        map[Keys.RightShift] = KeyCode.RightShift;
        map[Keys.LeftControl] = KeyCode.LeftControl;
        map[Keys.RightControl] = KeyCode.RightControl;
        map[Keys.Home] = KeyCode.Home;
        map[Keys.End] = KeyCode.End;
        map[Keys.LeftAlt] = KeyCode.LeftAlt;
        map[Keys.RightAlt] = KeyCode.RightAlt;
        map[Keys.OemPeriod] = KeyCode.Period;
        // The key with + and = on it, and the one with − and _.
        map[Keys.OemPlus] = KeyCode.Plus;
        map[Keys.OemMinus] = KeyCode.Minus;
        return map;
    }

    public static bool TryGetCode(Keys key, out KeyCode code) => ToCode.TryGetValue(key, out code);

    /// <summary>
    /// On false, key is Keys.None, the enum's zero value.
    /// </summary>
    public static bool TryGetKey(KeyCode code, out Keys key) => ToKeys.TryGetValue(code, out key);
}
