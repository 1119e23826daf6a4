using System.Numerics;
using Engine;
using Game.core;
using Game.creatures;
using Game.world;

namespace Game.Tests.World;

/// <summary>What a new animal finds round the start point of a fresh world, on several seeds.</summary>
public class StartAreaTests
{
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    [InlineData(5ul)]
    public void A_new_game_starts_among_calm_easy_prey_and_food_with_every_hunter_far_off_and_still(ulong seed)
    {
        GameStatics.ResetAll();
        var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(runtime.Scenes.Get(1)!);
        // Two seconds: food made on top of other food has gone by then.
        for (int i = 0; i < 120; i++)
        {
            runtime.Tick(1f / 60f);
        }
        var scene = runtime.ActiveScene!;
        var aim = scene.FindIncludingInactive(SceneContract.TargetForEnemy)!.Transform.Position;
        var creatures = new List<AI_controller>();
        scene.FindComponents(creatures);
        var food = new List<AI_Eat>();
        scene.FindComponents(food);

        int easyCalm = creatures.Count(c => c.typeENEMY is type_enemy.Frendly or type_enemy.Neutral_fear_type
                                            && c.typeDIFFICULT == difficult_enemy.Easy && c.DistanceToPlayer <= 60f);
        Assert.True(easyCalm >= 4, $"{easyCalm} easy calm creatures within 60");
        int near = food.Count(f => Vector3.Distance(f.Transform.Position, aim) <= 60f);
        Assert.True(near >= 6, $"{near} food items within 60");
        foreach (var c in creatures.Where(c => c.typeENEMY is type_enemy.Neutral_fight_type or type_enemy.Aggressive_fight_type))
        {
            Assert.True(c.DistanceToPlayer > 90f, $"{c.enemy_name_en} at {c.DistanceToPlayer}");
            // So far off that it stands still while the animal stays about the start.
            Assert.True(c.Far, $"{c.enemy_name_en} at {c.DistanceToPlayer} is about");
        }
    }
}
