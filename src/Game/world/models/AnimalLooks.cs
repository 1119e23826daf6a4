/*
 * Holds the table of animal looks and the lookup that turns a kind name into one of them.
 * AnimalModels reads the proportions and colours to build meshes, so a new kind needs only a new
 * look as long as the existing shapes suit it. Static fields initialise in textual order: Hare,
 * Fox and Bear must stand above the variants copied from them by a with expression, and every
 * listed look must stand above ByLand, or its arrays would capture nulls. AllCreatures flattens
 * ByLand and ByKind searches that, so a creature left out of ByLand can't be found by name; Player
 * is outside it and gets its own check.
 */
using Engine;

namespace Game.world.models;

/// <summary>
/// Every animal the world shows, by kind name, grouped by the land it belongs to. Colours keep to one
/// warm, slightly muted palette so the kinds read apart by silhouette first and colour second.
/// </summary>
public static class AnimalLooks
{
    /// <summary>
    /// Channels are expected in 0 to 255. In C#'s default unchecked context the byte casts wrap
    /// instead of clamping, so 256 would become 0.
    /// </summary>
    private static Color4 C(int r, int g, int b) => Color4.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>The player's animal: a sturdy golden dog with a cream chest, dark socks and a curled tail.</summary>
    public static readonly AnimalLook Player = new()
    {
        Kind = "player", Scale = 1f, BodyLength = 0.58f, BodyWidth = 0.27f, BodyHeight = 0.29f, HipHeight = 0.74f,
        LegRadius = 0.085f, NeckLength = 0.26f, NeckRise = 0.24f, HeadSize = 0.23f, SnoutLength = 0.17f, SnoutRadius = 0.09f,
        Ears = EarShape.Pointed, EarSize = 0.17f, Tail = TailShape.Bushy, TailLength = 0.42f,
        Fur = C(214, 150, 72), Belly = C(245, 226, 190), Accent = C(92, 62, 40), TailTip = C(245, 226, 190),
    };

    /// <summary>
    /// SnowHare copies this look, so a change of shape here reaches both. RearLegScale makes the
    /// rear leg's radius 0.07 * 1.5 = 0.105, and the long ears reach 2.35 times EarSize, or 0.47
    /// before scaling.
    /// </summary>
    public static readonly AnimalLook Hare = new()
    {
        Kind = "hare", Scale = 0.55f, BodyLength = 0.5f, BodyWidth = 0.24f, BodyHeight = 0.27f, HipHeight = 0.6f,
        LegRadius = 0.07f, RearLegScale = 1.5f, NeckLength = 0.12f, NeckRise = 0.2f, HeadSize = 0.2f, SnoutLength = 0.06f, SnoutRadius = 0.09f,
        Ears = EarShape.Long, EarSize = 0.2f, Tail = TailShape.Stub, TailLength = 0.3f,
        Fur = C(150, 120, 92), Belly = C(226, 214, 196), Accent = C(70, 52, 40), TailTip = C(246, 244, 238), Nose = C(200, 130, 130),
    };

    /// <summary>
    /// SnowFox inherits every proportion set here except Scale. The pale TailTip colours only the
    /// last ring of the bushy tail; the rest stays in Fur.
    /// </summary>
    public static readonly AnimalLook Fox = new()
    {
        Kind = "fox", Scale = 0.8f, BodyLength = 0.55f, BodyWidth = 0.22f, BodyHeight = 0.24f, HipHeight = 0.62f,
        LegRadius = 0.06f, NeckLength = 0.24f, NeckRise = 0.16f, HeadSize = 0.19f, SnoutLength = 0.22f, SnoutRadius = 0.06f,
        Ears = EarShape.Pointed, EarSize = 0.2f, Tail = TailShape.Bushy, TailLength = 0.7f,
        Fur = C(222, 110, 40), Belly = C(246, 238, 226), Accent = C(48, 34, 30), TailTip = C(246, 240, 230),
    };

