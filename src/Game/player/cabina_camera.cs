using System.Numerics;
using Engine;
using Game.core;

namespace Game.player;

/// <summary>Follows its target from behind after every frame, catching up with the target's heading.</summary>
public sealed class cabina_camera : Behaviour, ILateUpdatable
{
    [BindName(SceneContract.PlayerObject)] public Transform? target;
    public float distance = 15f;
    public float height = 2f;
    public float heightDamping = 50f;
    public float rotationDamping = 50f;

    /// <summary>How far above the target's origin the camera aims, so the ground ahead stays in view.</summary>
    public float look_height = 1f;

    public void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float a = Transform.EulerAngles.Y;
        float b = target.EulerAngles.Y;
        float yaw = a + TurnTowards(a, b, rotationDamping * dt);

        Vector3 t = target.Position;
        float y = Transform.Position.Y;
        float wantedY = t.Y + height;
        y += (wantedY - y) * Fraction(heightDamping * dt);

        Vector3 p = t - MathEx.YawForward(yaw) * distance;
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.LookAt(t + new Vector3(0f, look_height, 0f));
    }

    /// <summary>The part of the gap from a to b (taken the shorter way round) closed by this fraction.</summary>
    internal static float TurnTowards(float a, float b, float fraction)
    {
        float d = MathEx.Wrap360(b - a);
        if (d > 180f)
        {
            d -= 360f;
        }
        return d * Fraction(fraction);
    }

    private static float Fraction(float f) => f > 0f ? MathF.Min(1f, f) : 0f;
}
