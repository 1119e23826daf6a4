namespace Engine;

/// <summary>
/// The preference store: a persistent map from a case-sensitive key to a 32-bit float or int.
/// A value read back is bit for bit the value written; each set is durable when it returns.
/// </summary>
public interface IPrefs
{
    bool HasKey(string key);

    /// <summary>The stored float, or <paramref name="fallback"/> when the key is absent or holds an int.</summary>
    float GetFloat(string key, float fallback = 0f);

    /// <summary>The stored int, or <paramref name="fallback"/> when the key is absent or holds a float.</summary>
    int GetInt(string key, int fallback = 0);

    void SetFloat(string key, float value);

    void SetInt(string key, int value);
}

public enum PrefKind
{
    Float,
    Int,
}

/// <summary>A store kept in memory only: for tests, and for play when the data folder cannot be written.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, (PrefKind Kind, int Bits)> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Bits : fallback;

    public void SetFloat(string key, float value) => _values[key] = (PrefKind.Float, BitConverter.SingleToInt32Bits(value));

    public void SetInt(string key, int value) => _values[key] = (PrefKind.Int, value);
}
