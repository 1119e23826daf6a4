using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>The light and fog a 3D view is drawn with, as the lit shaders take them.</summary>
public readonly record struct FrameLight(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector2 FogRange);

/// <summary>
/// Hears every mesh the renderer puts on the card and every mesh draw it issues, in order, so a benchmark can
/// draw the very same calls with nothing of the game around them. Matrices come as raylib takes them (transposed).
/// </summary>
public interface IDrawListener
{
    void MeshUploaded(GpuMesh mesh, CpuMesh source);

    void BeginView(in ViewSetup view, int width, int height, Color4 clear, in FrameLight light);

    void Draw(GpuMesh mesh, Color4 color, string? texture, bool emissive, in Matrix4x4 transform);

    void DrawInstanced(GpuMesh mesh, Color4 color, string? texture, ReadOnlySpan<Matrix4x4> transforms);

    /// <summary>Transparent meshes are drawn without writing depth.</summary>
    void DepthWrites(bool on);

    void EndView();
}
