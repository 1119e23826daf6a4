using Engine.UI;
using Game.core;

namespace Game;

/// <summary>
/// Writes a number or a "value/max" count into a label only when the text shown would change, so a
/// steady bar makes no new string each frame.
/// </summary>
internal sealed class CachedLabel
{
    private float _a;
    private float _b;
    private bool _isCount;
    private string? _text;

    /// <summary>Both numbers rounded half to even, joined by "/".</summary>
    public void ShowCount(Text? label, float value, float max)
    {
        if (label == null)
        {
            return;
        }
        float a = NumberText.RoundHalfEven(value);
        float b = NumberText.RoundHalfEven(max);
        if (_text == null || !_isCount || !a.Equals(_a) || !b.Equals(_b) || !ReferenceEquals(label.Value, _text))
        {
            _a = a;
            _b = b;
            _isCount = true;
            _text = NumberText.CountText(value, max);
        }
        label.Value = _text;
    }

    /// <summary>The number as it is, no rounding.</summary>
    public void ShowNumber(Text? label, float value)
    {
        if (label == null)
        {
            return;
        }
        if (_text == null || _isCount || !value.Equals(_a) || !ReferenceEquals(label.Value, _text))
        {
            _a = value;
            _isCount = false;
            _text = "" + NumberText.Format(value);
        }
        label.Value = _text;
    }
}
