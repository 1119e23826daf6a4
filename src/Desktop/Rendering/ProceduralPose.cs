using System.Numerics;
using Engine.Animation;

namespace Desktop.Rendering;

/// <summary>
/// Until models with skeletons arrive, an animated object moves as a whole by the clip it plays:
/// it bobs while running, hops on a jump, lunges on an attack, dips its head to eat and rolls over
/// on death. The offset is applied in the object's own frame, before its transform.
/// </summary>
public static class ProceduralPose
{
    public static Matrix4x4 For(Animator animator)
    {
        var clip = animator.CurrentClip;
        if (clip == null)
        {
            return Matrix4x4.Identity;
        }
        float len = clip.Length > 0 ? clip.Length : 1f;
        float u = Math.Clamp(animator.ClipTime / len, 0f, 1f);
        return For(clip.Name, u, animator.ClipTime);
    }

    /// <summary>The offset for a clip name at <paramref name="u"/> (0..1 through the clip) and <paramref name="time"/> seconds into it.</summary>
    public static Matrix4x4 For(string clip, float u, float time)
    {
        switch (clip)
        {
            case "run":
            {
                float s = MathF.Sin(u * MathF.Tau * 2f);
                return Matrix4x4.CreateRotationX(s * 0.06f) * Matrix4x4.CreateTranslation(0f, MathF.Abs(s) * 0.08f, 0f);
            }
            case "jump":
                return Matrix4x4.CreateTranslation(0f, MathF.Sin(MathF.PI * u) * 0.6f, 0f);
            case "attack":
            {
                float k = MathF.Sin(MathF.PI * MathF.Min(u * 1.6f, 1f));
                return Matrix4x4.CreateRotationX(k * 0.25f) * Matrix4x4.CreateTranslation(0f, 0f, k * 0.35f);
            }
            case "eat":
            {
                float k = MathF.Sin(MathF.PI * u);
                float chew = MathF.Sin(time * 14f) * 0.04f * k;
                return Matrix4x4.CreateRotationX(k * 0.45f + chew);
            }
            case "death":
            {
                float k = MathF.Min(u * 2.5f, 1f);
                k = k * k * (3f - 2f * k);
                return Matrix4x4.CreateRotationZ(k * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, -0.25f * k, 0f);
            }
            case "idle02":
                return Matrix4x4.CreateRotationY(MathF.Sin(MathF.PI * u) * MathF.Sin(time * 3f) * 0.35f);
            default:
            {
                // Breathing.
                float b = 1f + MathF.Sin(time * MathF.Tau * 0.5f) * 0.015f;
                return Matrix4x4.CreateScale(1f, b, 1f);
            }
        }
    }
}
