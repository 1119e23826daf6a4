/*
 * Checks the low-poly meshes and rigs of the animals and props by reading their geometry directly.
 * Kinds feeds kind names to the theories, and Look turns a name back into its look. Two theories
 * collect solid parts and pass them to AssertClosedAndOutward, which does the edge and volume
 * check. The rig tests need live transforms, so they register a small scene whose callback builds
 * the rigs, start it, and only then find the children by name.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.world.models;

namespace Game.Tests.Models;

public class AnimalModelTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string> { AnimalLooks.Player.Kind };
        foreach (var look in AnimalLooks.AllCreatures)
        {
            data.Add(look.Kind);
        }
        return data;
    }

    private static AnimalLook Look(string kind) => AnimalLooks.ByKind(kind)!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_a_few_hundred_faceted_triangles(string kind)
    {
        var meshes = AnimalModels.MeshesOf(Look(kind));
        Assert.InRange(meshes.TriangleCount, 150, 700);
        // Faceted: each triangle's three corners carry its own face normal.
        var body = meshes.Body;
        for (int t = 0; t < body.TriangleCount; t++)
        {
            // Indices holds three entries per triangle, so triangle 2 has its corners at 6, 7 and
            // 8. The first corner's normal is the reference for the other two.
            var n = body.Normals[body.Indices[t * 3]];
            Assert.Equal(n, body.Normals[body.Indices[t * 3 + 1]]);
            Assert.Equal(n, body.Normals[body.Indices[t * 3 + 2]]);
        }
        Assert.NotNull(body.Colors);
    }

    /// <summary>
    /// Each solid part is closed and faces out: every edge is walked once each way by its two triangles,
    /// and the enclosed volume is positive (an inside-out part would draw only its back faces).
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Solid_parts_are_closed_and_turned_outward(string kind)
    {
        var meshes = AnimalModels.MeshesOf(Look(kind));
        var solids = new List<(string, MeshData)> { ("body", meshes.Body), ("head", meshes.Head) };
        // The leg array can hold empty slots, as with two-legged animals, so nulls are dropped
        // before the check.
        solids.AddRange(meshes.Legs.Where(l => l != null).Select(l => ("leg", l!)));
        if (meshes.Tail != null)
        {
            solids.Add(("tail", meshes.Tail));
        }
        AssertClosedAndOutward(kind, solids);
    }

    [Theory]
    [InlineData("apple")]
    [InlineData("ananas")]
    [InlineData("fish")]
    [InlineData("coin")]
    [InlineData("crystal")]
    public void Food_coins_and_crystals_are_closed_low_poly_solids(string kind)
    {
        var mesh = PropModels.MeshOf(kind).Data!;
        Assert.InRange(mesh.TriangleCount, 20, 300);
        AssertClosedAndOutward(kind, [(kind, mesh)]);
        // They stand on the ground.
        Assert.InRange(mesh.Positions.Min(p => p.Y), -0.01f, 0.1f);
    }

    private static void AssertClosedAndOutward(string kind, List<(string, MeshData)> solids)
    {
        foreach (var (name, mesh) in solids)
        {
            // Edges are keyed by corner positions, not by vertex indices: faceted triangles carry
            // their own normals, so neighbours need not share vertices. The positions must match
            // exactly, as a tiny gap between two corners makes two different keys.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            double volume = 0;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Positions[mesh.Indices[t * 3]];
                var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
                var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
                // Sums the signed volumes of the tetrahedra from the origin to each triangle.
                // Corners (1,0,0), (0,1,0), (0,0,1) give 1/6, and swapping two of them gives -1/6.
                // For a closed mesh the sum does not depend on where the part lies.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                {
                    edges[e] = edges.GetValueOrDefault(e) + 1;
                }
            }
            foreach (var ((from, to), count) in edges)
            {
                // The border of a hole has no triangle walking it the other way, so its reverse
                // counts 0 and the check fails.
                Assert.True(count == edges.GetValueOrDefault((to, from)), $"{kind} {name}: edge {from}->{to} is not matched by its reverse");
            }
            Assert.True(volume > 0, $"{kind} {name} is inside out (volume {volume})");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Feet_stand_on_the_ground_and_the_parts_are_named_for_the_clips(string kind)
    {
        var look = Look(kind);
        var runtime = new GameRuntime(new MemoryPrefs());
        AnimalRig? rig = null;
        // The rig is made inside the scene callback, so it is null until Start has run below.
        runtime.Scenes.Register(new SceneDefinition(7, "one", s => rig = AnimalModels.Build(s.CreateObject("model"), look)));
        runtime.Start(runtime.Scenes.Get(7)!);
        var model = rig!.Transform;
        var body = model.Find(AnimalModels.Body)!;
        Assert.NotNull(body.Find(AnimalModels.Head));
        int legs = 0;
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(model.Find(AnimalModels.StepPoints[i]));
            var leg = body.Find(AnimalModels.Legs[i]);
            if (leg == null)
            {
                continue;
            }
            legs++;
            var mesh = leg.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Data!;
            // The left matrix applies first: a corner goes to world space and is then divided by
            // the look's scale. The tolerance of 0.01 is thereby in unscaled units and equally
            // strict for large and small animals.
            var toModel = leg.LocalToWorld * Matrix4x4.CreateScale(1f / look.Scale);
            float lowest = mesh.Positions.Min(p => Vector3.Transform(p, toModel).Y);
            Assert.InRange(lowest, -0.01f, 0.01f);
        }
        Assert.Equal(look.TwoLegs ? 2 : 4, legs);
    }

    [Fact]
    public void Animals_of_one_kind_share_their_meshes_so_they_draw_together()
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        var rigs = new List<AnimalRig>();
        runtime.Scenes.Register(new SceneDefinition(7, "two", s =>
        {
            rigs.Add(AnimalModels.Build(s.CreateObject("a"), AnimalLooks.Wolf));
            rigs.Add(AnimalModels.Build(s.CreateObject("b"), AnimalLooks.Wolf));
            rigs.Add(AnimalModels.Build(s.CreateObject("c"), AnimalLooks.Fox));
        }));
        runtime.Start(runtime.Scenes.Get(7)!);
        MeshRef BodyOf(AnimalRig r) => r.Transform.Find(AnimalModels.Body)!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Same(BodyOf(rigs[0]), BodyOf(rigs[1]));
        // Compares the mesh data rather than the references, since two different references could
        // still hold the same data.
        Assert.NotSame(BodyOf(rigs[0]).Data, BodyOf(rigs[2]).Data);
        Assert.True(rigs[0].Transform.Find(AnimalModels.Body)!.GameObject.GetComponent<MeshRenderer>()!.Instanced);
    }

    [Fact]
    public void Kinds_are_named_once_and_found_by_name()
    {
        var kinds = AnimalLooks.AllCreatures.Select(l => l.Kind).ToList();
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Same(AnimalLooks.PolarBear, AnimalLooks.ByKind("Polar_Bear"));
        Assert.Null(AnimalLooks.ByKind("unicorn"));
        foreach (var land in new[] { "green", "snow", "desert", "water", "universal" })
        {
            Assert.NotEmpty(AnimalLooks.ByLand[land]);
        }
    }
}
