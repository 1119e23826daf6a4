using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.core;
using Game.scene_flow;
using Game.world.models;

namespace Game.creatures;

/// <summary>
/// What every creature and food item is made of: the creature and food templates built from a kind's row,
/// and the prints creatures leave.
/// </summary>
public static class CreatureSetup
{
    /// <summary>What every creature needs by name; the creatures themselves come from the spawner.</summary>
    public static void Build(Scene scene) => DeclareCreatureAssets(scene);

    /// <summary>What every creature's parts bind to by name: the print its feet leave.</summary>
    internal static void DeclareCreatureAssets(Scene scene) => scene.Declare("creature_step_pref", CreatureFootprint);

    /// <summary>
    /// A creature's paw print: one flat mark that lies for a few seconds. A herd walks a lot, so each
    /// print is a single object and soon gone.
    /// </summary>
    private static readonly Template CreatureFootprint = new("creature_footprint", scene =>
    {
        var root = scene.CreateObject("creature_footprint");
        // Just above the ground the feet stand on, so the two do not flicker into each other.
        var mark = root.CreateChild("mark", new Vector3(0f, 0.02f, 0f));
        mark.Transform.LocalScale = new Vector3(0.14f, 1f, 0.16f);
        mark.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(PrimitiveShape.Plane), Color = new Color4(0.3f, 0.24f, 0.16f, 0.6f), CastsShadow = false });
        root.AddComponent(new DestroyAfter { seconds = 4f });
        root.AddComponent<Game.world.effects.DryGroundOnly>();
        return root;
    })
    {
        // Nothing holds a print once it is down, and a herd leaves many: they come back at once.
        PoolWait = 0f,
    };

    /// <summary>
    /// One creature kind as a template. The root (tag "enemy", layer 13, origin at the middle of the body)
    /// carries the controller, the solid body that takes hits after death, and <see cref="AI_controller"/>;
    /// its children are the notice sphere, the animated model with its sounds and feet, the loot point,
    /// the edible trigger, the stun stars and the floating label, each named after the field it fills.
    /// </summary>
    public static Template CreatureTemplate(CreatureKind kind) => new(kind.Name, scene =>
    {
        float r = kind.BodyRadius;
        float h = kind.BodyHeight;
        var root = scene.CreateObject(kind.Name);
        root.Tag = SceneContract.TagEnemy;
        root.Layer = SceneContract.CreatureLayer;
        root.AddComponent(new CharacterController { Radius = r, Height = h });
        // Takes the controller's place at death, so the body still takes volumes and can be eaten.
        root.AddComponent(new CapsuleCollider { Radius = r, Height = h, Enabled = false });
        root.AddComponent(new AI_controller
        {
            enemy_name_en = kind.NameEn,
            enemy_name_ru = kind.NameRu,
            enemy_icon = kind.Icon,
            typeENEMY = kind.Temperament,
            typeDIFFICULT = kind.Difficulty,
            typelandSPAWN = kind.Land,
            CurHealth = kind.Health,
            n_CurHealth = kind.Health,
            attackFloat = kind.Bite,
            n_attackFloat = kind.Bite,
            agr_radius = kind.NoticeRadius,
            eat_count = kind.Hunger,
            runSpeed = kind.RunSpeed,
            moveSpeed = kind.MoveSpeed,
            // Each kind drops its own loot, so it comes with the kind rather than by name.
            loot = kind.Loot,
        });

        var notice = root.CreateChild("notice_sphere");
        notice.Layer = SceneContract.NoticeLayer;
        notice.AddComponent(new SphereCollider { IsTrigger = true, Radius = kind.NoticeRadius });
        notice.AddComponent<AI_notice>();

        float feet = -h / 2f;
        var model = root.CreateChild("Animator_enemy", new Vector3(0f, feet, 0f));
        kind.Model(model);
        // The model brings its foot points, where its feet come down.
        model.AddComponent(new Animator { Controller = AnimalClips.Creature() });
        model.AddComponent<AI_sounds>();
        // Hears the same bite event, so a death can name what bit last.
        model.AddComponent<Game.feedback.BiteWitness>();
        float along = MathF.Max(r, 0.4f);
        CreatureSound(model, "_step_sound", "creature_step", 0.25f);
        CreatureSound(model, "_attack_sound", kind.Name + "_bite", 0.4f);
        CreatureSound(model, "_death_sound", kind.Name + "_death", 1.2f);
        CreatureSound(model, "_fallground_sound", "creature_fallground", 0.4f);

        root.CreateChild("center_empty", new Vector3(0f, feet + 0.2f, along + 0.6f));

        var eat = root.CreateChild("eat_collider");
        eat.Tag = SceneContract.TagEatEnemy;
        // Wide enough to reach the animal from wherever its blow felled the creature (see ActionReach).
        eat.AddComponent(new SphereCollider { IsTrigger = true, Radius = ActionReach.BodyEatRadius });

        var stars = root.CreateChild("head_stars_effect", new Vector3(0f, h / 2f + 0.35f, along * 0.5f));
        stars.AddComponent(new ParticleEffect
        {
            Kind = ParticleKind.Burst, Color = new Color4(1f, 0.92f, 0.3f), Extent = new Vector3(0.35f, 0.08f, 0.35f),
            Rate = 30f, Lifetime = 0.6f, PlayOnAwake = false,
        });

        BuildCreatureLabel(root, h / 2f + 0.8f);
        return root;
    });

    /// <summary>
    /// The floating label: the icon seen from afar, and near by the name line over a health bar. The
    /// behaviour shrinks the near part as the animal comes close (to a tenth of its size at 4 units), so
    /// it is laid out large; the bar is drawn ten times its slot, scaled to a tenth at full health.
    /// </summary>
    private static void BuildCreatureLabel(GameObject root, float height)
    {
        var bar = root.CreateChild("UI_bar", new Vector3(0f, height, 0f));
        bar.AddComponent(new Canvas { WorldSpace = true, WorldScale = 0.03f });
        bar.AddComponent(new UiRect { SizeDelta = new Vector2(1400, 360) });

        var frame = bar.CreateChild("UI_bar_frame");
        frame.AddComponent(new UiRect { SizeDelta = new Vector2(80, 80) });
        frame.AddComponent(new Image { Color = new Color4(0.8f, 0.74f, 0.62f, 0.9f) });

        var near = bar.CreateChild("UI_bar_namehp");
        near.AddComponent(new UiRect { SizeDelta = new Vector2(1400, 360) });
        var name = near.CreateChild("text_name_enemy");
        name.AddComponent(new UiRect { AnchorMin = new(0f, 0.5f), AnchorMax = new(1f, 1f), SizeDelta = Vector2.Zero });
        name.AddComponent(new Text { FontSize = 160, Bold = true, Outline = new Color4(0f, 0f, 0f, 0.85f) });

        var back = near.CreateChild("hp_back");
        back.AddComponent(new UiRect { AnchorMin = new(0.1f, 0.04f), AnchorMax = new(0.9f, 0.46f), SizeDelta = Vector2.Zero });
        back.AddComponent(new Image { Color = new Color4(0f, 0f, 0f, 0.6f), CornerRadius = 20 });
        var line = back.CreateChild("UI_bar_hp_line");
        // 1120 x 151 at a tenth: the slot of hp_back.
        line.AddComponent(new UiRect { AnchorMin = new(0f, 0.5f), AnchorMax = new(0f, 0.5f), Pivot = new(0f, 0.5f), SizeDelta = new Vector2(11200, 1512) });
        line.AddComponent(new Image { Color = new Color4(0.85f, 0.2f, 0.2f) });
        line.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        var hp = back.CreateChild("text_UI_bar_hp_line");
        hp.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        hp.AddComponent(new Text { FontSize = 120, Bold = true, Outline = new Color4(0f, 0f, 0f, 0.85f) });

        // Hidden until the creature's first step shows the part its distance calls for, at its size.
        frame.SetActive(false);
        near.SetActive(false);
    }

    /// <summary>
    /// Radius of a food item's trigger: the animal's body (0.45 round a line from 0.4 behind its middle to
    /// 0.4 ahead) touches it with the item 2.5 ahead at 45 degrees, so the eat button is lit wherever the
    /// eat reach says the item can be eaten. Two items nearer than twice this when made both go.
    /// </summary>
    public const float EdibleRadius = 1.9f;

    /// <summary>
    /// One food kind as a template: tag "eat_fruit", a trigger on a body that never moves (so that two
    /// items made on top of each other meet), <see cref="AI_Eat"/>, and its icon label.
    /// </summary>
    public static Template FoodTemplate(FoodKind kind) => new(kind.Name, scene =>
    {
        var root = scene.CreateObject(kind.Name);
        root.Tag = SceneContract.TagEatFruit;
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = EdibleRadius, Center = new Vector3(0f, 0.4f, 0f) });
        root.AddComponent(new AI_Eat { typeEAT = kind.Kind, enemy_icon = kind.Icon, eat_count = kind.Hunger });
        var model = root.CreateChild("model");
        kind.Model(model);
        var bar = root.CreateChild("UI_bar", new Vector3(0f, 1.6f, 0f));
        bar.AddComponent(new Canvas { WorldSpace = true, WorldScale = 0.01f });
        bar.AddComponent(new UiRect { SizeDelta = new Vector2(110, 110) });
        var frame = bar.CreateChild("UI_bar_frame");
        frame.AddComponent(new UiRect { SizeDelta = new Vector2(90, 90) });
        frame.AddComponent(new Image { Color = new Color4(0.8f, 0.74f, 0.62f, 0.9f) });
        return root;
    });

    private static void CreatureSound(GameObject model, string field, string clip, float length)
    {
        var o = model.CreateChild(field);
        o.AddComponent(new AudioSource { Clip = new AudioClip(clip, length), SpatialBlend = 1f, MinDistance = 5f });
    }
}
