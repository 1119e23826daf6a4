/*
 * Checks the floating signs, body flash and swing sound that follow an attack or a pickup in the
 * full world scene. Blows go through the real attack button or are imitated by writing a
 * creature's health, and a coin is taken by moving the animal onto it. Frames then run, and the
 * tests read the live signs, the hit and miss counters and the shared feedback sound source.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.feedback;
using Game.population;

namespace Game.Tests.Feedback;

/// <summary>What the animal's blows and pickups show and sound in the real world scene.</summary>
public class HitFeedbackTests
{
    /// <summary>
    /// Destroyed signs are left out, so the count is of those still floating.
    /// </summary>
    private static List<GameObject> Signs(FeedbackWorld w) =>
        w.Scene.Objects.Where(o => o.Name == "float_sign" && !o.IsDestroyed).ToList();

    private static string SignText(GameObject sign) => sign.Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value;

    private static Button Attack(FeedbackWorld w) => w.World.Object("Button_default_attack").GetComponent<Button>()!;

    private static AudioSource FeedbackSound(FeedbackWorld w) => w.World.Object("feedback").GetComponent<AudioSource>()!;

    [Fact]
    public void A_blow_that_lands_floats_its_damage_over_the_creature_and_flashes_it_once_without_a_whoosh()
    {
        var w = new FeedbackWorld();
        var boar = w.Creature("boar", 1.5f, 0f);
        w.World.Run(0.1f);
        float full = boar.CurHealth;
        var parts = new List<MeshRenderer>();
        boar.Animator_enemy!.GameObject.GetComponentsInChildren(parts);
        // Only the opaque parts are expected to flash. Their colours and unlit flags are copied
        // before the blow, to be compared once the flash is over.
        var body = parts.Where(r => r.Color.A >= 0.99f).ToList();
        var looks = body.Select(r => (r.Color, r.Unlit)).ToList();
        Assert.NotEmpty(body);

        Assert.True(Attack(w).Click());
        w.World.Run(0.1f);
        Assert.Equal(full - 7.5f, boar.CurHealth);
        var sign = Assert.Single(Signs(w));
        Assert.Equal("-7.5", SignText(sign));
        Assert.True(sign.Transform.Position.Y > boar.UI_bar!.Transform.Position.Y, "above the creature's label");
        // Compared to one decimal, which leaves room for a small shift between creature and sign.
        Assert.Equal(boar.Transform.Position.X, sign.Transform.Position.X, 1);
        Assert.All(body, r => Assert.True(r.Color == HitFeedback.FlashTint && r.Unlit, "the body flashes"));
        Assert.Equal(1, w.Hits.HitCount);

        // The flash ends with the body's own looks back; the number rises and goes.
        w.World.Run(0.3f);
        Assert.Equal(looks, body.Select(r => (r.Color, r.Unlit)).ToList());
        Assert.Equal(0, w.Hits.MissCount);
        Assert.NotEqual("swing_whoosh", FeedbackSound(w).Clip?.Name);
        // By now 1.4 seconds have run since the click, and the sign must have gone.
        w.World.Run(1f);
        Assert.Empty(Signs(w));
    }

    [Fact]
    public void A_swing_at_nothing_whooshes_once_and_floats_nothing()
    {
        var w = new FeedbackWorld();
        var sound = FeedbackSound(w);
        // The source may have played before, so the test looks for one play more than this and not
        // for a total.
        int before = sound.PlayCount;

        Assert.True(Attack(w).Click());
        w.World.Run(0.2f);
        Assert.Equal(1, w.Hits.MissCount);
        Assert.Equal(before + 1, sound.PlayCount);
        Assert.Equal("swing_whoosh", sound.Clip!.Name);
        Assert.Empty(Signs(w));

        // A creature that walks into the volume later is hurt, but the swing has already missed.
        w.World.Run(1f);
        Assert.Equal(1, w.Hits.MissCount);
    }

    [Fact]
    public void Health_the_creature_gains_or_loses_after_its_death_floats_nothing()
    {
        var w = new FeedbackWorld();
        var boar = w.Creature("boar", 6f, 0f);
        w.World.Run(0.1f);
        // A level step heals it up: no number.
        boar.Change_enemy_level();
        w.World.Run(0.1f);
        Assert.Empty(Signs(w));
        // Dropping a living creature to zero counts as a hit, so the killing loss itself earns the
        // one sign.
        boar.CurHealth = 0f;
        w.World.Run(0.1f);
        Assert.Single(Signs(w));
        // Blows on the body change nothing that matters: no number for them.
        boar.CurHealth -= 7.5f;
        w.World.Run(0.1f);
        Assert.Single(Signs(w));
        // The counter confirms that the remaining sign is the first one: neither the level step
        // nor the loss after death was counted.
        Assert.Equal(1, w.Hits.HitCount);
    }

    [Fact]
    public void A_coin_taken_floats_plus_one_with_the_coin_icon_where_it_lay()
    {
        var w = new FeedbackWorld();
        // The pattern also passes over objects that have no moneta component, for which the lookup
        // gives null.
        var coin = w.Scene.Objects.Select(o => o.GetComponent<moneta>()).First(m => m is { IsCoin: true })!;
        // Kept now because the coin is destroyed when taken.
        var at = coin.Transform.Position;
        float money = game_manager.money;

        w.Player.Transform.Position = at;
        w.World.Run(0.2f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(money + 1f, game_manager.money);
        var sign = Assert.Single(Signs(w));
        Assert.Equal("+1", SignText(sign));
        Assert.Equal("icon_coin", sign.Transform.Find("icon")!.GameObject.GetComponent<Image>()!.Sprite);
        // Height is left out of the distance, so the sign may float above the spot where the coin
        // lay.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(sign.Transform.Position.X, sign.Transform.Position.Z)) < 0.01f);
    }
}
