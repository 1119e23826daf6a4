/*
 * Switches the particle effect on its own object by the player's distance, measured anew at each
 * fixed step.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.core;

namespace Game.scene_flow;

/// <summary>Weather particles that run only while the animal is within reach of them.</summary>
public sealed class snow_enable : Behaviour, IFixedUpdatable
{
    private Transform? _thisTransform;
    private Transform? _playerTransform;
    private ParticleEffect? particleObject;

    public float disable_distance;

    protected override void Start()
    {
        _thisTransform = Transform;
        // Looked up only once; if no player is found here, FixedUpdate keeps returning early and
        // the effect stays stopped.
        _playerTransform = FindObject(SceneContract.PlayerObject)?.Transform;
        particleObject = GetComponent<ParticleEffect>();
        particleObject?.Stop();
    }

    public void FixedUpdate()
    {
        if (_thisTransform == null || _playerTransform == null || particleObject == null)
        {
            return;
        }
        float d = Vector3.Distance(_playerTransform.Position, _thisTransform.Position);
        // A distance equal to the limit still plays: with 70, 70 runs and 70.1 stops.
        if (d > disable_distance)
        {
            particleObject.Stop();
        }
        else
        {
            particleObject.Play();
        }
    }
}
