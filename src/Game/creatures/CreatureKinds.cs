using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.scene_flow;
using Game.world.models;
using Game.world.terrain;

namespace Game.creatures;

/// <summary>
/// What makes one kind of creature: its names and icon, temperament, level rule and land, its level-1
/// health and bite (also the bases the level multiplies), notice radius, hunger value, speeds, the loot
/// it drops and the builder of its model (feet at the origin, facing +z).
/// </summary>
public sealed record CreatureKind(
    string Name,
    string NameEn,
    string NameRu,
    string Icon,
    type_enemy Temperament,
    difficult_enemy Difficulty,
    spawnland_enemy Land,
    float Health,
    float Bite,
    float NoticeRadius,
    float Hunger,
    float RunSpeed,
    float MoveSpeed,
    Template Loot,
    Action<GameObject> Model)
{
    public float BodyRadius { get; init; } = 0.5f;

    public float BodyHeight { get; init; } = 1.2f;
}

/// <summary>The world's creature kinds, one row each, and the spawner's list of templates for a land.</summary>
public static class CreatureKinds
{
    /// <summary>A grey-brown dog of the wilds, drawn on the jackal's frame.</summary>
    private static readonly AnimalLook WildDog = AnimalLooks.Jackal with
    {
        Kind = "jackal",
        Scale = 1.05f,
        Fur = new Color4(0.45f, 0.38f, 0.3f),
        Belly = new Color4(0.7f, 0.64f, 0.55f),
    };

    private readonly record struct BodySize(float Radius, float Height);

    private static readonly BodySize Small = new(0.32f, 0.7f);
    private static readonly BodySize Medium = new(0.45f, 1.1f);
    private static readonly BodySize Large = new(0.65f, 1.6f);

    private static CreatureKind Kind(string name, string en, string ru, AnimalLook look, type_enemy temperament, difficult_enemy difficulty,
        spawnland_enemy land, float health, float bite, float notice, float hunger, float run, float move, BodySize size) =>
        new(name, en, ru, "icon_" + look.Kind + "_paw", temperament, difficulty, land, health, bite, notice, hunger, run, move, LootOf(look),
            m => AnimalModels.Build(m, look))
        {
            BodyRadius = size.Radius,
            BodyHeight = size.Height,
        };

    /// <summary>What a kind leaves where it fell: a bone, or a feather from the heron, lying for half a minute.</summary>
    private static Template LootOf(AnimalLook look) => look.Kind == AnimalLooks.Heron.Kind ? Feather : Bone;

    private static readonly Template Bone = new("loot_bone", scene =>
    {
        var root = scene.CreateObject("loot_bone");
        var m = new FacetMesh(3);
        var white = new Color4(0.95f, 0.93f, 0.85f);
        m.Column(new Vector3(-0.25f, 0.08f, 0f), 0.5f, 0.05f, 0.05f, 5, white, 0f, true, Vector3.UnitX);
        m.Blob(new Vector3(-0.27f, 0.08f, 0f), new Vector3(0.09f), 0.1f, white);
        m.Blob(new Vector3(0.27f, 0.08f, 0f), new Vector3(0.09f), 0.1f, white);
        root.AddComponent(new MeshRenderer { Mesh = MeshRef.FromData("loot_bone", m.Build()) });
        root.AddComponent(new DestroyAfter { seconds = 30f });
        return root;
    });

    private static readonly Template Feather = new("loot_feather", scene =>
    {
        var root = scene.CreateObject("loot_feather");
        var m = new FacetMesh(5) { Jitter = 0f };
        var grey = new Color4(0.85f, 0.87f, 0.9f);
        m.TwoSided(new Vector3(0f, 0.03f, -0.3f), new Vector3(0.08f, 0.03f, 0f), new Vector3(0f, 0.03f, 0.3f), grey);
        m.TwoSided(new Vector3(0f, 0.03f, -0.3f), new Vector3(0f, 0.03f, 0.3f), new Vector3(-0.08f, 0.03f, 0f), grey);
        root.AddComponent(new MeshRenderer { Mesh = MeshRef.FromData("loot_feather", m.Build()) });
        root.AddComponent(new DestroyAfter { seconds = 30f });
        return root;
    });