    /// <summary>
    /// NeckRise is greater than NeckLength, so HeadMesh lofts this neck upwards instead of
    /// forwards. The leg joints stand at 1.0 - 0.26 * 0.35 = 0.909 before scaling.
    /// </summary>
    public static readonly AnimalLook Deer = new()
    {
        Kind = "deer", Scale = 1.2f, BodyLength = 0.58f, BodyWidth = 0.22f, BodyHeight = 0.26f, HipHeight = 1.0f,
        LegRadius = 0.055f, NeckLength = 0.3f, NeckRise = 0.42f, HeadSize = 0.18f, SnoutLength = 0.16f, SnoutRadius = 0.07f,
        Ears = EarShape.Pointed, EarSize = 0.16f, Tail = TailShape.Stub, TailLength = 0.25f, Gear = HeadGear.Antlers,
        Fur = C(170, 110, 64), Belly = C(236, 222, 200), Accent = C(70, 50, 36), TailTip = C(246, 240, 230),
        Spots = 0.06f, SpotColor = C(226, 200, 160), HornColor = C(214, 196, 160),
    };

    /// <summary>
    /// Slope lifts the front by 0.15 * 0.34 = 0.051 and drops the rear by as much. TailTip is
    /// unset, so the tuft of the tail falls back to Fur. The tusks are placed from the snout's tip
    /// and move with SnoutLength.
    /// </summary>
    public static readonly AnimalLook Boar = new()
    {
        Kind = "boar", Scale = 1.0f, BodyLength = 0.6f, BodyWidth = 0.3f, BodyHeight = 0.34f, HipHeight = 0.6f,
        LegRadius = 0.07f, NeckLength = 0.12f, NeckRise = 0.02f, HeadSize = 0.24f, SnoutLength = 0.26f, SnoutRadius = 0.1f,
        Ears = EarShape.Small, EarSize = 0.2f, Tail = TailShape.Thin, TailLength = 0.3f, Gear = HeadGear.Tusks, Slope = 0.15f,
        Fur = C(96, 72, 58), Belly = C(128, 100, 82), Accent = C(50, 38, 32), Nose = C(150, 100, 96), HornColor = C(240, 232, 210),
    };

    /// <summary>
    /// The only kind listed under "universal" in ByLand, not under any single land.
    /// </summary>
    public static readonly AnimalLook Wolf = new()
    {
        Kind = "wolf", Scale = 1.05f, BodyLength = 0.6f, BodyWidth = 0.24f, BodyHeight = 0.28f, HipHeight = 0.78f,
        LegRadius = 0.07f, NeckLength = 0.26f, NeckRise = 0.16f, HeadSize = 0.21f, SnoutLength = 0.24f, SnoutRadius = 0.075f,
        Ears = EarShape.Pointed, EarSize = 0.17f, Tail = TailShape.Bushy, TailLength = 0.55f,
        Fur = C(128, 128, 132), Belly = C(210, 206, 198), Accent = C(70, 68, 70), TailTip = C(60, 58, 60),
    };

    /// <summary>
    /// PolarBear copies this look, including Slope, ears and tail. With no TailTip the stub tail
    /// takes the Fur colour.
    /// </summary>
    public static readonly AnimalLook Bear = new()
    {
        Kind = "bear", Scale = 1.45f, BodyLength = 0.62f, BodyWidth = 0.36f, BodyHeight = 0.38f, HipHeight = 0.78f,
        LegRadius = 0.12f, NeckLength = 0.14f, NeckRise = 0.08f, HeadSize = 0.25f, SnoutLength = 0.14f, SnoutRadius = 0.1f,
        Ears = EarShape.Round, EarSize = 0.13f, Tail = TailShape.Stub, TailLength = 0.2f, Slope = 0.1f,
        Fur = C(112, 74, 46), Belly = C(136, 94, 62), Accent = C(70, 46, 30), Nose = C(40, 30, 26),
    };

