using System.Numerics;

namespace Engine.Input;

/// <summary>What the player's devices say this frame, as the game reads it.</summary>
public sealed class InputState
{
    /// <summary>Movement vector: x steers, y drives; each in [-1, 1]; zero at rest.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Pointer position in window pixels, and whether its main button is held.</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Clamps a raw vector into the unit square, dropping tiny noise.</summary>
    public static Vector2 Clean(Vector2 v, float deadZone = 0.05f)
    {
        float x = Math.Clamp(v.X, -1f, 1f);
        float y = Math.Clamp(v.Y, -1f, 1f);
        if (MathF.Abs(x) < deadZone)
        {
            x = 0f;
        }
        if (MathF.Abs(y) < deadZone)
        {
            y = 0f;
        }
        return new Vector2(x, y);
    }
}

/// <summary>The on-screen joystick: its vector is the run's stick (mouse drag, keys, gamepad or script).</summary>
public sealed class Joystick : Behaviour
{
    public float Horizontal => IsAttached ? Runtime.Services.Input.Stick.X : 0f;

    public float Vertical => IsAttached ? Runtime.Services.Input.Stick.Y : 0f;

    public Vector2 Direction => IsAttached ? Runtime.Services.Input.Stick : Vector2.Zero;
}
