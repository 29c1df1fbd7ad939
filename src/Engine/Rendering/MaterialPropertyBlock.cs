using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Named values (colours, vectors, floats, textures) that a material reads for one renderer. Names map to small
/// integer ids once (<see cref="PropertyToID"/>); a block keeps its few entries in an array, so setting an existing
/// property again allocates nothing. Colours and vectors share storage: a colour read as a vector is (r, g, b, a).
/// </summary>
public sealed class MaterialPropertyBlock
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int nextId;

    private Entry[] entries = new Entry[8];
    private int count;

    private enum Kind : byte
    {
        Float,
        Vector,
        Texture,
    }

    private struct Entry
    {
        public int id;
        public Kind kind;
        public Vector4 value;
        public Texture2D? texture;
    }

    /// <summary>The id of a property name; equal names always give the same id.</summary>
    public static int PropertyToID(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref nextId));

    public bool isEmpty => count == 0;

    public int Count => count;

    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToID(name), value);

    public void SetFloat(int id, float value) => Set(id, Kind.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetVector(string name, Vector4 value) => SetVector(PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, Kind.Vector, value, null);

    public void SetColor(string name, Color value) => SetColor(PropertyToID(name), value);

    public void SetColor(int id, Color value) => Set(id, Kind.Vector, new Vector4(value.r, value.g, value.b, value.a), null);

    public void SetTexture(string name, Texture2D? value) => SetTexture(PropertyToID(name), value);

    public void SetTexture(int id, Texture2D? value) => Set(id, Kind.Texture, default, value);

    public bool HasProperty(string name) => IndexOf(PropertyToID(name)) >= 0;

    public bool HasProperty(int id) => IndexOf(id) >= 0;

    /// <summary>The float, or 0 when the property is not set.</summary>
    public float GetFloat(string name) => GetFloat(PropertyToID(name));

    public float GetFloat(int id) => TryGetFloat(id, out float v) ? v : 0f;

    /// <summary>The vector, or zero when the property is not set.</summary>
    public Vector4 GetVector(string name) => GetVector(PropertyToID(name));

    public Vector4 GetVector(int id) => TryGetVector(id, out var v) ? v : Vector4.zero;

    /// <summary>The colour, or transparent black when the property is not set.</summary>
    public Color GetColor(string name) => GetColor(PropertyToID(name));

    public Color GetColor(int id) => TryGetColor(id, out var c) ? c : Color.clear;

    /// <summary>The texture, or null when the property is not set.</summary>
    public Texture2D? GetTexture(string name) => GetTexture(PropertyToID(name));

    public Texture2D? GetTexture(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && entries[i].kind == Kind.Texture ? entries[i].texture : null;
    }

    public bool TryGetFloat(int id, out float value)
    {
        int i = IndexOf(id);
        if (i >= 0 && entries[i].kind != Kind.Texture)
        {
            value = entries[i].value.x;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = IndexOf(id);
        if (i >= 0 && entries[i].kind != Kind.Texture)
        {
            value = entries[i].value;
            return true;
        }
        value = Vector4.zero;
        return false;
    }

    public bool TryGetColor(int id, out Color value)
    {
        bool found = TryGetVector(id, out var v);
        value = new Color(v.x, v.y, v.z, v.w);
        return found;
    }

    /// <summary>Makes this block hold exactly the entries of <paramref name="other"/> (no allocation when they fit).</summary>
    public void CopyFrom(MaterialPropertyBlock? other)
    {
        if (other == this)
        {
            return;
        }
        Clear();
        if (other == null)
        {
            return;
        }
        if (entries.Length < other.count)
        {
            entries = new Entry[other.entries.Length];
        }
        Array.Copy(other.entries, entries, other.count);
        count = other.count;
    }

    private void Set(int id, Kind kind, Vector4 value, Texture2D? texture)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (count == entries.Length)
            {
                Array.Resize(ref entries, count * 2);
            }
            i = count++;
            entries[i].id = id;
        }
        entries[i].kind = kind;
        entries[i].value = value;
        entries[i].texture = texture;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