    /// <summary>
    /// The with expression copies Fox's shape and replaces only what is listed. The new Kind also
    /// changes the mesh seed, and the changed values make this a separate key in the mesh cache.
    /// </summary>
    public static readonly AnimalLook SnowFox = Fox with
    {
        Kind = "snow_fox", Scale = 0.75f,
        Fur = C(238, 240, 244), Belly = C(250, 250, 252), Accent = C(170, 176, 190), TailTip = C(252, 252, 255), Nose = C(40, 36, 40),
    };

    /// <summary>
    /// Keeps Hare's long ears, stub tail and thicker rear legs. Scale acts on the whole model, so
    /// 0.58 against 0.55 enlarges it without changing its proportions.
    /// </summary>
    public static readonly AnimalLook SnowHare = Hare with
    {
        Kind = "snow_hare", Scale = 0.58f,
        Fur = C(240, 242, 246), Belly = C(250, 250, 252), Accent = C(60, 56, 58), TailTip = C(252, 252, 255), Nose = C(190, 140, 150),
    };

    /// <summary>
    /// A low body on straight legs: its underside is 0.3 - 0.19 = 0.11 above the feet before
    /// scaling. Sprawl stays off, so the legs remain under the body and no back ridge is added.
    /// </summary>
    public static readonly AnimalLook Otter = new()
    {
        Kind = "otter", Scale = 0.85f, BodyLength = 0.62f, BodyWidth = 0.2f, BodyHeight = 0.19f, HipHeight = 0.3f,
        LegRadius = 0.06f, NeckLength = 0.18f, NeckRise = 0.08f, HeadSize = 0.17f, SnoutLength = 0.07f, SnoutRadius = 0.08f,
        Ears = EarShape.Round, EarSize = 0.05f, Tail = TailShape.Heavy, TailLength = 0.6f,
        Fur = C(110, 76, 52), Belly = C(196, 170, 136), Accent = C(70, 48, 34), Nose = C(30, 24, 22),
    };

    /// <summary>
    /// A longer neck and snout with a smaller head set it apart from Bear; body, legs, ears, tail
    /// and Slope are inherited.
    /// </summary>
    public static readonly AnimalLook PolarBear = Bear with
    {
        Kind = "polar_bear", Scale = 1.6f, NeckLength = 0.24f, HeadSize = 0.22f, SnoutLength = 0.18f,
        Fur = C(240, 236, 224), Belly = C(228, 222, 206), Accent = C(204, 198, 182), Nose = C(30, 28, 30),
    };

    /// <summary>
    /// NeckRise is negative, which hangs the head slightly below its pivot; the neck is still built
    /// because NeckLength exceeds 0.01. The skirt reaches 1.3 body heights below the middle, 0.468,
    /// leaving 0.392 above the feet before scaling.
    /// </summary>
    public static readonly AnimalLook Yak = new()
    {
        Kind = "yak", Scale = 1.5f, BodyLength = 0.64f, BodyWidth = 0.34f, BodyHeight = 0.36f, HipHeight = 0.86f,
        LegRadius = 0.09f, NeckLength = 0.14f, NeckRise = -0.02f, HeadSize = 0.24f, SnoutLength = 0.14f, SnoutRadius = 0.11f,
        Ears = EarShape.Small, EarSize = 0.2f, Tail = TailShape.Thin, TailLength = 0.4f, Gear = HeadGear.Horns, Shaggy = true, Hump = 0.35f,
        Fur = C(78, 60, 50), Belly = C(62, 48, 40), Accent = C(40, 32, 28), TailTip = C(40, 32, 28), HornColor = C(228, 220, 200),
    };

    /// <summary>
    /// Sprawl sets the leg joints outside the body at x = 0.2 + 0.045 * 0.5 = 0.2225 and adds the
    /// ridge of cones along the back. EarSize keeps its default but isn't read when Ears is None.
    /// </summary>
    public static readonly AnimalLook Lizard = new()
    {
        Kind = "lizard", Scale = 0.7f, BodyLength = 0.5f, BodyWidth = 0.2f, BodyHeight = 0.12f, HipHeight = 0.24f,
        LegRadius = 0.045f, Sprawl = true, NeckLength = 0.12f, NeckRise = 0.0f, HeadSize = 0.14f, SnoutLength = 0.14f, SnoutRadius = 0.06f,
        Ears = EarShape.None, Tail = TailShape.Heavy, TailLength = 0.9f,
        Fur = C(196, 164, 92), Belly = C(230, 210, 150), Accent = C(150, 110, 60), Spots = 0.12f, SpotColor = C(130, 96, 54),
    };

