/*
 * Turns a sprite name into square RGBA pixels by testing sample points against simple geometry.
 * Render finds a shape word with ShapeOf, gets a point test for it from InsideOf, and sets each
 * pixel's alpha from the share of its samples that pass. Names starting with "button_" hand the
 * same test to Badge, which colours a disc around it, while vignettes skip the shape lookup.
 * Shapes are described in a -1..1 square with y up, whereas pixel rows run from the top down. The
 * shared tables are filled at type initialisation and only read afterwards.
 */
using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// Interface pictures drawn in code from words in a sprite name ("icon_coin" is a coin): white shapes
/// on a clear ground, tinted by the image colour. Names it does not know give null.
/// </summary>
public static class SpriteShapes
{
    /// <summary>
    /// Answers yes or no for one point, with no smoothing of its own; soft edges come from callers
    /// averaging several points. Badge may ask about points slightly outside -1..1, so a test has
    /// to cope with them.
    /// </summary>
    private delegate bool Inside(float x, float y);

    // Specific pictures before generic shapes, so "button_attack" is a paw rather than a plain button.
    private static readonly (string Word, string Shape)[] _words =
    [
        ("heart", "heart"), ("health", "heart"), ("hp", "heart"),
        ("storm", "storm"),
        ("energy", "bolt"), ("bolt", "bolt"), ("lightning", "bolt"), ("lighting", "bolt"), ("thunder", "bolt"),
        ("hunger", "apple"), ("apple", "apple"), ("food", "apple"), ("eat", "apple"),
        ("coin", "coin"), ("money", "coin"),
        ("crystal", "diamond"), ("diamond", "diamond"), ("gem", "diamond"),
        ("stun", "sparkle"),
        ("star", "star"), ("exp", "star"), ("level", "star"), ("lvl", "star"),
        ("shield", "shield"),
        ("paw", "paw"), ("attack", "paw"), ("claw", "paw"),
        ("plus", "plus"), ("upgrade", "plus"), ("add", "plus"),
        ("jump", "arrow"), ("arrow", "arrow"),
        ("gear", "gear"), ("settings", "gear"), ("garage", "gear"),
        ("background", "panel"),
        ("back", "cross"), ("close", "cross"), ("exit", "cross"), ("cross", "cross"),
        ("lock", "lock"), ("blocked", "lock"),
        ("joystick", "joystick"),
        ("ring", "ring"), ("frame", "ring"),
        ("circle", "circle"), ("round", "circle"), ("dot", "circle"), ("knob", "circle"), ("handle", "circle"),
        ("panel", "panel"), ("button", "panel"), ("bg", "panel"), ("window", "panel"),
        ("white", "square"), ("square", "square"), ("fill", "square"),
    ];

