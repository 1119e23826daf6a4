/*
 * Keeps a game object's place in a tree and converts between its local space and the world. Only
 * local values are stored; world position, rotation, scale and matrix are worked out on each read
 * by walking up Parent, so a parent's change shows in its descendants without an update pass.
 * World setters convert through the parent's inverse and end in the local fields. Position,
 * rotation and parent writes call NotifyMoved, which raises Moved down the subtree, while the
 * physics and pool paths write the fields silently. SetParent and RestoreForPool change both sides
 * of a link together: Parent here and _children in the parent.
 */
using System.Numerics;

namespace Engine;

/// <summary>Placement of a game object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>The children in order; walking them with foreach allocates nothing.</summary>
    public ChildList Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Raised after the world placement changed by a write (not by physics moving a body).</summary>
    internal event Action<Transform>? Moved;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            NotifyMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Vector3.Transform expects a unit quaternion; any other length would distort the
            // points and directions turned by it.
            _localRotation = Quaternion.Normalize(value);
            NotifyMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        // Going through LocalPosition means a world write stores a parent-space value and raises
        // Moved once for this transform.
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. A child
        // turned 30 degrees about Y under a parent turned 60 reads 90; the setter appends the
        // parent's inverse, so writing 90 stores 30 again.
        get => Parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Product of the local scales up the hierarchy (no shear).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together, with one move notification.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The fields are written directly because the two property setters would each raise Moved,
        // the first time with the new position but the old rotation.
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(Parent.Rotation)));
        }
        NotifyMoved();
    }

    /// <summary>Written by the physics adapter: moves without raising a teleport.</summary>
    internal void SetWorldFromPhysics(Vector3 position, Quaternion rotation)
    {
        // Descendants hear no Moved either, yet their world placement follows, because it is read
        // through this transform. The rotation is stored as given, without the normalizing done by
        // the setters.
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Concatenate(rotation, Quaternion.Inverse(Parent.Rotation));
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // The order is scale, rotate, translate, after which the parent does the same to the
        // result. InverseTransformPoint undoes these steps in reverse, so the two must change
        // together.
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // The recursion undoes the root's placement first and then each level down to this one.
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        // An axis scaled to zero has lost its coordinate, so it comes back as 0 instead of
        // infinity or NaN. Unrotated, at x 10 with scale 2, world x 14 gives (14 - 10) / 2 = 2.
        return new Vector3(
            _localScale.X != 0 ? p.X / _localScale.X : 0,
            _localScale.Y != 0 ? p.Y / _localScale.Y : 0,
            _localScale.Z != 0 ? p.Z / _localScale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Local-to-world matrix (scale, rotation, translation) for drawing.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            // System.Numerics treats vectors as rows, so the left factor acts first: this
            // transform's matrix, then the parent's.
            return Parent == null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>Changes the parent; with <paramref name="keepWorld"/> the world placement stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // Setting the same parent again keeps the sibling order and raises nothing.
        if (parent == Parent)
        {
            return;
        }
        // Meeting this transform on the way up, or as the new parent itself, would close a loop in
        // which upward walks such as Position and Root never end. The check throws before anything
        // has changed.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }
        // These are computed through the current Parent, so they must be read before the link
        // changes.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(parent.Rotation)));
                var ps = parent.LossyScale;
                // Dividing cancels the parent's scale: world scale 6 under a parent of 2 stores 3.
                // A zero parent axis cannot be cancelled, so the world scale is stored as it is.
                _localScale = new Vector3(
                    ps.X != 0 ? ws.X / ps.X : ws.X,
                    ps.Y != 0 ? ws.Y / ps.Y : ws.Y,
                    ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
            }
        }
        // Listeners are told only once both sides of the link and the local values are final. The
        // activity from before the move goes along last, for comparison with the new one.
        NotifyMoved();
        GameObject.HierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>A direct child by name, active or not; "a/b" walks down.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name is taken, with no return to a later sibling of the
            // same name if the rest of the path fails below it.
            foreach (var c in t!._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's whole subtree is searched before its next sibling, and this transform's own
        // name is not tested.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }
        return null;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // The limit is on the squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation stays.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Only the parent's list is changed; Parent stays set, so world reads still go through it.
    /// </summary>
    internal void DetachFromParentForDestroy() => Parent?._children.Remove(this);

    /// <summary>Back from its pool: under its parent as built (parents come back first), with no move raised.</summary>
    internal void RestoreForPool(Transform? parent, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Parent?._children.Remove(this);
        // Children add themselves again when they are restored. A parent restored after its child
        // would wipe that child from the list here, hence the parents-first order.
        _children.Clear();
        Parent = parent;
        parent?._children.Add(this);
        _localPosition = localPosition;
        _localRotation = localRotation;
        _localScale = localScale;
    }

    private void NotifyMoved()
    {
        Moved?.Invoke(this);
        // A handler may change the children during this walk; indexing with a fresh Count
        // tolerates that, where foreach would throw.
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].NotifyMoved();
        }
    }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    /// <summary>
    /// This is the transform's own list, not a copy, so later changes show through, and reparenting
    /// a child inside a foreach makes the next step throw.
    /// </summary>
    private readonly List<Transform> _list;

    internal ChildList(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
