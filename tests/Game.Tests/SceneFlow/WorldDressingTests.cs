/*
 * Checks the falling pillar, the local weather, the camera's view distance for creatures and the
 * two ambient spawners by stepping a full world scene. Each test builds its own WorldFixture,
 * either directly or through StartingAt, finds objects by name, moves time on with Run and then
 * reads the state of their components. The pillar and weather tests depend on where the animal
 * stands, so the place is written to the preferences before the fixture is made. What a behaviour
 * does shows only after Run, so an assertion about it has to follow the frames it needs.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.garage;
using Game.save;
using Game.scene_flow;
using Game.Tests.World;
using Game.population;
using Game.world;
using Game.world.terrain;

namespace Game.Tests.SceneFlow;

/// <summary>The world's dressing in the real world scene, run headless.</summary>
public class WorldDressingTests
{
    /// <summary>The world with the animal stored at a place and heading of the test's choosing.</summary>
    private static WorldFixture StartingAt(Vector3 at, float yaw)
    {
        // The place and heading are four separate floats, and they must be stored before the
        // fixture is constructed because the world takes its start from the preferences handed to
        // it.
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.PlayerPosX, at.X);
        prefs.SetFloat(PrefKeys.PlayerPosY, at.Y);
        prefs.SetFloat(PrefKeys.PlayerPosZ, at.Z);
        prefs.SetFloat(PrefKeys.PlayerRotY, yaw);
        return new WorldFixture(prefs);
    }

    [Fact]
    public void The_animal_running_into_a_pillar_topples_it_with_its_rumble_and_the_pillar_is_gone_after_its_time()
    {
        var spot = DressingPlaces.Pillars[0];
        // Eight units short of the pillar on Z with heading 0, so a full forward stick carries the
        // animal straight into it.
        var w = StartingAt(new Vector3(spot.X, 0.5f, spot.Z - 8f), 0f);
        var pillar = w.Object("stolb_1");
        var cap = w.Object("stolb_1_cap");
        w.Run(0.5f);
        // While the pillar stands, its cap is its child and it has no RigidBody. The body
        // appearing later is the sign of the hit that the loop waits for.
        Assert.Same(pillar.Transform, cap.Transform.Parent);
        Assert.Null(pillar.GetComponent<RigidBody>());

        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        double hit = -1;
        // At most 480 frames, or eight simulated seconds, run one at a time so the hit is noticed
        // in the frame it happens. A negative hit means not yet reached.
        for (int i = 0; i < 8 * 60 && hit < 0; i++)
        {
            w.Run(1f / 60f);
            if (pillar.GetComponent<RigidBody>() != null)
            {
                hit = w.Runtime.Clock.Time;
            }
        }
        Assert.True(hit > 0, "the animal never reached the pillar");
        w.Runtime.Services.Input.Stick = Vector2.Zero;
        var sound = pillar.Transform.Find(stolb_RB_Destroy.SoundObjectName)!.GameObject;
        Assert.Equal("pillar_fall", sound.GetComponent<AudioSource>()!.Clip!.Name);

        // Stops 0.2 seconds short of the fall time, and the next run ends 0.1 seconds past it, so
        // a removal that comes too early fails as surely as one that comes too late.
        w.Run((float)(DressingSetup.PillarFallSeconds - 0.2));
        Assert.False(pillar.IsDestroyed);
        w.Run(0.3f);
        Assert.True(pillar.IsDestroyed);
        Assert.True(cap.IsDestroyed);
        Assert.True(sound.IsDestroyed);
        // The rest of the ruin still stands.
        Assert.Null(w.Object("stolb_2").GetComponent<RigidBody>());
    }

    [Theory]
    [InlineData("snowfall")]
    [InlineData("sandwind")]
    public void Weather_falls_only_around_the_animal(string name)
    {
        // The default start is too far off to set the weather playing. This world also supplies
        // the effect's position, from which the second world's start is taken, 5 units away on X.
        var far = new WorldFixture();
        far.Run(0.5f);
        Assert.False(far.Object(name).GetComponent<ParticleEffect>()!.IsPlaying);

        var weather = far.Object(name).Transform.Position;
        var near = StartingAt(new Vector3(weather.X + 5f, 0.5f, weather.Z), 0f);
        near.Run(0.5f);
        Assert.True(near.Object(name).GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void The_camera_draws_creatures_nearer_at_low_quality()
    {
        var w = new WorldFixture();
        w.Run(0.2f);
        var cam = w.Object("Main Camera").GetComponent<Camera>()!;
        Assert.NotNull(cam.GetComponent<Layer_Distance>());
        Assert.Equal(DressingSetup.CreatureViewHigh, cam.LayerCullDistances[Game.core.SceneContract.CreatureLayer]);
        // The quality is static, so no menu instance is needed to change it, and one frame is
        // enough for the camera's distance to follow.
        menu_garage.game_quality = 1;
        w.Run(1f / 60f);
        Assert.Equal(DressingSetup.CreatureViewLow, cam.LayerCullDistances[Game.core.SceneContract.CreatureLayer]);
    }

    [Fact]
    public void Butterflies_come_over_the_meadows_and_tumbleweeds_over_the_dunes_each_from_a_spawner_of_its_own()
    {
        var w = new WorldFixture();
        w.Run(0.1f);
        var butterflies = w.Object("butterflies").GetComponent<Spawner>()!;
        var tumbleweeds = w.Object("tumbleweeds").GetComponent<Spawner>()!;
        // The list may hold the same template several times; after Distinct a single name must
        // remain, so no other kind can slip in.
        Assert.Equal(["butterfly"], butterflies.enemyPrefabs!.Select(t => t.Name).Distinct());
        Assert.Equal(["tumbleweed"], tumbleweeds.enemyPrefabs!.Select(t => t.Name).Distinct());
        Assert.All(butterflies.spawnPoints!, p => Assert.Equal(Land.Green, WorldMap.LandAt(p.Position.X, p.Position.Z)));
        Assert.All(tumbleweeds.spawnPoints!, p => Assert.Equal(Land.Desert, WorldMap.LandAt(p.Position.X, p.Position.Z)));

        // Every placement waits first: at most thirteen seconds for the first tumbleweed.
        w.Run(13.1f);
        // The spawner's own count must match the live objects in the scene. After 13.1 seconds at
        // least one has come, and no more than two.
        Assert.Equal(tumbleweeds.Placed, w.Runtime.ActiveScene!.Objects.Count(o => o.Name == "tumbleweed" && !o.IsDestroyed));
        Assert.InRange(tumbleweeds.Placed, 1, 2);
        foreach (var weed in w.Runtime.ActiveScene!.Objects.Where(o => o.Name == "tumbleweed"))
        {
            var at = weed.Transform.Position;
            Assert.Contains(tumbleweeds.spawnPoints!, p => Vector3.Distance(p.Position, at) < 0.01f);
            Assert.Equal(Land.Desert, WorldMap.LandAt(at.X, at.Z));
        }
    }
}
