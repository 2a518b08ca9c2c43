using System.Collections;
using System.Numerics;

namespace Quillex.Engine.Core;

/// <summary>
/// The parameter table passed to tweens, timers, windows, pages and effects: text keys to values.
/// Keys are compared without regard to letter case, because tween keys are written in several
/// casings across the game ("easeType", "easetype", "oncompleteTarget") and must all land.
/// <para>
/// Numbers, vectors and flags set with <see cref="Set(string, float)"/> and its overloads sit in
/// typed slots and are read back with the typed getters without ever being boxed, so a table kept
/// by its owner and refilled for each tween or tick allocates nothing. Reading such a value as an
/// object (the indexer, <see cref="TryGetValue"/>) boxes it on that read only. Tables are small
/// (a dozen keys at most), so the keys are searched in order.
/// </para>
/// </summary>
public sealed class ParamTable : IEnumerable<KeyValuePair<string, object?>>
{
    private enum SlotKind : byte { Object, Float, Int, Vector, Vector2, Bool }

    private struct Slot
    {
        public string Key;
        public SlotKind Kind;
        public float Float;
        public int Int;
        public Vector3 Vector;
        public object? Object;
    }

    private Slot[] _slots;
    private int _count;

    public ParamTable() : this(4) { }

    public ParamTable(int capacity) => _slots = new Slot[Math.Max(1, capacity)];

