/*
 * Starts the real world scene headless and checks the game manager and the progression in it:
 * starting values, bindings, attack and skill objects, death and reload, and physics threading. A
 * test makes its own World, whose WorldFixture resets the game's statics and starts scene 1 on an
 * in-memory store. Time passes through Run alone, so a test sets a field or presses a button, then
 * runs enough frames for the effect to show. Since statics such as game_manager.death are shared,
 * Worlds must be used one after another, not side by side.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.progression;
using Game.Tests.GameManager;
using Game.world;

namespace Game.Tests.World;

/// <summary>The real world scene, run headless.</summary>
public class WorldGameManagerTests
{
    /// <summary>
    /// Looks its objects up in the active scene on each access, so after a reload Gm and Exp are
    /// the new scene's components. A component kept in a local variable would stay with the old
    /// scene.
    /// </summary>
    private sealed class World
    {
        private readonly WorldFixture _world = new();

        public MemoryPrefs Prefs => _world.Prefs;

        public GameRuntime Runtime => _world.Runtime;

        public GameObject ManagerObject => _world.Object("game_manager");

        public game_manager Gm => ManagerObject.GetComponent<game_manager>()!;

        public experience_calculation Exp => ManagerObject.GetComponent<experience_calculation>()!;

        /// <summary>
        /// Rounds to whole frames of 1/60 s: 0.1 s gives 6 frames, and less than half a frame gives
        /// none.
        /// </summary>
        public void Run(float seconds) => _world.Run(seconds);
    }

    /// <summary>
    /// Covers public instance fields of reference types; private, static and value-type fields are
    /// not looked at.
    /// </summary>
    private static List<string> EmptyReferences(object component) => WorldFixture.EmptyReferences(component);

    /// <summary>
    /// Walks up from the parent, so a transform does not count as under itself, and a root gives
    /// false.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_first_run_starts_full_and_hunger_falls_three_tenths_a_second()
    {
        var w = new World();
        w.Run(5f);
        Assert.Equal(100f, w.Gm.current_HP);
        Assert.Equal(100f, w.Gm.current_ENERGY);
        // 300 frames take 1.5 from 100, leaving 98.5; the tolerance absorbs the rounding that
        // builds up over the frames.
        Assert.Equal(100f - 0.3f * 5f, w.Gm.HUNGER, 0.01f);
        Assert.Equal(1, w.Exp.my_lvl);
        Assert.False(game_manager.death);

        using var dump = JsonDocument.Parse(StateDump.ToJson(w.Runtime));
        Assert.Equal(100.0, dump.RootElement.GetProperty("current_HP").GetDouble());
        Assert.Equal(100.0, dump.RootElement.GetProperty("max_ENERGY").GetDouble());
        Assert.Equal(98.5, dump.RootElement.GetProperty("HUNGER").GetDouble(), 2);
        Assert.Equal(1, dump.RootElement.GetProperty("my_lvl").GetInt32());
    }

    [Fact]
    public void Every_reference_of_the_game_manager_and_the_progression_is_set_and_tuned()
    {
        var w = new World();
        w.Run(0.1f);
        Assert.Empty(EmptyReferences(w.Gm));
        Assert.Empty(EmptyReferences(w.Exp));
        Assert.NotNull(w.Gm.Main_camera!.GetComponent<Camera>());
        Assert.Equal(WorldTuning.GameManager["cooldown_attack"], w.Gm.cooldown_attack);
        // The array is indexed by the level itself, so entry 30 matches the table's key for level
        // 30.
        Assert.Equal(WorldTuning.Experience["exp_for_lvl_30"], w.Exp.exp_for_lvl[30]);
        // The label's maximum is the table's threshold of level 2.
        int second = (int)WorldTuning.Experience["exp_for_lvl_2"];
        Assert.Equal($"0/{second}", w.Exp.text_exp_now_garage!.Value);
        Assert.Equal($"level: 1 / experience: 0/{second}", w.Exp.text_exp_now_game!.Value);
    }

    [Theory]
    [InlineData("Button_default_attack", "button_default_attack", "image_attack_cooldown")]
    [InlineData("Button_jump", "button_jump", "image_jump_cooldown")]
    [InlineData("Button_eat", "button_eat", "image_eat_cooldown")]
    [InlineData("Button_spell_health", "button_skill_health", "image_health_cooldown")]
    [InlineData("Button_spell_stun", "button_skill_stun", "image_stun_cooldown")]
    [InlineData("Button_spell_thunder", "button_skill_thunder", "image_thunder_cooldown")]
    public void Each_action_button_is_bound_to_its_handler_with_a_radial_overlay(string field, string handler, string overlay)
    {
        var w = new World();
        // The handlers and fields are reached by name through reflection, so renaming a field
        // breaks the inline data at run time, not at compile time.
        var button = (GameObject)typeof(game_manager).GetField(field)!.GetValue(w.Gm)!;
        Assert.Equal(field, button.Name);
        Assert.Equal(handler, button.GetComponent<Button>()!.HandlerName);
        Assert.False(string.IsNullOrEmpty(button.GetComponent<Button>()!.KeyHint));
        Assert.NotNull(button.GetComponent<Image>());
        var image = (Image)typeof(game_manager).GetField(overlay)!.GetValue(w.Gm)!;
        Assert.Equal(FillMethod.Radial, image.Fill);
        // As a direct child of its button, the overlay moves and hides with it.
        Assert.Same(button, image.GameObject.Transform.Parent!.GameObject);
        // Hidden with the in-game display during a death.
        Assert.True(IsUnder(button.Transform, w.Gm.UI_game!.Transform));
    }

    [Fact]
    public void The_attack_volume_is_placed_at_the_attack_point_and_removes_itself()
    {
        var w = new World();
        w.Run(0.5f);
        var point = w.Gm.point_for_attack!.Transform;
        Assert.True(w.Gm.Button_default_attack!.GetComponent<Button>()!.Click());
        var scene = w.Runtime.ActiveScene!;
        var box = scene.Find("damage_box")!;
        // Without a parent the box stays where the blow was struck instead of following the
        // animal.
        Assert.Null(box.Transform.Parent);
        Assert.True(Vector3.Distance(point.Position, box.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(point.Rotation, box.Transform.Rotation)) > 0.9999f);
        Assert.True(box.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal("click", w.Gm.click!.Name);

        // The box is still there after 45 frames and gone after 6 more, which puts its lifetime
        // between 0.75 and 0.85 s.
        w.Run(0.75f);
        Assert.NotNull(scene.Find("damage_box"));
        w.Run(0.1f);
        Assert.Null(scene.Find("damage_box"));
    }

    [Fact]
    public void The_stun_places_a_trigger_ball_and_its_flash_at_the_animal()
    {
        var w = new World();
        w.Run(0.5f);
        // Calls the handler directly, without a click, and checks the result before another frame
        // runs.
        w.Gm.button_skill_stun();
        var scene = w.Runtime.ActiveScene!;
        var ball = scene.Find("stun_damage_sphere")!;
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(Vector3.Distance(w.Gm.point_for_heal_stun!.Transform.Position, ball.Transform.Position) < 1e-3f);
        Assert.NotNull(scene.Find("stun_explode")!.GetComponentInChildren<ParticleEffect>());
        Assert.Null(scene.Find("stun_damage_sphere_big"));
    }

    [Fact]
    public void The_skill_effects_are_particles_that_end_after_about_two_seconds()
    {
        var w = new World();
        w.Run(0.5f);
        // Leaves the skill 50 points below the full 100 to work with.
        w.Gm.current_HP = 50f;
        w.Gm.button_skill_health();
        var scene = w.Runtime.ActiveScene!;
        var effect = scene.Find("heal_explode")!;
        Assert.NotNull(effect.GetComponentInChildren<ParticleEffect>());
        Assert.Null(effect.Transform.Parent);
        // 126 frames; this sets only an upper limit on the effect's life, not a lower one.
        w.Run(2.1f);
        Assert.Null(scene.Find("heal_explode"));
    }

    [Fact]
    public void A_death_in_the_world_reloads_it_with_the_revived_animal()
    {
        var w = new World();
        // Kept to show by reference that the reload put a different scene in place.
        var first = w.Runtime.ActiveScene;
        w.Run(0.1f);
        // The scene already started with full health; a bite takes it all.
        w.Gm.current_HP = -1f;
        w.Run(0.1f);
        Assert.True(game_manager.death);
        Assert.False(w.Gm.UI_game!.ActiveSelf);
        w.Run(8f);
        Assert.NotSame(first, w.Runtime.ActiveScene);
        Assert.False(game_manager.death);
        // The store outlives the scene, and the death is counted once although many frames pass
        // before the reload.
        Assert.Equal(1, w.Prefs.GetInt(Game.save.PrefKeys.SaveCountDeath));
        // Gm is now the new scene's manager, whose display must be visible again.
        Assert.True(w.Gm.UI_game!.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_world_plays_the_same_with_its_physics_on_worker_threads_as_on_one()
    {
        // A replay is played with whatever threads the step takes; the end must not depend on them.
        string Play(int workerThreshold)
        {
            var w = new World();
            var physics = w.Runtime.ActiveScene!.GetSystem<PhysicsWorld>();
            // The two runs differ in this threshold alone: int.MaxValue for one thread, 0 for
            // worker threads. The stick input and frame counts are identical.
            physics.WorkerThreadThreshold = workerThreshold;
            w.Runtime.Services.Input.Stick = new Vector2(0.4f, 1f);
            w.Run(8f);
            w.Runtime.Services.Input.Stick = new Vector2(-1f, 0.5f);
            w.Run(8f);
            // With one moving body or none, the comparison would say little about threading.
            Assert.True(physics.MovingBodyCount > 1, $"{physics.MovingBodyCount} moving bodies");
            return StateDump.ToJson(w.Runtime);
        }
        string oneThread = Play(int.MaxValue);
        // Compares the dumps as text, so a difference in a single printed digit fails the test.
        Assert.Equal(oneThread, Play(0));
        Assert.Contains("\"creatures\"", oneThread);
    }
}
