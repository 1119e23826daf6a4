/*
 * Measures the frame rate of the engine's front-end and sets it against a bare raylib loop drawing
 * the same land, props and creatures. The options choose the path: --walk or --reference does one
 * run and leaves, --world-only walks just the game's world, and otherwise EngineRun and BareRun
 * take turns at both qualities before the world walk and the tables. --profile adds runs with
 * parts switched off before any of these. The runs share one uncapped window, which has to be open
 * before them because they load meshes and shaders into its graphics context. Both loops warm up
 * for 60 frames and take their time from 1/60 s frames, so their timed stretches begin at the same
 * moment of the scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Window;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using Render.Bench;

// Frames per second of the bench scene drawn by the engine's front-end, against a bare raylib loop
// that draws the same meshes (same chunks, levels, culling and shader) with no scene, interface or
// post-processing, at both quality presets. Run under xvfb-run for the software renderer.
double seconds = 6;
// At least 1 after parsing, so that each figure in the table has a run behind it.
int rounds = 2;
string? shots = null;
bool profile = false;
// An option that takes a value uses up the next argument too; as the last argument it is ignored.
// Names not known here are passed over, and --walk, --reference, --record and --world-only are
// looked up further down.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length)
    {
        seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--rounds" && i + 1 < args.Length)
    {
        rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
    }
    else if (args[i] == "--profile")
    {
        profile = true;
    }
    else if (args[i] == "--screenshots" && i + 1 < args.Length)
    {
        shots = args[++i];
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("needs a display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Render");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "render bench");
// 0 lifts the frame cap; with one, the figures would show the cap instead of the cost of a frame.
Raylib.SetTargetFPS(0);
Console.WriteLine($"render bench: {BenchScene.Cells} x {BenchScene.Cells} terrain, {BenchScene.Props} props, {BenchScene.Bodies} animated bodies, {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, {seconds} s each");

if (profile)
{
    // What each part of the engine's frame costs: the full frame, then with parts switched off.
    foreach (int level in new[] { QualitySettings.High, QualitySettings.Low })
    {
        // The empty name comes first and gives the full frame, against which the runs without one
        // part are read.
        foreach (var without in new[] { "", "bloom", "interface", "labels", "snow", "bodies", "props" })
        {
            EngineRun(level, seconds, null, without);
        }
    }
}

// One walk at a quality (--walk 4 or 1), its draws recorded with --record FILE; or the bare loop that draws a record.
int walk = Array.IndexOf(args, "--walk");
// IndexOf gives -1 for an absent option, hence the tests for 0 and above. The value is the
// argument that follows.
int reference = Array.IndexOf(args, "--reference");
if (walk >= 0 || reference >= 0)
{
    int record = Array.IndexOf(args, "--record");
    WalkFigures figures;
    // With both options given, the reference loop wins and no walk is made.
    if (reference >= 0)
    {
        figures = ReferenceLoop.Run(args[reference + 1], shots);
    }
    else
    {
        (figures, _, string note) = WorldWalk.Run(int.Parse(args[walk + 1], CultureInfo.InvariantCulture), shots, record >= 0 ? args[record + 1] : null);
        Console.WriteLine(note);
    }
    Console.WriteLine(figures);
    Raylib.CloseWindow();
    return 0;
}

if (args.Contains("--world-only"))
{
    WorldFigures();
    Raylib.CloseWindow();
    return 0;
}

// Each figure is the best of several rounds, the three runs taking turns, so that other work on the
// machine hurts one round rather than one side of the comparison.
var results = new List<(string Preset, double Engine, double Same, double Bare, RenderStats Stats)>();
// High comes first, and the goals printed at the end read it back as results[0].
foreach (int level in new[] { QualitySettings.High, QualitySettings.Low })
{
    double engine = 0, same = 0, bare = 0;
    RenderStats stats = default;
    for (int round = 0; round < rounds; round++)
    {
        // Only the first round takes screenshots, so later rounds do not write the same files
        // again.
        var (fps, st) = EngineRun(level, seconds, round == 0 ? shots : null);
        // The draw statistics are kept from the same run as the best frame rate.
        if (fps > engine)
        {
            (engine, stats) = (fps, st);
        }
        // "extras" leaves only the terrain, props and creatures, which is what the bare loop
        // draws.
        same = Math.Max(same, EngineRun(level, seconds, null, "extras").Fps);
        bare = Math.Max(bare, BareRun(level, seconds));
    }
    results.Add((level == QualitySettings.High ? "high (4)" : "low (1)", engine, same, bare, stats));
}
Console.WriteLine();
WorldFigures();
Raylib.CloseWindow();

Console.WriteLine();
Console.WriteLine("engine: the whole frame (world, bloom at high, world labels, snow, interface); same: the engine drawing only what the bare loop draws");
Console.WriteLine("preset      engine fps   same fps   bare fps   engine/bare   same/bare   draw calls  triangles  instances");
foreach (var (preset, engine, same, bare, s) in results)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{preset,-10} {engine,11:F1} {same,10:F1} {bare,10:F1} {engine / bare,13:F2} {same / bare,11:F2} {s.DrawCalls,12} {s.Triangles,10} {s.Instances,10}"));
}
var high = results[0];
// The ratio goals hold only when both presets reach 0.8 of the bare loop, while the 60 fps goal
// looks at high alone.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"goals: high >= 60 fps: {(high.Engine >= 60 ? "met" : "NOT met")} ({high.Engine:F1}); engine >= 0.8 of bare (whole frame): {(results.All(r => r.Engine >= 0.8 * r.Bare) ? "met" : "NOT met")}; (same picture): {(results.All(r => r.Same >= 0.8 * r.Bare) ? "met" : "NOT met")}"));
return 0;

void WorldFigures()
{
    Console.WriteLine($"the game's world, a walk through the four lands ({WorldWalk.Frames} frames, each timed whole: tick, draw, present):");
    Console.WriteLine("preset      worst fps  p95 fps  median fps   busiest frame: calls  triangles  instances  goal");
    foreach (int level in new[] { QualitySettings.High, QualitySettings.Low })
    {
        var (f, busy, slowest) = WorldWalk.Run(level, shots);
        string goal = level == QualitySettings.High ? (f.P95 >= 60 ? "p95 >= 60: met" : "p95 >= 60: NOT met") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(level == QualitySettings.High ? "high (4)" : "low (1)"),-10} {f.Worst,10:F1} {f.P95,8:F1} {f.Median,11:F1} {busy.DrawCalls,22} {busy.Triangles,10} {busy.Instances,10}  {goal}; {slowest}"));
    }
}

// Runs the bench scene in a fresh runtime for the given number of wall-clock seconds after a
// warm-up, and returns its frame rate and draw counts. The name in without picks what to switch
// off; an empty one matches no case and leaves the whole scene on.
static (double Fps, RenderStats Stats) EngineRun(int level, double seconds, string? shots, string without = "")
{
    var runtime = new GameRuntime(new MemoryPrefs(), GameLog.Null, seed: 1);
    runtime.Scenes.Register(BenchScene.Definition);
    // Set before the front-end is created and the scene starts, so both begin at the level being
    // measured.
    runtime.Services.Quality.SetQualityLevel(level);
    using var front = new FrontEnd(runtime, new RaylibInputDevice());
    runtime.InputPhase += front.Input.Run;
    runtime.Start(BenchScene.Definition);
    var scene = runtime.ActiveScene!;
    switch (without)
    {
        case "bloom":
            scene.Find("camera")!.GetComponent<Camera>()!.Bloom.Enabled = false;
            break;
        case "interface":
            scene.Find("canvas")!.SetActive(false);
            break;
        case "labels":
            // ToList finishes the search before the first object is switched off.
            scene.Objects.Where(o => o.Name == "plate").ToList().ForEach(o => o.SetActive(false));
            break;
        case "snow":
            scene.Find("snow")!.SetActive(false);
            break;
        case "bodies":
            scene.Objects.Where(o => o.Name == "creature").ToList().ForEach(o => o.SetActive(false));
            break;
        case "props":
            scene.Objects.Where(o => o.Name is "tree" or "rock").ToList().ForEach(o => o.SetActive(false));
            break;
        case "extras":
            scene.Find("camera")!.GetComponent<Camera>()!.Bloom.Enabled = false;
            scene.Find("canvas")!.SetActive(false);
            scene.Find("snow")!.SetActive(false);
            scene.Objects.Where(o => o.Name == "plate").ToList().ForEach(o => o.SetActive(false));
            break;
    }
    var phase = Stopwatch.StartNew();
    double tickMs = 0, drawMs = 0, swapMs = 0;
    long tickBytes = 0;
    // Splits a frame into three spans: the tick, the drawing, and the present, which includes the
    // buffer swap. The bytes allocated during the tick are counted apart from the frame's total.
    void Frame(bool shot)
    {
        phase.Restart();
        long before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Tick(1f / 60f);
        tickBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        tickMs += phase.Elapsed.TotalMilliseconds;
        phase.Restart();
        front.Draw(null);
        // Raylib gathers small draws in a batch; sending it here books that work under drawing,
        // where EndDrawing would move it into the present time.
        Rlgl.DrawRenderBatchActive();
        drawMs += phase.Elapsed.TotalMilliseconds;
        phase.Restart();
        // The picture has to be read before EndDrawing swaps the buffers. Its cost falls into the
        // present time of a warm-up frame, which is thrown away.
        if (shot)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, Path.Combine(shots!, $"engine-q{level}.png"));
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
        swapMs += phase.Elapsed.TotalMilliseconds;
    }
    for (int i = 0; i < 60; i++)
    {
        Frame(shots != null && i == 59);
    }
    // Drops the warm-up's sums, so the averages cover only the timed frames.
    tickMs = drawMs = swapMs = 0;
    tickBytes = 0;
    // Taken right after the 60 warm-up frames, at the same point of the camera's turn in each run.
    // The counts printed below come from the last frame instead, whose view depends on how many
    // frames fitted into the time.
    var stats = front.Renderer.Stats;
    long frames = 0;
    long allocated = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < seconds)
    {
        Frame(false);
        frames++;
    }
    // The clock is read again, so the last frame, which may run past the limit, counts in both
    // frames and time.
    double fps = frames / sw.Elapsed.TotalSeconds;
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    var st = front.Renderer.Stats;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  engine, quality {level}{(without.Length > 0 ? ", without " + without : "")}: {fps:F1} fps ({st.DrawCalls} calls, {st.Triangles} triangles, {st.TerrainTriangles} of them terrain; per frame: tick {tickMs / frames:F2} ms, draw {drawMs / frames:F2} ms, present {swapMs / frames:F2} ms; {allocated / frames} bytes allocated, {tickBytes / frames} of them by the frame loop)"));
    runtime.Quit();
    return (fps, stats);
}

// The lengths of the first three rows are the matrix's scale along each axis. Taking the largest
// keeps a bounding sphere big enough after uneven scaling: a crown scaled 1.8, 2.6, 1.8 gives 2.6.
static float MaxScale(Matrix4x4 m) => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

// Draws the bench picture with direct raylib calls and returns its frame rate. It repeats the
// engine's choices of fog distance, terrain level, coarse shapes and culling, so that the
// difference left is the engine's own work.
static unsafe double BareRun(int level, double seconds)
{
    bool high = level >= QualitySettings.High;
    float fogEnd = high ? 220f : 120f;
    float fullDetail = high ? SceneRenderer.TerrainDetailHigh : SceneRenderer.TerrainDetailLow;
    var lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
    var inst = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.LitFragment);
    // Raylib's instanced draw takes the attribute for the per-instance matrices from this slot;
    // without it the copies would not get their transforms.
    inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
    var litMat = Raylib.LoadMaterialDefault();
    litMat.Shader = lit;
    var instMat = Raylib.LoadMaterialDefault();
    instMat.Shader = inst;

    var terrainData = BenchScene.Terrain();
    var chunks = TerrainChunks.Build(terrainData, terrainData.Grid!.Value);
    // Indexed by chunk and then by level, in the order of chunks.Chunks, which the drawing loop
    // relies on.
    var chunkMeshes = chunks.Chunks.Select(c => c.Levels.Select(GpuMesh.Upload).ToArray()).ToArray();
    var shapes = new Dictionary<PrimitiveShape, (GpuMesh Fine, GpuMesh Coarse)>();
    foreach (var s in new[] { PrimitiveShape.Cone, PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Capsule })
    {
        shapes[s] = (GpuMesh.Upload(Primitives.Build(s)), GpuMesh.Upload(Primitives.Build(s, coarse: true)));
    }
    // Props: (shape, colour, world matrices) the way the bench scene places them.
    var groups = new List<(PrimitiveShape Shape, Color Color, List<Matrix4x4> Worlds)>
    {
        (PrimitiveShape.Cylinder, new Color(115, 77, 46, 255), new()),
        (PrimitiveShape.Cone, new Color(51, 128, 64, 255), new()),
        (PrimitiveShape.Sphere, new Color(140, 140, 145, 255), new()),
    };
    foreach (var (p, kind, s) in BenchScene.PropPlaces())
    {
        // With row vectors the leftmost matrix applies first: a part is scaled, moved to its place
        // in the prop, then scaled and moved with the whole prop.
        var root = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p);
        if (kind == 0)
        {
            groups[0].Worlds.Add(Matrix4x4.CreateScale(0.3f, 0.6f, 0.3f) * Matrix4x4.CreateTranslation(0, 0.6f, 0) * root);
            groups[1].Worlds.Add(Matrix4x4.CreateScale(1.8f, 2.6f, 1.8f) * Matrix4x4.CreateTranslation(0, 2.2f, 0) * root);
        }
        else
        {
            // Leaves root out, because in the scene a rock's flattened scale replaces the even one
            // instead of adding to it.
            groups[2].Worlds.Add(Matrix4x4.CreateScale(s * 1.2f, s * 0.7f, s) * Matrix4x4.CreateTranslation(p));
        }
    }
    // The creatures' own meshes, uploaded once per kind, at their rest places in the model.
    var uploaded = new Dictionary<MeshData, GpuMesh>(ReferenceEqualityComparer.Instance);
    var bodyParts = new List<(GpuMesh Mesh, Matrix4x4 Local, Color4 Color)>[BenchScene.Bodies];
    for (int b = 0; b < BenchScene.Bodies; b++)
    {
        bodyParts[b] = new();
        foreach (var (data, local, color) in BenchScene.RestParts(BenchScene.LookOf(b)))
        {
            // Looked up by reference, so bodies that share a MeshData also share its GPU copy.
            if (!uploaded.TryGetValue(data, out var gpu))
            {
                gpu = GpuMesh.Upload(MeshSplitter.Split(data)[0]);
                uploaded[data] = gpu;
            }
            bodyParts[b].Add((gpu, local, color));
        }
    }
    // Made once, so that drawing allocates no matrix arrays. Each has room for all 500 props,
    // while the largest group holds 300.
    var coarseScratch = new Matrix4x4[BenchScene.Props];
    var scratch = new Matrix4x4[BenchScene.Props];
    // Low quality draws at 0.6 of the window's size, 768 x 432, and is stretched afterwards. High
    // leaves this value empty, so it must not be used there.
    var low = high ? default : Raylib.LoadRenderTexture((int)(1280 * 0.6f), (int)(720 * 0.6f));
    // High quality is multisampled, as the game draws it: into a 4x target resolved into the window.
    var msaa = high ? MsaaTarget.Create(1280, 720) : null;
    string[] uniforms = ["sunDir", "sunColor", "ambient", "viewPos", "fogColor", "fogRange"];
    // The order of the names is the order of the indexes 0 to 5 used when the values are set in
    // Draw.
    int[] locs = uniforms.Select(n => Raylib.GetShaderLocation(lit, n)).ToArray();
    int[] ilocs = uniforms.Select(n => Raylib.GetShaderLocation(inst, n)).ToArray();
    var sunDir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(50f, -30f, 0f));
    var fog = new Vector3(0.7f, 0.8f, 0.9f);

    long frame = 0;
    void Draw()
    {
        // Time comes from the frame count, warm-up included, so the path does not depend on speed:
        // frame 60 is second 1, as in the engine's run.
        float t = frame / 60f;
        int w = high ? 1280 : low.Texture.Width, h = high ? 720 : low.Texture.Height;
        var (camPos, camRot) = BenchScene.Camera(t);
        // The far plane lies 5 percent past the end of the fog, at 231 or 126, so it cuts off only
        // what the fog has already covered.
        var view = new ViewSetup(camPos, camRot, 60f, (float)w / h, 0.3f, fogEnd * 1.05f);
        var frustum = Frustum.FromViewProjection(view.ViewProjection);
        Raylib.BeginDrawing();
        // Low draws into the small texture and high into the multisampled target; if that target
        // is null, high draws straight into the window.
        if (!high)
        {
            Raylib.BeginTextureMode(low);
        }
        else if (msaa != null)
        {
            Raylib.BeginTextureMode(msaa.AsRenderTarget);
        }
        Raylib.ClearBackground(new Color(140, 184, 230, 255));
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, 60f, CameraProjection.Perspective));
        // Replaces the projection that BeginMode3D has just set, so that drawing uses the same
        // near and far planes as the culling. It is transposed because System.Numerics and raylib
        // lay matrices out differently.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        // Uniforms belong to a shader program, so the plain and the instanced shader each need all
        // six.
        foreach (var (s, l) in new[] { (lit, locs), (inst, ilocs) })
        {
            Raylib.SetShaderValue(s, l[0], sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l[1], new Vector3(1f, 0.97f, 0.9f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l[2], new Vector3(0.45f, 0.48f, 0.55f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l[3], view.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l[4], fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l[5], new Vector2(60f, fogEnd), ShaderUniformDataType.Vec2);
        }
        // Culls front faces while the scene is drawn; mode 1, back faces, is restored before the
        // result is put on the window.
        Rlgl.SetCullFace(0);
        // The creature loop leaves its last colour in this shared material, which would tint the
        // terrain of the next frame.
        litMat.Maps[0].Color = Color.White;
        for (int i = 0; i < chunks.Chunks.Length; i++)
        {
            var c = chunks.Chunks[i];
            // Distance to the near side of the chunk's sphere, 0 when the camera is inside it. A
            // chunk is skipped only when all of it lies past the fog.
            float d = MathF.Max(0f, Vector3.Distance(c.Center, view.Position) - c.Radius);
            if (d > fogEnd || !frustum.IntersectsSphere(c.Center, c.Radius))
            {
                continue;
            }
            // The level goes by the distance to the chunk's box, not by the sphere distance used
            // for culling.
            float ld = SceneRenderer.DistanceToBox(view.Position, c.BoundsMin, c.BoundsMax);
            Raylib.DrawMesh(chunkMeshes[i][TerrainChunk.LevelFor(ld, fullDetail)].Mesh, litMat, Matrix4x4.Identity);
        }
        foreach (var (shape, color, worlds) in groups)
        {
            var (fine, coarse) = shapes[shape];
            int n = 0, nc = 0;
            foreach (var m in worlds)
            {
                var centre = Vector3.Transform(fine.Center, m);
                float r = fine.Radius * MaxScale(m);
                float d = Vector3.Distance(centre, view.Position);
                if (d - r <= fogEnd && frustum.IntersectsSphere(centre, r))
                {
                    // The limit grows with the prop's radius, so a large one keeps its fine mesh
                    // further away than a small one.
                    if (d > r * SceneRenderer.CoarseBeyondRadii)
                    {
                        coarseScratch[nc++] = Matrix4x4.Transpose(m);
                    }
                    else
                    {
                        scratch[n++] = Matrix4x4.Transpose(m);
                    }
                }
            }
            instMat.Maps[0].Color = color;
            // Pinned because the native call takes a raw pointer; only the first n entries belong
            // to this group and frame.
            fixed (Matrix4x4* p = scratch)
            {
                Raylib.DrawMeshInstanced(fine.Mesh, instMat, p, n);
            }
            fixed (Matrix4x4* p = coarseScratch)
            {
                Raylib.DrawMeshInstanced(coarse.Mesh, instMat, p, nc);
            }
        }
        for (int b = 0; b < BenchScene.Bodies; b++)
        {
            var (p, yaw) = BenchScene.Body(b, t);
            // Turns the model about its own origin first and then moves it; the other order would
            // swing it round the world's origin.
            var root = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(p);
            foreach (var (mesh, local, color) in bodyParts[b])
            {
                var m = local * root;
                var centre = Vector3.Transform(mesh.Center, m);
                float r = mesh.Radius * MaxScale(m);
                float d = Vector3.Distance(centre, view.Position);
                if (d - r > fogEnd || !frustum.IntersectsSphere(centre, r))
                {
                    continue;
                }
                // Expects components from 0 to 1, and the cast cuts off the fraction: 0.5 becomes
                // 127.
                litMat.Maps[0].Color = new Color((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255));
                Raylib.DrawMesh(mesh.Mesh, litMat, Matrix4x4.Transpose(m));
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (msaa != null)
        {
            // Drawing into the target has to end before its samples are resolved into framebuffer
            // 0, the window.
            Raylib.EndTextureMode();
            msaa.ResolveInto(0);
        }
        if (!high)
        {
            Raylib.EndTextureMode();
            // The negative source height flips the picture, since a render texture is stored
            // bottom row first.
            Raylib.DrawTexturePro(low.Texture, new Rectangle(0, 0, low.Texture.Width, -low.Texture.Height), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
        frame++;
    }
    // Runs the engine's number of warm-up frames, so both timed stretches start at the same camera
    // angle.
    for (int i = 0; i < 60; i++)
    {
        Draw();
    }
    long frames = 0;
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < seconds)
    {
        Draw();
        frames++;
    }
    double fps = frames / sw.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare loop, quality {level}: {fps:F1} fps"));
    // This method runs once for each round and preset in the same window, so what it has uploaded
    // is freed here rather than piling up and weighing on later runs.
    foreach (var levels in chunkMeshes)
    {
        foreach (var m in levels)
        {
            m.Dispose();
        }
    }
    foreach (var (fine, coarse) in shapes.Values)
    {
        fine.Dispose();
        coarse.Dispose();
    }
    foreach (var m in uploaded.Values)
    {
        m.Dispose();
    }
    if (!high)
    {
        Raylib.UnloadRenderTexture(low);
    }
    msaa?.Dispose();
    Raylib.UnloadShader(lit);
    Raylib.UnloadShader(inst);
    return fps;
}
