/*
 * Turns overlaps and solver contacts between colliders into enter, stay and exit hooks on the
 * components of both objects. RecordTrigger gathers trigger overlaps, CollectContacts compares
 * them and the moving bodies' contacts with the pairs already current, and DeliverContacts then
 * calls the hooks from the differences it left. SendExits and DropPairsOf take a single collider's
 * pairs out of the current lists between those passes or in the middle of a delivery. The current
 * lists must stay sorted by key without duplicates, because the merges and the binary search
 * depend on it.
 */
using System.Runtime.InteropServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Two colliders in touch, lower id first; ordered by key so that delivery is the same on every run.</summary>
internal readonly struct ContactPair : IComparable<ContactPair>
{
    /// <summary>
    /// The lower id fills the upper 32 bits and the higher id the lower 32: ids 3 and 7 give
    /// 0x0000000300000007 whichever collider is named first. Pairs are compared by this key alone,
    /// so colliders alive together need distinct ids.
    /// </summary>
    public readonly ulong Key;
    public readonly Collider A;
    public readonly Collider B;

    private ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        // Going through uint stops a negative id from sign-extending over the other half of the
        // key.
        Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
    }

    public static ContactPair Of(Collider x, Collider y) => x.Id < y.Id ? new ContactPair(x, y) : new ContactPair(y, x);

    public bool Involves(Collider c) => A == c || B == c;

    /// <summary>
    /// Expects c to be one of the two; for a collider outside the pair it returns A.
    /// </summary>
    public Collider Other(Collider c) => c == A ? B : A;

    public int CompareTo(ContactPair other) => Key.CompareTo(other.Key);
}

