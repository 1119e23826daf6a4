namespace Desktop.Window;

/// <summary>A line the window shows in its banner for a few seconds of real time (where the replay is, a replay's marks).</summary>
public sealed class ScreenNotice
{
    public const double Seconds = 8;

    private string? _text;
    private double _until = double.NegativeInfinity;

    /// <summary>Shows the line for <see cref="Seconds"/> from the next time it is asked for.</summary>
    public void Show(string text)
    {
        _text = text;
        _until = double.NaN;
    }

    /// <summary>The line to show at this moment of the window's clock, or null.</summary>
    public string? Text(double now)
    {
        if (double.IsNaN(_until))
        {
            _until = now + Seconds;
        }
        return now < _until ? _text : null;
    }
}