    /// <summary>Builds a table from alternating keys and values: <c>ParamTable.Of("x", 1f, "time", 0.5f)</c>.</summary>
    public static ParamTable Of(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0)
            throw new ArgumentException("ParamTable.Of needs key/value pairs", nameof(keysAndValues));
        var table = new ParamTable(keysAndValues.Length / 2);
        for (int i = 0; i < keysAndValues.Length; i += 2)
            table[(string)keysAndValues[i]!] = keysAndValues[i + 1];
        return table;
    }

    public int Count => _count;

    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _slots[i].Key;
        }
    }

    /// <summary>Any value as an object; a typed value is boxed by this read.</summary>
    public object? this[string key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no parameter '{key}'");
        set => Put(key, SlotKind.Object).Object = value;
    }

    // ---- typed writing: no boxing ----

    public ParamTable Set(string key, float value)
    {
        Put(key, SlotKind.Float).Float = value;
        return this;
    }

    public ParamTable Set(string key, int value)
    {
        Put(key, SlotKind.Int).Int = value;
        return this;
    }

    public ParamTable Set(string key, bool value)
    {
        Put(key, SlotKind.Bool).Int = value ? 1 : 0;
        return this;
    }

    public ParamTable Set(string key, Vector3 value)
    {
        Put(key, SlotKind.Vector).Vector = value;
        return this;
    }

    public ParamTable Set(string key, Vector2 value)
    {
        Put(key, SlotKind.Vector2).Vector = new Vector3(value, 0f);
        return this;
    }

    /// <summary>A text, an object or a value already boxed.</summary>
    public ParamTable Set(string key, object? value)
    {
        Put(key, SlotKind.Object).Object = value;
        return this;
    }

    public void Add(string key, object? value)
    {
        if (IndexOf(key) >= 0) throw new ArgumentException($"parameter '{key}' is already in the table", nameof(key));
        this[key] = value;
    }

    public bool Remove(string key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        _count--;
        if (i < _count) Array.Copy(_slots, i + 1, _slots, i, _count - i);
        _slots[_count] = default;
        return true;
    }

    /// <summary>Empties the table and keeps its room, for a table that is refilled again and again.</summary>
    public ParamTable Clear()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
        return this;
    }

    // ---- reading ----

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out object? value)
    {
        int i = IndexOf(key);
        if (i < 0)
        {
            value = null;
            return false;
        }
        value = Boxed(ref _slots[i]);
        return true;
    }

    /// <summary>Reads a number stored as any numeric type (scene data writes ints, code writes floats).</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        int i = IndexOf(key);
        if (i < 0) return fallback;
        ref var s = ref _slots[i];
        return s.Kind switch
        {
            SlotKind.Float => s.Float,
            SlotKind.Int => s.Int,
            SlotKind.Object => s.Object != null ? ToFloat(s.Object, fallback) : fallback,
            _ => fallback,
        };
    }

    public int GetInt(string key, int fallback = 0)
    {
        int i = IndexOf(key);
        if (i < 0) return fallback;
        ref var s = ref _slots[i];
        return s.Kind switch
        {
            SlotKind.Int => s.Int,
            SlotKind.Float => (int)s.Float,
            SlotKind.Object => s.Object != null ? (int)ToFloat(s.Object, fallback) : fallback,
            _ => fallback,
        };
    }

    public bool GetBool(string key, bool fallback = false)
    {
        int i = IndexOf(key);
        if (i < 0) return fallback;
        ref var s = ref _slots[i];
        return s.Kind switch
        {
            SlotKind.Bool => s.Int != 0,
            SlotKind.Object => s.Object is bool b ? b : fallback,
            _ => fallback,
        };
    }

    /// <summary>A vector stored as a vector (typed or boxed, 2 or 3 components); false for anything else.</summary>
    public bool TryGetVector(string key, out Vector3 value)
    {
        value = default;
        int i = IndexOf(key);
        if (i < 0) return false;
        ref var s = ref _slots[i];
        switch (s.Kind)
        {
            case SlotKind.Vector or SlotKind.Vector2: value = s.Vector; return true;
            case SlotKind.Object when s.Object is Vector3 v3: value = v3; return true;
            case SlotKind.Object when s.Object is Vector2 v2: value = new Vector3(v2, 0f); return true;
            default: return false;
        }
    }

    /// <summary>Whether the value was given as a two-component vector.</summary>
    public bool IsVector2(string key)
    {
        int i = IndexOf(key);
        return i >= 0 && (_slots[i].Kind == SlotKind.Vector2 || _slots[i].Object is Vector2);
    }

    /// <summary>Whether the value is a number (typed or boxed), and which.</summary>
    public bool TryGetNumber(string key, out float value)
    {
        value = 0f;
        int i = IndexOf(key);
        if (i < 0) return false;
        ref var s = ref _slots[i];
        switch (s.Kind)
        {
            case SlotKind.Float: value = s.Float; return true;
            case SlotKind.Int: value = s.Int; return true;
            case SlotKind.Object: return s.Object != null && TryToFloat(s.Object, out value);
            default: return false;
        }
    }

    public string? GetString(string key)
    {
        int i = IndexOf(key);
        return i >= 0 && _slots[i].Kind == SlotKind.Object ? _slots[i].Object as string : null;
    }

    public T? Get<T>(string key) where T : class
    {
        int i = IndexOf(key);
        return i >= 0 && _slots[i].Kind == SlotKind.Object ? _slots[i].Object as T : null;
    }

    public static float ToFloat(object v, float fallback) => TryToFloat(v, out float f) ? f : fallback;

    /// <summary>The value as a float when it is a boxed number of any of the usual types.</summary>
    public static bool TryToFloat(object v, out float value)
    {
        switch (v)
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case short s: value = s; return true;
            case byte b: value = b; return true;
            case decimal m: value = (float)m; return true;
            default: value = 0f; return false;
        }
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return new(_slots[i].Key, Boxed(ref _slots[i]));
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static object? Boxed(ref Slot s) => s.Kind switch
    {
        SlotKind.Float => s.Float,
        SlotKind.Int => s.Int,
        SlotKind.Bool => s.Int != 0,
        SlotKind.Vector => s.Vector,
        SlotKind.Vector2 => new Vector2(s.Vector.X, s.Vector.Y),
        _ => s.Object,
    };

    private int IndexOf(string key)
    {
        for (int i = 0; i < _count; i++)
        {
            var k = _slots[i].Key;
            if (ReferenceEquals(k, key) || string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    private ref Slot Put(string key, SlotKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        int i = IndexOf(key);
        if (i < 0)
        {
            if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            i = _count++;
            _slots[i].Key = key;
        }
        ref var s = ref _slots[i];
        s.Kind = kind;
        s.Object = null;
        return ref s;
    }
}
