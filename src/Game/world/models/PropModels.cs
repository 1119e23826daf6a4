/*
 * Builds small pickup props as child objects of a given root, out of meshes computed in code.
 * Build hangs a model, a ground shadow and, for a crystal, a sparkle effect under the root. It
 * takes the mesh from MeshOf, which runs the matching mesh method on first request and caches the
 * result, and the shadow from ShadowOf, which picks a size and asks BlobShadow for it. Both caches
 * sit behind their own locks and hand one MeshRef to all callers of the same key, so a change to a
 * returned mesh would show on each object using it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world.models;

/// <summary>
/// Small things lying in the world, built from code in the animals' faceted style: apples, pineapples
/// and fish to eat, coins and crystals to pick up (a crystal glints). Each stands on its origin.
/// </summary>
public static class PropModels
{
    public const string Apple = "apple";
    public const string Pineapple = "ananas";
    public const string Fish = "fish";
    public const string Coin = "coin";
    public const string Crystal = "crystal";

    /// <summary>
    /// A kind added here also needs an arm in MeshOf, which throws for names it does not know,
    /// while ShadowOf quietly gives them the 0.3 default.
    /// </summary>
    public static readonly string[] Kinds = [Apple, Pineapple, Fish, Coin, Crystal];

    private static readonly Lock _lock = new();
    private static readonly Dictionary<string, MeshRef> _meshes = new();

    /// <summary>The shared mesh of a kind (built once).</summary>
    public static MeshRef MeshOf(string kind)
    {
        // Held over both lookup and build, so two threads asking for a new kind cannot each build
        // it. An unknown kind throws before anything is stored.
        lock (_lock)
        {
            if (!_meshes.TryGetValue(kind, out var m))
            {
                m = MeshRef.FromData("prop_" + kind, kind switch
                {
                    Apple => AppleMesh(),
                    Pineapple => PineappleMesh(),
                    Fish => FishMesh(),
                    Coin => CoinMesh(),
                    Crystal => CrystalMesh(),
                    _ => throw new ArgumentException($"No model of '{kind}'.", nameof(kind)),
                });
                _meshes[kind] = m;
            }
            return m;
        }
    }

    /// <summary>The soft shadow under a kind's model at a scale.</summary>
    public static MeshRef ShadowOf(string kind, float scale = 1f)
    {
        // The scale multiplies whichever arm was chosen, not just the last: a fish at scale 2 gets
        // 0.45 * 2 = 0.9. Apples take the default arm.
        float shadow = kind switch { Coin => 0.35f, Crystal => 0.35f, Fish => 0.45f, Pineapple => 0.4f, _ => 0.3f } * scale;
        return BlobShadow.Ref(shadow, shadow);
    }

    /// <summary>
    /// Puts the kind's model under <paramref name="root"/> in a child named "model" (which a spinner may
    /// turn), with a soft shadow and, for a crystal, its glint.
    /// </summary>
    public static GameObject Build(GameObject root, string kind, float scale = 1f)
    {
        var model = root.CreateChild("model");
        model.Transform.LocalScale = new Vector3(scale);
        bool gem = kind == Crystal;
        model.AddComponent(new MeshRenderer { Mesh = MeshOf(kind), Instanced = !gem, Unlit = gem });
        // A sibling of the model, not its child, so turning the model leaves the shadow still. The
        // model's scale does not reach it either, which is why ShadowOf gets the scale. The 0.03
        // lift keeps it off the plane of flat ground at the root.
        var s = root.CreateChild("shadow", new Vector3(0f, 0.03f, 0f));
        s.AddComponent(new MeshRenderer { Mesh = ShadowOf(kind, scale), Color = new Color4(1f, 1f, 1f, 0.28f), CastsShadow = false, Instanced = true });
        if (gem)
        {
            // Height and extent are scaled by hand because the glint hangs from the unscaled root.
            // At scale 2 it sits at 1.1, near the middle of a crystal reaching from 0.1 to 1.9.
            var glint = root.CreateChild("glint", new Vector3(0f, 0.55f * scale, 0f));
            glint.AddComponent(new ParticleEffect { Kind = ParticleKind.Sparkle, Color = new Color4(0.85f, 1f, 1f), Extent = new Vector3(0.25f, 0.35f, 0.25f) * scale, Rate = 6f, Lifetime = 0.9f });
        }
        return model;
    }

    private static MeshData AppleMesh()
    {
        var b = new FacetMesh(11);
        var red = new Color4(0.82f, 0.12f, 0.1f);
        var dark = new Color4(0.6f, 0.08f, 0.08f);
        Span<Ring> rings =
        [
            new(new Vector3(0f, 0.06f, 0f), 0.1f, 0.1f),
            new(new Vector3(0f, 0.14f, 0f), 0.2f, 0.2f),
            new(new Vector3(0f, 0.26f, 0f), 0.22f, 0.22f),
            new(new Vector3(0f, 0.36f, 0f), 0.18f, 0.18f, new Color4(0.88f, 0.2f, 0.12f)),
        ];
        // The last point, at 0.33, lies below the top ring at 0.36, and the stalk starts from that
        // same point.
        b.Loft(rings, 7, Axis.Y, red, dark, 0f, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.33f, 0f));
        b.Cone(new Vector3(0f, 0.33f, 0f), new Vector3(0.02f, 0.45f, 0f), 0.015f, 0.015f, 3, new Color4(0.4f, 0.26f, 0.14f), Vector3.UnitX);
        var leaf = new Color4(0.3f, 0.62f, 0.2f);
        // The same leaf is added twice, with the inside point first below it and then above.
        // Triangle turns each copy away from its point, so one faces up and the other down.
        b.Triangle(new Vector3(0.02f, 0.41f, 0f), new Vector3(0.14f, 0.44f, 0.03f), new Vector3(0.09f, 0.4f, -0.05f), leaf, new Vector3(0.08f, 0.3f, 0f));
        b.Triangle(new Vector3(0.02f, 0.41f, 0f), new Vector3(0.14f, 0.44f, 0.03f), new Vector3(0.09f, 0.4f, -0.05f), leaf, new Vector3(0.08f, 0.6f, 0f));
        return b.Build();
    }

    private static MeshData PineappleMesh()
    {
        var b = new FacetMesh(12) { SpotChance = 0.35f, SpotColor = new Color4(0.62f, 0.42f, 0.12f) };
        var gold = new Color4(0.93f, 0.72f, 0.2f);
        Span<Ring> rings =
        [
            new(new Vector3(0f, 0.02f, 0f), 0.13f, 0.13f),
            new(new Vector3(0f, 0.15f, 0f), 0.2f, 0.2f),
            new(new Vector3(0f, 0.32f, 0f), 0.21f, 0.21f),
            new(new Vector3(0f, 0.48f, 0f), 0.16f, 0.16f),
            new(new Vector3(0f, 0.56f, 0f), 0.09f, 0.09f),
        ];
        b.Loft(rings, 8, Axis.Y, gold, null, 0.2f);
        // Must stay between the body and the leaves, so that the brown spots are for the fruit
        // only.
        b.SpotChance = 0f;
        var green = new Color4(0.24f, 0.56f, 0.22f);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float tall = i % 2 == 0 ? 0.42f : 0.3f;
            // Feet start at 0.54, just under the top ring at 0.56, so no gap shows. Height
            // alternates with i and outward reach cycles through 0.14, 0.19 and 0.24: leaf 4 is
            // tall, with its tip at 0.96 and 0.19 out.
            b.Cone(new Vector3(0f, 0.54f, 0f) + dir * 0.03f, new Vector3(0f, 0.54f + tall, 0f) + dir * (0.14f + 0.05f * (i % 3)), 0.05f, 0.02f, 3, green, dir);
        }
        return b.Build();
    }

    private static MeshData FishMesh()
    {
        var b = new FacetMesh(13);
        var back = new Color4(0.36f, 0.52f, 0.66f);
        var belly = new Color4(0.86f, 0.9f, 0.92f);
        Span<Ring> rings =
        [
            new(new Vector3(0f, 0.16f, 0.28f), 0.05f, 0.07f),
            new(new Vector3(0f, 0.17f, 0.14f), 0.09f, 0.13f),
            new(new Vector3(0f, 0.17f, -0.08f), 0.08f, 0.12f),
            new(new Vector3(0f, 0.16f, -0.26f), 0.03f, 0.05f),
        ];
        b.Loft(rings, 6, Axis.Z, back, belly, 0f, new Vector3(0f, 0.15f, 0.34f), new Vector3(0f, 0.15f, -0.3f));
        var fin = new Color4(0.3f, 0.44f, 0.58f);
        // The third corner is the notch of the forked tail. Quad splits from first corner to
        // third, which keeps both halves inside the outline; starting from another corner could
        // fill the notch. The second copy faces the other way.
        b.Quad(new Vector3(0f, 0.16f, -0.27f), new Vector3(0f, 0.3f, -0.42f), new Vector3(0f, 0.16f, -0.36f), new Vector3(0f, 0.04f, -0.44f), fin, new Vector3(0.1f, 0.16f, -0.36f));
        b.Quad(new Vector3(0f, 0.16f, -0.27f), new Vector3(0f, 0.3f, -0.42f), new Vector3(0f, 0.16f, -0.36f), new Vector3(0f, 0.04f, -0.44f), fin, new Vector3(-0.1f, 0.16f, -0.36f));
        b.Triangle(new Vector3(0f, 0.29f, 0.08f), new Vector3(0f, 0.36f, -0.04f), new Vector3(0f, 0.28f, -0.1f), fin, new Vector3(0.1f, 0.3f, 0f));
        b.Triangle(new Vector3(0f, 0.29f, 0.08f), new Vector3(0f, 0.36f, -0.04f), new Vector3(0f, 0.28f, -0.1f), fin, new Vector3(-0.1f, 0.3f, 0f));
        // Shade variation is applied as triangles are added, so clearing it here leaves the body
        // varied and gives both eyes one even colour.
        b.Jitter = 0f;
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * 0.06f, 0.2f, 0.2f), new Vector3(0.015f, 0.02f, 0.02f), new Color4(0.05f, 0.05f, 0.06f));
        }
        return b.Build();
    }

    private static MeshData CoinMesh()
    {
        // Stands on its edge facing x, so a spinner turning it about y flashes its faces.
        var b = new FacetMesh(14) { Jitter = 0.02f };
        var gold = new Color4(1f, 0.8f, 0.25f);
        var rim = new Color4(0.9f, 0.62f, 0.14f);
        const int sides = 12;
        var centre = new Vector3(0f, 0.32f, 0f);
        for (int layer = 0; layer < 2; layer++)
        {
            // The first layer is a wide, thin disc and the second a narrower, thicker one, so the
            // gold middle stands 0.05 - 0.035 = 0.015 proud of the rim on each face.
            float r = layer == 0 ? 0.26f : 0.18f;
            float half = layer == 0 ? 0.035f : 0.05f;
            var color = layer == 0 ? rim : gold;
            for (int i = 0; i < sides; i++)
            {
                // The wrap makes the last side end on exactly the angle where the first began, so
                // rounding leaves no crack.
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * ((i + 1) % sides) / sides;
                var p0 = centre + new Vector3(0f, MathF.Sin(a0) * r, MathF.Cos(a0) * r);
                var p1 = centre + new Vector3(0f, MathF.Sin(a1) * r, MathF.Cos(a1) * r);
                var fx = new Vector3(half, 0f, 0f);
                b.Quad(p0 - fx, p1 - fx, p1 + fx, p0 + fx, rim, centre);
                // The centre lies between the two faces, so as the inside point it turns this one
                // towards +x and the next towards -x, whatever the corner order.
                b.Triangle(p0 + fx, p1 + fx, centre + fx, color, centre);
                b.Triangle(p0 - fx, p1 - fx, centre - fx, color, centre);
            }
        }
        return b.Build();
    }

    private static MeshData CrystalMesh()
    {
        var b = new FacetMesh(15) { Jitter = 0.18f };
        var ice = new Color4(0.45f, 0.9f, 1f);
        var deep = new Color4(0.3f, 0.55f, 0.95f);
        const int sides = 6;
        var top = new Vector3(0f, 0.95f, 0f);
        var bottom = new Vector3(0f, 0.05f, 0f);
        var inside = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * ((i + 1) % sides) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.2f, 0.42f, MathF.Sin(a0) * 0.2f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.2f, 0.42f, MathF.Sin(a1) * 0.2f);
            var q0 = p0 + new Vector3(0f, 0.22f, 0f);
            var q1 = p1 + new Vector3(0f, 0.22f, 0f);
            // Side colours alternate and each upper facet takes the opposite colour of the side
            // below it. This closes evenly only while the number of sides is even.
            b.Quad(p0, p1, q1, q0, i % 2 == 0 ? ice : deep, inside);
            b.Triangle(q0, q1, top, i % 2 == 0 ? deep : ice, inside);
            b.Triangle(p0, p1, bottom, deep, inside);
        }
        return b.Build();
    }
}

/// <summary>A soft dark oval laid on the ground under animals and props: opaque in the middle, fading to clear at its edge.</summary>
public static class BlobShadow
{
    private static readonly Lock _lock = new();
    /// <summary>
    /// Keyed by exact sizes, so a coin and a crystal at the same scale share one shadow. Entries
    /// stay for the life of the program.
    /// </summary>
    private static readonly Dictionary<(float, float), MeshRef> _refs = new();

    /// <summary>The shared shadow of half-sizes <paramref name="rx"/> across and <paramref name="rz"/> along.</summary>
    public static MeshRef Ref(float rx, float rz)
    {
        lock (_lock)
        {
            if (!_refs.TryGetValue((rx, rz), out var r))
            {
                r = MeshRef.FromData("shadow", Mesh(rx, rz));
                _refs[(rx, rz)] = r;
            }
            return r;
        }
    }

    /// <summary>
    /// Vertex 0 is the centre, 1 to 10 the inner ring and 11 to 20 the clear outer edge. Corners
    /// are shared between triangles, unlike in FacetMesh, so the alpha blends smoothly across them.
    /// </summary>
    public static MeshData Mesh(float rx, float rz)
    {
        const int sides = 10;
        var positions = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color4> { new(0f, 0f, 0f, 1f) };
        var indices = new List<int>();
        for (int ring = 0; ring < 2; ring++)
        {
            float k = ring == 0 ? 0.6f : 1f;
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                positions.Add(new Vector3(MathF.Cos(a) * rx * k, 0f, MathF.Sin(a) * rz * k));
                colors.Add(new Color4(0f, 0f, 0f, ring == 0 ? 0.85f : 0f));
            }
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            // Facing up: (centre, next, this) winds clockwise seen from above.
            indices.AddRange([0, 1 + j, 1 + i]);
            // Two triangles fill the gap between the rings. For i = 9, j wraps to 0 and they are
            // (10, 1, 11) and (10, 11, 20), closing the oval.
            indices.AddRange([1 + i, 1 + j, 1 + sides + j]);
            indices.AddRange([1 + i, 1 + sides + j, 1 + sides + i]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray();
        return new MeshData(positions.ToArray(), normals, indices.ToArray(), colors.ToArray());
    }
}
