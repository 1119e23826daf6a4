using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using Transform = Engine.Transform;

namespace Desktop.Rendering;

/// <summary>Counts of the last drawn frame.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Instances;
    public int Culled;
    public int TerrainChunks;
    public int TerrainTriangles;
}

/// <summary>
/// Draws the 3D view of a scene: every shown mesh renderer, lit by the scene's sun and ambient light
/// and faded into the fog, from the active camera (the highest depth among shown cameras). Height
/// fields draw in chunks, coarser with distance; repeated props marked instanced go in one call per
/// mesh and colour. Anything past the fog, outside the view or beyond its layer's cull distance is skipped.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public int Layer;
    }

    private readonly struct InstanceKey(GpuMesh mesh, Color4 color, string? texture) : IEquatable<InstanceKey>
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly Color4 Color = color;
        public readonly string? Texture = texture;

        public bool Equals(InstanceKey o) => ReferenceEquals(Mesh, o.Mesh) && Color == o.Color && Texture == o.Texture;

        public override bool Equals(object? obj) => obj is InstanceKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(Mesh, Color, Texture);
    }

    /// <summary>Where a draw item falls in the draw order: sorting these moves 8 bytes an item instead of a whole item.</summary>
    private struct OrderKey : IComparable<OrderKey>
    {
        public float Distance2;
        public int Item;

        // Ties keep the order in which the scene walk met the items.
        public readonly int CompareTo(OrderKey o) => Distance2 != o.Distance2 ? Distance2.CompareTo(o.Distance2) : Item.CompareTo(o.Item);
    }

    private sealed class InstanceBatch
    {
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;
    }

    /// <summary>A primitive farther than this many of its radii away (about 24 pixels across at 720p) is drawn coarse.</summary>
    public const float CoarseBeyondRadii = 26f;

    /// <summary>Distance within which height fields are drawn at full detail, at high and at low quality.</summary>
    public const float TerrainDetailHigh = 28f;

    public const float TerrainDetailLow = 16f;

    private readonly MeshCache _meshes = new();
    private readonly TextureLibrary _textures;
    private readonly List<DrawItem> _opaque = new();
    // Where the props left out of the line of sight this frame stand, so that their foot shadows go with them.
    private readonly List<Vector3> _sightCleared = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _glowing = new();
    private readonly List<(ParticleEffect Effect, Vector3 Position)> _effects = new();
    private readonly Dictionary<InstanceKey, InstanceBatch> _instances = new();
    private readonly ParticleWorld _particles = new();
    private OrderKey[] _order = new OrderKey[256];
    private readonly List<(float Distance, int Chunk)> _chunkOrder = new();
    private Shader _lit;
    private Shader _instanced;
    private readonly int[] _litLocations;
    private readonly int[] _instancedLocations;
    private Material _litMaterial;
    private Material _instancedMaterial;
    private Texture2D _particleTexture;
    private EngineCamera? _camera;
    private Matrix4x4 _cameraWorld;
    private Light? _light;
    private int _cameraDepth;
    private Scene? _lastScene;
    private Frustum _frustum;
    private float _viewDistance;
    private RenderStats _stats;

    public SceneRenderer(TextureLibrary textures)
    {
        _textures = textures;
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _instanced = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.LitFragment);
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _litLocations = Locations(_lit);
        _instancedLocations = Locations(_instanced);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        var dot = new byte[32 * 32 * 4];
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float dx = (x + 0.5f) / 16f - 1f, dy = (y + 0.5f) / 16f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * 32 + x) * 4;
                dot[i] = dot[i + 1] = dot[i + 2] = 255;
                dot[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        }
        _particleTexture = TextureLibrary.FromPixels(dot, 32, repeat: false);
    }

    public RenderStats Stats => _stats;

    private IDrawListener? _listener;

    /// <summary>Hears every upload and mesh draw (a benchmark's recorder); set it before the first scene is drawn.</summary>
    public IDrawListener? Listener
    {
        get => _listener;
        set
        {
            _listener = value;
            _meshes.Listener = value;
        }
    }

    public int ParticleCount => _particles.ParticleCount;

    public bool HasCamera => _camera != null;

    public EngineCamera? ActiveCamera => _camera;

    public Light? ActiveLight => _light;

    /// <summary>The view of the last <see cref="Draw3D"/>, for placing things on screen.</summary>
    public ViewSetup View { get; private set; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<StagedMesh> _staged = new();

    /// <summary>
    /// Cuts the meshes a scene will use for the card on other cores once its preparation is done; they are
    /// uploaded a few milliseconds a frame by <see cref="WarmUp"/>, so that the scene's first frame finds them there.
    /// </summary>
    public void Preload(Task<ScenePreparation> preparation)
    {
        if (ReferenceEquals(preparation, _preloading))
        {
            return;
        }
        _preloading = preparation;
        preparation.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                // The load rethrows a failed preparation; there is nothing to preload.
                return;
            }
            var meshes = t.Result.Meshes;
            // Ground first: the tiles are the largest and are all near something.
            Parallel.ForEach(meshes.OrderByDescending(m => m.Grid != null), m => _staged.Enqueue(MeshCache.Stage(m)));
        }, TaskScheduler.Default);
    }

    private Task<ScenePreparation>? _preloading;

    /// <summary>Uploads every mesh staged so far (a scene's first frame: what it draws must not be cut up again).</summary>
    public void UploadStaged()
    {
        while (_staged.TryDequeue(out var staged))
        {
            _meshes.Add(staged);
        }
    }

    private readonly List<MeshRenderer> _warmList = new();
    private Scene? _warmScene;
    private int _warmCursor;

    /// <summary>
    /// Uploads meshes the scene holds but has not drawn yet, for at most the given time: a mesh met for the first
    /// time on a walk otherwise stalls the frame that shows it (its upload and level building).
    /// </summary>
    public void WarmUp(Scene scene, double budgetMs)
    {
        long begun = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(begun).TotalMilliseconds < budgetMs && _staged.TryDequeue(out var staged))
        {
            _meshes.Add(staged);
        }
        if (!ReferenceEquals(scene, _warmScene))
        {
            _warmScene = scene;
            _warmCursor = 0;
            _warmList.Clear();
            scene.FindComponents(_warmList, includeInactive: true);
        }
        if (_warmCursor >= _warmList.Count)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_warmCursor < _warmList.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            var mr = _warmList[_warmCursor++];
            if (!mr.IsDestroyed && mr.Mesh != null)
            {
                _meshes.Get(mr.Mesh);
            }
        }
        if (_warmCursor >= _warmList.Count)
        {
            // Done with this scene; the list would only keep its objects alive.
            _warmList.Clear();
        }
    }

    /// <summary>Finds what the frame draws: walks the shown objects once, placing each one (with its animation pose).</summary>
    public void Collect(Scene? scene, float frameDelta, float particleQuality)
    {
        _opaque.Clear();
        _transparent.Clear();
        _glowing.Clear();
        _effects.Clear();
        _camera = null;
        _light = null;
        _cameraDepth = int.MinValue;
        if (scene != _lastScene)
        {
            _particles.Clear();
            if (scene != null)
            {
                _meshes.Trim(scene);
            }
            _lastScene = scene;
        }
        if (scene == null)
        {
            return;
        }
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i].Transform;
            if (t.Parent == null)
            {
                Visit(t, Matrix4x4.Identity);
            }
        }
        _particles.BeginFrame();
        foreach (var (effect, pos) in _effects)
        {
            _particles.Advance(effect, pos, frameDelta, particleQuality);
        }
        _particles.EndFrame(frameDelta);
    }

    private void Visit(Transform t, in Matrix4x4 parentWorld)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Animator { Enabled: true, IsDestroyed: false, PosesParts: false } anim)
            {
                local = ProceduralPose.For(anim) * local;
                break;
            }
        }
        var world = local * parentWorld;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: not null } mr:
                    var item = new DrawItem { Renderer = mr, World = world, Layer = o.Layer };
                    (mr.Color.A < 0.999f ? _transparent : _opaque).Add(item);
                    if (mr.Unlit)
                    {
                        _glowing.Add(item);
                    }
                    break;
                case EngineCamera { Enabled: true, IsDestroyed: false } cam:
                    if (_camera == null || cam.Depth > _cameraDepth)
                    {
                        _camera = cam;
                        _cameraDepth = cam.Depth;
                        _cameraWorld = world;
                    }
                    break;
                case Light { Enabled: true, IsDestroyed: false } light:
                    if (_light == null || light.Priority > _light.Priority)
                    {
                        _light = light;
                    }
                    break;
                case ParticleEffect { Enabled: true, IsDestroyed: false } fx:
                    _effects.Add((fx, world.Translation));
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], world);
        }
    }

    /// <summary>
    /// Draws the 3D view into the current target of <paramref name="width"/> x <paramref name="height"/>
    /// pixels. <paramref name="drawWorldOverlay"/> runs inside the view with depth writes and face culling off
    /// (world-space interface).
    /// </summary>
    public void Draw3D(int width, int height, QualitySettings quality, Action<ViewSetup>? drawWorldOverlay)
    {
        _stats = default;
        var cam = _camera;
        if (cam == null)
        {
            return;
        }
        float aspect = height > 0 ? (float)width / height : 1f;
        Matrix4x4.Decompose(_cameraWorld, out _, out var rot, out var pos);
        float fogEnd = MathF.Min(quality.FogEnd, cam.FarPlane);
        float far = MathF.Min(cam.FarPlane, fogEnd * 1.05f);
        var view = new ViewSetup(pos, rot, cam.FieldOfView, aspect, MathF.Max(cam.NearPlane, 0.01f), MathF.Max(far, cam.NearPlane + 1f));
        View = view;
        _frustum = Frustum.FromViewProjection(view.ViewProjection);
        _viewDistance = far;

        var fogColor = _light?.FogColor ?? cam.Background;
        DrawSky(view, width, height, cam.Background, fogColor);

        var c3 = new Camera3D(view.Position, view.Position + view.Forward, view.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        var light = LightOf(_light, fogColor, fogEnd);
        SetFrameUniforms(_lit, _litLocations, view.Position, light);
        SetFrameUniforms(_instanced, _instancedLocations, view.Position, light);
        _litEmissive = false;
        _listener?.BeginView(view, width, height, fogColor, light);
        Rlgl.SetCullFace(Native.CullFront);

        foreach (var b in _instances.Values)
        {
            b.Count = 0;
        }
        // Near to far, land last: the software rasteriser skips shading what the depth buffer already hides.
        var opaque = CollectionsMarshal.AsSpan(_opaque);
        int shown = SortShown(opaque, farFirst: false);
        _sightCleared.Clear();
        for (int k = 0; k < shown; k++)
        {
            DrawItemNow(opaque[_order[k].Item], quality, keepSightClear: true);
        }
        DrawInstances();
        foreach (var b in _instances.Values)
        {
            b.Count = 0;
        }
        for (int i = 0; i < opaque.Length; i++)
        {
            if (IsTerrain(opaque[i]))
            {
                DrawItemNow(opaque[i], quality);
            }
        }
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            _listener?.DepthWrites(false);
            // Marks laid flat on the ground in one colour (the blob shadows) overlap little, so their order
            // does not matter: they go in one call per mesh before the rest are drawn far to near.
            for (int i = 0; i < _transparent.Count; i++)
            {
                if (_transparent[i].Renderer.Instanced && !StandsAtClearedProp(_transparent[i]))
                {
                    DrawItemNow(_transparent[i], quality);
                }
            }
            DrawInstances();
            var transparent = CollectionsMarshal.AsSpan(_transparent);
            int shownTransparent = SortShown(transparent, farFirst: true, skipInstanced: true);
            for (int k = 0; k < shownTransparent; k++)
            {
                DrawItemNow(transparent[_order[k].Item], quality, instancing: false);
            }
            Rlgl.EnableDepthMask();
            _listener?.DepthWrites(true);
        }
        _listener?.EndView();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(Native.CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawParticles(view);
        drawWorldOverlay?.Invoke(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Puts the items that are not land (nor, when asked, marked instanced) into <see cref="_order"/> by distance,
    /// leaving out at once those whose whole mesh is out of sight: every piece would be culled one by one. Returns
    /// how many are in it.
    /// </summary>
    private int SortShown(ReadOnlySpan<DrawItem> items, bool farFirst, bool skipInstanced = false)
    {
        if (_order.Length < items.Length)
        {
            _order = new OrderKey[Math.Max(items.Length, _order.Length * 2)];
        }
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var d = ref items[i];
            if (IsTerrain(d) || skipInstanced && d.Renderer.Instanced)
            {
                continue;
            }
            var model = _meshes.Get(d.Renderer.Mesh!);
            if (!IsDrawn(_frustum, View.Position, _viewDistance, _camera, d.Layer, Vector3.Transform(model.Center, d.World), model.Radius * MaxScale(d.World)))
            {
                _stats.Culled += model.Pieces.Count;
                continue;
            }
            float distance2 = Vector3.DistanceSquared(d.World.Translation, View.Position);
            _order[n++] = new OrderKey { Distance2 = farFirst ? -distance2 : distance2, Item = i };
        }
        Array.Sort(_order, 0, n);
        return n;
    }

    private bool IsTerrain(in DrawItem d) => d.Renderer.Mesh?.Data?.Grid != null;

    /// <summary>The lit shaders' per-frame uniforms; the last switches a draw to glowing.</summary>
    public static readonly string[] UniformNames = ["sunDir", "sunColor", "ambient", "viewPos", "fogColor", "fogRange", "emissive"];

    public static int[] Locations(Shader s) => UniformNames.Select(n => Raylib.GetShaderLocation(s, n)).ToArray();

    private static FrameLight LightOf(Light? light, Color4 fogColor, float fogEnd)
    {
        var dir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
        var sun = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : new Vector3(0.9f);
        var amb = light != null ? new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) : new Vector3(0.45f);
        float fogStart = light?.FogStart ?? fogEnd * 0.5f;
        fogStart = Math.Clamp(fogStart, 0f, fogEnd * 0.85f);
        return new FrameLight(dir, sun, amb, new Vector3(fogColor.R, fogColor.G, fogColor.B), new Vector2(fogStart, fogEnd));
    }

    /// <summary>Sets a lit shader's per-frame uniforms, in the order of <see cref="UniformNames"/>; glowing is off.</summary>
    public static void SetFrameUniforms(Shader s, int[] loc, Vector3 viewPosition, in FrameLight light)
    {
        Raylib.SetShaderValue(s, loc[0], light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[1], light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[2], light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[3], viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[4], light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc[5], light.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, loc[6], 0f, ShaderUniformDataType.Float);
    }

    private bool _litEmissive;

    /// <summary>Switches the lit shader between lit and glowing only when the next draw differs from the last.</summary>
    private void SetEmissive(bool on)
    {
        if (on != _litEmissive)
        {
            Raylib.SetShaderValue(_lit, _litLocations[6], on ? 1f : 0f, ShaderUniformDataType.Float);
            _litEmissive = on;
        }
    }

    /// <summary>Sky from the camera's background at the top to the fog colour at the horizon, so the fogged land meets it.</summary>
    private static void DrawSky(ViewSetup view, int width, int height, Color4 top, Color4 horizon)
    {
        var flat = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-4f)
        {
            var p = view.Position + Vector3.Normalize(flat) * (view.Far * 0.9f);
            if (view.WorldToScreen(p, width, height, out var s))
            {
                horizonY = s.Y;
            }
            else
            {
                horizonY = view.Forward.Y > 0 ? height : 0;
            }
        }
        int hy = (int)Math.Clamp(horizonY, 0, height);
        var tc = Interface.UiPainter.ToColor(top);
        var hc = Interface.UiPainter.ToColor(horizon);
        // The clear gave the horizon colour everywhere; only the sky above it needs the gradient, and no blending.
        Raylib.ClearBackground(hc);
        if (hy > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, width, hy, tc, hc);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawItemNow(in DrawItem d, QualitySettings quality, bool instancing = true, bool keepSightClear = false)
    {
        var mr = d.Renderer;
        var model = _meshes.Get(mr.Mesh!);
        float scale = MaxScale(d.World);
        if (model.TerrainLevels != null)
        {
            DrawTerrain(model, d, scale, quality);
            return;
        }
        var pieces = model.Pieces;
        for (int p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var center = Vector3.Transform(piece.Center, d.World);
            float radius = piece.Radius * scale;
            if (!Visible(center, radius, d.Layer))
            {
                continue;
            }
            if (keepSightClear && _camera is { ClearSightDistance: > 0f } cam && (cam.ClearSightLayers & (1 << d.Layer)) != 0
                && BlocksSight(View.Position, View.Forward * cam.ClearSightDistance, center, radius))
            {
                _sightCleared.Add(d.World.Translation);
                continue;
            }
            if (model.Coarse != null && Vector3.Distance(center, View.Position) > radius * CoarseBeyondRadii)
            {
                piece = model.Coarse;
            }
            // Primitives batch by mesh and colour even unmarked (a creature's four legs): one call instead of many.
            if (instancing && !mr.Unlit && (mr.Instanced || mr.Mesh!.Primitive != null))
            {
                AddInstance(new InstanceKey(piece, mr.Color, mr.Texture), d.World);
            }
            else
            {
                SetMaterial(ref _litMaterial, mr.Color, mr.Texture);
                SetEmissive(mr.Unlit);
                var transform = Matrix4x4.Transpose(d.World);
                Raylib.DrawMesh(piece.Mesh, _litMaterial, transform);
                _listener?.Draw(piece, mr.Color, mr.Texture, mr.Unlit, transform);
                _stats.DrawCalls++;
                _stats.Triangles += piece.TriangleCount;
            }
        }
    }

    private void DrawTerrain(GpuModel model, in DrawItem d, float scale, QualitySettings quality)
    {
        var chunks = model.TerrainChunks!;
        // Full detail nearby, halving with each doubling of the distance; low quality halves sooner.
        float fullDetail = quality.Level >= QualitySettings.High ? TerrainDetailHigh : TerrainDetailLow;
        SetMaterial(ref _litMaterial, d.Renderer.Color, d.Renderer.Texture);
        SetEmissive(false);
        var world = Matrix4x4.Transpose(d.World);
        // Levels go by the distance from the camera to each piece's box, measured in the mesh's own frame.
        var eye = Matrix4x4.Invert(d.World, out var inv) ? Vector3.Transform(View.Position, inv) : View.Position;
        _chunkOrder.Clear();
        for (int i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            var center = Vector3.Transform(chunk.Center, d.World);
            float radius = chunk.Radius * scale;
            if (Visible(center, radius, d.Layer))
            {
                _chunkOrder.Add((DistanceToBox(eye, chunk.BoundsMin, chunk.BoundsMax) * scale, i));
            }
        }
        _chunkOrder.Sort();
        for (int k = 0; k < _chunkOrder.Count; k++)
        {
            var (distance, i) = _chunkOrder[k];
            var mesh = model.TerrainLevels![i][TerrainChunk.LevelFor(distance, fullDetail)];
            Raylib.DrawMesh(mesh.Mesh, _litMaterial, world);
            _listener?.Draw(mesh, d.Renderer.Color, d.Renderer.Texture, false, world);
            _stats.DrawCalls++;
            _stats.TerrainChunks++;
            _stats.Triangles += mesh.TriangleCount;
            _stats.TerrainTriangles += mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Whether a piece stands in the line of sight from <paramref name="eye"/> along <paramref name="sight"/> (to
    /// the point looked at): the line passes through the inner half of its bounding sphere, so a trunk between the
    /// camera and the animal goes, while one merely beside the line stays; and a piece whose sphere holds the eye
    /// goes too, or a crown the camera stands in would fill half the view.
    /// </summary>
    public static bool BlocksSight(Vector3 eye, Vector3 sight, Vector3 center, float radius)
    {
        if (Vector3.DistanceSquared(center, eye) < radius * radius)
        {
            return true;
        }
        float length2 = sight.LengthSquared();
        float t = length2 > 0f ? Math.Clamp(Vector3.Dot(center - eye, sight) / length2, 0f, 1f) : 0f;
        float reach = radius * 0.5f;
        return Vector3.DistanceSquared(center, eye + sight * t) < reach * reach;
    }

    /// <summary>Whether an item of a kept-clear layer stands at the foot of a prop left out this frame (its shadow).</summary>
    private bool StandsAtClearedProp(in DrawItem d)
    {
        if (_sightCleared.Count == 0 || _camera == null || (_camera.ClearSightLayers & (1 << d.Layer)) == 0)
        {
            return false;
        }
        var at = d.World.Translation;
        for (int i = 0; i < _sightCleared.Count; i++)
        {
            var prop = _sightCleared[i];
            float dx = at.X - prop.X, dz = at.Z - prop.Z;
            if (dx * dx + dz * dz < 0.01f && MathF.Abs(at.Y - prop.Y) < 1f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Distance from a point to a box, both in the same frame.</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max) => Vector3.Distance(point, Vector3.Clamp(point, min, max));

    private bool Visible(Vector3 center, float radius, int layer)
    {
        if (!IsDrawn(_frustum, View.Position, _viewDistance, _camera, layer, center, radius))
        {
            _stats.Culled++;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a bounding sphere is drawn: its nearest point lies within the view distance (where the fog
    /// is complete) and within its layer's cull distance of the camera, and it reaches into the view.
    /// </summary>
    public static bool IsDrawn(in Frustum frustum, Vector3 eye, float viewDistance, EngineCamera? camera, int layer, Vector3 center, float radius)
    {
        float distance = MathF.Max(0f, Vector3.Distance(center, eye) - radius);
        return distance <= viewDistance && (camera == null || camera.IsVisibleAt(layer, distance)) && frustum.IntersectsSphere(center, radius);
    }

    private void AddInstance(InstanceKey key, in Matrix4x4 world)
    {
        if (!_instances.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch();
            _instances[key] = batch;
        }
        if (batch.Count == batch.Matrices.Length)
        {
            Array.Resize(ref batch.Matrices, batch.Matrices.Length * 2);
        }
        batch.Matrices[batch.Count++] = Matrix4x4.Transpose(world);
    }

    private void DrawInstances()
    {
        foreach (var (key, batch) in _instances)
        {
            if (batch.Count == 0)
            {
                continue;
            }
            SetMaterial(ref _instancedMaterial, key.Color, key.Texture);
            fixed (Matrix4x4* m = batch.Matrices)
            {
                Raylib.DrawMeshInstanced(key.Mesh.Mesh, _instancedMaterial, m, batch.Count);
            }
            _listener?.DrawInstanced(key.Mesh, key.Color, key.Texture, batch.Matrices.AsSpan(0, batch.Count));
            _stats.DrawCalls++;
            _stats.Instances += batch.Count;
            _stats.Triangles += key.Mesh.TriangleCount * batch.Count;
        }
    }

    private void SetMaterial(ref Material m, Color4 color, string? texture)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Interface.UiPainter.ToColor(color);
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? _textures.Surface(texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    /// <summary>Whether anything in the last collected frame glows: glowing meshes or bright particles.</summary>
    public bool HasGlow
    {
        get
        {
            if (_glowing.Count > 0)
            {
                return true;
            }
            foreach (var (effect, entry) in _particles.Fields)
            {
                if (entry.Field.Count > 0 && Glows(effect.Kind))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static bool Glows(ParticleKind kind) => kind is ParticleKind.Flash or ParticleKind.Sparkle or ParticleKind.Burst;

    /// <summary>
    /// Draws only what glows (glowing meshes in their own colour, bright particles) from the last view
    /// into the current target, added up over black: the source of the bloom, so lit snow and sand never
    /// haze the whole picture while lightning, gems and magic do shine.
    /// </summary>
    public void DrawGlow()
    {
        var cam = _camera;
        if (cam == null)
        {
            return;
        }
        var view = View;
        Raylib.ClearBackground(Color.Black);
        var c3 = new Camera3D(view.Position, view.Position + view.Forward, view.Up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < _glowing.Count; i++)
        {
            var d = _glowing[i];
            var model = _meshes.Get(d.Renderer.Mesh!);
            var pieces = model.Pieces;
            for (int p = 0; p < pieces.Count; p++)
            {
                SetMaterial(ref _litMaterial, d.Renderer.Color, d.Renderer.Texture);
                SetEmissive(true);
                Raylib.DrawMesh(pieces[p].Mesh, _litMaterial, Matrix4x4.Transpose(d.World));
            }
        }
        DrawParticles(view, glowOnly: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
    }

    /// <summary>Camera-facing quads with a soft round dot, tinted per effect and kind.</summary>
    private void DrawParticles(ViewSetup view, bool glowOnly = false)
    {
        var right = view.Right;
        var up = view.Up;
        Rlgl.SetTexture(_particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (effect, entry) in _particles.Fields)
        {
            var field = entry.Field;
            var kind = effect.Kind;
            if (glowOnly && !Glows(kind))
            {
                continue;
            }
            var tint = effect.Color;
            var baseColor = kind switch
            {
                ParticleKind.Sand => new Color4(0.9f, 0.8f, 0.55f, 1f),
                ParticleKind.Splash => new Color4(0.75f, 0.88f, 1f, 1f),
                ParticleKind.Smoke => new Color4(0.55f, 0.55f, 0.58f, 1f),
                ParticleKind.Dust => new Color4(0.72f, 0.62f, 0.48f, 1f),
                _ => Color4.White,
            };
            for (int i = 0; i < field.Count; i++)
            {
                var p = field.Position(i);
                float size = field.SizeOf(i, kind);
                float alpha = field.AlphaOf(i, kind) * tint.A;
                var r = right * size;
                var u = up * size;
                Rlgl.Color4ub(CpuMesh.ToByte(baseColor.R * tint.R), CpuMesh.ToByte(baseColor.G * tint.G), CpuMesh.ToByte(baseColor.B * tint.B), CpuMesh.ToByte(alpha));
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(p.X - r.X + u.X, p.Y - r.Y + u.Y, p.Z - r.Z + u.Z);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(p.X - r.X - u.X, p.Y - r.Y - u.Y, p.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(p.X + r.X - u.X, p.Y + r.Y - u.Y, p.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(p.X + r.X + u.X, p.Y + r.Y + u.Y, p.Z + r.Z + u.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        // The materials' maps are raylib's; the shaders are ours.
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_instanced);
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
    }
}
