using System.Numerics;
using Game;
using Xunit;

namespace Game.Tests.GameManager;

public class ActionReachTests
{
    [Theory]
    [InlineData(1.0f, 0f, true)]
    [InlineData(4.5f, 0f, true)]
    [InlineData(4.6f, 0f, false)]
    [InlineData(3f, 29f, true)]
    [InlineData(3f, 31f, false)]
    [InlineData(2f, -29f, true)]
    [InlineData(2f, 180f, false)]
    [InlineData(0.5f, 90f, false)]
    public void Attack_reach_is_a_slice_ahead_of_the_animal(float distance, float angle, bool inside)
    {
        // The animal faces +x here (yaw 90), standing away from the origin so the sums are not trivial.
        var from = new Vector3(10f, 1f, -4f);
        var forward = new Vector3(1f, 0f, 0f);
        float a = angle * MathF.PI / 180f;
        // Height plays no part: the target is a little above the ground.
        var target = from + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * distance + new Vector3(0f, 0.7f, 0f);
        Assert.Equal(inside, ActionReach.InAttackReach(from, forward, target));
    }

    [Theory]
    [InlineData(2.5f, 44f, true)]
    [InlineData(2.6f, 0f, false)]
    [InlineData(1.5f, 46f, false)]
    public void Eat_reach_is_nearer_and_wider(float distance, float angle, bool inside)
    {
        var from = Vector3.Zero;
        var forward = new Vector3(0f, 0f, 1f);
        float a = angle * MathF.PI / 180f;
        var target = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance;
        Assert.Equal(inside, ActionReach.InEatReach(from, forward, target));
    }
}
