using Engine;

namespace Game.world.models;

public enum EarShape
{
    None,
    Pointed,
    Round,
    Long,
    Small,
}

public enum TailShape
{
    None,
    Bushy,
    Thin,
    Stub,
    Heavy,
    Fan,
}

public enum HeadGear
{
    None,
    Antlers,
    Horns,
    Tusks,
    Beak,
}

/// <summary>
/// Proportions and colours of one kind of animal, in the units of a body about 1.6 long before
/// <see cref="Scale"/>. Every kind is built by the same rig, so one set of clips moves them all.
/// </summary>
public sealed record AnimalLook
{
    public required string Kind { get; init; }

    public float Scale { get; init; } = 1f;

    /// <summary>Half-length, half-width and half-height of the body.</summary>
    public float BodyLength { get; init; } = 0.6f;

    public float BodyWidth { get; init; } = 0.26f;

    public float BodyHeight { get; init; } = 0.27f;

    /// <summary>Height of the body's middle above the feet.</summary>
    public float HipHeight { get; init; } = 0.72f;

    public float LegRadius { get; init; } = 0.075f;

    /// <summary>Rear legs' length against the front's (a hare's and a frog's are longer).</summary>
    public float RearLegScale { get; init; } = 1f;

    /// <summary>Legs set out to the sides of a low body (lizards, crocodiles).</summary>
    public bool Sprawl { get; init; }

    /// <summary>Two legs under the middle of the body (wading birds).</summary>
    public bool TwoLegs { get; init; }

    public float NeckLength { get; init; } = 0.28f;

    /// <summary>How far the head sits above the top of the body.</summary>
    public float NeckRise { get; init; } = 0.2f;

    public float HeadSize { get; init; } = 0.2f;

    public float SnoutLength { get; init; } = 0.18f;

    public float SnoutRadius { get; init; } = 0.08f;

    public EarShape Ears { get; init; } = EarShape.Pointed;

    public float EarSize { get; init; } = 0.14f;

    public TailShape Tail { get; init; } = TailShape.Bushy;

    public float TailLength { get; init; } = 0.45f;

    public HeadGear Gear { get; init; }

    /// <summary>A hump on the back, as a fraction of the body's height (camels).</summary>
    public float Hump { get; init; }

    /// <summary>A shaggy skirt of fur under the body (yaks).</summary>
    public bool Shaggy { get; init; }

    /// <summary>Fraction of body facets in the spot colour (hyenas, deer calves).</summary>
    public float Spots { get; init; }

    /// <summary>Front of the body higher than the back, in body heights (hyenas).</summary>
    public float Slope { get; init; }

    public required Color4 Fur { get; init; }

    public required Color4 Belly { get; init; }

    /// <summary>Paws, ear and tail tips.</summary>
    public required Color4 Accent { get; init; }

    public Color4 Nose { get; init; } = new(0.12f, 0.09f, 0.08f);

    public Color4 Eye { get; init; } = new(0.06f, 0.05f, 0.05f);

    public Color4 SpotColor { get; init; } = new(0.3f, 0.22f, 0.15f);

    public Color4 TailTip { get; init; }

    public Color4 HornColor { get; init; } = new(0.85f, 0.8f, 0.68f);

    /// <summary>Height of the leg joints above the feet (the legs reach the ground from there).</summary>
    public float JointHeight => HipHeight - BodyHeight * 0.35f;
}
