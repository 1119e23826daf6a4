namespace Engine.Rendering;

/// <summary>Rendering-quality presets chosen by index: 4 is high, 1 is low.</summary>
public sealed class QualitySettings
{
    public const int Low = 1;
    public const int High = 4;

    public int Level { get; private set; } = High;

    public event Action<int>? Changed;

    public void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, 5);
        if (level != Level)
        {
            Level = level;
            Changed?.Invoke(level);
        }
    }

    /// <summary>Fraction of the window resolution the 3D view is drawn at.</summary>
    public float RenderScale => Level >= High ? 1f : 0.6f;

    public bool AntiAliasing => Level >= High;

    public bool BloomAvailable => Level >= High;

    /// <summary>Multiplier of particle counts.</summary>
    public float ParticleFactor => Level >= High ? 1f : 0.35f;

    /// <summary>Distance where the fog is complete.</summary>
    public float FogEnd => Level >= High ? 220f : 120f;
}
