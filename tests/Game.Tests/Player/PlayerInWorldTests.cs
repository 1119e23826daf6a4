/*
 * Plays the full world with a simulated stick and reads the outcome from the player, the static
 * zone flags, the sounds and the stored prefs. The nested World wraps a WorldFixture and gives
 * short names to what the tests use. A typical test runs a moment so the animal lands and its zone
 * is entered, sets the stick, runs on and then checks. To start somewhere else, a test passes
 * prefs that already hold a stored placement.
 */
using Game.core;
using Game.Tests.World;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.player;
using Game.save;
using Game.world;
using Game.world.terrain;

namespace Game.Tests.Player;

/// <summary>The animal in the real world scene, run headless at 60 frames a second.</summary>
public class PlayerInWorldTests
{
    private sealed class World
    {
        private readonly WorldFixture _world;

        public World(MemoryPrefs? prefs = null) => _world = new WorldFixture(prefs);

        public MemoryPrefs Prefs => _world.Prefs;

        public GameRuntime Runtime => _world.Runtime;

        /// <summary>
        /// Looked up by name at each access rather than kept, and Controller goes through it too.
        /// </summary>
        public GameObject Player => _world.Object("Player");

        public PlayerMoveController Controller => Player.GetComponent<PlayerMoveController>()!;

        public void Run(float seconds) => _world.Run(seconds);
    }

    private static List<string> EmptyReferences(object component) => WorldFixture.EmptyReferences(component);

    [Fact]
    public void The_player_objects_are_wired_and_named_as_the_others_expect()
    {
        var w = new World();
        var player = w.Player;
        Assert.Equal("Player", player.Tag);
        Assert.Empty(EmptyReferences(w.Controller));
        var model = player.Transform.Find(SceneContract.PlayerModel)!.GameObject;
        Assert.NotNull(model.GetComponent<Animator>());
        Assert.Same(model.GetComponent<Animator>(), w.Controller.Character_animator);
        Assert.Empty(EmptyReferences(model.GetComponent<Player_anim_events>()!));
        foreach (var name in new[] { "target_for_enemy", "point_for_attack", "point_for_heal_stun", "point_for_thunder" })
        {
            Assert.NotNull(player.Transform.Find(name));
        }
        var cam = w.Runtime.ActiveScene!.Find(SceneContract.MainCamera)!;
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.Same(player.Transform, cam.GetComponent<cabina_camera>()!.target);
    }

    [Fact]
    public void Five_seconds_forward_from_the_start_drive_about_fifteen_units_and_the_store_follows()
    {
        var w = new World();
        w.Run(0.5f);
        // Half a second after the start the zone must already have been entered, or the track
        // check below means nothing.
        Assert.True(PlayerMoveController.green_zone_bool, "the start point is in the green land");
        Assert.True(w.Controller._greenzone_track!.IsPlaying);
        var start = w.Player.Transform.Position;

        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        w.Run(5f);
        w.Runtime.Services.Input.Stick = Vector2.Zero;
        // Past the 10-second sample, taken at rest.
        w.Run(5f);

        var moved = w.Player.Transform.Position - start;
        moved.Y = 0f;
        // Full stick drives about 3 units a second, so five seconds give about 15. Only the part
        // along the starting yaw of 121 counts, with height left out.
        Assert.InRange(Vector3.Dot(moved, MathEx.YawForward(121f)), 14.5f, 15.2f);
        Assert.True(PlayerMoveController.isGrounded);
        // The run totals 10.5 s and the animal rested for the last five, so the sample from the
        // tenth second should match where it stands now.
        var stored = new Vector3(w.Prefs.GetFloat(PrefKeys.PlayerPosX), 0f, w.Prefs.GetFloat(PrefKeys.PlayerPosZ));
        var now = w.Player.Transform.Position;
        Assert.True(Vector3.Distance(stored, now with { Y = 0f }) < 0.05f, $"stored {stored}, at {now}");
    }

    [Fact]
    public void Driving_east_out_of_the_green_land_enters_the_desert()
    {
        // On the path that runs east-south-east from the start into the savanna, seven units short of the border.
        var from = new Vector2(WorldMap.DesertFromX - 7f, 0f);
        // The path is a straight line in the ground plane, with this vector's Y holding world Z:
        // 108 at X = 150, rising by 14 over the 46 units to the west. That slope is about 17
        // degrees, hence the yaw of 90 + 17 = 107 in the next line.
        from.Y = 108f + (150f - from.X) * (14f / 46f);
        var w = new World(PlayerScene.StoredAt(from.X, 0f, from.Y, 107f));
        w.Run(0.5f);
        Assert.True(PlayerMoveController.green_zone_bool);
        var sand = w.Controller.sandwind_effect!.GetComponent<ParticleEffect>()!;
        Assert.False(sand.EmissionEnabled);

        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        // Three seconds cover about 9 units, some 8.6 of them eastward, which is enough for the 7
        // to the border and the extra one checked below.
        w.Run(3f);

        Assert.True(w.Player.Transform.Position.X > WorldMap.DesertFromX + 1f);
        Assert.True(PlayerMoveController.sand_zone_bool);
        Assert.False(PlayerMoveController.green_zone_bool);
        Assert.True(w.Controller._savanazone_track!.IsPlaying);
        Assert.False(w.Controller._greenzone_track!.IsPlaying);
        Assert.True(sand.EmissionEnabled);
    }

