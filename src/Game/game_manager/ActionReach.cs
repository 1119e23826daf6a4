using System.Numerics;
using Game.creatures;
using Game.player;

namespace Game;

/// <summary>
/// How far the default attack and the eat action reach. The attack and eating food: from the animal's
/// "target_for_enemy" to a creature's or food's position, measured flat on the ground, within an angle
/// either side of the way the animal faces. A body: anywhere its eating zone touches the animal's body.
/// The action volumes and the edible triggers are shaped to cover it, and the display marks what lies inside it.
/// </summary>
public static class ActionReach
{
    /// <summary>
    /// Radius of a dead creature's eating zone round its middle. A kill lies where the blow found it, up to
    /// the attack's reach ahead; the zone is wide enough to touch the animal from there, so the body can be
    /// eaten without a step, whichever way the animal has turned since.
    /// </summary>
    public const float BodyEatRadius = 4.5f;

    public const float AttackDistance = 4.5f;
    public const float AttackHalfAngle = 30f;
    public const float EatDistance = 2.5f;
    public const float EatHalfAngle = 45f;

    /// <summary>How far round from straight ahead the attack turns the animal to a creature within its distance; to one that is biting it, all the way round.</summary>
    public const float StrikeTurnHalfAngle = 100f;

    /// <summary>
    /// The way a press of the attack strikes. Straight ahead while a living creature stands in the attack's
    /// reach; otherwise towards the nearest living creature within the attack's distance and no more than
    /// <see cref="StrikeTurnHalfAngle"/> round (any way round for one chasing the animal: a hunter biting its
    /// flank or back), as a prey that stepped aside or walked past still within a paw's reach, or the hunter
    /// at its back, is what a keyboard player meant to hit; otherwise ahead. Flat, of unit length.
    /// </summary>
    public static Vector3 StrikeHeading(Vector3 from, Vector3 forward, IReadOnlyList<AI_controller> creatures)
    {
        var ahead = Flat(forward);
        if (ahead == Vector3.Zero)
        {
            return ahead;
        }
        AI_controller? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            if (c.Dead || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var at = c.Transform.Position;
            if (InAttackReach(from, ahead, at))
            {
                return ahead;
            }
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(from.X, from.Z));
            if (d < best && Within(from, ahead, at, AttackDistance, c.Chasing ? 180f : StrikeTurnHalfAngle))
            {
                best = d;
                nearest = c;
            }
        }
        if (nearest == null)
        {
            return ahead;
        }
        var way = Flat(nearest.Transform.Position - from);
        return way == Vector3.Zero ? ahead : way;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.Zero;
    }

    public static bool InAttackReach(Vector3 from, Vector3 forward, Vector3 target) =>
        Within(from, forward, target, AttackDistance, AttackHalfAngle);

    public static bool InEatReach(Vector3 from, Vector3 forward, Vector3 target) =>
        Within(from, forward, target, EatDistance, EatHalfAngle);

    /// <summary>
    /// Whether a body's eating zone, round <paramref name="body"/>, touches the animal standing at
    /// <paramref name="animal"/> (its feet) and facing <paramref name="forward"/>: what lights the eat button.
    /// </summary>
    public static bool InBodyEatReach(Vector3 animal, Vector3 forward, Vector3 body)
    {
        var centre = animal + PlayerSetup.BodyCentre;
        float half = PlayerSetup.BodyLength / 2f - PlayerSetup.BodyRadius;
        var along = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Zero;
        float t = Math.Clamp(Vector3.Dot(body - centre, along), -half, half);
        return Vector3.Distance(body, centre + along * t) <= BodyEatRadius + PlayerSetup.BodyRadius;
    }

    /// <summary>Whether a target lies at most <paramref name="distance"/> away and within the half angle of straight ahead.</summary>
    public static bool Within(Vector3 from, Vector3 forward, Vector3 target, float distance, float halfAngle)
    {
        var d = new Vector2(target.X - from.X, target.Z - from.Z);
        float len = d.Length();
        if (len > distance)
        {
            return false;
        }
        var f = new Vector2(forward.X, forward.Z);
        float flen = f.Length();
        // A target standing on the animal is in reach whichever way it faces.
        if (len < 1e-4f || flen < 1e-6f)
        {
            return true;
        }
        float cos = Vector2.Dot(d, f) / (len * flen);
        return cos >= MathF.Cos(halfAngle * MathF.PI / 180f) - 1e-6f;
    }
}
