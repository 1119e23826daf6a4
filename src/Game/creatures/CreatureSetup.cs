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

    /// <summary>The stand-in creature templates of a land, one per kind that lives there.</summary>
    public static Template[] StandInCreatureTemplates(spawnland_enemy land)
    {
        var kinds = StandInCreatureKinds();
        var list = new List<Template>();
        foreach (var kind in kinds.Values)
        {
            if (kind.Land == land)
            {
                list.Add(CreatureTemplate(kind));
            }
        }
        return list.ToArray();
    }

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
        return root;
    });

    /// <summary>Stand-in creature kinds by name.</summary>
    public static Dictionary<string, CreatureKind> StandInCreatureKinds()
    {
        var loot = StandInLoot;
        return new Dictionary<string, CreatureKind>(StringComparer.Ordinal)
        {
            ["rabbit"] = new CreatureKind("rabbit", "Rabbit", "Кролик", "icon_rabbit_paw",
                type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Green_land,
                Health: 30f, Bite: 2f, NoticeRadius: 8f, Hunger: 15f, RunSpeed: 5f, MoveSpeed: 1.5f, loot,
                m => Look(m, AnimalLooks.Hare))
            { BodyRadius = 0.35f, BodyHeight = 0.8f },
            ["deer"] = new CreatureKind("deer", "Deer", "Олень", "icon_deer_paw",
                type_enemy.Neutral_fear_type, difficult_enemy.Middle, spawnland_enemy.Green_land,
                Health: 60f, Bite: 5f, NoticeRadius: 10f, Hunger: 30f, RunSpeed: 6f, MoveSpeed: 1.5f, loot,
                m => Look(m, AnimalLooks.Deer))
            { BodyRadius = 0.6f, BodyHeight = 1.8f },
            ["boar"] = new CreatureKind("boar", "Boar", "Кабан", "icon_boar_paw",
                type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Savana_land,
                Health: 80f, Bite: 7f, NoticeRadius: 9f, Hunger: 35f, RunSpeed: 4.5f, MoveSpeed: 1.2f, loot,
                m => Look(m, AnimalLooks.Boar))
            { BodyRadius = 0.55f, BodyHeight = 1.2f },
            ["wolf"] = new CreatureKind("wolf", "Wolf", "Волк", "icon_wolf_paw",
                type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Snow_land,
                Health: 50f, Bite: 6f, NoticeRadius: 14f, Hunger: 25f, RunSpeed: 5f, MoveSpeed: 1.5f, loot,
                m => Look(m, AnimalLooks.Wolf))
            { BodyRadius = 0.5f, BodyHeight = 1.3f },
            ["hyena"] = new CreatureKind("hyena", "Hyena", "Гиена", "icon_hyena_paw",
                type_enemy.Aggressive_fight_type, difficult_enemy.Middle, spawnland_enemy.Savana_land,
                Health: 45f, Bite: 5f, NoticeRadius: 12f, Hunger: 20f, RunSpeed: 4.5f, MoveSpeed: 1.4f, loot,
                m => Look(m, AnimalLooks.Hyena))
            { BodyRadius = 0.5f, BodyHeight = 1.2f },
            ["hare"] = new CreatureKind("hare", "Snow hare", "Беляк", "icon_hare_paw",
                type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Snow_land,
                Health: 25f, Bite: 2f, NoticeRadius: 8f, Hunger: 15f, RunSpeed: 5f, MoveSpeed: 1.6f, loot,
                m => Look(m, AnimalLooks.SnowHare))
            { BodyRadius = 0.35f, BodyHeight = 0.8f },
            ["otter"] = new CreatureKind("otter", "Otter", "Выдра", "icon_otter_paw",
                type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Water_land,
                Health: 35f, Bite: 3f, NoticeRadius: 9f, Hunger: 20f, RunSpeed: 4.5f, MoveSpeed: 1.2f, loot,
                m => Look(m, AnimalLooks.Otter))
            { BodyRadius = 0.4f, BodyHeight = 0.8f },
            ["fox"] = new CreatureKind("fox", "Fox", "Лиса", "icon_fox_paw",
                type_enemy.Neutral_fight_type, difficult_enemy.Easy, spawnland_enemy.Universal_land,
                Health: 40f, Bite: 4f, NoticeRadius: 10f, Hunger: 20f, RunSpeed: 5f, MoveSpeed: 1.5f, loot,
                m => Look(m, AnimalLooks.Fox))
            { BodyRadius = 0.4f, BodyHeight = 0.9f },
        };
    }

    /// <summary>Stand-in food kinds, one template each, for the food spawner.</summary>
    public static Dictionary<string, Template> StandInFood() => new(StringComparer.Ordinal)
    {
        ["apple"] = FoodTemplate(new FoodKind("apple", type_eat.Apple, "icon_apple", 10f, m => PropModels.Build(m, PropModels.Apple, 1.3f))),
        ["ananas"] = FoodTemplate(new FoodKind("ananas", type_eat.Ananas, "icon_food_ananas", 20f, m => PropModels.Build(m, PropModels.Pineapple, 1.3f))),
        ["fish"] = FoodTemplate(new FoodKind("fish", type_eat.Fish, "icon_food_fish", 15f, m => PropModels.Build(m, PropModels.Fish, 1.4f))),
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
        float along = MathF.Max(r, 0.4f);
        CreatureSound(model, "_step_sound", "creature_step", 0.25f);
        CreatureSound(model, "_attack_sound", kind.Name + "_bite", 0.4f);
        CreatureSound(model, "_death_sound", kind.Name + "_death", 1.2f);
        CreatureSound(model, "_fallground_sound", "creature_fallground", 0.4f);

        root.CreateChild("center_empty", new Vector3(0f, feet + 0.2f, along + 0.6f));

        var eat = root.CreateChild("eat_collider");
        eat.Tag = SceneContract.TagEatEnemy;
        eat.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f * r + 1.5f, h + 0.5f, 2f * along + 2f) });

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
    }

    /// <summary>
    /// One food kind as a template: tag "eat_fruit", a trigger on a body that never moves (so that two
    /// items made on top of each other meet), <see cref="AI_Eat"/>, and its icon label.
    /// </summary>
    public static Template FoodTemplate(FoodKind kind) => new(kind.Name, scene =>
    {
        var root = scene.CreateObject(kind.Name);
        root.Tag = SceneContract.TagEatFruit;
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.9f, Center = new Vector3(0f, 0.4f, 0f) });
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

    /// <summary>What a stand-in creature drops: a bone that lies for half a minute.</summary>
    private static readonly Template StandInLoot = new("loot_bone", scene =>
    {
        var root = scene.CreateObject("loot_bone");
        var bone = Part(root, "bone", PrimitiveShape.Capsule, new Vector3(0f, 0.1f, 0f), new Vector3(0.12f, 0.25f, 0.12f), new Color4(0.95f, 0.93f, 0.85f));
        bone.Transform.LocalRotation = MathEx.Euler(0f, 0f, 90f);
        root.AddComponent(new DestroyAfter { seconds = 30f });
        return root;
    });

    private static void CreatureSound(GameObject model, string field, string clip, float length)
    {
        var o = model.CreateChild(field);
        o.AddComponent(new AudioSource { Clip = new AudioClip(clip, length), SpatialBlend = 1f, MinDistance = 5f });
    }

    private static GameObject Part(GameObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color4 color)
    {
        var o = parent.CreateChild(name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = MeshRef.Of(shape), Color = color });
        return o;
    }

    /// <summary>A creature's model: the kind's look, posed by the creature clips.</summary>
    private static void Look(GameObject model, AnimalLook look) => AnimalModels.Build(model, look);
}
