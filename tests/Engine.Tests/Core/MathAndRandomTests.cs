/*
 * Checks the angle and direction helpers of MathEx and the seeded draws of GameRandom. Angles are
 * in degrees, forward is +Z, and a positive yaw turns it toward +X. Float results are compared
 * within a tolerance, and the random tests use fixed seeds so that their draws repeat.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class MathAndRandomTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 121f, 0f)]
    [InlineData(30f, 200f, 0f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(300f, 45f, 80f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles must come back in the 0 to 360 form: 300 returns as 300, not as the equal turn of
        // -60.
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void Yaw_turns_forward_about_the_vertical_axis(float yaw, float x, float z)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, yaw, 0));
        Assert.Equal(x, f.X, 4);
        Assert.Equal(z, f.Z, 4);
        Assert.Equal(x, MathEx.YawForward(yaw).X, 4);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(dir));
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
        Assert.Equal(90f, MathEx.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A plain average of the two unit axes would have a length of about 0.707; the length
        // check below makes sure the blend stays a unit vector.
        var half = MathEx.Slerp(Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Assert.Equal(45f, MathEx.Angle(half, Vector3.UnitX), 2);
        Assert.Equal(1f, half.Length(), 4);
    }

    /// <summary>
    /// The result is b minus a, wrapped to at most half a turn: 10 - 350 is -340, which becomes 20.
    /// An exact half turn, 0 to 180, comes out positive.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 90f, 0f)]
    public void Delta_angle_takes_the_shorter_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(a, b), 4);

    [Fact]
    public void Integer_range_excludes_its_upper_bound_and_reaches_every_other_value()
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(3, 10);
            Assert.InRange(v, 3, 9);
            seen.Add(v);
        }
        // 3 to 9 are seven values. Equal bounds, as in the next check, give back the bound rather
        // than failing.
        Assert.Equal(7, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(-2, r.Range(-2, -1));
    }

    [Fact]
    public void Float_range_includes_both_ends()
    {
        var r = new GameRandom(7);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(2f, 4f);
            Assert.InRange(v, 2f, 4f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // 200,000 even draws over a width of 2 put about 100 within 0.001 of each end, so a miss
        // would mean that the range is cut short.
        Assert.True(min < 2.001f && max > 3.999f);
        Assert.Equal(1.5f, r.Range(1.5f, 1.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(123);
        var b = new GameRandom(123);
        var c = new GameRandom(124);
        var da = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(da, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(da, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
    }
}
