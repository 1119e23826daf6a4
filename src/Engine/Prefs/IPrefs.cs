namespace Engine;

/// <summary>
/// The preference store: a persistent map from a case-sensitive key to a 32-bit float or int.
/// A value read back is bit for bit the value written; each set is durable when it returns.
/// </summary>
public interface IPrefs
{
    bool HasKey(string key);

    /// <summary>The stored float (an int is read as its number), or <paramref name="fallback"/> when the key is absent.</summary>
    float GetFloat(string key, float fallback = 0f);

    /// <summary>The stored int (a float holding a whole number is read as that number), or <paramref name="fallback"/>.</summary>
    int GetInt(string key, int fallback = 0);

    void SetFloat(string key, float value);

    void SetInt(string key, int value);

    /// <summary>
    /// Sets several floats as one write, in the order given: when it returns all of them are in the store,
    /// and a process killed on the way leaves either all of them or none.
    /// </summary>
    void SetFloats(params ReadOnlySpan<(string Key, float Value)> values);
}

/// <summary>A store that can say everything it holds (a replay's header starts from it).</summary>
public interface IPrefsContents
{
    /// <summary>Every key and its value, in ordinal order of the keys.</summary>
    IReadOnlyList<(string Key, PrefValue Value)> Snapshot();
}

public enum PrefKind
{
    Float,
    Int,
}

/// <summary>One stored value: its kind and its 32 bits (a float's pattern, or the int).</summary>
public readonly record struct PrefValue(PrefKind Kind, int Bits)
{
    public static PrefValue Of(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value));

    public static PrefValue Of(int value) => new(PrefKind.Int, value);

    /// <summary>The entries of a store's map, keys in ordinal order.</summary>
    internal static IReadOnlyList<(string Key, PrefValue Value)> Sorted(Dictionary<string, PrefValue> values)
    {
        var list = new List<(string Key, PrefValue Value)>(values.Count);
        foreach (var (key, value) in values)
        {
            list.Add((key, value));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // A value written by another program under the other kind still means its number: reading it as
    // nothing would let the next save write the fallback over it.
    public float AsFloat() => Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(Bits) : Bits;

    public int AsInt(int fallback)
    {
        if (Kind == PrefKind.Int)
        {
            return Bits;
        }
        float f = BitConverter.Int32BitsToSingle(Bits);
        return float.IsFinite(f) && MathF.Floor(f) == f && f >= int.MinValue && f < 2147483648f ? (int)f : fallback;
    }
}

/// <summary>A store kept in memory only: for tests, and for play when the data folder cannot be written.</summary>
public sealed class MemoryPrefs : IPrefs, IPrefsContents
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public IReadOnlyList<(string Key, PrefValue Value)> Snapshot() => PrefValue.Sorted(_values);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) ? v.AsFloat() : fallback;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v.AsInt(fallback) : fallback;

    public void SetFloat(string key, float value) => _values[key] = PrefValue.Of(value);

    public void SetInt(string key, int value) => _values[key] = PrefValue.Of(value);

    public void SetFloats(params ReadOnlySpan<(string Key, float Value)> values)
    {
        foreach (var (key, value) in values)
        {
            _values[key] = PrefValue.Of(value);
        }
    }
}
