using Engine;
using Engine.Audio;

namespace Game.population;

/// <summary>The ring left behind where a coin or crystal was taken: it plays once and goes.</summary>
public sealed class money_ring_destroy : Behaviour
{
    public const float Life = 1f;

    public AudioClip? money_ring;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = money_ring;
            source.Play();
        }
        Invoke(nameof(Destroystart), Life);
    }

    public void Destroystart() => Destroy(GameObject);
}
