namespace Desktop.Window;

/// <summary>
/// Frames per second as the mean over the last second of frame times measured here. raylib's own
/// figure is an average it only samples when asked, from a history that starts as zeros, so it read
/// several times too high for the first seconds of a run.
/// </summary>
public sealed class FrameRateMeter
{
    public const double WindowSeconds = 1.0;

    private readonly double[] _times = new double[4096];
    private int _first;
    private int _count;
    private double _sum;

    /// <summary>Counts one frame that took <paramref name="seconds"/>.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            return;
        }
        if (_count == _times.Length)
        {
            Drop();
        }
        _times[(_first + _count) % _times.Length] = seconds;
        _count++;
        _sum += seconds;
        // Keep the newest frames that span the window; the oldest beyond it go.
        while (_count > 1 && _sum - _times[_first] >= WindowSeconds - 1e-9)
        {
            Drop();
        }
    }

    private void Drop()
    {
        _sum -= _times[_first];
        _first = (_first + 1) % _times.Length;
        _count--;
    }

    /// <summary>The mean rate of the frames of the last second; 0 before the first frame.</summary>
    public double FramesPerSecond => _count > 0 && _sum > 0 ? _count / _sum : 0;
}
