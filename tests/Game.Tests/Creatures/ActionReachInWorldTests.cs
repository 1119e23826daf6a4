using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.player;
using Game.population;
using Game.progression;
using Game.Tests.World;
using Game.world.terrain;

namespace Game.Tests.Creatures;

/// <summary>
/// One world for the whole table: the animal stands at the start, every other creature is held still, and
/// each row puts one shipped creature, body or food item where the row says, relative to the animal's
/// "target_for_enemy" and the way it faces.
/// </summary>
public sealed class ReachWorld
{
    internal readonly WorldFixture W = new();
    public readonly GameObject Player;
    public readonly Transform Aim;
    public readonly game_manager Gm;
    public readonly experience_calculation Exp;
    public readonly Button Attack;
    public readonly Button Eat;
    private readonly float _playerRadius;
    private readonly float _playerHalfSegment;

    public ReachWorld()
    {
        W.Run(0.5f);
        Player = W.Object(SceneContract.PlayerObject);
        Aim = W.Object(SceneContract.TargetForEnemy).Transform;
        Gm = W.Object(SceneContract.GameManagerObject).GetComponent<game_manager>()!;
        Exp = W.Object(SceneContract.GameManagerObject).GetComponent<experience_calculation>()!;
        Attack = W.Object("Button_default_attack").GetComponent<Button>()!;
        Eat = W.Object("Button_eat").GetComponent<Button>()!;
        var body = Player.GetComponent<CapsuleCollider>()!;
        _playerRadius = body.Radius;
        _playerHalfSegment = body.Height / 2f - body.Radius;
    }

    public Scene Scene => W.Runtime.ActiveScene!;

    /// <summary>Nothing else moves, bites or levels up while a row is set up and tried.</summary>
    public void Calm()
    {
        var all = new List<AI_controller>();
        Scene.FindComponents(all);
        foreach (var c in all)
        {
            c.StunTime = 1000f;
        }
        Gm.current_HP = Gm.max_HP;
        Gm.HUNGER = 50f;
        Exp.current_exp = 0f;
    }

    /// <summary>
    /// The nearest the centre of a body of that radius can stand to the animal in that direction without
    /// the two bodies overlapping (the animal is a capsule lying along its heading), plus a hair.
    /// </summary>
    public float Contact(float radius, float degrees)
    {
        var dir = Direction(degrees);
        for (float d = 0f; d < 5f; d += 0.01f)
        {
            var p = dir * d;
            float z = Math.Clamp(p.Y, -_playerHalfSegment, _playerHalfSegment);
            if (Vector2.Distance(p, new Vector2(0f, z)) >= _playerRadius + radius + 0.03f)
            {
                return d;
            }
        }
        return 5f;
    }

    /// <summary>A unit direction in the animal's frame: x to its right, y straight ahead.</summary>
    public static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>The ground point at that distance and angle from the aim point (positive angles to the right).</summary>
    public Vector3 At(float distance, float degrees, float lift)
    {
        var local = Direction(degrees) * distance;
        var right = Player.Transform.Right;
        var forward = Player.Transform.Forward;
        var p = Aim.Position + right * local.X + forward * local.Y;
        return WorldMap.OnGround(p.X, p.Z, lift);
    }

    public AI_controller Creature(CreatureKind kind, Vector3 at)
    {
        var c = Scene.Instantiate(CreatureSetup.CreatureTemplate(kind), at, MathEx.Euler(0f, 33f, 0f)).GetComponent<AI_controller>()!;
        W.Run(1f / 60f);
        c.StunTime = 1000f;
        W.Run(0.05f);
        return c;
    }

    /// <summary>Until the last meal is over and the attack can be pressed again (every action starts its cooldown).</summary>
    public void WaitUntilReady()
    {
        for (int i = 0; i < 600 && !(Attack.IsClickable && !PlayerMoveController.eatbool); i++)
        {
            Gm.current_HP = Gm.max_HP;
            W.Run(1f / 60f);
        }
    }

