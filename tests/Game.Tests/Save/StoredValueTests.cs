/*
 * Covers what loading does with stored numbers that cannot be used, and what a quit writes when it
 * comes before the first frame. The tests put values into MemoryPrefs, build a manager or player
 * scene on them, and compare the loaded fields or the store after a quit. A number that is not
 * finite is treated as if its key were absent, while an odd but finite one follows the normal
 * loading rule. A player position must also lie inside the world, which the tests mark with four
 * trigger walls.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.save;
using Game.Tests.GameManager;
using Game.Tests.Player;

namespace Game.Tests.Save;

/// <summary>What a start makes of stored values no owner can use, and what a quit before start writes.</summary>
public class StoredValueTests
{
    [Fact]
    public void A_quit_before_the_game_manager_started_writes_nothing_of_it_and_the_progress_stays()
    {
        // Diamonds and hunger are left out of the store on purpose. A quit save with fields that
        // were never loaded would show up twice: as changed values under the three stored keys,
        // and as new keys for these two.
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveMoney, 500f);
        prefs.SetFloat(PrefKeys.SaveExp, 300f);
        prefs.SetFloat(PrefKeys.SaveHp, 40f);
        var s = new ManagerScene(prefs);
        // The scene is built (creation ran) but no frame has run its start yet.
        s.Runtime.Quit();
        Assert.Equal(500f, prefs.GetFloat(PrefKeys.SaveMoney));
        Assert.Equal(300f, prefs.GetFloat(PrefKeys.SaveExp));
        Assert.Equal(40f, prefs.GetFloat(PrefKeys.SaveHp));
        Assert.False(prefs.HasKey(PrefKeys.SaveDiamond));
        Assert.False(prefs.HasKey(PrefKeys.SaveHunger));
    }

    [Fact]
    public void The_movement_controller_loaded_at_creation_so_its_quit_save_stands_before_start()
    {
        // The stored height is 2 and the quit writes 2.5, because loading lifts the player by 0.5.
        // That difference proves the position was loaded and saved; had the quit written nothing,
        // 2 would remain.
        var prefs = PlayerScene.StoredAt(10f, 2f, 20f, 45f);
        var s = new PlayerScene(prefs, body: false);
        s.Runtime.Quit();
        Assert.Equal(2.5f, prefs.GetFloat(PrefKeys.PlayerPosY));
        Assert.Equal(10f, prefs.GetFloat(PrefKeys.PlayerPosX));
    }

    public static TheoryData<string, float, float> UnusableVitals()
    {
        // Three unusable values for six keys make 18 cases. The last column is what an absent key
        // gives; the 150 for health goes with the multiplier of 1.5 that the test sets before its
        // first frame.
        var data = new TheoryData<string, float, float>();
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            data.Add(PrefKeys.SaveHp, bad, 150f);
            data.Add(PrefKeys.SaveEnergy, bad, 100f);
            data.Add(PrefKeys.SaveHunger, bad, 100f);
            data.Add(PrefKeys.SaveMoney, bad, 0f);
            data.Add(PrefKeys.SaveDiamond, bad, 0f);
            data.Add(PrefKeys.SaveExp, bad, 0f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableVitals))]
    public void A_stored_value_that_is_no_finite_number_counts_as_absent_with_one_log_line(string key, float stored, float expected)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(key, stored);
        var log = GameLog.InMemory(out var lines);
        var s = new ManagerScene(prefs, log: log);
        s.Garage.multiplier_lvl_health = 1.5f;
        s.Garage.garage = true; // vitals stand still, so what was loaded is what we read
        s.Tick();
        // The last arm stands for SaveExp. A key added to the table without its own arm would be
        // compared with the experience total.
        float loaded = key switch
        {
            PrefKeys.SaveHp => s.Gm.current_HP,
            PrefKeys.SaveEnergy => s.Gm.current_ENERGY,
            PrefKeys.SaveHunger => s.Gm.HUNGER,
            PrefKeys.SaveMoney => game_manager.money,
            PrefKeys.SaveDiamond => game_manager.diamond,
            _ => s.Exp.current_exp,
        };
        Assert.Equal(expected, loaded);
        // The key is searched with its quotes, and exactly one line may name it, so a value
        // reported twice fails as well.
        Assert.Single(lines, l => l.Contains($"'{key}'"));
        // The next saves put a usable number back.
        s.Runtime.Quit();
        // Checked after the quit, since that save replaces the NaN or infinity; otherwise each
        // later start would meet it again.
        Assert.True(float.IsFinite(prefs.GetFloat(key)));
    }

    [Fact]
    public void A_finite_value_keeps_its_ordinary_rule()
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.SaveHunger, 5f);
        prefs.SetFloat(PrefKeys.SaveMoney, -3f);
        var log = GameLog.InMemory(out var lines);
        var s = new ManagerScene(prefs, log: log);
        s.Garage.garage = true;
        s.Tick();
        // Hunger 5 comes back as 15, not as the 100 of an absent key, and the negative purse is
        // kept instead of becoming 0. Being finite is enough to escape the fallback.
        Assert.Equal(15f, s.Gm.HUNGER, 0.0001f);
        Assert.Equal(-3f, game_manager.money);
        Assert.DoesNotContain(lines, l => l.Contains("not a usable number"));
    }

    /// <summary>The world's edge around the start point, as the world scene places it.</summary>
    private static void Edges(Engine.Scene scene)
    {
        // The walls enclose x from -135 to 255 and z from -65 to 325, a square around (60, 130).
        // At 400 long they overlap at the corners and leave no gap. They are triggers, so they
        // mark the edge without stopping a body.
        foreach (var (center, size) in new[]
        {
            (new Vector3(-135f, 0f, 130f), new Vector3(2f, 60f, 400f)),
            (new Vector3(255f, 0f, 130f), new Vector3(2f, 60f, 400f)),
            (new Vector3(60f, 0f, -65f), new Vector3(400f, 60f, 2f)),
            (new Vector3(60f, 0f, 325f), new Vector3(400f, 60f, 2f)),
        })
        {
            var edge = scene.CreateObject(SceneContract.TagEndZone, center);
            edge.Tag = SceneContract.TagEndZone;
            edge.AddComponent(new Engine.Physics.BoxCollider { Size = size, IsTrigger = true });
        }
    }

    /// <summary>
    /// One bad coordinate discards the whole position: x = 1e6 also replaces the good height and z
    /// with the start point, while the stored heading of 45 stays. A NaN heading falls back to 121
    /// on its own and the position is kept. Finite is not enough, as 3.4e38 and z = -400 show. The
    /// last row is usable and is just lifted from 2 to 2.5.
    /// </summary>
    [Theory]
    [InlineData(10f, float.NaN, 20f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(float.PositiveInfinity, 2f, 20f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(10f, 3.4e38f, 20f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(10f, -1e6f, 20f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(1e6f, 2f, 20f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(10f, 2f, -400f, 45f, 57.9f, 1f, 130.6f, 45f)]
    [InlineData(10f, 2f, 20f, float.NaN, 10f, 2.5f, 20f, 121f)]
    [InlineData(10f, 2f, 20f, 45f, 10f, 2.5f, 20f, 45f)]
    public void A_placement_off_the_world_or_not_finite_starts_at_the_start_point(
        float x, float y, float z, float yaw, float ex, float ey, float ez, float eyaw)
    {
        var s = new PlayerScene(PlayerScene.StoredAt(x, y, z, yaw), Edges);
        Assert.Equal(new Vector3(ex, ey, ez), s.Player.Transform.LocalPosition);
        // DeltaAngle compares headings across the wrap at 360, so the same direction written as
        // another angle still passes.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(eyaw, s.Player.Transform.LocalEulerAngles.Y)) < 1e-3f);
        // The physics steps on: before, a NaN heading or height stopped the first step.
        s.Seconds(0.5f);
        Assert.True(float.IsFinite(s.Position.X) && float.IsFinite(s.Position.Y) && float.IsFinite(s.Position.Z));
        // A finite height could still mean a player falling through the ground or thrown upwards,
        // so the range is checked too.
        Assert.InRange(s.Position.Y, -1f, 10f);
    }
}

public class StoredGarageValueTests
{
    /// <summary>
    /// Each case spoils one key and leaves the others absent. Both must lead to the same defaults,
    /// so all four fields are checked every time without asking which key was spoiled.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.HpAbilityLevel)]
    [InlineData(PrefKeys.StunSkillLevel)]
    [InlineData(PrefKeys.GameSoundVolume)]
    [InlineData(PrefKeys.Language)]
    public void A_garage_value_that_is_no_finite_number_counts_as_absent(string key)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(key, float.NaN);
        var s = new PlayerScene(prefs, body: false);
        var g = s.Garage;
        Assert.Equal(1f, g.ability_hp_lvl);
        Assert.Equal(1f, g.Stun_skill_lvl);
        Assert.Equal(0.7f, g.sound_volume);
        // An absent language comes from the system (English here) and is written at once.
        Assert.Equal(0f, g.language_nomber);
        // The write replaces the stored NaN, so the next start finds a usable language.
        Assert.Equal(0f, prefs.GetFloat(PrefKeys.Language));
    }
}
