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

    /// <summary>What the action buttons place and sound, declared under the names of the fields they fill.</summary>
    private static void DeclareActionTemplates(Scene scene)
    {
        scene.Declare(ActionTemplates.Damage("damage_box", type_bullet.Simple_hit, new Vector3(1.2f, 1f, 1.2f)));
        scene.Declare(PopulationTemplates.EatVolume("eat_box", new Vector3(1f, 1f, 1f)));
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
    public static Template Damage(string name, type_bullet kind, Vector3 size, bool sphere = false, Template? wave = null) =>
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
                root.AddComponent(new BoxCollider { IsTrigger = true });
            }
            root.AddComponent(new BulletScript { typeBULLET = kind });
            return root;
        });
}
