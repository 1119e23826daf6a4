/*
 * Counts time from its start, lowers the alpha of the ScreenOverlay on the same object after a
 * short hold, and finally destroys that object.
 */
using Engine;
using Engine.UI;

namespace Game.scene_flow;

/// <summary>A full-screen overlay that holds for a moment, fades out and removes itself.</summary>
public sealed class blackout_display : Behaviour, IUpdatable
{
    public const float HoldSeconds = 0.1f;
    public const float FadePerSecond = 0.6f;
    /// <summary>
    /// Must outlast hold and fade: from full alpha, 0.1 + 1 / 0.6 is about 1.77 seconds.
    /// </summary>
    public const float Life = 2f;

    private ScreenOverlay? _guiTexture;
    private float globaltime;

    protected override void Start()
    {
        _guiTexture = GetComponent<ScreenOverlay>();
        globaltime = 0f;
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        globaltime += dt;
        if (globaltime > HoldSeconds && _guiTexture != null)
        {
            var c = _guiTexture.Color;
            _guiTexture.Color = c with { A = Math.Clamp(c.A - FadePerSecond * dt, 0f, 1f) };
        }
        if (globaltime > Life)
        {
            Destroy(GameObject);
        }
    }
}
