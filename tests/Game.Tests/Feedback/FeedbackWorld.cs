using System.Numerics;
using Engine;
using Game.core;
using Game.creatures;
using Game.feedback;
using Game.Tests.World;
using Game.world.terrain;

namespace Game.Tests.Feedback;

/// <summary>The real world scene with helpers to put creatures and food where the animal's actions reach, or not.</summary>
internal sealed class FeedbackWorld
{
    public readonly WorldFixture World;

    public FeedbackWorld(MemoryPrefs? prefs = null, IPrefs? journal = null)
    {
        World = new WorldFixture(prefs, journal);
        World.Run(1f);
    }

    public Scene Scene => World.Runtime.ActiveScene!;

    public GameObject Player => World.Object(SceneContract.PlayerObject);

    /// <summary>The point every reach is measured from.</summary>
    public Vector3 Aim => Player.Transform.Find(SceneContract.TargetForEnemy)!.Position;

    public game_manager Manager => World.Object(SceneContract.GameManagerObject).GetComponent<game_manager>()!;

    public ReachMarkers Markers => World.Object("feedback").GetComponent<ReachMarkers>()!;

    public HitFeedback Hits => World.Object("feedback").GetComponent<HitFeedback>()!;

    public DeathWatch Deaths => World.Object(SceneContract.GameManagerObject).GetComponent<DeathWatch>()!;

    /// <summary>A point on the ground <paramref name="distance"/> from the aim point, <paramref name="angle"/> degrees off the animal's heading.</summary>
    public Vector3 Ahead(float distance, float angle)
    {
        float yaw = (Player.Transform.EulerAngles.Y + angle) * MathF.PI / 180f;
        var p = Aim + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * distance;
        return p with { Y = WorldMap.GroundHeight(p.X, p.Z) };
    }

    /// <summary>A creature of a shipped kind standing there, facing the animal.</summary>
    public AI_controller Creature(string kind, float distance, float angle)
    {
        var k = CreatureKinds.All.Single(c => c.Name == kind);
        var at = Ahead(distance, angle);
        var o = Scene.Instantiate(CreatureSetup.CreatureTemplate(k), at + new Vector3(0f, k.BodyHeight / 2f + 0.05f, 0f),
            MathEx.Euler(0f, Player.Transform.EulerAngles.Y + 180f, 0f));
        return o.GetComponent<AI_controller>()!;
    }

    /// <summary>A food item of a shipped kind, made far away (food made near the animal takes itself away) and then laid there.</summary>
    public AI_Eat Food(string kind, float distance, float angle)
    {
        var k = FoodKinds.All.Single(f => f.Name == kind);
        var far = Aim + new Vector3(0f, 0f, 40f);
        var o = Scene.Instantiate(CreatureSetup.FoodTemplate(k), far with { Y = WorldMap.GroundHeight(far.X, far.Z) }, Quaternion.Identity);
        World.Run(0.05f);
        o.Transform.Position = Ahead(distance, angle);
        return o.GetComponent<AI_Eat>()!;
    }
}
