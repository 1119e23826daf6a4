using System.Numerics;
using Engine;
using Game.core;

namespace Desktop.Input;

/// <summary>The mouse as the camera reads it in one frame.</summary>
public readonly record struct MouseLook(float Wheel, bool Held, Vector2 Delta);

/// <summary>
/// The desktop's mouse on the follow camera, on the camera's object after the follow behaviour: the wheel
/// moves the camera nearer or farther than the follow distance, within limits; holding the right button
/// swings the view round the animal, and letting go eases it back. Before the follow step runs each frame
/// the camera is given back the follow step's own pose, so the rule never sees the offset; while nothing is
/// changed the camera is left exactly where the rule puts it.
/// </summary>
public sealed class MouseCamera : Behaviour, IUpdatable, ILateUpdatable
{
    public const float MinZoom = 0.4f;
    public const float MaxZoom = 2f;

    /// <summary>Change of the zoom factor per wheel notch.</summary>
    public const float WheelStep = 0.1f;

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public const float DegreesPerPixel = 0.3f;

    public const float MaxPitchDown = 50f;
    public const float MaxPitchUp = 12f;

    /// <summary>How fast the look eases back after the button is let go (per second, of real time).</summary>
    public const float ReturnRate = 5f;

    private bool _offsetApplied;
    private Vector3 _rulePosition;
    private Quaternion _ruleRotation;

    /// <summary>Where the follow camera looks, read from the game.</summary>
    public GameStateView? View { get; init; }

    /// <summary>This frame's mouse, set by the front-end before the frame; used once.</summary>
    public MouseLook Input { get; set; }

    /// <summary>Camera distance as a factor of the follow distance.</summary>
    public float Zoom { get; private set; } = 1f;

    public float YawOffset { get; private set; }

    public float PitchOffset { get; private set; }

    public void Update()
    {
        if (_offsetApplied)
        {
            Transform.Position = _rulePosition;
            Transform.Rotation = _ruleRotation;
            _offsetApplied = false;
        }
    }

    public void LateUpdate()
    {
        var input = Input;
        Input = default;
        if (View?.CameraPivot is not { } pivot)
        {
            return;
        }
        if (input.Wheel != 0f)
        {
            Zoom = Math.Clamp(Zoom * (1f - input.Wheel * WheelStep), MinZoom, MaxZoom);
        }
        if (input.Held)
        {
            YawOffset = MathEx.Wrap360(YawOffset + input.Delta.X * DegreesPerPixel + 180f) - 180f;
            PitchOffset = Math.Clamp(PitchOffset + input.Delta.Y * DegreesPerPixel, -MaxPitchUp, MaxPitchDown);
        }
        else if (YawOffset != 0f || PitchOffset != 0f)
        {
            float keep = MathF.Exp(-ReturnRate * Time.UnscaledDeltaTime);
            YawOffset *= keep;
            PitchOffset *= keep;
            if (MathF.Abs(YawOffset) < 0.05f && MathF.Abs(PitchOffset) < 0.05f)
            {
                YawOffset = 0f;
                PitchOffset = 0f;
            }
        }
        if (Zoom == 1f && YawOffset == 0f && PitchOffset == 0f)
        {
            return;
        }
        _rulePosition = Transform.Position;
        _ruleRotation = Transform.Rotation;
        _offsetApplied = true;
        Transform.Position = pivot + Offset(_rulePosition - pivot, YawOffset, PitchOffset, Zoom);
        Transform.LookAt(pivot);
    }

    /// <summary>The view from the pivot turned about the vertical by yaw, tilted down by pitch, stretched by zoom.</summary>
    public static Vector3 Offset(Vector3 fromPivot, float yawDegrees, float pitchDegrees, float zoom)
    {
        const float toRad = MathF.PI / 180f;
        var d = Vector3.Transform(fromPivot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * toRad));
        var side = Vector3.Cross(Vector3.UnitY, d);
        if (side.LengthSquared() > 1e-8f)
        {
            // Keep the camera from passing over the top or under the ground plane of the pivot.
            float elevation = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) / toRad;
            float pitch = Math.Clamp(pitchDegrees, -elevation - 5f, 80f - elevation);
            d = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), -pitch * toRad));
        }
        return d * zoom;
    }
}