    // Declared after the looks, sizes and loot it is made of: static fields start in the order they are written.
    /// <summary>
    /// The world's creature kinds, by land. Health and bite are the level-1 values that the level
    /// multiplies; the default attack does 7.5, so an easy kind falls to four or five blows, a middling
    /// one to eight, a hard one to fifteen or more. Notice radii stay within the room the spawn points
    /// leave before the edges. The peaceful and shy kinds come first and twice in a land's list, so the
    /// spawner's even pick makes them most of the herd; the hunters are one in four or five.
    /// </summary>
    public static readonly CreatureKind[] All =
    [
        // green land: meadow and woods
        Kind("hare", "Hare", "Заяц", AnimalLooks.Hare, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Green_land, 30f, 2f, 8f, 15f, 5.5f, 1.6f, Small),
        Kind("deer", "Deer", "Олень", AnimalLooks.Deer, type_enemy.Neutral_fear_type, difficult_enemy.Middle, spawnland_enemy.Green_land, 60f, 4f, 11f, 30f, 6.5f, 1.5f, Large),
        Kind("boar", "Boar", "Кабан", AnimalLooks.Boar, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Green_land, 75f, 7f, 9f, 35f, 4.8f, 1.2f, Medium),
        Kind("bear", "Brown bear", "Бурый медведь", AnimalLooks.Bear, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Green_land, 120f, 11f, 12f, 50f, 4.6f, 1.1f, Large),
        // snow land
        Kind("arctic_fox", "Arctic fox", "Песец", AnimalLooks.SnowFox, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Snow_land, 35f, 3f, 10f, 18f, 6f, 1.6f, Small),
        Kind("yak", "Yak", "Як", AnimalLooks.Yak, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Snow_land, 90f, 8f, 9f, 45f, 4.2f, 1f, Large),
        Kind("polar_bear", "Polar bear", "Белый медведь", AnimalLooks.PolarBear, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Snow_land, 140f, 12f, 13f, 55f, 4.8f, 1.1f, Large),
        // desert and savanna
        Kind("lizard", "Lizard", "Ящерица", AnimalLooks.Lizard, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Savana_land, 25f, 2f, 7f, 12f, 5f, 1.4f, Small),
        Kind("camel", "Camel", "Верблюд", AnimalLooks.Camel, type_enemy.Neutral_fear_type, difficult_enemy.Middle, spawnland_enemy.Savana_land, 80f, 5f, 10f, 45f, 5.5f, 1.2f, Large),
        Kind("jackal", "Jackal", "Шакал", AnimalLooks.Jackal, type_enemy.Neutral_fight_type, difficult_enemy.Easy, spawnland_enemy.Savana_land, 40f, 5f, 10f, 20f, 5.5f, 1.5f, Medium),
        Kind("hyena", "Hyena", "Гиена", AnimalLooks.Hyena, type_enemy.Aggressive_fight_type, difficult_enemy.Middle, spawnland_enemy.Savana_land, 55f, 7f, 12f, 25f, 5f, 1.4f, Medium),
        // water: the lake's shallows and the river
        Kind("frog", "Frog", "Лягушка", AnimalLooks.Frog, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Water_land, 20f, 1f, 6f, 10f, 4f, 1.2f, Small),
        Kind("heron", "Heron", "Цапля", AnimalLooks.Heron, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Water_land, 30f, 3f, 10f, 18f, 5f, 1.3f, Medium),
        Kind("crocodile", "Crocodile", "Крокодил", AnimalLooks.Crocodile, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Water_land, 130f, 13f, 9f, 50f, 4f, 0.9f, Large),
        // universal: they roam the paths between the lands
        Kind("rabbit", "Rabbit", "Кролик", AnimalLooks.Hare, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Universal_land, 25f, 2f, 8f, 12f, 5.5f, 1.6f, Small),
        Kind("fox", "Fox", "Лиса", AnimalLooks.Fox, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Universal_land, 35f, 3f, 10f, 18f, 6f, 1.6f, Small),
        Kind("wild_dog", "Wild dog", "Дикая собака", WildDog, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Universal_land, 55f, 6f, 10f, 25f, 5.5f, 1.5f, Medium),
        Kind("wolf", "Wolf", "Волк", AnimalLooks.Wolf, type_enemy.Aggressive_fight_type, difficult_enemy.Middle, spawnland_enemy.Universal_land, 60f, 7f, 13f, 30f, 5.5f, 1.5f, Medium),
    ];

    /// <summary>The templates of a land's list: its peaceful and shy kinds twice, its fighters once.</summary>
    public static Template[] TemplatesOf(spawnland_enemy land)
    {
        var list = new List<Template>();
        foreach (var kind in All)
        {
            if (kind.Land != land)
            {
                continue;
            }
            var template = CreatureSetup.CreatureTemplate(kind);
            list.Add(template);
            if (kind.Temperament is type_enemy.Frendly or type_enemy.Neutral_fear_type)
            {
                list.Add(template);
            }
        }
        return list.ToArray();
    }
}
