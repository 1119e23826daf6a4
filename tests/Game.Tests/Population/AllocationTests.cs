/*
 * Checks that a populated world allocates no managed memory while it runs between spawn counts.
 * The scene holds creature and food spawners with their points and templates, four coin spots, a
 * camera, a snow effect and a rotating object. It runs for 9 seconds to get past start-up work,
 * then the thread's allocation counter is compared across the next 6 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.core;
using Game.population;
using Game.scene_flow;
using Game.world;

namespace Game.Tests.Population;

public class AllocationTests
{
    [Fact]
    public void The_spawners_spots_pickups_and_dressing_allocate_nothing_between_their_counts()
    {
        var s = new SmallScene(scene =>
        {
            // A bare object at a fixed place: no tag, body or collider is given to it here, unlike
            // the player that the pickup tests walk in.
            scene.CreateObject("Player", new Vector3(0f, 0f, 5f));
            var creatures = scene.CreateObject("creatures");
            foreach (var land in new[] { "water", "savana", "snowland", "greenland", "universal" })
            {
                // The point and prefab names are built from the same land word, so a new land
                // needs both entries under matching names.
                SmallScene.Points(scene, "spawn_points_" + land + "_enemies", new Vector3(50f, 0f, 0f)).Transform.SetParent(creatures.Transform);
                scene.Declare("enemy_" + land + "_prefabs", new[] { SmallScene.Tagged(land, SceneContract.TagEnemy) });
            }
            creatures.AddComponent(new Enemy_spawner { amount_greenland_enemy = 5f, amount_snowland_enemy = 5f });

            var food = scene.CreateObject("food");
            foreach (var kind in new[] { "apple", "ananas", "fish" })
            {
                SmallScene.Points(scene, kind + "_spawn_points", new Vector3(-50f, 0f, 0f)).Transform.SetParent(food.Transform);
                scene.Declare(SmallScene.Tagged(kind + "_prefab", SceneContract.TagEatFruit));
            }
            food.AddComponent(new Eat_spawner { amount_apple = 2f, amount_fish = 1f, amount_ananas = 1f });

            scene.Declare(PopulationTemplates.Pickup("money_pref"));
            scene.Declare(PopulationTemplates.Ring("money_ring_sound_destroy", Color4.White));
            scene.Declare(PopulationTemplates.Ring("diamond_ring_sound_destroy", Color4.White));
            scene.Declare("money_ring", new AudioClip("money_ring", 0.9f));
            for (int i = 0; i < 4; i++)
            {
                scene.CreateObject("spot_" + i, new Vector3(10f * i, 0.8f, 30f)).AddComponent<Spawn_point_money>();
            }

            var cam = scene.CreateObject("cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<Layer_Distance>();
            var snow = scene.CreateObject("snow", Vector3.Zero);
            snow.AddComponent(new ParticleEffect { Kind = ParticleKind.Snow });
            snow.AddComponent(new snow_enable { disable_distance = 20f });
            scene.CreateObject("sails").AddComponent<Miss_check_rotate>();
        }, seed: 5);

        // Past the first food count, the first pickups' start and the JIT's tiering.
        s.Run(9f);
        // The counter is cumulative and covers the current thread only, so just the difference
        // matters, and work on another thread would go unseen. Keep anything that allocates out of
        // this window.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(6f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Proves the measured world was not empty: the amounts 5 and 5 set above give 10. These
        // checks stay after the measurement so their own allocations are not counted.
        Assert.Equal(10, s.CountTagged(SceneContract.TagEnemy));
        Assert.True(s.Named("moneta").Count > 0);
    }
}
