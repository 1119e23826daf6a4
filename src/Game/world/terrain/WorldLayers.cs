using Engine;
using Game.core;

namespace Game.world.terrain;

/// <summary>
/// The layer plan: what each layer holds and how far it is drawn at high and at low quality. The fog
/// is complete at 220 (high) and 120 (low) units, so nothing past that is ever drawn; the other limits
/// keep a frame near 30 000 triangles on the software renderer, where the frame rate is set by geometry.
///
/// | layer | holds | high | low | why |
/// |---|---|---|---|---|
/// | 0 | ground tiles, water, landmarks, the animal | fog | fog | the ground and the way-finding shapes must reach the horizon |
/// | 8 | trees, pines, cacti, big rocks | 170 | 95 | about 70 facets each; past this the fog has mostly swallowed them |
/// | 9 | bushes, small rocks, drifts, reeds, fences | 90 | 55 | small on screen beyond this |
/// | 10 | grass and flowers (baked per 16-unit patch) | 40 | 24 | a patch is a few pixels tall past this; they make the near ground rich |
/// | 11 | clouds | far | far | high up, always seen against the sky |
/// | 13 | creatures | 150 | 90 | a hunter is seen coming well before it notices the animal |
/// </summary>
public static class WorldLayers
{
    public const int Ground = 0;
    public const int LargeProps = 8;
    public const int SmallProps = 9;
    public const int Grass = 10;
    public const int Sky = 11;
    public const int Creatures = SceneContract.CreatureLayer;

    public const float CreaturesHigh = 150f;
    public const float CreaturesLow = 90f;

    public static float[] HighDistances() => Distances(170f, 90f, 40f, CreaturesHigh);

    public static float[] LowDistances() => Distances(95f, 55f, 24f, CreaturesLow);

    private static float[] Distances(float large, float small, float grass, float creatures)
    {
        var d = new float[32];
        d[LargeProps] = large;
        d[SmallProps] = small;
        d[Grass] = grass;
        d[Creatures] = creatures;
        return d;
    }
}
