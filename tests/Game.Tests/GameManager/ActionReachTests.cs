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

    // The animal's body is a capsule of radius 0.45 round a line 0.4 either side of its middle; a body's
    // eating zone reaches 4.5 round it, so it touches from 5.35 ahead or behind and 4.95 beside.
    [Theory]
    [InlineData(5.3f, 0f, 0f, true)]
    [InlineData(5.4f, 0f, 0f, false)]
    [InlineData(5.3f, 180f, 0f, true)]
    [InlineData(4.9f, 90f, 0f, true)]
    [InlineData(5.0f, -90f, 0f, false)]
    [InlineData(0f, 0f, 0f, true)]
    // A body lying on ground 2 lower is that much farther.
    [InlineData(5.3f, 0f, -2f, false)]
    [InlineData(4.9f, 0f, -2f, true)]
    public void A_body_is_in_eating_reach_wherever_its_zone_touches_the_animal_s_body(float distance, float angle, float below, bool inside)
    {
        // The animal faces +x, its feet away from the origin; the body's middle is level with the animal's.
        var feet = new Vector3(10f, 1f, -4f);
        var forward = new Vector3(1f, 0f, 0f);
        float a = angle * MathF.PI / 180f;
        var body = feet + new Vector3(0f, 0.45f + below, 0f) + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * distance;
        Assert.Equal(inside, ActionReach.InBodyEatReach(feet, forward, body));
    }
}
