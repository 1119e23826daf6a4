/*
 * Covers the questions that can be put to the physics world: raycasts, sphere overlaps and which
 * layers collide. Each test builds a small scene with known faces and positions, so the expected
 * distances and names follow from plain geometry. The queries run straight after the build with no
 * frames stepped; only the layer collision test lets the scene run, because it needs the balls to
 * meet.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The wall is made first, then whatever the test adds; with null the wall stands alone.
    /// </summary>
    private static PhysicsScene WallScene(Action<Scene>? more = null) => new(s =>
    {
        // Wall face at x = 5, from y = 0 to 4 and z = -5 to 5.
        PhysicsScene.Box(s, "wall", new Vector3(5.5f, 2f, 0f), new Vector3(1, 4, 10));
        more?.Invoke(s);
    });

    [Theory]
    // angle of the ray from +x towards +z in degrees
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-35f)]
    public void A_ray_at_a_wall_reports_the_distance_to_its_face_and_the_face_normal(float degrees)
    {
        var scene = WallScene();
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var origin = new Vector3(0.3f, 1.7f, 0.2f);
        // The direction is three times unit length, so the distance below comes out right only if
        // it is measured in world units and not in multiples of the direction.
        Assert.True(scene.World.Raycast(origin, dir * 3f, 50f, PhysicsWorld.AllLayers, out var hit));
        // The ray covers 4.7 along x, so its length is 4.7 / cos(angle): 4.7 at 0 degrees, about
        // 5.43 at 30 and 5.74 at -35. It meets the face between z = -3.1 and 2.9, inside the
        // wall's width.
        float expected = (5f - origin.X) / dir.X;
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(5f, hit.Point.X, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal("wall", hit.GameObject.Name);
        // A limit one hundredth short of the face must miss, which shows that the maximum distance
        // is in the same units.
        Assert.False(scene.World.Raycast(origin, dir, expected - 0.01f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Rays_pass_through_triggers_unless_asked_and_leave_out_an_ignored_object_and_its_children()
    {
        var scene = WallScene(s =>
        {
            PhysicsScene.Box(s, "mist", new Vector3(2.5f, 2f, 0f), new Vector3(1, 4, 10), trigger: true);
            var self = PhysicsScene.Box(s, "self", new Vector3(0.5f, 2f, 0f), Vector3.One).GameObject;
            // The visor spans x = 1 to 1.6, right in the ray's way, so ignoring only the parent's
            // own collider would report the visor instead of the wall.
            var visor = self.CreateChild("visor", new Vector3(0.8f, 0, 0));
            visor.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        var w = scene.World;
        var self = scene.Get("self");
        var origin = new Vector3(0.5f, 2f, 0f);
        Assert.True(w.Raycast(origin, Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var first));
        Assert.Equal("self", first.GameObject.Name); // starting inside it
        Assert.True(w.Raycast(origin, Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var past, ignore: self));
        Assert.Equal("wall", past.GameObject.Name);
        // Mist starts at x = 2 and the ray at 0.5, hence the 1.5 expected below.
        Assert.True(w.Raycast(origin, Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var mist, ignore: self, hitTriggers: true));
        Assert.Equal("mist", mist.GameObject.Name);
        Assert.Equal(1.5f, mist.Distance, 3);
        // The same from a behaviour on the caster.
        var probe = self.AddComponent<FrameDriver>();
        // No object to ignore is passed, yet the wall is expected, so the caster's own object has
        // to be left out by the call. The name is written in full because a bare Physics would
        // mean this test namespace.
        Assert.True(Engine.Physics.Physics.Raycast(probe, origin, Vector3.UnitX, 20f, out var fromSelf));
        Assert.Equal("wall", fromSelf.GameObject.Name);
    }

    [Fact]
    public void A_layer_mask_leaves_out_other_layers()
    {
        var scene = WallScene(s =>
        {
            PhysicsScene.Box(s, "screen", new Vector3(2.5f, 2f, 0f), new Vector3(1, 4, 10)).GameObject.Layer = 8;
        });
        var origin = new Vector3(0f, 2f, 0f);
        Assert.True(scene.World.Raycast(origin, Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var any));
        Assert.Equal("screen", any.GameObject.Name);
        // The mask has every bit set but bit 8, so the screen drops out and the wall behind it is
        // found.
        Assert.True(scene.World.Raycast(origin, Vector3.UnitX, 20f, ~(1 << 8), out var notEight));
        Assert.Equal("wall", notEight.GameObject.Name);
        // Neither box is on layer 3 or 4, so nothing is left to hit.
        Assert.False(scene.World.Raycast(origin, Vector3.UnitX, 20f, Engine.Physics.Physics.LayerMask(3, 4), out _));
    }

    [Fact]
    public void A_ray_down_onto_the_terrain_lands_on_its_surface()
    {
        TerrainCollider? terrain = null;
        var scene = new PhysicsScene(s =>
        {
            terrain = PhysicsScene.Terrain(s, 10, (x, z) => 0.3f * x + 0.1f * z * z);
            // Moved so that the grid covers -5 to 5 on both axes and sits 1 higher. The ray and
            // SampleHeight both work in world positions, so they agree only if each takes this
            // offset into account.
            terrain.Transform.Position = new Vector3(-5f, 1f, -5f);
        });
        foreach (var (x, z) in new[] { (0.37f, 0.21f), (-4.1f, 3.65f), (4.45f, -2.9f) })
        {
            Assert.True(scene.World.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var hit));
            float expected = terrain!.SampleHeight(new Vector3(x, 0, z));
            Assert.Equal(expected, hit.Point.Y, 3);
            // The steepest of the three points rises about 1.7 per unit along z, which still
            // leaves a normal with Y near 0.5.
            Assert.True(hit.Normal.Y > 0.3f);
            Assert.Same(terrain, hit.Collider);
        }
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_once_each()
    {
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 10, (_, _) => 0f);
            PhysicsScene.Box(s, "near", new Vector3(2.6f, 0.5f, 0.2f), Vector3.One);
            PhysicsScene.Box(s, "far", new Vector3(4.4f, 0.5f, 0.2f), Vector3.One);
            PhysicsScene.Box(s, "cloud", new Vector3(0.2f, 0.5f, 2.3f), Vector3.One, trigger: true);
        });
        var found = new List<Collider>();
        // The sphere reaches x = 2.4 and z = 2.4: near begins at x = 2.1, far at 3.9, and the
        // trigger cloud at z = 1.8. Many terrain cells lie under it, but the ground may count only
        // once.
        int n = scene.World.OverlapSphere(new Vector3(0.2f, 0.4f, 0.2f), 2.2f, found);
        Assert.Equal(2, n);
        Assert.Equal(["ground", "near"], found.Select(c => c.GameObject.Name).Order());
        // The same list is passed again without clearing; three names are expected and not five,
        // so a query replaces what the list held.
        scene.World.OverlapSphere(new Vector3(0.2f, 0.4f, 0.2f), 2.2f, found, includeTriggers: true);
        Assert.Equal(["cloud", "ground", "near"], found.Select(c => c.GameObject.Name).Order());
        // The sphere's underside is at y = 2, above the boxes' tops at 1.
        scene.World.OverlapSphere(new Vector3(0.2f, 3f, 0.2f), 1f, found);
        Assert.Empty(found);
    }

    [Theory]
    // layer of a, layer of b, whether they pass through each other
    [InlineData(13, 13, true)]
    [InlineData(13, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    public void Layer_13_passes_through_itself_and_still_meets_the_others(int layerA, int layerB, bool passes)
    {
        RigidBody? a = null;
        RigidBody? b = null;
        var scene = new PhysicsScene(s =>
        {
            // Only the pair 13 with 13 is switched off; the case 2 with 2 shows that other layers
            // still meet themselves.
            s.GetSystem<PhysicsWorld>().SetLayerCollision(13, 13, false);
            a = PhysicsScene.Ball(s, "a", new Vector3(-3, 1, 0), gravity: false);
            b = PhysicsScene.Ball(s, "b", new Vector3(3, 1, 0), gravity: false);
            a.GameObject.Layer = layerA;
            b.GameObject.Layer = layerB;
            a.Velocity = new Vector3(3, 0, 0);
            b.Velocity = new Vector3(-3, 0, 0);
            a.GameObject.AddComponent<ContactLog>();
        });
        // Each ball covers about 6 units in this time, so if nothing stops them they swap places.
        scene.Seconds(2f);
        var log = a!.GetComponent<ContactLog>()!;
        if (passes)
        {
            Assert.True(a.Transform.Position.X > 2f && b!.Transform.Position.X < -2f);
            Assert.Empty(log.Events);
        }
        else
        {
            // Two radii of 0.5 keep the centres 1 apart; 0.95 allows for slight overlap.
            Assert.True(a.Transform.Position.X < b!.Transform.Position.X - 0.95f, $"{a.Transform.Position.X} vs {b.Transform.Position.X}");
            Assert.Equal(1, log.Count("enter", "b"));
        }
        Assert.Equal(!passes, scene.World.GetLayerCollision(layerA, layerB));
    }
}