internal enum ContactKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Guards only the adding of trigger records. CollectContacts reads and clears them without it,
    /// so it must run when no worker is still filtering pairs.
    /// </summary>
    private readonly object _recordLock = new();
    /// <summary>
    /// Raw records in whatever order the threads arrived, possibly with the same pair more than
    /// once; SortUnique makes them usable.
    /// </summary>
    private readonly List<ContactPair> _triggerRecords = new();
    /// <summary>
    /// Each current list trades places with its "next" list on every collection, so both buffers
    /// are reused instead of allocated.
    /// </summary>
    private List<ContactPair> _triggerPairs = new();
    private List<ContactPair> _nextTriggerPairs = new();
    private List<ContactPair> _collisionPairs = new();
    private List<ContactPair> _nextCollisionPairs = new();
    private readonly List<ContactPair> _triggerEnters = new();
    private readonly List<ContactPair> _triggerExits = new();
    private readonly List<ContactPair> _collisionEnters = new();
    private readonly List<ContactPair> _collisionExits = new();
    /// <summary>
    /// Stacks rather than one shared scratch list: a hook can set off another delivery while the
    /// outer one is still walking its own list.
    /// </summary>
    private readonly Stack<List<ContactPair>> _pairPool = new();
    private readonly Stack<List<Component>> _componentPool = new();

    /// <summary>Objects whose trigger volumes overlap now, as pairs; for state dumps and tests.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Collider pairs in solid contact now.</summary>
    public int CollisionPairCount => _collisionPairs.Count;

    /// <summary>Called by the pair filter, possibly on a worker thread.</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        var pair = ContactPair.Of(a, b);
        lock (_recordLock)
        {
            _triggerRecords.Add(pair);
        }
    }

    private void CollectContacts()
    {
        _nextTriggerPairs.Clear();
        for (int i = 0; i < _triggerRecords.Count; i++)
        {
            _nextTriggerPairs.Add(_triggerRecords[i]);
        }
        _triggerRecords.Clear();
        SortUnique(_nextTriggerPairs);

        _nextCollisionPairs.Clear();
        // A contact between two bodies in this list is met once from each of them; SortUnique
        // below removes the double.
        for (int h = 0; h < _movingHosts.Count; h++)
        {
            foreach (var arbiter in _movingHosts[h].Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0)
                {
                    continue; // every point broke; Jitter drops it next step
                }
                var c1 = ColliderOn(arbiter.Body1, data.Key.Key1, data.Key.Key2);
                var c2 = ColliderOn(arbiter.Body2, data.Key.Key1, data.Key.Key2);
                // A null means the body has no host or no collider of it matches the shape keys.
                // Two shapes resolving to the same collider make no pair.
                if (c1 != null && c2 != null && c1 != c2)
                {
                    _nextCollisionPairs.Add(ContactPair.Of(c1, c2));
                }
            }
        }
        SortUnique(_nextCollisionPairs);

        // The current lists keep the pairs that went on; a new pair joins when its enter is delivered,
        // so that a collider removed before then sends no exit for an enter nobody heard.
        Diff(_triggerPairs, _nextTriggerPairs, _triggerEnters, _triggerExits);
        // If P and Q are current and Q and R were found, P goes to the exits, R to the enters, and
        // the list swapped in holds only Q until R's enter is delivered.
        Without(_nextTriggerPairs, _triggerEnters);
        (_triggerPairs, _nextTriggerPairs) = (_nextTriggerPairs, _triggerPairs);
        Diff(_collisionPairs, _nextCollisionPairs, _collisionEnters, _collisionExits);
        Without(_nextCollisionPairs, _collisionEnters);
        (_collisionPairs, _nextCollisionPairs) = (_nextCollisionPairs, _collisionPairs);
    }

    /// <summary>
    /// The keys don't say which of them belongs to this body, so each collider's shape id is tried
    /// against both.
    /// </summary>
    private static Collider? ColliderOn(JBody body, ulong key1, ulong key2)
    {
        if (body.Tag is not BodyHost host)
        {
            return null;
        }
        if (host.Terrain != null)
        {
            return host.Terrain;
        }
        var list = host.Colliders;
        // With a single collider there is nothing to choose between, so the keys are not compared.
        if (list.Count == 1)
        {
            return list[0];
        }
        for (int i = 0; i < list.Count; i++)
        {
            var shape = list[i].Shape;
            if (shape != null && (shape.ShapeId == key1 || shape.ShapeId == key2))
            {
                return list[i];
            }
        }
        return null;
    }

    private void DeliverContacts()
    {
        // Hooks may destroy, hide or disable anything; each delivery re-checks that its pair is still current.
        for (int i = 0; i < _triggerExits.Count; i++)
        {
            // Exits need no check against the current list: CollectContacts has already taken
            // these pairs out of it, so SendExits cannot find and report them a second time.
            var p = _triggerExits[i];
            DeliverBoth(ContactKind.TriggerExit, p);
        }
        for (int i = 0; i < _triggerEnters.Count; i++)
        {
            var p = _triggerEnters[i];
            // The pair joins before its hooks run, so if a hook removes one of the colliders,
            // SendExits finds the pair and the exit follows the enter.
            if (IsLive(p.A) && IsLive(p.B) && Join(_triggerPairs, p))
            {
                DeliverBoth(ContactKind.TriggerEnter, p);
            }
        }
        for (int i = 0; i < _collisionExits.Count; i++)
        {
            DeliverBoth(ContactKind.CollisionExit, _collisionExits[i]);
        }
        for (int i = 0; i < _collisionEnters.Count; i++)
        {
            var p = _collisionEnters[i];
            if (IsLive(p.A) && IsLive(p.B) && Join(_collisionPairs, p))
            {
                DeliverBoth(ContactKind.CollisionEnter, p);
            }
        }
        // Walks a copy because hooks may change the current list. The copy is made after the
        // enters, so a pair that has just entered also gets its first stay in this same delivery.
        var stays = RentPairs();
        stays.AddRange(_collisionPairs);
        for (int i = 0; i < stays.Count; i++)
        {
            var p = stays[i];
            if (IsCurrent(_collisionPairs, p))
            {
                DeliverBoth(ContactKind.CollisionStay, p);
            }
        }
        ReturnPairs(stays);
        _triggerEnters.Clear();
        _triggerExits.Clear();
        _collisionEnters.Clear();
        _collisionExits.Clear();
    }

    private void DeliverBoth(ContactKind kind, ContactPair p)
    {
        Deliver(kind, p.A, p.B);
        Deliver(kind, p.B, p.A);
    }

    /// <summary>Calls the hook on every active, enabled component of <paramref name="self"/>'s object.</summary>
    private void Deliver(ContactKind kind, Collider self, Collider other)
    {
        var obj = self.GameObject;
        // Tested on every call, since the hook run for the other side may just have destroyed or
        // deactivated this object.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        var otherObj = other.GameObject;
        var components = _componentPool.Count > 0 ? _componentPool.Pop() : new List<Component>();
        // The components are listed before any hook runs, and each is tested again at its turn
        // because an earlier hook may have destroyed or disabled it.
        obj.GetComponents(components);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    c.OnTriggerEnter(otherObj);
                    break;
                case ContactKind.TriggerExit:
                    c.OnTriggerExit(otherObj);
                    break;
                case ContactKind.CollisionEnter:
                    c.OnCollisionEnter(otherObj);
                    break;
                case ContactKind.CollisionStay:
                    c.OnCollisionStay(otherObj);
                    break;
                case ContactKind.CollisionExit:
                    c.OnCollisionExit(otherObj);
                    break;
            }
        }
        components.Clear();
        _componentPool.Push(components);
    }

    /// <summary>A collider left the world (destroyed, hidden, disabled): whoever it touched gets the exit now.</summary>
    private void SendExits(Collider c)
    {
        var triggers = RentPairs();
        var collisions = RentPairs();
        // Both extractions come before any hook, so a nested removal cannot send the same exits
        // again and a delivery in progress skips these pairs' stays.
        Extract(_triggerPairs, c, triggers);
        Extract(_collisionPairs, c, collisions);
        // An object on its way out hears nothing itself, while the other side is still told unless
        // it is being destroyed too.
        bool selfGoing = IsBeingDestroyed(c.GameObject);
        for (int i = 0; i < triggers.Count; i++)
        {
            var other = triggers[i].Other(c);
            if (!IsBeingDestroyed(other.GameObject))
            {
                Deliver(ContactKind.TriggerExit, other, c);
            }
            if (!selfGoing)
            {
                Deliver(ContactKind.TriggerExit, c, other);
            }
        }
        for (int i = 0; i < collisions.Count; i++)
        {
            var other = collisions[i].Other(c);
            if (!IsBeingDestroyed(other.GameObject))
            {
                Deliver(ContactKind.CollisionExit, other, c);
            }
            if (!selfGoing)
            {
                Deliver(ContactKind.CollisionExit, c, other);
            }
        }
        ReturnPairs(triggers);
        ReturnPairs(collisions);
    }

    /// <summary>
    /// Forgets the collider's pairs silently: they are extracted into a scratch list that is thrown
    /// away, and no exit hook is called.
    /// </summary>
    private void DropPairsOf(Collider c)
    {
        var scratch = RentPairs();
        Extract(_triggerPairs, c, scratch);
        Extract(_collisionPairs, c, scratch);
        ReturnPairs(scratch);
    }

    private static bool IsBeingDestroyed(GameObject obj)
    {
        // Climbs the parents because a destroy request may be marked on an ancestor only.
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.DestroyRequested || t.GameObject.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static void Extract(List<ContactPair> pairs, Collider c, List<ContactPair> into)
    {
        // Compacts in place and keeps the order, so the remaining pairs stay sorted for Find. The
        // target list is appended to, not cleared, which lets DropPairsOf use one list for both
        // calls.
        int kept = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Involves(c))
            {
                into.Add(p);
            }
            else
            {
                pairs[kept++] = p;
            }
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    /// <summary>A collider still in the world (not removed, or removed and not yet placed again).</summary>
    private static bool IsLive(Collider c) => c.Registered && c.Host != null;

    private static bool IsCurrent(List<ContactPair> sorted, ContactPair p) => Find(sorted, p.Key) >= 0;

    /// <summary>Adds the pair in key order; false if it is there already.</summary>
    private static bool Join(List<ContactPair> sorted, ContactPair p)
    {
        int at = Find(sorted, p.Key);
        if (at >= 0)
        {
            return false;
        }
        // Undoing the complement gives the one slot that keeps the list sorted.
        sorted.Insert(~at, p);
        return true;
    }

    /// <summary>Index of the key, or the complement of where it would go.</summary>
    private static int Find(List<ContactPair> sorted, ulong key)
    {
        var span = CollectionsMarshal.AsSpan(sorted);
        int lo = 0;
        int hi = span.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ulong k = span[mid].Key;
            if (k == key)
            {
                return mid;
            }
            if (k < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        // Looking for 25 among keys 10, 20, 30 ends with lo at 2 and returns ~2, which is -3. The
        // result is negative even for slot 0, so a miss can't be mistaken for an index.
        return ~lo;
    }

    /// <summary>Removes from a sorted list the pairs of another sorted list (a subset of it).</summary>
    private static void Without(List<ContactPair> pairs, List<ContactPair> remove)
    {
        if (remove.Count == 0)
        {
            return;
        }
        int kept = 0;
        int j = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            // The removal index moves on only at a match, so a key missing from the first list
            // would block it and leave the later ones in place; hence the subset rule.
            if (j < remove.Count && remove[j].Key == p.Key)
            {
                j++;
                continue;
            }
            pairs[kept++] = p;
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    private static void SortUnique(List<ContactPair> pairs)
    {
        if (pairs.Count < 2)
        {
            return;
        }
        var span = CollectionsMarshal.AsSpan(pairs);
        span.Sort();
        // n counts the unique pairs written so far. Keys 5, 5, 8, 9, 9 become 5, 8, 9 with n at 3,
        // and the two left at the end are cut off.
        int n = 1;
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i].Key != span[n - 1].Key)
            {
                span[n++] = span[i];
            }
        }
        pairs.RemoveRange(n, pairs.Count - n);
    }

    /// <summary>Both lists sorted: what is only in <paramref name="next"/> entered, what is only in <paramref name="current"/> left.</summary>
    private static void Diff(List<ContactPair> current, List<ContactPair> next, List<ContactPair> entered, List<ContactPair> left)
    {
        entered.Clear();
        left.Clear();
        int i = 0;
        int j = 0;
        while (i < current.Count || j < next.Count)
        {
            // The end-of-list tests come first so that neither index is read past its end. For
            // current 2, 5 and next 5, 7 the merge puts 2 in left, passes over 5 and puts 7 in
            // entered.
            if (j >= next.Count || i < current.Count && current[i].Key < next[j].Key)
            {
                left.Add(current[i++]);
            }
            else if (i >= current.Count || next[j].Key < current[i].Key)
            {
                entered.Add(next[j++]);
            }
            else
            {
                i++;
                j++;
            }
        }
    }

    private List<ContactPair> RentPairs() => _pairPool.Count > 0 ? _pairPool.Pop() : new List<ContactPair>();

    private void ReturnPairs(List<ContactPair> list)
    {
        // Clearing here means a rented list is always empty and the pool holds on to no colliders.
        // The caller must not use the list afterwards.
        list.Clear();
        _pairPool.Push(list);
    }
}
