using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.core;
using Game.progression;

namespace Game.world;

public static partial class WorldScene
{
    /// <summary>Life of an attack volume that touches nothing, and of the eat volume.</summary>
    public const float DamageVolumeLife = 0.8f;

    public const float EatVolumeLife = 1.5f;

    public const float SkillEffectLife = 2f;

    /// <summary>The game manager object: vitals, actions, progression and their sound source.</summary>
    static partial void BuildGameManager(Scene scene)
    {
        var obj = scene.CreateObject(SceneContract.GameManagerObject);
        // game_manager first: its start reads the level before the progression derives it, as it always has.
        var gm = obj.AddComponent<game_manager>();
        var exp = obj.AddComponent<experience_calculation>();
        obj.AddComponent(new AudioSource { SpatialBlend = 0f });
        WorldTuning.Apply(gm, WorldTuning.GameManager);
        WorldTuning.Apply(exp, WorldTuning.Experience);

        var garage = scene.FindIncludingInactive(SceneContract.GarageObject);
        gm.garage = garage;
        exp.garage_gameobject = garage;

        var player = scene.FindIncludingInactive(SceneContract.PlayerObject);
        gm.Player = player;
        gm.Character_animator = player?.Transform.Find("model")?.GameObject.GetComponent<Animator>();
        gm.point_for_attack = player?.Transform.Find("point_for_attack")?.GameObject;
        gm.point_for_heal_stun = player?.Transform.Find("point_for_heal_stun")?.GameObject;
        gm.point_for_thunder = player?.Transform.Find("point_for_thunder")?.GameObject;
        exp.point_for_heal_stun = gm.point_for_heal_stun;

        gm.damage_box = ActionTemplates.Volume("damage_box", new Vector3(1.2f, 1f, 1.2f), DamageVolumeLife);
        gm.eat_box = ActionTemplates.Volume("eat_box", new Vector3(1f, 1f, 1f), EatVolumeLife);
        gm.stun_damage_sphere = ActionTemplates.Volume("stun_damage_sphere", new Vector3(4f, 4f, 4f), DamageVolumeLife, sphere: true);
        gm.stun_damage_sphere_big = ActionTemplates.Volume("stun_damage_sphere_big", new Vector3(7f, 7f, 7f), DamageVolumeLife, sphere: true);
        gm.lighting_damage_box = ActionTemplates.Volume("lighting_damage_box", new Vector3(2f, 4f, 2f), DamageVolumeLife);
        gm.sublighting_damage_box_1 = ActionTemplates.Volume("sublighting_damage_box_1", new Vector3(1.5f, 4f, 1.5f), DamageVolumeLife);
        gm.sublighting_damage_box_2 = ActionTemplates.Volume("sublighting_damage_box_2", new Vector3(1.5f, 4f, 1.5f), DamageVolumeLife);
        gm.sublighting_damage_box_3 = ActionTemplates.Volume("sublighting_damage_box_3", new Vector3(1.5f, 4f, 1.5f), DamageVolumeLife);
        gm.sublighting_damage_box_4 = ActionTemplates.Volume("sublighting_damage_box_4", new Vector3(1.5f, 4f, 1.5f), DamageVolumeLife);

        gm.heal_explode = ActionTemplates.Effect("heal_explode", ParticleKind.Burst, new Color4(0.35f, 1f, 0.45f), new Vector3(1.2f, 1f, 1.2f));
        gm.stun_explode = ActionTemplates.Effect("stun_explode", ParticleKind.Flash, new Color4(1f, 0.9f, 0.3f), new Vector3(3f, 0.6f, 3f));
        gm.thunder_effect = ActionTemplates.Effect("thunder_effect", ParticleKind.Flash, new Color4(0.6f, 0.75f, 1f), new Vector3(1f, 5f, 1f));
        gm.thunder_effect_big = ActionTemplates.Effect("thunder_effect_big", ParticleKind.Flash, new Color4(0.6f, 0.75f, 1f), new Vector3(4f, 6f, 4f));
        exp.effect_new_level = ActionTemplates.Effect("effect_new_level", ParticleKind.Burst, new Color4(1f, 0.85f, 0.25f), new Vector3(1.5f, 2f, 1.5f));

        // The front-end makes each sound from its clip's name.
        gm.click = new AudioClip("click", 0.08f);
        gm.heal_spell = new AudioClip("heal_spell", 1.2f);
        gm.stun_spell = new AudioClip("stun_spell", 0.9f);
        gm.thunder_spell = new AudioClip("thunder_spell", 1.4f);
        gm.endgame_sound = new AudioClip("endgame", 2.5f);
        exp.click = gm.click;
    }
}

/// <summary>Stand-in templates of the action buttons.</summary>
file static class ActionTemplates
{
    /// <summary>
    /// A stand-in damage or eat volume: a trigger box (or ball) of the given size that removes itself
    /// when it has touched nothing for its life. What it does to what it touches comes with the
    /// creatures and the food.
    /// </summary>
    public static Template Volume(string name, Vector3 size, float life, bool sphere = false) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            root.Transform.LocalScale = size;
            if (sphere)
            {
                root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f });
            }
            else
            {
                root.AddComponent(new BoxCollider { IsTrigger = true });
            }
            scene.Destroy(root, life);
            return root;
        });

    /// <summary>A one-shot particle effect that removes itself once it has played.</summary>
    public static Template Effect(string name, ParticleKind kind, Color4 color, Vector3 extent) =>
        new(name, scene =>
        {
            var root = scene.CreateObject(name);
            root.AddComponent(new ParticleEffect { Kind = kind, Color = color, Extent = extent, Lifetime = 1f, Rate = 120f });
            scene.Destroy(root, WorldScene.SkillEffectLife);
            return root;
        });
}