    public void Remove(GameObject o)
    {
        Scene.Destroy(o);
        W.Run(1f / 60f);
    }
}

/// <summary>
/// The default attack and the eat action in the real world scene, against the shipped kinds: what they
/// reach is what <see cref="ActionReach"/> says, for a body of any size.
/// </summary>
public class ActionReachInWorldTests : IClassFixture<ReachWorld>
{
    private readonly ReachWorld _w;

    public ActionReachInWorldTests(ReachWorld w) => _w = w;

    // A small, a middling and a large body, each of the shipped kinds.
    private static readonly string[] Sizes = ["hare", "heron", "deer"];

    /// <summary>Distance 0 stands for body contact.</summary>
    public static TheoryData<string, float, float> AttackReach()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (var kind in Sizes)
        {
            foreach (float d in new[] { 0f, 1.5f, 3f, 4.5f })
            {
                foreach (float a in new[] { 0f, 30f, -30f })
                {
                    rows.Add(kind, d, a);
                }
            }
        }
        return rows;
    }

    public static TheoryData<string, float, float> Behind()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (var kind in Sizes)
        {
            foreach (float d in new[] { 0f, 2.5f, 4.5f })
            {
                foreach (float a in new[] { 120f, 180f, -150f })
                {
                    rows.Add(kind, d, a);
                }
            }
        }
        return rows;
    }

    private float Strike(string name, float distance, float degrees, out float at)
    {
        _w.Calm();
        var kind = CreatureKinds.All.Single(k => k.Name == name);
        at = distance > 0f ? distance : _w.Contact(kind.BodyRadius, degrees);
        var c = _w.Creature(kind, _w.At(at, degrees, kind.BodyHeight / 2f + 0.05f));
        _w.WaitUntilReady();
        float before = c.CurHealth;
        Assert.True(_w.Attack.Click());
        _w.W.Run(0.1f);
        float lost = before - c.CurHealth;
        _w.Remove(c.GameObject);
        return lost;
    }

    [Theory]
    [MemberData(nameof(AttackReach))]
    public void One_attack_hurts_a_creature_of_any_size_from_contact_to_its_reach_within_its_angle(string kind, float distance, float degrees)
    {
        float lost = Strike(kind, distance, degrees, out float at);
        Assert.True(ActionReach.InAttackReach(Vector3.Zero, Vector3.UnitZ, new Vector3(ReachWorld.Direction(degrees).X, 0f, ReachWorld.Direction(degrees).Y) * at));
        Assert.Equal(7.5f, lost);
    }

    [Theory]
    [MemberData(nameof(Behind))]
    public void The_attack_leaves_a_creature_behind_the_animal_alone(string kind, float distance, float degrees)
    {
        Assert.Equal(0f, Strike(kind, distance, degrees, out _));
    }

    public static TheoryData<string, float, float> Beside()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (var kind in Sizes)
        {
            foreach (float d in new[] { 2.5f, 4.2f })
            {
                foreach (float a in new[] { 50f, 90f, -95f })
                {
                    rows.Add(kind, d, a);
                }
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Beside))]
    public void A_press_turns_the_animal_to_a_creature_beside_it_within_the_attack_s_distance_and_the_blow_lands(string kind, float distance, float degrees)
    {
        var facing = _w.Player.Transform.Forward;
        var way = _w.At(distance, degrees, 0f) - _w.Aim.Position;
        Assert.Equal(7.5f, Strike(kind, distance, degrees, out _));
        // It faces where the creature stood.
        var f = _w.Player.Transform.Forward;
        float off = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), Vector2.Normalize(new Vector2(way.X, way.Z))), -1f, 1f)) * 180f / MathF.PI;
        _w.Player.GetComponent<PlayerMoveController>()!.Face(facing);
        _w.W.Run(0.05f);
        Assert.True(off < 5f, $"{off:0.0} degrees off the creature");
    }

    [Theory]
    [InlineData(2.5f, 120f)]
    [InlineData(2.5f, 180f)]
    [InlineData(4.2f, -150f)]
    public void A_press_turns_the_animal_all_the_way_round_to_a_hunter_at_its_back(float distance, float degrees)
    {
        _w.Calm();
        var wolf = CreatureKinds.All.Single(k => k.Name == "wolf");
        var facing = _w.Player.Transform.Forward;
        var way = _w.At(distance, degrees, 0f) - _w.Aim.Position;
        var c = _w.Creature(wolf, _w.At(distance, degrees, wolf.BodyHeight / 2f + 0.05f));
        _w.WaitUntilReady();
        // The animal stands in its notice sphere: it hunts.
        Assert.True(c.Chasing);
        float before = c.CurHealth;
        Assert.True(_w.Attack.Click());
        _w.W.Run(0.1f);
        Assert.Equal(7.5f, before - c.CurHealth);
        var f = _w.Player.Transform.Forward;
        float off = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), Vector2.Normalize(new Vector2(way.X, way.Z))), -1f, 1f)) * 180f / MathF.PI;
        _w.Remove(c.GameObject);
        _w.Player.GetComponent<PlayerMoveController>()!.Face(facing);
        _w.W.Run(0.05f);
        Assert.True(off < 5f, $"{off:0.0} degrees off the hunter");
    }

    [Fact]
    public void A_press_with_a_creature_ahead_strikes_ahead_and_does_not_turn_to_a_nearer_one_beside()
    {
        _w.Calm();
        var hare = CreatureKinds.All.Single(k => k.Name == "hare");
        var ahead = _w.Creature(hare, _w.At(3.5f, 0f, hare.BodyHeight / 2f + 0.05f));
        var beside = _w.Creature(hare, _w.At(2f, 90f, hare.BodyHeight / 2f + 0.05f));
        _w.WaitUntilReady();
        var facing = _w.Player.Transform.Forward;
        Assert.True(_w.Attack.Click());
        _w.W.Run(0.1f);
        Assert.Equal(ahead.FullHealth - 7.5f, ahead.CurHealth);
        Assert.Equal(beside.FullHealth, beside.CurHealth);
        Assert.True(Vector3.Dot(facing, _w.Player.Transform.Forward) > 0.999f);
        _w.Remove(ahead.GameObject);
        _w.Remove(beside.GameObject);
    }

    public static TheoryData<string, float, float> EatReach()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (float a in new[] { 0f, 45f, -45f })
        {
            foreach (float d in new[] { 0.3f, 2.5f })
            {
                rows.Add("apple", d, a);
            }
            foreach (var kind in new[] { "hare", "deer" })
            {
                foreach (float d in new[] { 0f, 2.5f })
                {
                    rows.Add(kind, d, a);
                }
            }
        }
        // A kill lies where the blow found it: from contact to the attack's reach ahead, and beside or
        // behind the animal once it has turned or the creature has run round it.
        foreach (var kind in new[] { "hare", "marmot", "deer" })
        {
            rows.Add(kind, ActionReach.AttackDistance, 0f);
            rows.Add(kind, ActionReach.AttackDistance, ActionReach.AttackHalfAngle);
            rows.Add(kind, ActionReach.AttackDistance, -ActionReach.AttackHalfAngle);
            foreach (float a in new[] { 90f, -90f, 135f, 180f })
            {
                rows.Add(kind, 0f, a);
                rows.Add(kind, 4f, a);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(EatReach))]
    public void One_press_eats_food_within_the_eat_reach_or_a_body_wherever_the_blow_felled_it(string what, float distance, float degrees)
    {
        _w.Calm();
        _w.WaitUntilReady();
        GameObject eaten;
        float worth;
        if (what == "apple")
        {
            // Food made near the animal goes at once, so it is made away and then laid down.
            var template = _w.Scene.FindComponent<Eat_spawner>()!.apple_prefab!;
            var food = _w.Scene.Instantiate(template, _w.At(20f, 90f, 0f), Quaternion.Identity).GetComponent<AI_Eat>()!;
            _w.W.Run(0.05f);
            food.Transform.Position = _w.At(distance, degrees, 0f);
            worth = food.eat_count;
            eaten = food.GameObject;
        }
        else
        {
            var kind = CreatureKinds.All.Single(k => k.Name == what);
            float at = distance > 0f ? distance : _w.Contact(kind.BodyRadius, degrees);
            var body = _w.Creature(kind, _w.At(at, degrees, kind.BodyHeight / 2f + 0.05f));
            body.CurHealth = 0f;
            _w.W.Run(0.1f);
            Assert.True(body.Dead);
            // What the rings and the bot go by says so too.
            Assert.True(ActionReach.InBodyEatReach(_w.Player.Transform.Position, _w.Player.Transform.Forward, body.eat_collider!.Transform.Position));
            worth = body.eat_count;
            eaten = body.GameObject;
        }
        // A step for the animal to notice that it stands at food.
        _w.W.Run(0.05f);
        Assert.True(game_manager.active_button_eat, "the eat button is ready");
        Assert.True(_w.Eat.Click());
        _w.W.Run(0.1f);
        Assert.True(PlayerMoveController.eatbool, "the animal eats");
        Assert.Equal(worth, game_manager.eat_count);
        _w.Remove(eaten);
        _w.WaitUntilReady();
    }

    [Theory]
    [InlineData("hare", 6f, 0f)]
    [InlineData("deer", 5.5f, 90f)]
    [InlineData("marmot", 6f, 180f)]
    public void A_body_beyond_the_eating_reach_leaves_the_eat_button_dark(string what, float distance, float degrees)
    {
        _w.Calm();
        _w.WaitUntilReady();
        var kind = CreatureKinds.All.Single(k => k.Name == what);
        var body = _w.Creature(kind, _w.At(distance, degrees, kind.BodyHeight / 2f + 0.05f));
        body.CurHealth = 0f;
        _w.W.Run(0.15f);
        Assert.True(body.Dead);
        Assert.False(ActionReach.InBodyEatReach(_w.Player.Transform.Position, _w.Player.Transform.Forward, body.eat_collider!.Transform.Position));
        Assert.False(game_manager.active_button_eat, "the eat button is dark");
        Assert.False(_w.Eat.IsClickable);
        _w.Remove(body.GameObject);
    }

    [Fact]
    public void Two_bodies_of_one_blow_are_eaten_one_after_the_other_without_a_step()
    {
        _w.Calm();
        _w.WaitUntilReady();
        var hare = CreatureKinds.All.Single(k => k.Name == "hare");
        var first = _w.Creature(hare, _w.At(2f, -20f, hare.BodyHeight / 2f + 0.05f));
        var second = _w.Creature(hare, _w.At(2.5f, 25f, hare.BodyHeight / 2f + 0.05f));
        first.CurHealth = 0f;
        second.CurHealth = 0f;
        _w.W.Run(0.15f);
        Assert.True(first.Dead && second.Dead);

        Assert.True(game_manager.active_button_eat, "the eat button is ready");
        Assert.True(_w.Eat.Click());
        _w.W.Run(0.1f);
        Assert.True(PlayerMoveController.eatbool, "the animal eats");
        int left = (first.eat_collider!.ActiveSelf ? 1 : 0) + (second.eat_collider!.ActiveSelf ? 1 : 0);
        Assert.Equal(1, left);
        Assert.False(game_manager.active_button_eat, "no second bite while the first is eaten");

        // The meal over, the other body still lies in reach: the button lights again and a press eats it.
        _w.WaitUntilReady();
        _w.W.Run(0.05f);
        Assert.True(game_manager.active_button_eat, "the eat button is ready again");
        Assert.True(_w.Eat.Click());
        _w.W.Run(0.1f);
        Assert.True(PlayerMoveController.eatbool, "the animal eats again");
        Assert.False(first.eat_collider.ActiveSelf || second.eat_collider.ActiveSelf);
        _w.Remove(first.GameObject);
        _w.Remove(second.GameObject);
        _w.WaitUntilReady();
    }
}
