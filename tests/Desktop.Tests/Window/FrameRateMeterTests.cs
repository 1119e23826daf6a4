using Desktop.Window;

namespace Desktop.Tests.Window;

public class FrameRateMeterTests
{
    // Frames as (count, seconds each), in order; the rate shown after them.
    [Theory]
    [InlineData(new[] { 3 }, new[] { 1.0 / 60 }, 60.0)]            // the first frames already read true
    [InlineData(new[] { 120, 60 }, new[] { 1.0 / 30, 1.0 / 60 }, 60.0)] // only the last second counts
    [InlineData(new[] { 60, 15 }, new[] { 1.0 / 60, 1.0 / 30 }, 45.0)]  // a second that is half slow frames
    [InlineData(new[] { 1 }, new[] { 2.0 }, 0.5)]                  // one frame longer than the window
    [InlineData(new int[0], new double[0], 0.0)]
    public void The_rate_is_the_mean_of_the_frames_of_the_last_second(int[] counts, double[] seconds, double expected)
    {
        var m = new FrameRateMeter();
        for (int run = 0; run < counts.Length; run++)
        {
            for (int i = 0; i < counts[run]; i++)
            {
                m.Add(seconds[run]);
            }
        }
        Assert.Equal(expected, m.FramesPerSecond, 1);
    }
}
