/*
 * Turns an AnimalLook into faceted meshes and assembles them as a tree of named objects. Build
 * asks MeshesOf for the look's cached meshes, scales the model, hangs head, tail and legs on the
 * body and ears on the head, then adds foot points, a ground shadow and the rig. The mesh builders
 * and the joint methods share the same proportions, so a change to one must be matched in the
 * other or parts will separate. Meshes are made in the frame of their own joint, which lets a part
 * turn about its pivot. One lock guards the two static caches that let animals of a kind share
 * meshes and references.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world.models;

/// <summary>The meshes of one kind's parts, built once and shared by every animal of that kind (so they draw instanced).</summary>
public sealed class AnimalMeshes
{
    /// <summary>
    /// Centred on the body's middle, which Build places at HipHeight; hump, skirt, wings and back
    /// ridge are part of this mesh.
    /// </summary>
    public required MeshData Body { get; init; }

    /// <summary>
    /// Neck, snout, eyes and any head gear are part of this mesh and turn with the head; the ears
    /// are separate.
    /// </summary>
    public required MeshData Head { get; init; }

    /// <summary>Front-left, front-right, rear-left, rear-right; null where the kind has no such leg.</summary>
    public required MeshData?[] Legs { get; init; }

    /// <summary>
    /// Null when the look's tail is TailShape.None.
    /// </summary>
    public MeshData? Tail { get; init; }

    /// <summary>
    /// One mesh serves both ears, since its shapes are symmetric about x = 0. Null for
    /// EarShape.None.
    /// </summary>
    public MeshData? Ear { get; init; }

    /// <summary>
    /// Made in unscaled units like the other parts; the model's scale sizes it.
    /// </summary>
    public required MeshData Shadow { get; init; }

    /// <summary>Adds each part's mesh to <paramref name="into"/>.</summary>
    public void CopyTo(ICollection<MeshData> into)
    {
        // Shared meshes are added once per slot: a wolf's legs are two meshes in four slots, so a
        // list receives nine entries for seven distinct meshes. Pass a set if each mesh should
        // appear once.
        into.Add(Body);
        into.Add(Head);
        foreach (var leg in Legs)
        {
            // Empty slots are the front pair of a two-legged kind.
            if (leg != null)
            {
                into.Add(leg);
            }
        }
        if (Tail != null)
        {
            into.Add(Tail);
        }
        if (Ear != null)
        {
            into.Add(Ear);
        }
        into.Add(Shadow);
    }

    /// <summary>
    /// Counts triangles as placed on one animal: a shared leg mesh counts for each leg and the ear
    /// counts twice. The shadow is left out.
    /// </summary>
    public int TriangleCount =>
        Body.TriangleCount + Head.TriangleCount + Legs.Sum(l => l?.TriangleCount ?? 0) + (Tail?.TriangleCount ?? 0) + (Ear?.TriangleCount ?? 0) * 2;
}

/// <summary>
/// Builds animals from code: a faceted body, head (with neck, snout and eyes), ears, tail and legs as
/// separate parts, so the clips can move each. The model faces +z with its feet at its origin.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// These constants name the child objects Build creates, so code that finds a part by name
    /// depends on them.
    /// </summary>
    public const string Body = "body";
    public const string Head = "head";
    public const string Tail = "tail";
    public const string EarLeft = "ear_L";
    public const string EarRight = "ear_R";
    public const string Shadow = "shadow";

    /// <summary>
    /// Index order matters: 0 and 1 are front, 2 and 3 rear, and even indices are left. LegJoint
    /// and LegMesh derive the side and end from the index, so reordering this array would misname
    /// the legs.
    /// </summary>
    public static readonly string[] Legs = ["leg_FL", "leg_FR", "leg_RL", "leg_RR"];

    /// <summary>
    /// Parallel to Legs: the same index refers to the same foot.
    /// </summary>
    public static readonly string[] StepPoints = ["FL_step_point", "FR_step_point", "RL_step_point", "RR_step_point"];

    /// <summary>
    /// AnimalLook is a record, so keys compare by value: two looks with equal properties share one
    /// set of meshes, and any difference, even in Scale, builds another. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<AnimalLook, AnimalMeshes> _cache = new();
    /// <summary>
    /// Guards both _cache and _refs.
    /// </summary>
    private static readonly Lock _cacheLock = new();

    /// <summary>The shared meshes of a look (built on first use).</summary>
    public static AnimalMeshes MeshesOf(AnimalLook look)
    {
        // The build runs inside the lock, so two threads asking for a new look can't build it
        // twice. The cost is that other callers wait for the first build to finish.
        lock (_cacheLock)
        {
            if (!_cache.TryGetValue(look, out var m))
            {
                m = BuildMeshes(look);
                _cache[look] = m;
            }
            return m;
        }
    }

    /// <summary>Where a leg's joint sits in the body's frame, and how long the leg is.</summary>
    public static (Vector3 Joint, float Length) LegJoint(AnimalLook look, int leg)
    {
        // For example, leg 2 gives front = false and left = true: the rear left.
        bool front = leg < 2;
        bool left = leg % 2 == 0;
        // Left is negative x. Upright legs sit at 0.62 of the half-width, under the body;
        // sprawling ones start half a leg radius outside it.
        float x = (look.Sprawl ? look.BodyWidth + look.LegRadius * 0.5f : look.BodyWidth * 0.62f) * (left ? -1f : 1f);
        // A pair of legs stands just behind the middle to carry the body; four legs stand at 0.62
        // of the half-length to either end.
        float z = look.TwoLegs ? -0.05f * look.BodyLength : (front ? 0.62f : -0.62f) * look.BodyLength;
        // Follows the tilt of the body's rings, lengthening the front legs and shortening the rear
        // ones so that all feet still meet the ground.
        float slope = look.Slope * look.BodyHeight * (front ? 0.6f : -0.6f);
        float jointY = look.JointHeight + slope;
        // Feet are at height 0, so the joint's height is also the leg's length. The body object
        // sits at HipHeight, which is subtracted to get its local frame. A hyena's front leg gives
        // 0.635 + 0.054 = 0.689 long and a local y of -0.051.
        return (new Vector3(x, jointY - look.HipHeight, z), jointY);
    }

    /// <summary>Where the head's pivot (the base of the neck) sits in the body's frame.</summary>
    public static Vector3 HeadJoint(AnimalLook look) =>
        new(0f, look.BodyHeight * 0.45f + look.Slope * look.BodyHeight, look.BodyLength * 0.85f);

    /// <summary>
    /// The pivot sits a little inside the rear end, at 0.95 of the half-length, so that the tail's
    /// root overlaps the body. It drops with Slope because the rear of the body does.
    /// </summary>
    public static Vector3 TailJoint(AnimalLook look) =>
        new(0f, look.BodyHeight * 0.3f - look.Slope * look.BodyHeight * 0.8f, -look.BodyLength * 0.95f);

    /// <summary>
    /// Builds the look's parts under <paramref name="model"/> (which should carry the animator) with the
    /// rig that poses them and, unless <paramref name="stepPoints"/> is false (a model on show that leaves
    /// no prints), the four foot points the step events use.
    /// </summary>
    public static AnimalRig Build(GameObject model, AnimalLook look, bool stepPoints = true)
    {
        var meshes = MeshesOf(look);
        // Scaling the root lets everything below it use unscaled units, including step points and
        // shadow. Any scale the caller had set on the model is replaced.
        model.Transform.LocalScale = new Vector3(look.Scale);
        var body = model.CreateChild(Body, new Vector3(0f, look.HipHeight, 0f));
        Part(body, look.Kind + "_body", meshes.Body);
        var head = body.CreateChild(Head, HeadJoint(look));
        Part(head, look.Kind + "_head", meshes.Head);
        // Ears hang from the head, not the body, so they follow its turns and can still move on
        // their own.
        if (meshes.Ear != null)
        {
            var (l, r) = EarJoints(look);
            Part(head.CreateChild(EarLeft, l), look.Kind + "_ear", meshes.Ear);
            Part(head.CreateChild(EarRight, r), look.Kind + "_ear", meshes.Ear);
        }
        if (meshes.Tail != null)
        {
            Part(body.CreateChild(Tail, TailJoint(look)), look.Kind + "_tail", meshes.Tail);
        }
        // Runs over all four indices even for two-legged kinds: the mesh is skipped where the slot
        // is null, but the step point is still created.
        for (int leg = 0; leg < 4; leg++)
        {
            var (joint, length) = LegJoint(look, leg);
            if (meshes.Legs[leg] is { } legMesh)
            {
                Part(body.CreateChild(Legs[leg], joint), look.Kind + "_" + Legs[leg], legMesh);
            }
            if (stepPoints)
            {
                // Where the foot comes down at a middling stride, on the ground beside the body.
                float reach = length * MathF.Sin(24f * MathF.PI / 180f);
                // The point is a child of the model, not of the leg, so it stays put while the leg
                // swings. The joint's x and z carry over because the body is offset from the model
                // only in y. For a wolf the reach is 0.682 * sin 24° = 0.277 ahead of the joint.
                model.CreateChild(StepPoints[leg], new Vector3(joint.X, 0f, joint.Z + reach));
            }
        }
        // Parented to the model so that the body's own motion doesn't carry it. The 0.04 lift
        // keeps it from coinciding with the ground plane.
        var shadow = model.CreateChild(Shadow, new Vector3(0f, 0.04f, 0f));
        shadow.AddComponent(new MeshRenderer { Mesh = ShadowRef(look, meshes.Shadow), Color = new Color4(1f, 1f, 1f, 0.32f), CastsShadow = false, Instanced = true });
        // Added last, when the named parts already exist under the model.
        return model.AddComponent(new AnimalRig { Look = look });
    }

    /// <summary>
    /// Keys compare by reference, so the mesh object itself is the identity. Handing out one
    /// MeshRef per mesh is what lets the renderers of a kind share it.
    /// </summary>
    private static readonly Dictionary<MeshData, MeshRef> _refs = new(ReferenceEqualityComparer.Instance);

    /// <summary>One shadow mesh reference per kind, so every animal of a kind shares it.</summary>
    private static MeshRef ShadowRef(AnimalLook look, MeshData mesh)
    {
        lock (_cacheLock)
        {
            if (!_refs.TryGetValue(mesh, out var r))
            {
                // Created only for a mesh not seen before; later animals of the kind get the
                // stored reference.
                r = MeshRef.FromData(look.Kind + "_shadow", mesh);
                _refs[mesh] = r;
            }
            return r;
        }
    }

    /// <summary>
    /// The name counts only the first time a mesh is seen. Mirrored legs share a mesh, so a wolf's
    /// front right leg draws through the reference named "wolf_leg_FL".
    /// </summary>
    private static void Part(GameObject o, string name, MeshData mesh)
    {
        MeshRef r;
        lock (_cacheLock)
        {
            if (!_refs.TryGetValue(mesh, out r!))
            {
                r = MeshRef.FromData(name, mesh);
                _refs[mesh] = r;
            }
        }
        o.AddComponent(new MeshRenderer { Mesh = r, Instanced = true });
    }

    /// <summary>
    /// Positions are in the head's frame and start from the skull's centre, so the ears follow
    /// NeckRise and NeckLength. Round ears sit wider apart, at 0.6 of HeadSize instead of 0.45.
    /// </summary>
    private static (Vector3 Left, Vector3 Right) EarJoints(AnimalLook look)
    {
        var (skull, _) = Skull(look);
        float hs = look.HeadSize;
        float x = look.Ears == EarShape.Round ? hs * 0.6f : hs * 0.45f;
        var l = skull + new Vector3(-x, hs * 0.62f, -hs * 0.15f);
        return (l, l with { X = x });
    }

    /// <summary>
    /// Used by both HeadMesh and EarJoints, which keeps the ears on the skull when its size or
    /// place changes. The centre is relative to the head's pivot at the base of the neck.
    /// </summary>
    private static (Vector3 Center, Vector3 Radii) Skull(AnimalLook look)
    {
        float hs = look.HeadSize;
        return (new Vector3(0f, look.NeckRise, look.NeckLength), new Vector3(hs * 0.78f, hs * 0.75f, hs));
    }

    private static AnimalMeshes BuildMeshes(AnimalLook look)
    {
        // The seed depends on Kind alone, so a kind gets the same seed in every run. Each part
        // adds its own offset (0 to 3, 7, 11, 13) to have a distinct one.
        uint seed = Hash(look.Kind);
        var legs = new MeshData?[4];
        for (int leg = 0; leg < 4; leg++)
        {
            if (look.TwoLegs && leg < 2)
            {
                // Leaves the slot null, which Build, CopyTo and TriangleCount all check for.
                continue;
            }
            // Mirror pairs of plain legs share one mesh.
            if (!look.Sprawl && leg % 2 == 1 && legs[leg - 1] != null)
            {
                // Holds only while LegMesh ignores the side for legs that don't sprawl. Sprawling
                // legs lean outwards, so left and right need their own meshes.
                legs[leg] = legs[leg - 1];
                continue;
            }
            legs[leg] = LegMesh(look, leg, seed + (uint)leg);
        }
        return new AnimalMeshes
        {
            Body = BodyMesh(look, seed),
            Head = HeadMesh(look, seed + 7),
            Legs = legs,
            Tail = TailMesh(look, seed + 11),
            Ear = EarMesh(look, seed + 13),
            Shadow = ShadowMesh(look),
        };
    }

    private static MeshData BodyMesh(AnimalLook look, uint seed)
    {
        var b = new FacetMesh(seed) { SpotChance = look.Spots, SpotColor = look.SpotColor };
        // s is the lift at the front end: the rings run from -l at the rear, lowered by s, through
        // the unmoved middle to +l at the front, raised by s.
        float l = look.BodyLength, w = look.BodyWidth, h = look.BodyHeight, s = look.Slope * h;
        Span<Ring> rings =
        [
            new(new Vector3(0f, h * 0.05f - s, -l), w * 0.55f, h * 0.6f),
            new(new Vector3(0f, -s * 0.6f, -l * 0.6f), w * 0.95f, h * 0.95f),
            new(new Vector3(0f, 0f, 0f), w, h),
            new(new Vector3(0f, h * 0.05f + s * 0.55f, l * 0.55f), w * 0.96f, h),
            new(new Vector3(0f, h * 0.15f + s, l), w * 0.62f, h * 0.72f),
        ];
        // The two last points lie just beyond the end rings, at 1.08 and 1.06 of the half-length,
        // and share their heights so the ends stay in line with the slope.
        b.Loft(rings, 7, Axis.Z, look.Fur, look.Belly, 0.2f,
            new Vector3(0f, h * 0.05f - s, -l * 1.08f), new Vector3(0f, h * 0.15f + s, l * 1.06f));
        // Spots belong to the trunk only; hump, skirt, wings and ridge are added after this to
        // stay plain.
        b.SpotChance = 0f;
        if (look.Hump > 0f)
        {
            // A larger Hump raises the centre as well as the radius. At 0.35 the centre is at
            // 0.955 h and the top at 1.305 h, so the lower part stays sunk in the back.
            b.Ellipsoid(new Vector3(0f, h * (0.85f + look.Hump * 0.3f), -l * 0.05f), new Vector3(w * 0.6f, h * look.Hump, l * 0.42f), 6, 4, look.Fur);
        }
        if (look.Shaggy)
        {
            // Wider than the body and centred below it, so the sides hang outside the trunk. It
            // uses the Belly colour.
            Span<Ring> skirt =
            [
                new(new Vector3(0f, -h * 0.25f, -l * 0.85f), w * 1.05f, h * 0.85f),
                new(new Vector3(0f, -h * 0.35f, 0f), w * 1.18f, h * 0.95f),
                new(new Vector3(0f, -h * 0.25f, l * 0.8f), w * 1.08f, h * 0.9f),
            ];
            b.Loft(skirt, 8, Axis.Z, look.Belly, null, 0.4f);
        }
        if (look.TwoLegs)
        {
            // Folded wings along the sides.
            foreach (float side in new[] { -1f, 1f })
            {
                // Zero alpha means TailTip was never set, and Accent is used instead.
                b.Box(new Vector3(side * w * 0.85f, h * 0.2f, -l * 0.15f), new Vector3(w * 0.22f, h * 0.55f, l * 0.72f), look.TailTip.A > 0f ? look.TailTip : look.Accent, 0.6f);
            }
        }
        if (look.Sprawl)
        {
            // A ridge of scutes down the back.
            for (int i = 0; i < 5; i++)
            {
                // Five steps of 0.4 l run from -0.8 l to 0.8 l; for a crocodile that is -0.496 to
                // 0.496.
                float z = -l * 0.8f + i * l * 0.4f;
                b.Cone(new Vector3(0f, h * 0.85f, z), new Vector3(0f, h * 1.25f, z - l * 0.05f), w * 0.18f, l * 0.1f, 3, look.Accent, Vector3.UnitX);
            }
        }
        return b.Build();
    }

    private static MeshData HeadMesh(AnimalLook look, uint seed)
    {
        var b = new FacetMesh(seed);
        var (skull, radii) = Skull(look);
        float hs = look.HeadSize;
        // The smaller limit wins, so the neck is never wider than the body or the head suggests: a
        // wolf gets min(0.132, 0.147) = 0.132.
        float neckR = MathF.Min(look.BodyWidth * 0.55f, hs * 0.7f);
        // Either measure is enough, so a level or slightly drooping neck is still built. When both
        // are tiny the skull sits on the pivot and needs no neck.
        if (look.NeckLength > 0.01f || look.NeckRise > 0.01f)
        {
            // Necks that rise more than they reach are lofted upwards so they keep their girth.
            var axis = look.NeckRise > look.NeckLength ? Axis.Y : Axis.Z;
            var neckStart = new Vector3(0f, -hs * 0.2f, -hs * 0.3f);
            // Ends inside the skull, behind and below its centre, so the join is hidden.
            var neckEnd = skull - new Vector3(0f, hs * 0.1f, hs * 0.3f);
            Span<Ring> neck =
            [
                new(neckStart, neckR * 1.15f, neckR * 1.1f),
                new((neckStart + neckEnd) * 0.5f, neckR * 0.85f, neckR * 0.85f),
                new(neckEnd, neckR * 0.75f, neckR * 0.75f),
            ];
            b.Loft(neck, 6, axis, look.Fur, look.Belly);
        }
        b.Ellipsoid(skull, radii, 6, 4, look.Fur, look.Belly);
        // The base lies inside the skull, so the snout shows less than its full SnoutLength beyond
        // the face.
        var snoutBase = skull + new Vector3(0f, -hs * 0.22f, hs * 0.55f);
        var snoutTip = snoutBase + new Vector3(0f, -hs * 0.05f, look.SnoutLength);
        if (look.Gear == HeadGear.Beak)
        {
            // The beak is one tapering piece and takes no nose box.
            b.Cone(snoutBase, snoutTip, look.SnoutRadius, look.SnoutRadius * 0.8f, 4, look.Accent, Vector3.UnitX);
        }
        else if (look.SnoutLength > 0.01f)
        {
            Span<Ring> snout =
            [
                new(snoutBase, look.SnoutRadius * 1.2f, look.SnoutRadius * 1.05f),
                new(snoutTip, look.SnoutRadius * 0.8f, look.SnoutRadius * 0.65f),
            ];
            // The end point 0.3 radii past the last ring rounds off the muzzle.
            b.Loft(snout, 5, Axis.Z, look.Fur, look.Belly, 0f, null, snoutTip + new Vector3(0f, 0f, look.SnoutRadius * 0.3f));
            b.Box(snoutTip + new Vector3(0f, look.SnoutRadius * 0.45f, look.SnoutRadius * 0.15f), new Vector3(look.SnoutRadius * 0.4f, look.SnoutRadius * 0.28f, look.SnoutRadius * 0.25f), look.Nose);
        }
        // Eyes keep their exact colours.
        float jitter = b.Jitter;
        // Jitter varies the colours of facets; it is restored after the eyes so that head gear
        // varies like the rest.
        b.Jitter = 0f;
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = skull + new Vector3(side * radii.X * 0.78f, hs * 0.18f, hs * 0.42f);
            b.Box(eye, new Vector3(hs * 0.07f, hs * 0.09f, hs * 0.09f), look.Eye);
            // A small highlight, shifted outwards, up and forwards so that it stands proud of the
            // eye's box.
            b.Box(eye + new Vector3(side * hs * 0.045f, hs * 0.04f, hs * 0.04f), new Vector3(hs * 0.03f, hs * 0.03f, hs * 0.03f), new Color4(0.95f, 0.95f, 0.92f));
        }
        b.Jitter = jitter;
        // At 0.8 of the skull's upper radius, so antlers and horns start below the surface and
        // show no gap.
        var top = skull + new Vector3(0f, radii.Y * 0.8f, 0f);
        // Beak has no case here because it was built in place of the snout.
        switch (look.Gear)
        {
            case HeadGear.Antlers:
                foreach (float side in new[] { -1f, 1f })
                {
                    var root = top + new Vector3(side * hs * 0.3f, 0f, -hs * 0.1f);
                    // The main beam rises 1.3 hs; the two tines below start a little before its
                    // end, so they overlap it instead of meeting at a point.
                    var mid = root + new Vector3(side * hs * 0.5f, hs * 1.3f, -hs * 0.2f);
                    b.Cone(root, mid, hs * 0.09f, hs * 0.09f, 4, look.HornColor, Vector3.UnitZ);
                    b.Cone(mid - new Vector3(side * hs * 0.1f, hs * 0.1f, 0f), mid + new Vector3(side * hs * 0.3f, hs * 0.9f, -hs * 0.3f), hs * 0.07f, hs * 0.07f, 3, look.HornColor, Vector3.UnitZ);
                    b.Cone(mid - new Vector3(side * hs * 0.2f, hs * 0.5f, 0f), mid + new Vector3(-side * hs * 0.1f, hs * 0.6f, hs * 0.5f), hs * 0.06f, hs * 0.06f, 3, look.HornColor, Vector3.UnitZ);
                }
                break;
            case HeadGear.Horns:
                foreach (float side in new[] { -1f, 1f })
                {
                    var root = top + new Vector3(side * hs * 0.45f, -hs * 0.15f, 0f);
                    // The first piece goes mostly sideways and the second turns up from its end,
                    // which gives the bend without a curved mesh.
                    var bend = root + new Vector3(side * hs * 0.75f, hs * 0.2f, hs * 0.05f);
                    b.Cone(root, bend, hs * 0.14f, hs * 0.14f, 4, look.HornColor, Vector3.UnitZ);
                    b.Cone(bend - new Vector3(side * hs * 0.08f, 0f, 0f), bend + new Vector3(side * hs * 0.15f, hs * 0.6f, hs * 0.15f), hs * 0.1f, hs * 0.1f, 4, look.HornColor, Vector3.UnitZ);
                }
                break;
            case HeadGear.Tusks:
                foreach (float side in new[] { -1f, 1f })
                {
                    // Rooted back from the snout's tip and to its side, so tusks follow the
                    // snout's length and radius.
                    var root = snoutTip + new Vector3(side * look.SnoutRadius * 0.8f, -look.SnoutRadius * 0.4f, -look.SnoutRadius * 0.6f);
                    b.Cone(root, root + new Vector3(side * hs * 0.08f, hs * 0.35f, hs * 0.12f), hs * 0.05f, hs * 0.05f, 3, look.HornColor, Vector3.UnitZ);
                }
                break;
        }
        return b.Build();
    }

    private static MeshData LegMesh(AnimalLook look, int leg, uint seed)
    {
        var b = new FacetMesh(seed);
        // Taking the length from LegJoint puts the sole exactly at the feet's level, slope
        // included.
        var (_, length) = LegJoint(look, leg);
        bool rear = leg >= 2;
        // RearLegScale widens the rear leg's rings; the length isn't affected by it.
        float r = look.LegRadius * (rear ? look.RearLegScale : 1f);
        float top = rear ? r * 1.5f : r * 1.25f;
        float side = leg % 2 == 0 ? -1f : 1f;
        // The foot of a sprawling leg lands 0.45 of its length further out; for a lizard that is
        // 0.198 * 0.45 = 0.089.
        float outX = look.Sprawl ? side * length * 0.45f : 0f;
        // The hock bends back on rear legs and the knee forward on front ones, as a walker's do.
        float knee = look.Sprawl ? 0f : rear ? -r * 0.5f : r * 0.25f;
        // The first ring is above the joint, so the top stays within the body as the leg swings.
        // The last two carry their own colours: fur down to 0.88 of the length, then Accent for
        // the paw.
        Span<Ring> rings =
        [
            new(new Vector3(0f, r * 0.4f, 0f), top, top * 1.05f),
            new(new Vector3(outX * 0.8f, -length * 0.5f, knee), r * 0.95f, r * 0.95f),
            new(new Vector3(outX, -length * 0.88f, 0f), r * 0.75f, r * 0.75f, look.Fur),
            new(new Vector3(outX, -length, r * 0.25f), r * 1.0f, r * 1.15f, look.Accent),
        ];
        b.Loft(rings, 5, Axis.Y, look.Fur, null, 0.3f);
        return b.Build();
    }

    private static MeshData? TailMesh(AnimalLook look, uint seed)
    {
        if (look.Tail == TailShape.None)
        {
            return null;
        }
        var b = new FacetMesh(seed);
        float t = look.TailLength;
        // An unset TailTip has zero alpha and falls back to Fur, so looks may leave it out.
        var tip = look.TailTip.A > 0f ? look.TailTip : look.Fur;
        switch (look.Tail)
        {
            case TailShape.Bushy:
            {
                Span<Ring> rings =
                [
                    new(new Vector3(0f, 0f, 0f), t * 0.1f, t * 0.1f),
                    new(new Vector3(0f, -t * 0.2f, -t * 0.4f), t * 0.2f, t * 0.22f),
                    new(new Vector3(0f, -t * 0.35f, -t * 0.8f), t * 0.17f, t * 0.18f, tip),
                ];
                // The tail widens to its middle ring and closes at a point 1.05 lengths back,
                // slightly past TailLength.
                b.Loft(rings, 6, Axis.Z, look.Fur, null, 0f, null, new Vector3(0f, -t * 0.4f, -t * 1.05f));
                break;
            }
            case TailShape.Thin:
                b.Cone(Vector3.Zero, new Vector3(0f, -t * 0.55f, -t * 0.8f), t * 0.07f, t * 0.07f, 4, look.Fur, Vector3.UnitX);
                // The tuft is centred on the cone's end and hides its point.
                b.Ellipsoid(new Vector3(0f, -t * 0.55f, -t * 0.8f), new Vector3(t * 0.08f, t * 0.08f, t * 0.14f), 4, 3, tip);
                break;
            case TailShape.Stub:
                b.Ellipsoid(new Vector3(0f, t * 0.1f, -t * 0.15f), new Vector3(t * 0.3f, t * 0.3f, t * 0.3f), 5, 3, tip);
                break;
            case TailShape.Heavy:
            {
                // Thickness comes from the body, not TailLength, so the tail continues the trunk's
                // outline; TailLength only sets how far back it ends.
                float w = look.BodyWidth;
                Span<Ring> rings =
                [
                    new(new Vector3(0f, -look.BodyHeight * 0.15f, 0f), w * 0.6f, look.BodyHeight * 0.5f),
                    new(new Vector3(0f, -look.BodyHeight * 0.25f, -t * 0.5f), w * 0.35f, look.BodyHeight * 0.32f),
                ];
                b.Loft(rings, 5, Axis.Z, look.Fur, look.Belly, 0.3f, null, new Vector3(0f, -look.BodyHeight * 0.3f, -t));
                break;
            }
            case TailShape.Fan:
                // Starts ahead of the pivot, so the wide end is buried in the body.
                b.Cone(new Vector3(0f, 0f, t * 0.2f), new Vector3(0f, -t * 0.1f, -t * 0.6f), t * 0.35f, t * 0.08f, 4, tip, Vector3.UnitX);
                break;
        }
        return b.Build();
    }

    private static MeshData? EarMesh(AnimalLook look, uint seed)
    {
        var b = new FacetMesh(seed);
        float e = look.EarSize;
        switch (look.Ears)
        {
            case EarShape.None:
                // A null mesh tells Build to create no ear objects.
                return null;
            case EarShape.Pointed:
            case EarShape.Small:
            {
                // A small ear is the pointed one at 0.55 size: a yak's EarSize of 0.2 gives a
                // height of 0.11.
                float k = look.Ears == EarShape.Small ? 0.55f : 1f;
                var tip = new Vector3(0f, e * k, -e * 0.12f * k);
                b.Cone(Vector3.Zero, tip, e * 0.42f * k, e * 0.16f * k, 4, look.Fur, Vector3.UnitX);
                // The inner ear, a shade lighter, on the front face.
                b.Triangle(new Vector3(-e * 0.26f * k, e * 0.12f * k, e * 0.1f * k), new Vector3(e * 0.26f * k, e * 0.12f * k, e * 0.1f * k), tip + new Vector3(0f, -e * 0.18f * k, e * 0.1f * k), look.Belly, new Vector3(0f, e * 0.4f * k, -e));
                break;
            }
            case EarShape.Round:
                b.Ellipsoid(new Vector3(0f, e * 0.35f, 0f), new Vector3(e * 0.5f, e * 0.45f, e * 0.18f), 5, 3, look.Fur);
                break;
            case EarShape.Long:
            {
                Span<Ring> rings =
                [
                    new(new Vector3(0f, 0f, 0f), e * 0.16f, e * 0.1f),
                    new(new Vector3(0f, e * 1.2f, -e * 0.1f), e * 0.28f, e * 0.1f),
                    new(new Vector3(0f, e * 2.1f, -e * 0.3f), e * 0.16f, e * 0.07f, look.Accent),
                ];
                // The end point is at 2.35 times EarSize, so long ears need a smaller EarSize than
                // other shapes for the same height.
                b.Loft(rings, 5, Axis.Y, look.Fur, null, 0f, null, new Vector3(0f, e * 2.35f, -e * 0.38f));
                break;
            }
        }
        return b.Build();
    }

    /// <summary>The oval under the animal, wide enough for its legs.</summary>
    private static MeshData ShadowMesh(AnimalLook look)
    {
        // Sprawling kinds add half the joint height to cover their outward lean: a crocodile gets
        // 0.28 + 0.1055 + 0.05 = 0.4355, a wolf 0.312 + 0.05 = 0.362.
        float rx = (look.Sprawl ? look.BodyWidth + look.JointHeight * 0.5f : look.BodyWidth * 1.3f) + 0.05f;
        float rz = look.BodyLength * 1.15f + 0.05f;
        return BlobShadow.Mesh(rx, rz);
    }

    /// <summary>
    /// An FNV-1a style hash over the UTF-16 characters. Unlike string.GetHashCode in modern .NET it
    /// doesn't vary between processes, which keeps mesh seeds stable. The multiplication is meant
    /// to wrap at 32 bits.
    /// </summary>
    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }
        return h;
    }
}
