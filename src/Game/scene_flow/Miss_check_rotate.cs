using Engine;

namespace Game.scene_flow;

/// <summary>Spins its object about the vertical axis, upright whatever it was placed with.</summary>
public sealed class Miss_check_rotate : Behaviour, IUpdatable
{
    public float spin_speed = 50f;

    private float rotate_y;

    public void Update()
    {
        rotate_y += spin_speed * Time.DeltaTime;
        Transform.Rotation = MathEx.Euler(0f, rotate_y, 0f);
    }
}