    /// <summary>
    /// Close to Fox in build, but with longer legs, larger ears and a shorter tail that ends in a
    /// dark tip.
    /// </summary>
    public static readonly AnimalLook Jackal = new()
    {
        Kind = "jackal", Scale = 0.9f, BodyLength = 0.55f, BodyWidth = 0.21f, BodyHeight = 0.25f, HipHeight = 0.72f,
        LegRadius = 0.06f, NeckLength = 0.24f, NeckRise = 0.18f, HeadSize = 0.19f, SnoutLength = 0.22f, SnoutRadius = 0.06f,
        Ears = EarShape.Pointed, EarSize = 0.24f, Tail = TailShape.Bushy, TailLength = 0.45f,
        Fur = C(198, 156, 98), Belly = C(236, 220, 190), Accent = C(120, 88, 56), TailTip = C(50, 40, 34),
    };

    /// <summary>
    /// The single hump is centred at 1.06 body heights and reaches 1.76, or 0.475 above the body's
    /// middle. NeckRise over NeckLength selects the upward neck loft.
    /// </summary>
    public static readonly AnimalLook Camel = new()
    {
        Kind = "camel", Scale = 1.7f, BodyLength = 0.55f, BodyWidth = 0.24f, BodyHeight = 0.27f, HipHeight = 1.2f,
        LegRadius = 0.065f, NeckLength = 0.3f, NeckRise = 0.45f, HeadSize = 0.17f, SnoutLength = 0.2f, SnoutRadius = 0.08f,
        Ears = EarShape.Small, EarSize = 0.14f, Tail = TailShape.Thin, TailLength = 0.4f, Hump = 0.7f,
        Fur = C(204, 164, 108), Belly = C(222, 192, 140), Accent = C(150, 114, 72), TailTip = C(120, 90, 56),
    };

    /// <summary>
    /// Slope gives 0.3 * 0.3 = 0.09, so the front legs come out at 0.689 and the rear ones at
    /// 0.581. TailTip colours the tuft of the thin tail.
    /// </summary>
    public static readonly AnimalLook Hyena = new()
    {
        Kind = "hyena", Scale = 1.0f, BodyLength = 0.55f, BodyWidth = 0.25f, BodyHeight = 0.3f, HipHeight = 0.74f,
        LegRadius = 0.07f, NeckLength = 0.22f, NeckRise = 0.1f, HeadSize = 0.22f, SnoutLength = 0.16f, SnoutRadius = 0.085f,
        Ears = EarShape.Round, EarSize = 0.16f, Tail = TailShape.Thin, TailLength = 0.35f, Slope = 0.3f,
        Fur = C(176, 150, 108), Belly = C(204, 184, 146), Accent = C(72, 60, 50), TailTip = C(50, 42, 36),
        Spots = 0.22f, SpotColor = C(88, 70, 54),
    };

    /// <summary>
    /// The snout is three times HeadSize. A heavy tail takes its thickness from the body and its
    /// colours from Fur and Belly, so a TailTip would have no effect here.
    /// </summary>
    public static readonly AnimalLook Crocodile = new()
    {
        Kind = "crocodile", Scale = 1.6f, BodyLength = 0.62f, BodyWidth = 0.28f, BodyHeight = 0.14f, HipHeight = 0.26f,
        LegRadius = 0.06f, Sprawl = true, NeckLength = 0.14f, NeckRise = 0.0f, HeadSize = 0.16f, SnoutLength = 0.48f, SnoutRadius = 0.09f,
        Ears = EarShape.None, Tail = TailShape.Heavy, TailLength = 1.1f,
        Fur = C(84, 112, 64), Belly = C(190, 190, 140), Accent = C(58, 80, 46), Nose = C(40, 50, 34), Eye = C(200, 170, 40),
        Spots = 0.1f, SpotColor = C(64, 88, 50),
    };