    /// <summary>
    /// A white disc filling its square (a ring when <paramref name="ringWidth"/> is above 0, as a fraction of
    /// the radius), smoothed at the edge: the interface draws round corners and knobs with it.
    /// </summary>
    public static byte[] Disc(int size, float ringWidth)
    {
        // Row by row, four bytes per pixel, with colour and alpha kept separate (not
        // premultiplied).
        var rgba = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, in pixels.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Coverage over about one pixel at the edge (and at the inner edge of a ring).
                float a = Math.Clamp(r - 0.5f - d + 0.5f, 0f, 1f);
                if (ringWidth > 0f)
                {
                    // The inner edge lies at r * (1 - ringWidth), and the minimum keeps only what
                    // is inside the outer edge and outside the inner one. With size 64 and
                    // ringWidth 0.25, r is 32 and the inner edge 24, so d = 24 gives half coverage
                    // and d = 28 gives full.
                    a = MathF.Min(a, Math.Clamp(d - r * (1f - ringWidth) + 0.5f, 0f, 1f));
                }
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255f);
            }
        }
        return rgba;
    }

    /// <summary>The shape a sprite name asks for, or null.</summary>
    public static string? ShapeOf(string name)
    {
        // The comparisons below are ordinal, so the name is lowered once here and the table words
        // must be lower case to match. In both loops the first hit wins, which makes table order
        // the priority, and creatures beat every word in _words.
        string n = name.ToLowerInvariant();
        // A creature's icon is its head, by the kind named in it ("icon_wolf_paw"); longer names first ("snow_fox", not "fox").
        foreach (var (word, kind) in _animalWords)
        {
            if (n.Contains(word, StringComparison.Ordinal))
            {
                return "animal:" + kind;
            }
        }
        foreach (var (word, shape) in _words)
        {
            if (n.Contains(word, StringComparison.Ordinal))
            {
                return shape;
            }
        }
        // Render passes this null through InsideOf and returns null itself.
        return null;
    }

    /// <summary>
    /// Pairs the word to look for with the kind to draw; the two differ only for "rabbit", which
    /// borrows the "hare" head. Sorting by word length, longest first, is what stops a short name
    /// from claiming a longer one that contains it.
    /// </summary>
    private static readonly (string Word, string Kind)[] _animalWords = Game.world.models.AnimalLooks.AllCreatures
        .Select(l => (l.Kind, l.Kind))
        .Append(("rabbit", "hare"))
        .OrderByDescending(p => p.Item1.Length)
        .ToArray();

    /// <summary>
    /// RGBA pixels, <paramref name="size"/> square, white with the shape's coverage as alpha; null for unknown
    /// names. An action button ("Button_jump") is a coloured badge instead: a disc in its action's hue with a
    /// light rim and the white icon above the caption's place, the same shape language as every icon.
    /// </summary>
    public static byte[]? Render(string name, int size = 128)
    {
        // Checked before the shape lookup, so another word in the name, such as "frame", cannot
        // claim it.
        if (name.Contains("vignette", StringComparison.OrdinalIgnoreCase))
        {
            return Vignette(size);
        }
        var inside = InsideOf(ShapeOf(name));
        if (inside == null)
        {
            return null;
        }
        // A button name that matches no earlier word still contains "button" and resolves to
        // "panel", so its badge carries a white rounded box as its icon.
        if (name.StartsWith("button_", StringComparison.OrdinalIgnoreCase))
        {
            return Badge(inside, Interface.UiPalette.HueOf(name), size);
        }
        var rgba = new byte[size * size * 4];
        // Sixteen samples per pixel on a 4 by 4 grid, giving 17 possible alpha levels.
        const int ss = 4;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                {
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // -1..1 with y up.
                        float x = ((px + (sx + 0.5f) / ss) / size) * 2f - 1f;
                        // Flips the axis: the top row of pixels lands near y = 1 and the bottom
                        // row near -1.
                        float y = 1f - ((py + (sy + 0.5f) / ss) / size) * 2f;
                        if (inside(x, y))
                        {
                            hits++;
                        }
                    }
                }
                int i = (py * size + px) * 4;
                // Colour stays white even where alpha is 0, so interpolating between neighbouring
                // texels does not darken the shape's edge.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Multiplying before the integer division keeps the fraction: 8 hits of 16 give
                // 127, and 16 give 255.
                rgba[i + 3] = (byte)(hits * 255 / (ss * ss));
            }
        }
        return rgba;
    }

    /// <summary>White, clear in the middle and deepening towards the edges and corners (the red flash of a bite).</summary>
    private static byte[] Vignette(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // Clear up to a distance of 0.45 from the centre and full from 1.3 on. The middle
                // of an edge, at about 1, gives a = 0.65, which the smoothstep below turns into an
                // alpha of about 182; the corners, near 1.41, reach 255.
                float a = Math.Clamp((r - 0.45f) / 0.85f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        }
        return rgba;
    }

    /// <summary>A round badge: hue disc shaded top to bottom, a light rim, a soft dark edge and the icon in white, raised.</summary>
    private static byte[] Badge(Inside icon, Vector3 hue, int size)
    {
        var rgba = new byte[size * size * 4];
        const int ss = 3;
        // Rim and shading both derive from the one hue. Its components need to lie in 0..1,
        // because the averages are cast straight to bytes at the end.
        var light = Vector3.Lerp(hue, Vector3.One, 0.45f);
        var dark = hue * 0.62f;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                var sum = Vector3.Zero;
                float cover = 0f;
                for (int sy = 0; sy < ss; sy++)
                {
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float x = ((px + (sx + 0.5f) / ss) / size) * 2f - 1f;
                        float y = 1f - ((py + (sy + 0.5f) / ss) / size) * 2f;
                        float r = MathF.Sqrt(x * x + y * y);
                        // Samples off the disc add neither colour nor coverage, so they cannot
                        // tint the edge pixels.
                        if (r >= 0.97f)
                        {
                            continue;
                        }
                        cover += 1f;
                        Vector3 c;
                        if (r > 0.86f)
                        {
                            c = light;
                        }
                        else
                        {
                            // Halfway between dark and hue at y = 0, reaching the full hue at
                            // about y = 0.83 and the full dark at -0.83.
                            c = Vector3.Lerp(dark, hue, Math.Clamp(0.5f + y * 0.6f, 0f, 1f));
                            // The icon sits in the upper part, leaving the lower third for the caption.
                            float ix = x / 0.52f, iy = (y - 0.2f) / 0.52f;
                            // The bounds check is needed because some tests accept points beyond
                            // the square; "square" accepts every point and would otherwise paint
                            // the whole face white. The shadow branch asks about a point 0.08
                            // higher in the icon, which makes the shadow fall that much lower.
                            if (MathF.Abs(ix) < 1f && MathF.Abs(iy) < 1f && icon(ix, iy))
                            {
                                c = Vector3.One;
                            }
                            else if (MathF.Abs(ix) < 1.1f && MathF.Abs(iy) < 1.1f && icon(ix, iy + 0.08f))
                            {
                                // A drop shadow under the icon lifts it off the disc.
                                c *= 0.72f;
                            }
                        }
                        sum += c;
                    }
                }
                int i = (py * size + px) * 4;
                // Divides by the covered samples and not by all nine, so an edge pixel keeps its
                // full colour and only alpha fades: 5 of 9 gives 141. The check avoids 0 / 0 where
                // nothing was covered.
                var avg = cover > 0 ? sum / cover : Vector3.Zero;
                rgba[i] = (byte)(avg.X * 255f);
                rgba[i + 1] = (byte)(avg.Y * 255f);
                rgba[i + 2] = (byte)(avg.Z * 255f);
                rgba[i + 3] = (byte)(cover / (ss * ss) * 255f);
            }
        }
        return rgba;
    }

    /// <summary>A creature's head seen from the front: ears, horns or antlers by its kind, a muzzle, and eyes cut out.</summary>
    private static Inside AnimalHead(Game.world.models.AnimalLook look)
    {
        // Proportions are taken relative to HeadSize, which must not be zero, and clamped so that
        // extreme looks still fit the icon. EarSize equal to HeadSize gives ear = 1, and a
        // SnoutLength of 0 gives muzzle = 0.6.
        float snout = Math.Clamp(look.SnoutRadius / look.HeadSize, 0.25f, 0.6f);
        // Big-eared kinds (a jackal against a fox) show it.
        float ear = Math.Clamp((look.EarSize / look.HeadSize - 1f) * 2f + 1f, 0.6f, 1.6f);
        // Long faces (a crocodile against a frog) hang lower.
        float muzzle = Math.Clamp(0.6f + 0.5f * look.SnoutLength / look.HeadSize, 0.6f, 1.5f);
        // The proportions above are worked out once and captured; this test then runs for each
        // sample. Paired features are tested with the absolute value of x, so one side is
        // described and the other mirrors it.
        return (x, y) =>
        {
            bool eye = Disc(MathF.Abs(x), y, 0.2f, 0.02f, 0.085f);
            // Skull and muzzle ellipses joined. The muzzle's centre drops as it gets longer: at
            // muzzle = 1 it spans y from -0.25 to -0.65, and the nose below follows it down to
            // about -0.58.
            bool head = InEllipse(x, y + 0.05f, 0.5f, 0.46f, 0f) || InEllipse(x, y + 0.3f + 0.15f * muzzle, snout * 0.75f, 0.2f * muzzle, 0f);
            bool nose = InEllipse(x, y + 0.28f + 0.3f * muzzle, snout * 0.4f, 0.08f, 0f);
            float ax = MathF.Abs(x);
            bool ears = look.Ears switch
            {
                Game.world.models.EarShape.Pointed => InPolygon(ax, y, [new(0.18f, 0.3f), new(0.3f + 0.15f * ear, 0.25f + 0.5f * ear), new(0.52f, 0.15f)]),
                Game.world.models.EarShape.Small => InPolygon(ax, y, [new(0.25f, 0.3f), new(0.5f, 0.62f), new(0.52f, 0.2f)]),
                Game.world.models.EarShape.Round => Disc(ax, y, 0.4f, 0.38f, 0.08f + 0.25f * look.EarSize / look.HeadSize),
                Game.world.models.EarShape.Long => InEllipse(ax - 0.22f, y - 0.62f, 0.11f, 0.36f * ear, 0.15f),
                _ => false,
            };
            // The beak is tested with signed x because its triangle spans the centre line; the
            // other gear is given for one side only.
            bool gear = look.Gear switch
            {
                Game.world.models.HeadGear.Antlers => Segment(ax, y, 0.2f, 0.35f, 0.45f, 0.95f, 0.055f) || Segment(ax, y, 0.35f, 0.7f, 0.7f, 0.8f, 0.05f) || Segment(ax, y, 0.4f, 0.85f, 0.22f, 0.98f, 0.045f),
                Game.world.models.HeadGear.Horns => Segment(ax, y, 0.3f, 0.3f, 0.72f, 0.35f, 0.08f) || Segment(ax, y, 0.72f, 0.35f, 0.8f, 0.7f, 0.065f),
                Game.world.models.HeadGear.Tusks => Segment(ax, y, 0.22f, -0.5f, 0.66f, -0.12f, 0.06f),
                Game.world.models.HeadGear.Beak => InPolygon(x, y, [new(-0.16f, -0.25f), new(0.16f, -0.25f), new(0f, -0.98f)]),
                _ => false,
            };
            // Eyes and nose are cut out last, so they stay holes even where ears or gear overlap
            // them, and on a badge the disc shows through.
            return (head || ears || gear) && !eye && !nose;
        };
    }

    private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        float dx = bx - ax, dy = by - ay;
        // Nearest point on the segment, as a fraction from a to b. Clamping rounds the ends off;
        // the two ends must differ, or this divides by zero. The width argument is the distance
        // from the centre line, so the stroke is twice as thick.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = ax + dx * t - x, py = ay + dy * t - y;
        return px * px + py * py < width * width;
    }

    /// <summary>
    /// The slice at 7 removes the "animal:" prefix that ShapeOf adds. A kind without a look, a null
    /// shape and an unlisted word all give null, so a new shape word in _words also needs a case
    /// here before it draws anything.
    /// </summary>
    private static Inside? InsideOf(string? shape) => shape != null && shape.StartsWith("animal:", StringComparison.Ordinal)
        ? Game.world.models.AnimalLooks.ByKind(shape[7..]) is { } look ? AnimalHead(look) : null
        : shape switch
    {
        "circle" => (x, y) => x * x + y * y < 0.92f * 0.92f,
        "ring" => (x, y) => Ring(x, y, 0.92f, 0.12f),
        "joystick" => (x, y) => Ring(x, y, 0.92f, 0.06f) || x * x + y * y < 0.25f * 0.25f,
        "square" => (_, _) => true,
        "panel" => (x, y) => RoundedBox(x, y, 0.96f, 0.96f, 0.3f),
        "heart" => Heart,
        "bolt" => (x, y) => InPolygon(x, y, _bolt),
        "storm" => (x, y) => InPolygon(x / 0.7f, y / 0.7f, _bolt) || Ring(x, y, 0.95f, 0.1f),
        "apple" => (x, y) => x * x + (y + 0.1f) * (y + 0.1f) < 0.72f * 0.72f && !(x * x + (y - 0.62f) * (y - 0.62f) < 0.06f) ||
                             InEllipse(x - 0.22f, y - 0.72f, 0.25f, 0.12f, 0.6f),
        "coin" => (x, y) => x * x + y * y < 0.9f * 0.9f && !Ring(x, y, 0.68f, 0.06f),
        "diamond" => (x, y) => InPolygon(x, y, _diamond),
        "star" => (x, y) => InPolygon(x, y, _star),
        "sparkle" => (x, y) => InPolygon(x, y, _sparkle),
        "shield" => (x, y) => MathF.Abs(x) < 0.75f && y < 0.8f && (y > 0f || x * x / (0.75f * 0.75f) + y * y / (0.9f * 0.9f) < 1f),
        "paw" => (x, y) => InEllipse(x, y + 0.3f, 0.45f, 0.38f, 0f) || Disc(x, y, -0.5f, 0.22f, 0.19f) || Disc(x, y, -0.18f, 0.5f, 0.19f) ||
                           Disc(x, y, 0.18f, 0.5f, 0.19f) || Disc(x, y, 0.5f, 0.22f, 0.19f),
        "plus" => (x, y) => MathF.Abs(x) < 0.22f && MathF.Abs(y) < 0.8f || MathF.Abs(y) < 0.22f && MathF.Abs(x) < 0.8f,
        "arrow" => (x, y) => InPolygon(x, y, _arrow),
        "cross" => (x, y) => MathF.Abs(x - y) < 0.3f && MathF.Abs(x + y) < 1.5f || MathF.Abs(x + y) < 0.3f && MathF.Abs(x - y) < 1.5f,
        "gear" => Gear,
        "lock" => (x, y) => RoundedBox(x, y + 0.3f, 0.65f, 0.5f, 0.1f) || y > -0.2f && Ring(x, y - 0.2f, 0.42f, 0.1f),
        _ => null,
    };

    /// <summary>
    /// Corners are listed in order around the outline, and InPolygon joins the last to the first.
    /// Concave outlines like this one work with its crossing count.
    /// </summary>
    private static readonly Vector2[] _bolt = [new(0.15f, 0.95f), new(-0.55f, -0.1f), new(-0.05f, -0.1f), new(-0.2f, -0.95f), new(0.55f, 0.15f), new(0.05f, 0.15f)];
    private static readonly Vector2[] _diamond = [new(0f, 0.9f), new(0.75f, 0.2f), new(0f, -0.9f), new(-0.75f, 0.2f)];
    private static readonly Vector2[] _arrow = [new(0f, 0.9f), new(0.75f, 0.1f), new(0.28f, 0.1f), new(0.28f, -0.85f), new(-0.28f, -0.85f), new(-0.28f, 0.1f), new(-0.75f, 0.1f)];
    private static readonly Vector2[] _star = StarPoints(5, 0.95f, 0.4f);
    private static readonly Vector2[] _sparkle = StarPoints(4, 0.95f, 0.25f);

    private static Vector2[] StarPoints(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Corners alternate between the outer and inner radius, half a point apart: 36 degrees
            // for five points. Sine for x and cosine for y put the first tip at the top, and the
            // 0.05 shift lowers it from 0.95 to 0.9.
            float a = MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r - 0.05f);
        }
        return p;
    }

    /// <summary>
    /// Here r is the outer edge and w half the band's thickness, so the band runs from r - 2w to r:
    /// 0.92 and 0.12 cover distances 0.68 to 0.92.
    /// </summary>
    private static bool Ring(float x, float y, float r, float w) => MathF.Abs(MathF.Sqrt(x * x + y * y) - r + w) < w;

    private static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;

    private static bool InEllipse(float x, float y, float a, float b, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // Turns the point into the ellipse's own axes, so a positive angle tilts the ellipse
        // anticlockwise. Callers subtract the centre first, and both half-axes must be non-zero.
        float u = x * c + y * s, v = -x * s + y * c;
        return u * u / (a * a) + v * v / (b * b) < 1f;
    }

    private static bool RoundedBox(float x, float y, float hw, float hh, float r)
    {
        // How far the point lies beyond the inner box where corner rounding starts. For the panel
        // (0.96, radius 0.3) that box ends at 0.66, so (0.9, 0.9) gives 0.24 twice, and 0.1152
        // exceeds 0.09: outside.
        float qx = MathF.Abs(x) - (hw - r), qy = MathF.Abs(y) - (hh - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return ox * ox + oy * oy <= r * r && MathF.Abs(x) <= hw && MathF.Abs(y) <= hh;
    }

    private static bool Heart(float x, float y)
    {
        // Scaling the input up shrinks the curve to fit the square, and the offset lowers it; the
        // bottom tip, at -1 on the curve, lands at y = -0.92.
        x *= 1.25f;
        y = y * 1.25f + 0.15f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y < 0f;
    }

    private static bool Gear(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // The cosine peaks eight times per turn, giving eight teeth that reach 0.92 with gaps at
        // 0.72. The 0.3 in the return is the centre hole.
        float tooth = MathF.Cos(a * 8f) > 0.3f ? 0.92f : 0.72f;
        return r < tooth && r > 0.3f;
    }

    private static bool InPolygon(float x, float y, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Counts the edges crossed by a ray going right; an odd count means inside. Comparing
            // both ends with the same strict test counts a shared corner once and skips horizontal
            // edges, so the division never sees a zero height.
            if (poly[i].Y > y != poly[j].Y > y &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
