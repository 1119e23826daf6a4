using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.world.models;

/// <summary>
/// Poses an animal's parts after the animator has advanced: the clip it plays and how far in, the run's
/// stride from the speed parameter, and a short blend from the last pose when the clip changes.
/// </summary>
public sealed class AnimalRig : Behaviour, ILateUpdatable
{
    /// <summary>Seconds a change of clip takes to blend over.</summary>
    public const float BlendTime = 0.15f;

    private readonly Transform?[] _legs = new Transform?[4];
    private readonly Vector3[] _legRest = new Vector3[4];
    private readonly float[] _legLength = new float[4];
    private Animator? _animator;
    private Transform? _body, _head, _tail, _earLeft, _earRight;
    private Vector3 _bodyRest;
    private AnimationClip? _lastClip;
    private AnimalPose _from, _current;
    private float _blend = 1f;

    public AnimalLook? Look { get; set; }

    /// <summary>The pose drawn this frame.</summary>
    public AnimalPose Current => _current;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null)
        {
            _animator.PosesParts = true;
        }
        _body = Transform.Find(AnimalModels.Body);
        _head = _body?.Find(AnimalModels.Head);
        _tail = _body?.Find(AnimalModels.Tail);
        _earLeft = _head?.Find(AnimalModels.EarLeft);
        _earRight = _head?.Find(AnimalModels.EarRight);
        _bodyRest = _body?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            _legs[i] = _body?.Find(AnimalModels.Legs[i]);
            _legRest[i] = _legs[i]?.LocalPosition ?? Vector3.Zero;
            _legLength[i] = Look != null ? AnimalModels.LegJoint(Look, i).Length : 0.5f;
        }
    }

    public void LateUpdate()
    {
        var anim = _animator;
        var clip = anim?.CurrentClip;
        if (anim == null || clip == null || _body == null)
        {
            return;
        }
        if (clip != _lastClip)
        {
            _from = _current;
            _blend = _lastClip == null ? 1f : 0f;
            _lastClip = clip;
        }
        AnimalClips.Evaluate(clip.Name, anim.ClipTime, AnimalClips.StrideOf(anim.CurrentClipSpeed), out var target);
        _blend = MathF.Min(1f, _blend + Time.FrameDeltaTime / BlendTime);
        float k = _blend * _blend * (3f - 2f * _blend);
        _current = k >= 1f ? target : AnimalPose.Lerp(_from, target, k);
        Apply(_current);
    }

    private void Apply(in AnimalPose p)
    {
        var look = Look;
        float hip = look?.HipHeight ?? 0.7f;
        // Lying on its side the body's middle rests half its width above the ground.
        float fall = look != null ? hip - look.BodyWidth * 1.05f : hip * 0.6f;
        _body!.LocalPosition = _bodyRest + p.BodyOffset * hip - new Vector3(0f, p.BodyDrop * fall, 0f);
        _body.LocalRotation = MathEx.Euler(p.BodyPitch, 0f, p.BodyRoll);
        _body.LocalScale = new Vector3(1f + p.Breath * 0.5f, 1f + p.Breath, 1f);
        if (_head != null)
        {
            _head.LocalRotation = MathEx.Euler(p.HeadPitch, p.HeadYaw, 0f);
        }
        if (_tail != null)
        {
            _tail.LocalRotation = MathEx.Euler(p.TailPitch, p.TailYaw, 0f);
        }
        if (_earLeft != null)
        {
            _earLeft.LocalRotation = MathEx.Euler(p.EarPitch, 0f, 12f);
        }
        if (_earRight != null)
        {
            _earRight.LocalRotation = MathEx.Euler(p.EarPitch, 0f, -12f);
        }
        float planted = p.BodyOffset.Y * hip * p.Plant;
        for (int i = 0; i < 4; i++)
        {
            var leg = _legs[i];
            if (leg == null)
            {
                continue;
            }
            // A positive pitch swings a hanging leg back, so forward is negative.
            leg.LocalRotation = MathEx.Euler(-p.Swing(i), 0f, 0f);
            leg.LocalPosition = _legRest[i] + new Vector3(0f, p.Lift(i) * _legLength[i] - planted, 0f);
        }
    }
}
