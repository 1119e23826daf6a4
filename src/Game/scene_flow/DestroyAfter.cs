using Engine;

namespace Game.scene_flow;

/// <summary>Removes its object a set time after it starts (footprints and other short-lived marks).</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 10f;

    protected override void Start() => Destroy(GameObject, seconds);
}
