namespace Engine.UI;

/// <summary>
/// The text last made for a key (a number, a pair of numbers, a binding), so that a label shown every frame
/// gets a new string only when what it shows changes. Pass a static lambda as the maker so that a call
/// that finds the text allocates nothing.
/// </summary>
public sealed class TextCache<TKey>
    where TKey : IEquatable<TKey>
{
    private TKey _key = default!;
    private string? _text;

    public string Get(TKey key, Func<TKey, string> make)
    {
        if (_text == null || !_key.Equals(key))
        {
            _key = key;
            _text = make(key);
        }
        return _text;
    }

    /// <summary>Writes the key's text into the label; a missing label is left alone.</summary>
    public void Show(Text? label, TKey key, Func<TKey, string> make)
    {
        if (label != null)
        {
            label.Value = Get(key, make);
        }
    }

    /// <summary>Forgets the text, so the next call makes it again (after a language change, say).</summary>
    public void Clear() => _text = null;
}
