using Engine;
using Engine.Audio;
using Engine.Physics;

namespace Game.scene_flow;

/// <summary>A pillar that topples under physics when it is first hit, groans while it falls, and is removed.</summary>
public sealed class stolb_RB_Destroy : Behaviour
{
    public const string SoundObjectName = "DestroySound1";
    public const float SoundMinDistance = 5f;

    public float destroytime;
    public AudioClip? DestroySound;

    private GameObject? DestroyAudio;

    /// <summary>The sound object made at the first hit, if there was one.</summary>
    public GameObject? SoundObject => DestroyAudio;

    protected override void OnCollisionEnter(GameObject other)
    {
        if (GetComponent<RigidBody>() != null)
        {
            return; // only the first hit counts
        }
        GameObject.AddComponent<RigidBody>();
        Destroy(GameObject, destroytime);

        DestroyAudio = Scene.CreateObject(SoundObjectName);
        DestroyAudio.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        DestroyAudio.Transform.SetParent(Transform, keepWorld: true);
        var source = DestroyAudio.AddComponent(new AudioSource { MinDistance = SoundMinDistance, SpatialBlend = 1f });
        source.Clip = DestroySound;
        source.Loop = true;
        source.Play();
    }
}
