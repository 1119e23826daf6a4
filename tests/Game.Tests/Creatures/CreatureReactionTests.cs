/*
 * Checks how a creature's flags and movement answer the animal crossing its notice radius, a hit,
 * and contact with an end-zone trigger. Each test builds its own CreatureScene, spawns creatures
 * away from the animal and runs a few steps so that their start-up happens. It then moves the
 * animal or places a volume and steps again before reading the result, because the reactions come
 * from running frames and not from the move itself. Being provoked is read as neutral_type_enemy
 * being false.
 */
using System.Numerics;
using Game.creatures;
using Game.population;

namespace Game.Tests.Creatures;

/// <summary>How each temperament reacts when the animal comes near and goes away, through the real notice sphere.</summary>
public class CreatureReactionTests
{
    [Theory]
    [InlineData(type_enemy.Frendly, false, false, false, "ДРУЖЕЛЮБИЕ, НЕЛЬЗЯ АТАКОВАТЬ", "ДРУЖЕЛЮБИЕ, НЕЛЬЗЯ АТАКОВАТЬ")]
    [InlineData(type_enemy.Neutral_fear_type, false, false, true, "НЕЙТРАЛ, СТРАХ ПРИ АТАКЕ", "СТРАХ ПРИ ВИДЕ")]
    [InlineData(type_enemy.Neutral_fight_type, false, true, false, "НЕЙТРАЛ, БИТВА ПРИ АТАКЕ", "НЕЙТРАЛ, СТРАХ ПРИ АТАКЕ")]
    [InlineData(type_enemy.Aggressive_fight_type, true, true, false, "АГРЕССИЯ, АТАКА ПРИ ВИДЕ", "НЕЙТРАЛ, БИТВА ПРИ АТАКЕ")]
    public void Entering_and_leaving_the_notice_sphere_sets_the_temperament_flags_and_logs(
        type_enemy temperament, bool provoked, bool hunting, bool fleeing, string enterLine, string leaveLine)
    {
        var s = new CreatureScene(log: true);
        // The near-zero speeds hold the creature in place, so only PutPlayer changes the distance.
        // It starts 20 units away, outside its notice radius of 8.
        var c = s.Spawn(CreatureScene.Kind(temperament, notice: 8f, runSpeed: 0.01f, moveSpeed: 0.01f), new Vector3(0f, 0f, 20f));
        s.Steps(3);
        Assert.True(c.neutral_type_enemy);
        Assert.False(c.Hunting || c.Fleeing);
        Assert.DoesNotContain(enterLine, s.LogLines);

        var home = c.Transform.Position;
        s.PutPlayer(home + new Vector3(0f, 0f, -5f));
        s.Steps(3);
        Assert.Equal(provoked, !c.neutral_type_enemy);
        Assert.Equal(hunting, c.Hunting);
        Assert.Equal(fleeing, c.Fleeing);
        Assert.Single(s.LogLines, enterLine);

        s.PutPlayer(c.Transform.Position + new Vector3(0f, 0f, -40f));
        s.Steps(3);
        Assert.True(c.neutral_type_enemy);
        Assert.False(c.Hunting);
        Assert.False(c.Fleeing);
        // The search starts after the entry line because a friendly creature logs the same text on
        // entering and leaving; without the Skip, its entry line alone would satisfy this check.
        Assert.Contains(leaveLine, s.LogLines.Skip(s.LogLines.IndexOf(enterLine) + 1));
    }

    [Fact]
    public void A_fighter_struck_with_the_animal_inside_hunts_and_one_struck_outside_is_calmed_by_its_entry()
    {
        var s = new CreatureScene();
        var inside = s.Spawn(CreatureScene.Kind(type_enemy.Neutral_fight_type, notice: 8f, health: 500f), new Vector3(-20f, 0f, 6f), yaw: 180f);
        var outside = s.Spawn(CreatureScene.Kind(type_enemy.Neutral_fight_type, notice: 8f, health: 500f), new Vector3(20f, 0f, 30f), yaw: 180f);
        s.Steps(2);
        // Six units is inside the notice radius of 8 for this creature only, as the other one
        // stands about 40 units to the side.
        s.PutPlayer(inside.Transform.Position + new Vector3(0f, 0f, -6f));
        s.Steps(3);
        Assert.True(inside.Hunting);
        Assert.True(inside.neutral_type_enemy); // not yet provoked

        // Both are struck while the animal is inside only one of the spheres. With 500 health
        // neither comes near dying, so the flags alone decide what follows.
        s.Place("damage_box", inside.Transform.Position);
        s.Place("damage_box", outside.Transform.Position);
        s.Steps(3);
        Assert.False(inside.neutral_type_enemy);
        Assert.False(outside.neutral_type_enemy);
        var before = CreatureScene.Horizontal(inside.Transform.Position, s.Target.Position);
        s.Seconds(0.3f);
        Assert.True(CreatureScene.Horizontal(inside.Transform.Position, s.Target.Position) < before - 0.5f, "the provoked fighter closes in");

        // The animal walks into the other one's sphere after the hit: that calms it.
        s.PutPlayer(outside.Transform.Position + new Vector3(0f, 0f, -6f));
        s.Steps(3);
        Assert.True(outside.neutral_type_enemy);
        var start = outside.Transform.Position;
        s.Seconds(0.5f);
        Assert.True(CreatureScene.Horizontal(outside.Transform.Position, start) < 0.05f, "an unprovoked fighter stands");
    }

    [Fact]
    public void A_creature_that_touches_the_worlds_edge_vanishes_without_a_replacement_request()
    {
        var s = new CreatureScene();
        var c = s.Spawn(CreatureScene.Kind(type_enemy.Frendly, notice: 6f), new Vector3(0f, 0f, 40f));
        s.Steps(2);
        // The trigger is 4 units deep and centred 7 units off, so its near face is 5 units away,
        // within the notice radius of 6. Even at its run speed of 4 the creature covers only 0.32
        // units in the 4 steps, so the contact comes from the notice radius and not from walking.
        var edge = s.Scene.CreateObject(Game.core.SceneContract.TagEndZone, c.Transform.Position + new Vector3(0f, 0f, 7f));
        edge.Tag = Game.core.SceneContract.TagEndZone;
        edge.AddComponent(new Engine.Physics.BoxCollider { IsTrigger = true, Size = new Vector3(4f, 10f, 4f) });
        s.Steps(4);
        Assert.True(c.GameObject.IsDestroyed);
        // The kind's land defaults to Green_land, so this is the flag its replacement request
        // would raise.
        Assert.False(Enemy_spawner.new_spawn_greenland);
    }
}