    /// <summary>
    /// TailShape.None and EarShape.None yield null meshes, so the model gets no tail or ear
    /// objects. RearLegScale makes the rear leg's radius 0.06 * 1.6 = 0.096.
    /// </summary>
    public static readonly AnimalLook Frog = new()
    {
        Kind = "frog", Scale = 0.45f, BodyLength = 0.36f, BodyWidth = 0.3f, BodyHeight = 0.2f, HipHeight = 0.32f,
        LegRadius = 0.06f, RearLegScale = 1.6f, Sprawl = true, NeckLength = 0.05f, NeckRise = 0.05f, HeadSize = 0.22f, SnoutLength = 0.04f, SnoutRadius = 0.12f,
        Ears = EarShape.None, Tail = TailShape.None,
        Fur = C(96, 168, 72), Belly = C(220, 226, 160), Accent = C(70, 128, 54), Nose = C(60, 110, 50), Eye = C(30, 24, 20),
        Spots = 0.15f, SpotColor = C(60, 110, 50),
    };

    /// <summary>
    /// TwoLegs drops the front pair and adds folded wings, which take the TailTip colour as the fan
    /// does. The beak replaces the snout and nose box, so Nose isn't read; Accent colours both beak
    /// and feet.
    /// </summary>
    public static readonly AnimalLook Heron = new()
    {
        Kind = "heron", Scale = 1.1f, BodyLength = 0.38f, BodyWidth = 0.18f, BodyHeight = 0.2f, HipHeight = 0.95f,
        LegRadius = 0.03f, TwoLegs = true, NeckLength = 0.22f, NeckRise = 0.5f, HeadSize = 0.12f, SnoutLength = 0.3f, SnoutRadius = 0.035f,
        Ears = EarShape.None, Tail = TailShape.Fan, TailLength = 0.35f, Gear = HeadGear.Beak,
        Fur = C(176, 186, 200), Belly = C(236, 238, 242), Accent = C(226, 176, 64), TailTip = C(110, 120, 136),
    };

    /// <summary>The creature kinds of each land (the universal ones roam every land).</summary>
    public static readonly IReadOnlyDictionary<string, AnimalLook[]> ByLand = new Dictionary<string, AnimalLook[]>
    {
        ["green"] = [Hare, Fox, Deer, Boar, Bear],
        ["snow"] = [SnowFox, SnowHare, PolarBear, Yak],
        ["desert"] = [Lizard, Jackal, Camel, Hyena],
        ["water"] = [Crocodile, Frog, Heron, Otter],
        ["universal"] = [Wolf],
    };

    /// <summary>
    /// Evaluated lazily on each enumeration. Player isn't included, and a look listed under two
    /// lands would be returned twice.
    /// </summary>
    public static IEnumerable<AnimalLook> AllCreatures => ByLand.Values.SelectMany(v => v);

    /// <summary>A creature's look by its kind name ("wolf", "polar_bear"; "rabbit" is the hare), or null.</summary>
    public static AnimalLook? ByKind(string kind)
    {
        // The alias is handled first because no look has the Kind "rabbit".
        if (string.Equals(kind, "rabbit", StringComparison.OrdinalIgnoreCase))
        {
            return Hare;
        }
        // A linear scan where the first match wins, so Kind must stay unique among the looks,
        // ignoring case.
        foreach (var look in AllCreatures)
        {
            if (string.Equals(look.Kind, kind, StringComparison.OrdinalIgnoreCase))
            {
                return look;
            }
        }
        // Player isn't in ByLand, so the scan can't find it. An unknown or null name ends here as
        // null, which callers must handle.
        return string.Equals(kind, Player.Kind, StringComparison.OrdinalIgnoreCase) ? Player : null;
    }
}
