using Engine;

namespace Game.scene_flow;

/// <summary>An effect that removes itself after its lifetime.</summary>
public sealed class destroy_effects : Behaviour
{
    public float death_time;

    protected override void Start() => Invoke(nameof(Destroystart), death_time);

    public void Destroystart() => Destroy(GameObject);
}