    [Fact]
    public void The_edge_of_the_world_sends_the_animal_back()
    {
        // Wading down the river, which leaves the world through a gap in the south fence.
        float z = WorldMap.PlayMinZ + 3f;
        // Starts 3 units inside the edge and faces 180, straight at it. At the 1.8 units a second
        // of full stick in water that takes under two seconds, and the loop allows four.
        var w = new World(PlayerScene.StoredAt(WorldMap.RiverCenter(z), WorldMap.RiverSurface(z), z, 180f));
        w.Run(0.5f);
        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        bool sent = false;
        // Checks after each single frame because the stick stays pushed: the animal drives on from
        // the return point and soon leaves the half-unit box around it.
        for (int i = 0; i < 240 && !sent; i++)
        {
            w.Run(1f / 60f);
            var p = w.Player.Transform.Position;
            sent = MathF.Abs(p.X + 10f) < 0.5f && MathF.Abs(p.Z) < 0.5f;
        }
        Assert.True(sent, $"still at {w.Player.Transform.Position}");
    }

    [Fact]
    public void Running_on_grass_plays_grass_steps_and_leaves_prints_that_fade_after_ten_seconds()
    {
        var w = new World();
        var events = w.Player.Transform.Find(SceneContract.PlayerModel)!.GameObject.GetComponent<Player_anim_events>()!;
        w.Run(0.5f);
        w.Runtime.Services.Input.Stick = new Vector2(0f, 1f);
        w.Run(2f);
        w.Runtime.Services.Input.Stick = Vector2.Zero;
        int Prints() => w.Runtime.ActiveScene!.Objects.Count(o => o.Name == "footprint" && !o.IsDestroyed);

        Assert.True(events._step_sound!.PlayCount >= 4);
        // Play counts are not negative, so a sum of 0 means that none of the three sounds played.
        Assert.Equal(0, events._step_snow_sound!.PlayCount + events._step_sand_sound!.PlayCount + events._step_water_sound!.PlayCount);
        int left = Prints();
        Assert.True(left >= 8, $"{left} prints");
        // Prints were left between 0.5 s and 2.5 s.
        w.Run(7.8f);
        // The clock now reads 10.3 s. The oldest print dates from 0.5 s or later, so with a life
        // of about ten seconds none may be gone yet.
        Assert.Equal(left, Prints());
        w.Run(2.4f);
        // At 12.7 s even a print left as late as 2.5 s has passed its ten seconds.
        Assert.Equal(0, Prints());
    }

    [Fact]
    public void The_camera_settles_behind_and_above_the_animal()
    {
        var w = new World();
        w.Run(1f);
        var cam = w.Runtime.ActiveScene!.Find(SceneContract.MainCamera)!.Transform;
        var p = w.Player.Transform.Position;
        var back = p - cam.Position;
        Assert.True(cam.Position.Y > p.Y + 1f);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(back with { Y = 0f }), MathEx.YawForward(121f)), 3);
    }

    [Fact]
    public void The_line_kept_clear_of_props_runs_from_the_camera_to_the_animal_and_never_hides_creatures()
    {
        var w = new World();
        w.Run(1f);
        var camObject = w.Runtime.ActiveScene!.Find(SceneContract.MainCamera)!;
        var view = camObject.GetComponent<Camera>()!;
        var follow = camObject.GetComponent<cabina_camera>()!;
        // The end of the kept-clear line, found by going ClearSightDistance along the camera's
        // view. It has to meet the point look_height above the animal.
        var end = camObject.Transform.Position + camObject.Transform.Forward * view.ClearSightDistance;
        var looked = w.Player.Transform.Position + new Vector3(0f, follow.look_height, 0f);
        Assert.True(Vector3.Distance(end, looked) < 0.05f, $"the line ends {Vector3.Distance(end, looked)} from the point looked at");
        // ClearSightLayers is a bit mask with one bit per layer number, so a layer is tested by
        // shifting 1 to its place.
        Assert.NotEqual(0, view.ClearSightLayers & (1 << WorldLayers.LargeProps));
        // The player's own layer is in this list as well, so that the animal itself is not hidden.
        foreach (int kept in new[] { WorldLayers.Creatures, WorldLayers.Ground, WorldLayers.Grass, w.Player.Layer })
        {
            Assert.Equal(0, view.ClearSightLayers & (1 << kept));
        }
    }
}
