using Engine;
using Game.world.terrain;

namespace Game.world.effects;

/// <summary>
/// On a mark left on the ground (a paw print): made where the ground lies under water, it is gone before
/// it is ever drawn, since the water would show it floating on its surface.
/// </summary>
public sealed class DryGroundOnly : Behaviour
{
    protected override void Awake()
    {
        var at = Transform.Position;
        if (WorldMap.UnderWater(at.X, at.Z))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}
