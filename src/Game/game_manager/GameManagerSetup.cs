using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.creatures;
using Game.population;
using Game.progression;
using Game.world;
using Game.world.effects;

// The folder shares the class's name; a namespace of that name would hide the class from its users.
namespace Game;

/// <summary>The game manager object and what its action buttons place and sound.</summary>
public static class GameManagerSetup
{
    /// <summary>The game manager object: vitals, actions, progression and their sound source.</summary>
    public static void Build(Scene scene)
    {
        var obj = scene.CreateObject(SceneContract.GameManagerObject);
        // game_manager first: its start reads the level before the progression derives it, as it always has.
        var gm = obj.AddComponent<game_manager>();
        var exp = obj.AddComponent<experience_calculation>();
        obj.AddComponent(new AudioSource { SpatialBlend = 0f });
        WorldTuning.Apply(gm, WorldTuning.GameManager);
        WorldTuning.Apply(exp, WorldTuning.Experience);
        DeclareActionTemplates(scene);
    }

    // Both action volumes are placed at point_for_attack, (0, 0.5, 1.2) on the animal; their boxes are
    // offset from it so that they cover what ActionReach marks.
    // The attack: a box from 0.4 to 4.3 ahead of the animal's middle and 2.05 either side, so a body of
    // radius 0.3 or more is touched anywhere from contact to 4.5 units and 30 degrees either side (the far
    // corner at 30 degrees, (2.25, 3.9), is 0.2 from its side); it starts ahead of the animal's middle, so
    // nothing behind it is touched. It stands 1.5 below to 2.5 above the feet, for ground that slopes.
    private static readonly Vector3 AttackBoxSize = new(4.1f, 4f, 3.9f);
    private static readonly Vector3 AttackBoxCenter = new(0f, 0f, 1.15f);

    // The eat volume: the animal's own body and a little more (1 behind its middle to 1.6 ahead, 0.7 either
    // side). Whatever lights the eat button touches the animal, so it touches this box too: food's trigger
    // is wide enough to reach both from 2.5 ahead at 45 degrees, a body's from the attack's reach.
    private static readonly Vector3 EatBoxSize = new(1.4f, 2f, 2.6f);
    private static readonly Vector3 EatBoxCenter = new(0f, 0f, -0.9f);

    /// <summary>What the action buttons place and sound, declared under the names of the fields they fill.</summary>
    private static void DeclareActionTemplates(Scene scene)
    {
        scene.Declare(ActionTemplates.Damage("damage_box", type_bullet.Simple_hit, AttackBoxSize, center: AttackBoxCenter));
        scene.Declare(PopulationTemplates.EatVolume("eat_box", EatBoxSize, EatBoxCenter));
        scene.Declare(ActionTemplates.Damage("stun_damage_sphere", type_bullet.Stun_hit_and_damage, new Vector3(4f, 4f, 4f), sphere: true, SkillEffects.StunWave("stun_wave", 2f)));
        scene.Declare(ActionTemplates.Damage("stun_damage_sphere_big", type_bullet.Stun_hit_and_damage, new Vector3(7f, 7f, 7f), sphere: true, SkillEffects.StunWave("stun_wave_big", 3.5f)));
        scene.Declare(ActionTemplates.Damage("lighting_damage_box", type_bullet.Lighting_hit, new Vector3(2f, 4f, 2f)));
        for (int i = 1; i <= 4; i++)
        {
            scene.Declare(ActionTemplates.Damage("sublighting_damage_box_" + i, type_bullet.SubLighting_hit, new Vector3(1.5f, 4f, 1.5f)));
        }

        scene.Declare(SkillEffects.HealExplode());
        scene.Declare(SkillEffects.StunExplode());
        scene.Declare(SkillEffects.ThunderEffect());
        scene.Declare(SkillEffects.ThunderEffectBig());
        scene.Declare(SkillEffects.NewLevel());

        // The front-end makes each sound from its clip's name.
        scene.Declare("click", new AudioClip("click", 0.08f));
        scene.Declare("heal_spell", new AudioClip("heal_spell", 1.2f));
        scene.Declare("stun_spell", new AudioClip("stun_spell", 0.9f));
        scene.Declare("thunder_spell", new AudioClip("thunder_spell", 1.4f));
        scene.Declare("endgame_sound", new AudioClip("endgame", 2.5f));
    }
}

/// <summary>The damage volumes the action buttons place.</summary>
file static class ActionTemplates
{
    /// <summary>
    /// A damage volume: a trigger box (or ball) on the attack layer whose <see cref="BulletScript"/> hurts
    /// what it touches and removes it when it has touched nothing for its life.
    /// </summary>
    public static Template Damage(string name, type_bullet kind, Vector3 size, bool sphere = false, Template? wave = null, Vector3 center = default) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            if (wave != null)
            {
                root.AddComponent(new SpawnAtStart(wave));
            }
            root.Layer = SceneContract.AttackLayer;
            root.Transform.LocalScale = size;
            if (sphere)
            {
                root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f });
            }
            else
            {
                // The centre is given in world units; the collider's own is scaled with the object.
                root.AddComponent(new BoxCollider { IsTrigger = true, Center = center / size });
            }
            root.AddComponent(new BulletScript { typeBULLET = kind });
            return root;
        });
}
