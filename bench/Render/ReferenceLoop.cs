/*
 * Replays a recorded draw log through raylib and measures how long each frame takes to draw. Run
 * checks the log's header, then alternates two local functions: ReadFrame fills the shared command
 * list, matrix array and view from the stream, and DrawFrame turns them into draw calls before the
 * next read overwrites them. Meshes and textures gather across frames, because later commands
 * refer to them by index. A raylib window has to be open first, since shaders and meshes go
 * straight to the graphics context. The result is a WalkFigures, which ToString writes as one text
 * line and Parse reads back.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Render.Bench;

/// <summary>
/// The yardstick of the world walk: a bare raylib loop that draws a recorded walk's very meshes, draw calls and
/// matrices with the game's lit shaders, and nothing else (no scene, no update, no sky, particles, labels,
/// interface or bloom). High quality draws into a 4x multisampled target resolved into the window, low quality
/// into the walk's smaller target stretched up, as the game drew them when this yardstick was set: a cheaper way
/// of smoothing edges in the game shows as a gain against it. Meshes are uploaded the plain raylib way, which keeps
/// their vertices in memory beside the card's copy.
/// </summary>
internal static unsafe class ReferenceLoop
{
    /// <summary>
    /// One recorded step of a frame. Kind decides which fields count: a depth step uses only Flag,
    /// while a draw uses the mesh, colour, texture and its range of matrices.
    /// </summary>
    private struct Command
    {
        public byte Kind;
        /// <summary>
        /// Position in the list of uploaded meshes, in the order their records appear in the log.
        /// </summary>
        public int Mesh;
        public Color Color;
        /// <summary>
        /// Position in the list of loaded textures; a negative value selects the plain white one.
        /// </summary>
        public int Texture;
        /// <summary>
        /// Emissive on or off for a single draw, depth writing on or off for a depth step; left
        /// false for instanced draws.
        /// </summary>
        public bool Flag;
        /// <summary>
        /// Start of this command's run of Count matrices in the array shared by the whole frame.
        /// </summary>
        public int First;
        public int Count;
    }

    private struct View
    {
        public int Width, Height;
        public Vector3 Position, Forward, Up;
        public float FieldOfView, Aspect, Near, Far;
        public Color4 Clear;
        public FrameLight Light;
    }

    /// <summary>
    /// Plays the log to its end and returns the figures of its timed frames. A null shots folder
    /// means no pictures are written. GPU objects are created and released here, so the call must
    /// stay on the thread that owns the window.
    /// </summary>
    public static WalkFigures Run(string path, string? shots = null)
    {
        using var reader = new BinaryReader(new BufferedStream(File.OpenRead(path), 1 << 20));
        if (reader.ReadString() != DrawLog.Magic)
        {
            throw new InvalidDataException($"{path} is not a draw log");
        }
        int quality = reader.ReadInt32();
        bool high = quality >= Engine.Rendering.QualitySettings.High;

        var lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var inst = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.LitFragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in this slot,
        // so it has to hold the attribute's location before the first instanced draw.
        inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
        int[] litLocs = SceneRenderer.Locations(lit);
        int[] instLocs = SceneRenderer.Locations(inst);
        var litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        var instMat = Raylib.LoadMaterialDefault();
        instMat.Shader = inst;
        // Wraps raylib's built-in default texture, which raylib owns, so it is not unloaded at the
        // end.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var textureLibrary = new TextureLibrary(GameLog.Null);

        var meshes = new List<Mesh>();
        var triangles = new List<int>();
        var textures = new List<Texture2D>();
        var commands = new List<Command>();
        // Goes to DrawLog.ReadInto by ref, which may therefore swap in another array; keep no
        // pointer into it from one read to the next.
        var matrices = new Matrix4x4[4096];
        var view = default(View);
        bool hasView = false;
        MsaaTarget? msaa = null;
        RenderTexture2D low = default;
        var times = new List<double>();
        long calls = 0, tris = 0;
        var sw = new Stopwatch();

        // Reads one frame's records, uploading the meshes and textures met on the way; false at the end of the file.
        bool ReadFrame(out bool timed)
        {
            // Only the per-frame state starts over. The meshes, triangles and textures lists must
            // survive, or the indices in later frames would point nowhere.
            commands.Clear();
            hasView = false;
            int used = 0;
            timed = false;
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                byte tag = reader.ReadByte();
                switch (tag)
                {
                    case DrawLog.Mesh:
                        // The recorded number is read only to move past it; the place in the list
                        // serves as the index, so meshes and triangles must grow together.
                        reader.ReadInt32();
                        meshes.Add(Upload(reader, out int t));
                        triangles.Add(t);
                        break;
                    case DrawLog.Texture:
                        reader.ReadInt32();
                        textures.Add(textureLibrary.Surface(reader.ReadString()));
                        break;
                    case DrawLog.View:
                        // Initialisers run in written order, so the order of these members is the
                        // byte order of the record. Moving one would misread everything after it.
                        view = new View
                        {
                            Width = reader.ReadInt32(),
                            Height = reader.ReadInt32(),
                            Position = DrawLog.ReadVector3(reader),
                            Forward = DrawLog.ReadVector3(reader),
                            Up = DrawLog.ReadVector3(reader),
                            FieldOfView = reader.ReadSingle(),
                            Aspect = reader.ReadSingle(),
                            Near = reader.ReadSingle(),
                            Far = reader.ReadSingle(),
                            Clear = DrawLog.ReadColor(reader),
                            Light = new FrameLight(DrawLog.ReadVector3(reader), DrawLog.ReadVector3(reader), DrawLog.ReadVector3(reader),
                                                   DrawLog.ReadVector3(reader), DrawLog.ReadVector2(reader)),
                        };
                        hasView = true;
                        break;
                    case DrawLog.Single:
                    case DrawLog.Instanced:
                    {
                        var c = new Command { Kind = tag, Mesh = reader.ReadInt32(), Color = ToColor(DrawLog.ReadColor(reader)), Texture = reader.ReadInt32() };
                        if (tag == DrawLog.Single)
                        {
                            c.Flag = reader.ReadBoolean();
                            c.Count = 1;
                        }
                        else
                        {
                            c.Count = reader.ReadInt32();
                        }
                        // Draws take consecutive ranges: a single draw followed by one of 3
                        // instances gets First 0 and First 1, leaving used at 4.
                        c.First = used;
                        DrawLog.ReadInto(reader, ref matrices, used, c.Count);
                        used += c.Count;
                        commands.Add(c);
                        break;
                    }
                    case DrawLog.Depth:
                        commands.Add(new Command { Kind = tag, Flag = reader.ReadBoolean() });
                        break;
                    case DrawLog.EndView:
                        break;
                    case DrawLog.Frame:
                        timed = reader.ReadBoolean();
                        return true;
                    default:
                        // Records carry no length that would let an unknown one be skipped, so
                        // reading stops here.
                        throw new InvalidDataException($"unknown record {tag} in {path}");
                }
            }
            return false;
        }

        void SetMaterial(ref Material m, in Command c)
        {
            m.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = c.Texture >= 0 ? textures[c.Texture] : white;
        }

        void DrawFrame(string? shot)
        {
            Raylib.BeginDrawing();
            if (hasView)
            {
                if (high)
                {
                    // Created on the first frame with a view and kept for the run, so that view's
                    // size holds for the later frames too.
                    msaa ??= MsaaTarget.Create(view.Width, view.Height) ?? throw new InvalidOperationException("no multisampled targets here");
                    Raylib.BeginTextureMode(msaa.AsRenderTarget);
                }
                else
                {
                    if (low.Id == 0)
                    {
                        low = Raylib.LoadRenderTexture(view.Width, view.Height);
                        Raylib.SetTextureFilter(low.Texture, TextureFilter.Bilinear);
                    }
                    Raylib.BeginTextureMode(low);
                }
                Raylib.ClearBackground(ToColor(view.Clear));
                Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective));
                // Must follow BeginMode3D, which loads a projection of its own that this one
                // replaces with the recorded aspect, near and far.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewSetup.MirroredPerspective(view.FieldOfView, view.Aspect, view.Near, view.Far)));
                SceneRenderer.SetFrameUniforms(lit, litLocs, view.Position, view.Light);
                SceneRenderer.SetFrameUniforms(inst, instLocs, view.Position, view.Light);
                // Mirrors the value last sent to the lit shader, so the uniform is set only when
                // it changes. Its start has to match what the uniform holds after
                // SetFrameUniforms.
                bool emissive = false;
                // 0 culls front faces and 1 back faces. A mirrored projection reverses the winding
                // on screen, so the faces to keep count as back faces here.
                Rlgl.SetCullFace(0);
                for (int i = 0; i < commands.Count; i++)
                {
                    var c = commands[i];
                    switch (c.Kind)
                    {
                        case DrawLog.Single:
                            SetMaterial(ref litMat, c);
                            if (c.Flag != emissive)
                            {
                                emissive = c.Flag;
                                Raylib.SetShaderValue(lit, litLocs[6], emissive ? 1f : 0f, ShaderUniformDataType.Float);
                            }
                            Raylib.DrawMesh(meshes[c.Mesh], litMat, matrices[c.First]);
                            calls++;
                            tris += triangles[c.Mesh];
                            break;
                        case DrawLog.Instanced:
                            SetMaterial(ref instMat, c);
                            // Pins the array so the collector cannot move it while native code
                            // reads the matrices.
                            fixed (Matrix4x4* m = &matrices[c.First])
                            {
                                Raylib.DrawMeshInstanced(meshes[c.Mesh], instMat, m, c.Count);
                            }
                            calls++;
                            // Widened before multiplying, so a large mesh with many instances
                            // cannot overflow an int; 12 triangles in 500 instances add 6000.
                            tris += (long)triangles[c.Mesh] * c.Count;
                            break;
                        case DrawLog.Depth:
                            // Geometry still queued must be drawn under the old depth setting
                            // before it changes.
                            Rlgl.DrawRenderBatchActive();
                            if (c.Flag)
                            {
                                Rlgl.EnableDepthMask();
                            }
                            else
                            {
                                Rlgl.DisableDepthMask();
                            }
                            break;
                    }
                }
                Rlgl.DrawRenderBatchActive();
                // Back to raylib's usual culling, which the flat drawing after the 3D pass
                // expects.
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                if (high)
                {
                    // Framebuffer 0 is the window. The texture mode has to be ended first, so that
                    // drawing into the target is complete.
                    msaa!.ResolveInto(0);
                }
                else
                {
                    // Render textures are stored bottom row first, so the negative source height
                    // turns the picture upright.
                    Raylib.DrawTexturePro(low.Texture, new Rectangle(0, 0, low.Texture.Width, -low.Texture.Height),
                                          new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), Vector2.Zero, 0f, Color.White);
                }
            }
            else
            {
                Raylib.ClearBackground(Color.Black);
            }
            if (shot != null)
            {
                // The stretched quad may still be waiting in raylib's batch; without this flush
                // the picture would lack it.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            // Swaps the buffers inside the measured time, so a frame rate cap or vertical sync
            // would count as drawing time.
            Raylib.EndDrawing();
        }

        // Counts timed frames only, so pictures fall on timed frames 0, 150, 300 and so on,
        // whatever the length of the warm-up.
        int frame = 0;
        while (ReadFrame(out bool timed))
        {
            string? shot = shots != null && timed && frame % 150 == 0
                ? Path.Combine(shots, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"reference-q{quality}-{frame:D4}.png"))
                : null;
            frame += timed ? 1 : 0;
            // Started after ReadFrame, which keeps file reading and uploads out of the figures.
            sw.Restart();
            DrawFrame(shot);
            // Untimed frames belong before the timed ones: each resets the call and triangle
            // totals, while the list of times is kept.
            if (timed)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            else
            {
                // Only the timed frames' counts are compared with the walk's.
                calls = tris = 0;
            }
        }
        var figures = WalkFigures.From(times, calls, tris, PeakResidentMegabytes());
        // Printed before anything is unloaded, so the resident figure still includes the meshes
        // and textures.
        Console.WriteLine(MemoryLine());
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }
        textureLibrary.Dispose();
        msaa?.Dispose();
        if (low.Id != 0)
        {
            Raylib.UnloadRenderTexture(low);
        }
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(inst);
        return figures;
    }

    private static Color ToColor(Color4 c) => Desktop.Interface.UiPainter.ToColor(c);

    /// <summary>raylib's own way: the vertices in raylib's memory, uploaded, and kept there (raylib frees them with the mesh).</summary>
    private static Mesh Upload(BinaryReader r, out int triangleCount)
    {
        // The five arrays must be read in this order, as the log stores them one after another.
        var positions = DrawLog.ReadArray<Vector3>(r);
        var normals = DrawLog.ReadArray<Vector3>(r);
        var uvs = DrawLog.ReadArray<Vector2>(r);
        var colors = DrawLog.ReadArray<byte>(r);
        var indices = DrawLog.ReadArray<ushort>(r);
        int n = positions.Length;
        triangleCount = indices.Length / 3;
        var mesh = new Mesh { VertexCount = n, TriangleCount = triangleCount };
        // Taken from raylib's allocator because UnloadMesh frees these pointers with its
        // counterpart. 1000 vertices need 12000 bytes here.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // The vertex count sizes the destination, so normals or texture coordinates longer than
        // the positions make their copy throw.
        positions.AsSpan().CopyTo(new Span<Vector3>(mesh.Vertices, n));
        normals.AsSpan().CopyTo(new Span<Vector3>(mesh.Normals, n));
        uvs.AsSpan().CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        // Without colours the pointer stays null, and raylib supplies white for every vertex.
        if (colors.Length > 0)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)colors.Length);
            colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, colors.Length));
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        // Writes the buffer ids into the struct, so it has to run before the mesh is returned by
        // value. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The process's peak resident memory (VmHWM), in MiB; 0 where /proc is not there.</summary>
    public static double PeakResidentMegabytes() => StatusMegabytes("VmHWM:");

    /// <summary>
    /// Where the resident memory is at the end of a run: the managed heap as the collector holds it, the rest native
    /// (the drawing library's buffers and textures, the physics' and SQLite's memory, code), to say where a gap goes.
    /// </summary>
    public static string MemoryLine()
    {
        // The collector's number dates from its last collection, not from this moment.
        double managed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, resident = StatusMegabytes("VmRSS:");
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory MiB: peak {PeakResidentMegabytes():F0}, resident {resident:F0}, managed heap {managed:F0}, the rest {resident - managed:F0}");
    }

    /// <summary>
    /// Finds the line that starts with the key and converts its kB to MiB: "VmRSS: 204800 kB" gives
    /// 200. The key includes the colon, so that only the number and unit remain to be trimmed.
    /// </summary>
    private static double StatusMegabytes(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }
        // Reached when no line has the key or the file cannot be read, as on systems without
        // /proc.
        return 0;
    }
}

/// <summary>Frame rates of a timed run, the draw counts per frame and the peak memory, as one line a parent process reads.</summary>
public readonly record struct WalkFigures(int Frames, double Worst, double P95, double Median, double Calls, double Triangles, double PeakMb)
{
    /// <summary>
    /// Turns frame times in milliseconds into frames per second, so a longer time gives a lower
    /// rate; 20 ms becomes 50. The totals are divided by the number of frames.
    /// </summary>
    public static WalkFigures From(List<double> frameMs, long calls, long triangles, double peakMb)
    {
        var sorted = frameMs.Order().ToArray();
        int n = sorted.Length;
        // With no timed frames there is nothing to index or divide by, so only the peak memory is
        // passed on.
        if (n == 0)
        {
            return new WalkFigures(0, 0, 0, 0, 0, 0, peakMb);
        }
        // Times ascend, so the last is the slowest. With 200 frames P95 takes index 190 and the
        // median index 100, the upper of the two middle ones.
        return new WalkFigures(n, 1000.0 / sorted[^1], 1000.0 / sorted[Math.Min(n - 1, (int)(n * 0.95))], 1000.0 / sorted[n / 2],
                               calls / (double)n, triangles / (double)n, peakMb);
    }

    /// <summary>
    /// Marks the figures among a process's other output; Parse looks for it at the very start of a
    /// line.
    /// </summary>
    public const string Prefix = "figures:";

    /// <summary>
    /// The names here are the keys Parse looks up, and values must hold no spaces. Invariant
    /// culture keeps the decimal point a point; rounding means a parsed copy can differ slightly
    /// from the source.
    /// </summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Prefix} frames={Frames} worst={Worst:F2} p95={P95:F2} median={Median:F2} calls={Calls:F1} triangles={Triangles:F0} peak={PeakMb:F1}");

    /// <summary>
    /// Returns the figures from the first line with the prefix, or null if there is none. A marked
    /// line that lacks a name or holds a malformed number throws.
    /// </summary>
    public static WalkFigures? Parse(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            // Cuts the rest of the line at spaces, then each piece at its equals sign: "p95=61.20"
            // becomes key p95 with value 61.2.
            var v = line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
            return new WalkFigures((int)v["frames"], v["worst"], v["p95"], v["median"], v["calls"], v["triangles"], v["peak"]);
        }
        return null;
    }
}
