using System.Numerics;

namespace Engine.Rendering;

/// <summary>The grayscale full-screen effect: 0 ramp offset is plain grey, towards -1 black.</summary>
public sealed class GrayscaleEffect
{
    public bool Enabled { get; set; }

    public float RampOffset { get; set; }
}

/// <summary>The bloom post-effect, switched on and off (drawn only where the quality allows it).</summary>
public sealed class BloomEffect
{
    public bool Enabled { get; set; } = true;

    public float Intensity { get; set; } = 0.6f;
}

/// <summary>A camera: perspective view, per-layer cull distances and its post-effects.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>Per layer (0..31) the farthest distance drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public GrayscaleEffect Grayscale { get; } = new();

    public BloomEffect Bloom { get; } = new();

    public Color4 Background { get; set; } = new(0.55f, 0.72f, 0.9f, 1f);

    /// <summary>The camera drawn when several exist: the highest depth among the active ones.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Layers (one bit per layer) left undrawn where they stand in the line of sight from the camera to the point
    /// it looks at, <see cref="ClearSightDistance"/> ahead; none by default.
    /// </summary>
    public int ClearSightLayers { get; set; }

    /// <summary>How far ahead along the view the kept-clear line of sight reaches; 0 keeps everything drawn.</summary>
    public float ClearSightDistance { get; set; }

    /// <summary>Whether an object at <paramref name="distance"/> on <paramref name="layer"/> is drawn.</summary>
    public bool IsVisibleAt(int layer, float distance)
    {
        float limit = layer is >= 0 and < 32 && LayerCullDistances.Length == 32 ? LayerCullDistances[layer] : 0f;
        if (limit <= 0f)
        {
            limit = FarPlane;
        }
        return distance <= limit;
    }
}

/// <summary>The sun: a directional light with ambient light and fog settings of the scene.</summary>
public sealed class Light : Behaviour
{
    public Color4 Color { get; set; } = new(1f, 0.97f, 0.9f, 1f);

    public float Intensity { get; set; } = 1f;

    public Color4 Ambient { get; set; } = new(0.45f, 0.48f, 0.55f, 1f);

    public Color4 FogColor { get; set; } = new(0.7f, 0.8f, 0.9f, 1f);

    public float FogStart { get; set; } = 60f;

    /// <summary>Of the shown lights, the one of highest priority lights the view (a lit room over the sun).</summary>
    public int Priority { get; set; }

    /// <summary>Direction the light travels, in world space (from the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>
/// Shapes a renderer can draw without a model file, centred on the object: a cube of side 1, a sphere of
/// diameter 1, a capsule and a cylinder of diameter 1 and height 2, a 1 x 1 plane facing up, a cone of base
/// diameter 1 and height 1.
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
}

/// <summary>What to draw: a primitive, or a named mesh the front-end knows (terrain chunks, procedural models).</summary>
public sealed class MeshRef
{
    private MeshRef(string name, PrimitiveShape? primitive)
    {
        Name = name;
        Primitive = primitive;
    }

    public string Name { get; }

    public PrimitiveShape? Primitive { get; }

    /// <summary>Vertex data of a mesh built in code (terrain, models); null for primitives.</summary>
    public MeshData? Data { get; private init; }

    public static MeshRef Of(PrimitiveShape shape) => new(shape.ToString(), shape);

    public static MeshRef FromData(string name, MeshData data) => new(name, null) { Data = data };

    public override string ToString() => $"Mesh '{Name}'";
}

/// <summary>An indexed triangle mesh built in code.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, int[] indices, Color4[]? colors = null)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    public Color4[]? Colors { get; }

    /// <summary>Texture coordinates per vertex; without them a texture is laid over the mesh by its x and z.</summary>
    public Vector2[]? TexCoords { get; init; }

    /// <summary>Set when the vertices form a row-major grid (a height field): the renderer then draws far parts coarser.</summary>
    public GridLayout? Grid { get; init; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A height field of <paramref name="columns"/> x <paramref name="rows"/> cells: vertex (x, z) is at
    /// origin + (x * cellSize, height(x, z), z * cellSize), row-major with x fastest. Triangles face up.
    /// </summary>
    public static MeshData HeightGrid(int columns, int rows, float cellSize, Vector3 origin, Func<int, int, float> height, Func<int, int, Color4>? color = null)
    {
        if (columns < 1 || rows < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(columns), "A grid needs at least one cell each way.");
        }
        int w = columns + 1;
        int h = rows + 1;
        var heights = new float[w * h];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                heights[z * w + x] = height(x, z);
            }
        }
        var positions = new Vector3[w * h];
        var normals = new Vector3[w * h];
        var colors = color == null ? null : new Color4[w * h];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                positions[i] = origin + new Vector3(x * cellSize, heights[i], z * cellSize);
                // Central differences (one-sided at the border) give smooth shading across cells.
                float hl = heights[z * w + Math.Max(x - 1, 0)];
                float hr = heights[z * w + Math.Min(x + 1, w - 1)];
                float hd = heights[Math.Max(z - 1, 0) * w + x];
                float hu = heights[Math.Min(z + 1, h - 1) * w + x];
                float sx = (Math.Min(x + 1, w - 1) - Math.Max(x - 1, 0)) * cellSize;
                float sz = (Math.Min(z + 1, h - 1) - Math.Max(z - 1, 0)) * cellSize;
                normals[i] = Vector3.Normalize(new Vector3(-(hr - hl) / sx, 1f, -(hu - hd) / sz));
                if (colors != null)
                {
                    colors[i] = color!(x, z);
                }
            }
        }
        var indices = GridTriangles.Indices(columns, rows);
        return new MeshData(positions, normals, indices, colors) { Grid = new GridLayout(columns, rows) };
    }
}

/// <summary>Cells of a height-field mesh: (Columns + 1) x (Rows + 1) vertices, row-major, x fastest.</summary>
public readonly record struct GridLayout(int Columns, int Rows)
{
    public int VertexCount => (Columns + 1) * (Rows + 1);
}

/// <summary>Draws a mesh at its object's transform with a colour (and an optional texture name).</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshRef? Mesh { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    public string? Texture { get; set; }

    /// <summary>Repeated props with the same mesh and this flag are drawn in one instanced call.</summary>
    public bool Instanced { get; set; }

    public bool CastsShadow { get; set; } = true;

    /// <summary>Glows in its own colour whatever the light (lightning, magic, gems); not fogged as far.</summary>
    public bool Unlit { get; set; }
}

/// <summary>Kinds of particle effect the front-end knows how to draw.</summary>
public enum ParticleKind
{
    Snow,
    Sand,
    Splash,
    Flash,
    Burst,
    Smoke,
    /// <summary>A low puff kicked up by a foot, spreading and settling.</summary>
    Dust,
    /// <summary>Bright specks that rise and twinkle (healing, level-up, a crystal's glint).</summary>
    Sparkle,
}

/// <summary>A particle effect: played or stopped, with an emitter switched on and off.</summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticleKind Kind { get; set; } = ParticleKind.Burst;

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Whether new particles are emitted while playing.</summary>
    public bool EmissionEnabled { get; set; } = true;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Particles per second at full quality.</summary>
    public float Rate { get; set; } = 40f;

    /// <summary>Half-size of the box particles appear in, around the object.</summary>
    public Vector3 Extent { get; set; } = new(1, 1, 1);

    public float Lifetime { get; set; } = 1.5f;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            IsPlaying = true;
        }
    }

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    /// <summary>True when the effect would put particles on screen now.</summary>
    public bool IsEmitting => IsPlaying && EmissionEnabled && IsActiveAndEnabled;
}
