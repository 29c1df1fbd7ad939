using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace OrvikMethod;

/// <summary>
/// Reads an INI-style text file into sections of typed values. Section and key names compare without regard
/// to case; keys before any header belong to the section named "". Values are typed when read: boolean words
/// (and "1"/"0") first, then 32-bit integers, then doubles, else the text itself.
/// </summary>
public class IniReader
{
    /// <summary>The largest file read: a settings file of hand-written lines stays far below.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>One parsed value and the type it was read as.</summary>
    public struct IniValue
    {
        public Type Type;
        public object Value;

        public IniValue(Type type, object value)
        {
            Type = type;
            Value = value;
        }
    }

    // Ordered so that sections and keys come back in order of first appearance.
    private readonly OrderedDictionary<string, OrderedDictionary<string, IniValue>> _sections =
        new(StringComparer.OrdinalIgnoreCase);

    public IniReader(string filePath)
    {
        ParseFile(filePath);
    }

    public T GetValue<T>(string section, string key)
    {
        if (!_sections.TryGetValue(section, out var keys))
        {
            throw new KeyNotFoundException("Section '" + section + "' not found");
        }
        if (!keys.TryGetValue(key, out var value))
        {
            throw new KeyNotFoundException("Key '" + key + "' not found in section '" + section + "'");
        }
        if (value.Type != typeof(T))
        {
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture,
                "Value type mismatch. Requested {0}, actual {1}", typeof(T).Name, value.Type.Name));
        }
        return (T)value.Value;
    }

    public bool TryGetValue<T>(string section, string key, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (!_sections.TryGetValue(section, out var keys)
            || !keys.TryGetValue(key, out var stored)
            || stored.Type != typeof(T))
        {
            return false;
        }
        value = (T)stored.Value;
        return true;
    }

    public IEnumerable<string> GetSections() => _sections.Keys.ToList();

    public IEnumerable<string> GetKeys(string section)
        => _sections.TryGetValue(section, out var keys) ? keys.Keys.ToList() : new List<string>();

    internal void ParseFile(string filePath)
    {
        string section = string.Empty;
        using var reader = new StringReader(Engine.BoundedFile.ReadAllText(filePath, MaxFileBytes));
        string? raw;
        while ((raw = reader.ReadLine()) != null)
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == ';' || line[0] == '#')
            {
                continue;
            }
            if (line.Length >= 2 && line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim();
                SectionNamed(section);
                continue;
            }
            int equals = line.IndexOf('=');
            if (equals <= 0)
            {
                continue;
            }
            string key = line[..equals].Trim();
            string text = line[(equals + 1)..].Trim();
            SectionNamed(section)[key] = ParseValue(text);
        }
    }

    private OrderedDictionary<string, IniValue> SectionNamed(string name)
    {
        if (!_sections.TryGetValue(name, out var keys))
        {
            keys = new OrderedDictionary<string, IniValue>(StringComparer.OrdinalIgnoreCase);
            _sections.Add(name, keys);
        }
        return keys;
    }

    internal static IniValue ParseValue(string value)
    {
        if (TryParseBoolean(value, out bool flag))
        {
            return new IniValue(typeof(bool), flag);
        }
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole))
        {
            return new IniValue(typeof(int), whole);
        }
        // The digit test keeps words such as "NaN" or "Infinity" as text: a double is written with digits.
        if (value.Any(char.IsAsciiDigit)
            && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double real))
        {
            return new IniValue(typeof(double), real);
        }
        return new IniValue(typeof(string), value);
    }

    internal static bool TryParseBoolean(string value, out bool result)
    {
        switch (value.ToLowerInvariant())
        {
            case "true":
            case "yes":
            case "on":
            case "1":
                result = true;
                return true;
            case "false":
            case "no":
            case "off":
            case "0":
                result = false;
                return true;
            default:
                result = false;
                return false;
        }
    }
}
