/*
 * Tests what a pickup turns into, who can take it, what is stored and how it spins. Each test
 * searches for a seed that forces the wanted roll, builds a scene with one pickup at CoinAt, and
 * ticks so the pickup can settle its kind. Tests of taking then create a player on the same spot
 * and tick again. Results are read from the static money and diamond counters, the preference
 * store and the objects left in the scene.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.core;
using Game.population;
using Game.save;
using Game.world;

namespace Game.Tests.Population;

public class CoinTests
{
    private static readonly Vector3 CoinAt = new(5f, 1f, 5f);

    /// <summary>The real pickup and ring templates, and one pickup placed by the scene.</summary>
    private static void WithPickup(Scene scene, Quaternion? turned = null)
    {
        DeclareTemplates(scene);
        // The template is looked up by name, so it has to be declared first.
        var t = (Template)scene.Wiring.Assets["money_pref"];
        scene.Instantiate(t, CoinAt, turned ?? Quaternion.Identity);
    }

    private static void DeclareTemplates(Scene scene)
    {
        scene.Declare(PopulationTemplates.Pickup("money_pref"));
        scene.Declare(PopulationTemplates.Ring("money_ring_sound_destroy", Color4.White));
        scene.Declare(PopulationTemplates.Ring("diamond_ring_sound_destroy", Color4.White));
        scene.Declare("money_ring", new AudioClip("money_ring", 0.9f));
    }

    /// <summary>A seed whose first draw in [1, 99) is <paramref name="roll"/>.</summary>
    private static ulong SeedRolling(int roll)
    {
        // There is no upper limit, so a roll the range cannot give, such as 0 or 99, would keep
        // this searching. It helps only while the pickup's roll is the first draw from the scene's
        // generator.
        for (ulong seed = 0; ; seed++)
        {
            if (new GameRandom(seed).Range(1, 99) == roll)
            {
                return seed;
            }
        }
    }

    private static GameObject WalkIn(SmallScene s, Vector3 at)
    {
        var player = s.Scene.CreateObject("Player", at);
        player.Tag = SceneContract.TagPlayer;
        // Without gravity the body stays at the given height, overlapping the pickup, instead of
        // falling away before the touch is seen.
        player.AddComponent(new RigidBody { UseGravity = false });
        player.AddComponent(new SphereCollider { Radius = 0.4f });
        return player;
    }

    /// <summary>
    /// The cases pin both edges of each band: 1 to 10 leaves nothing, 11 to 95 a coin, 96 to 98 a
    /// crystal.
    /// </summary>
    [Theory]
    [InlineData(10, "nothing")]
    [InlineData(11, "coin")]
    [InlineData(95, "coin")]
    [InlineData(96, "crystal")]
    [InlineData(98, "crystal")]
    [InlineData(1, "nothing")]
    public void The_roll_decides_nothing_coin_or_crystal_at_its_boundaries(int roll, string kind)
    {
        var s = new SmallScene(scene => WithPickup(scene), seed: SeedRolling(roll));
        s.Tick();
        var pickup = s.Scene.Objects.FirstOrDefault(o => o.Name == "moneta" && !o.IsDestroyed);
        if (kind == "nothing")
        {
            Assert.Null(pickup);
            return;
        }
        Assert.NotNull(pickup);
        var m = pickup.GetComponent<moneta>()!;
        // Also confirms that the seed search and the pickup agree on which draw is used.
        Assert.Equal(roll, m.RandomChance);
        Assert.Equal(kind == "coin", m.IsCoin);
        Assert.Equal(kind == "crystal", m.IsCrystal);
        Assert.Equal(kind == "coin", pickup.Transform.Find("monetamodel")!.GameObject.ActiveSelf);
        Assert.Equal(kind == "crystal", pickup.Transform.Find("crystalmodel")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_coin_taken_is_in_the_store_at_once_so_a_killed_process_keeps_it()
    {
        string dir = Directory.CreateTempSubdirectory("coin").FullName;
        string path = Path.Combine(dir, "prefs.db");
        using var store = SqlitePrefs.Open(path);
        var s = new SmallScene(scene => WithPickup(scene), seed: SeedRolling(50), prefs: store);
        // A non-zero start shows that the coin adds to the total: 41 becomes 42, in memory and in
        // the store.
        game_manager.money = 41f;
        s.Tick();
        WalkIn(s, CoinAt);
        s.Tick(3);
        Assert.Equal(42f, game_manager.money);
        Assert.Empty(s.Named("moneta"));

        // Nothing quit or closed: a second reader sees what the pickup wrote.
        using var after = SqlitePrefs.Open(path);
        Assert.Equal(42f, after.GetFloat(PrefKeys.SaveMoney));
        // Taking a coin writes the money key only, so the crystal key must not appear.
        Assert.False(after.HasKey(PrefKeys.SaveDiamond));
    }

    [Fact]
    public void A_crystal_taken_adds_one_crystal_and_leaves_a_ring_that_plays_and_goes_after_a_second()
    {
        var s = new SmallScene(scene => WithPickup(scene), seed: SeedRolling(97));
        game_manager.diamond = 2f;
        s.Tick();
        WalkIn(s, CoinAt);
        s.Tick(3);
        Assert.Equal(3f, game_manager.diamond);
        Assert.Equal(3f, s.Prefs.GetFloat(PrefKeys.SaveDiamond));
        Assert.Equal(0f, game_manager.money);
        var ring = Assert.Single(s.Named("diamond_ring_sound_destroy"));
        Assert.Empty(s.Named("money_ring_sound_destroy"));
        Assert.Equal(CoinAt, ring.Transform.Position);
        var source = ring.GetComponent<AudioSource>()!;
        // The crystal's ring has its own template but plays the clip named for money.
        Assert.Equal("money_ring", source.Clip!.Name);
        Assert.Equal(1, source.PlayCount);
        // 0.9 seconds and then 1.1 in total bracket the ring's one-second life without depending
        // on the exact tick.
        s.Run(0.9f);
        Assert.False(ring.IsDestroyed);
        s.Run(0.2f);
        Assert.True(ring.IsDestroyed);
    }

    [Fact]
    public void Only_the_players_animal_takes_a_pickup()
    {
        var s = new SmallScene(scene => WithPickup(scene), seed: SeedRolling(50));
        s.Tick();
        // The tag is replaced before any tick, so the first touch the pickup sees is already an
        // enemy's.
        WalkIn(s, CoinAt).Tag = SceneContract.TagEnemy;
        s.Tick(3);
        Assert.Single(s.Named("moneta"));
        Assert.Equal(0f, game_manager.money);
    }

    [Fact]
    public void The_pickup_spins_fifty_degrees_a_second_from_heading_zero_whatever_its_spot()
    {
        // Placed with a tilt of 20 and a heading of 135, so the angles checked below show that
        // both were discarded.
        var s = new SmallScene(scene => WithPickup(scene, MathEx.Euler(20f, 135f, 0f)), seed: SeedRolling(50));
        var pickup = s.Named("moneta")[0];
        s.Run(1f);
        var e = pickup.Transform.EulerAngles;
        Assert.Equal(50f, e.Y, 0.01f);
        // A tiny negative pitch can read as just under 360, so the distance to the nearer of 0 and
        // 360 is compared.
        Assert.Equal(0f, MathF.Min(e.X, 360f - e.X), 0.01f);
        s.Run(3.5f);
        // 4.5 seconds in total at 50 degrees a second is 225.
        Assert.Equal(225f, pickup.Transform.EulerAngles.Y, 0.01f);
    }
}
