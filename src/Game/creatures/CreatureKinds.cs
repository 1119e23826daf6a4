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
public sealed record CreatureKind
{
    /// <summary>The template's name, and the start of its bite and death clips' names.</summary>
    public required string Name { get; init; }

    public required string NameEn { get; init; }

    public required string NameRu { get; init; }

    public required string Icon { get; init; }

    public required type_enemy Temperament { get; init; }

    public required difficult_enemy Difficulty { get; init; }

    public required spawnland_enemy Land { get; init; }

    public required float Health { get; init; }

    public required float Bite { get; init; }

    public required float NoticeRadius { get; init; }

    public required float Hunger { get; init; }

    public required float RunSpeed { get; init; }

    public required float MoveSpeed { get; init; }

    public required Template Loot { get; init; }

    public required Action<GameObject> Model { get; init; }

    /// <summary>The look the model is built from, so its meshes can be made before the first creature is.</summary>
    public AnimalLook? Look { get; init; }

    public float BodyRadius { get; init; } = 0.5f;

    public float BodyHeight { get; init; } = 1.2f;

    /// <summary>How many times the kind stands in its land's list of templates, against its neighbours there.</summary>
    public int Share { get; init; } = 1;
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

    /// <summary>A body's size, and the hunger its body gives back when eaten: a meal is a quarter of the bar or more.</summary>
    private readonly record struct BodySize(float Radius, float Height, float Hunger);

    private static readonly BodySize Small = new(0.32f, 0.7f, 25f);
    private static readonly BodySize Medium = new(0.45f, 1.1f, 35f);
    private static readonly BodySize Large = new(0.65f, 1.6f, 50f);

    private static CreatureKind Kind(string name, string en, string ru, AnimalLook look, type_enemy temperament, difficult_enemy difficulty,
        spawnland_enemy land, BodySize size, float health, float bite, float notice, float run, float move, int? share = null) => new()
        {
            Name = name,
            NameEn = en,
            NameRu = ru,
            Icon = "icon_" + look.Kind + "_paw",
            Temperament = temperament,
            Difficulty = difficulty,
            Land = land,
            Health = health,
            Bite = bite,
            NoticeRadius = notice,
            Hunger = size.Hunger,
            RunSpeed = run,
            MoveSpeed = move,
            Loot = LootOf(look),
            Model = m => AnimalModels.Build(m, look),
            Look = look,
            BodyRadius = size.Radius,
            BodyHeight = size.Height,
            // The peaceful and shy kinds stand twice in their land's list unless the row says otherwise.
            Share = share ?? (temperament is type_enemy.Frendly or type_enemy.Neutral_fear_type ? 2 : 1),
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

    /// <summary>A brown marmot of the meadows, drawn on the otter's low frame.</summary>
    private static readonly AnimalLook Marmot = AnimalLooks.Otter with
    {
        Scale = 0.75f,
        Fur = new Color4(0.6f, 0.47f, 0.3f),
        Belly = new Color4(0.82f, 0.72f, 0.55f),
    };

    // Declared after the looks, sizes and loot it is made of: static fields start in the order they are written.
    /// <summary>
    /// The world's creature kinds, by land. Health and bite are the level-1 values that the level
    /// multiplies; the default attack does 7.5, so an easy kind falls to four or five blows, a middling
    /// one to eight, a hard one to fifteen or more. Notice radii stay within the room the spawn points
    /// leave before the edges. The peaceful and shy kinds stand twice in a land's list, so the spawner's
    /// even pick makes them most of the herd; the hunters are one in four or five. The green land round
    /// the start holds no hunter at all, and its easy kinds walk slower than the animal runs, so a new
    /// player can catch its first prey.
    /// </summary>
    public static readonly CreatureKind[] All =
    [
        // green land: meadow and woods, all calm
        Kind("hare", "Hare", "Заяц", AnimalLooks.Hare, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Green_land, Small,
            health: 30f, bite: 2f, notice: 8f, run: 5.5f, move: 1.3f),
        Kind("marmot", "Marmot", "Сурок", Marmot, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Green_land, Small,
            health: 25f, bite: 2f, notice: 7f, run: 4.5f, move: 1.1f),
        // Once in the list: the middling deer is a rarer sight round the start than the easy two.
        Kind("deer", "Deer", "Олень", AnimalLooks.Deer, type_enemy.Neutral_fear_type, difficult_enemy.Middle, spawnland_enemy.Green_land, Large,
            health: 60f, bite: 4f, notice: 11f, run: 6.5f, move: 1.5f, share: 1),
        // snow land, with the brown bear of the pine woods
        Kind("arctic_fox", "Arctic fox", "Песец", AnimalLooks.SnowFox, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Snow_land, Small,
            health: 35f, bite: 3f, notice: 10f, run: 6f, move: 1.6f),
        Kind("yak", "Yak", "Як", AnimalLooks.Yak, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Snow_land, Large,
            health: 90f, bite: 8f, notice: 9f, run: 4.2f, move: 1f),
        Kind("polar_bear", "Polar bear", "Белый медведь", AnimalLooks.PolarBear, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Snow_land, Large,
            health: 140f, bite: 12f, notice: 13f, run: 4.8f, move: 1.1f),
        Kind("bear", "Brown bear", "Бурый медведь", AnimalLooks.Bear, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Snow_land, Large,
            health: 120f, bite: 11f, notice: 12f, run: 4.6f, move: 1.1f),
        // desert and savanna, with the boar of its scrub
        Kind("lizard", "Lizard", "Ящерица", AnimalLooks.Lizard, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Savana_land, Small,
            health: 25f, bite: 2f, notice: 7f, run: 5f, move: 1.4f),
        Kind("camel", "Camel", "Верблюд", AnimalLooks.Camel, type_enemy.Neutral_fear_type, difficult_enemy.Middle, spawnland_enemy.Savana_land, Large,
            health: 80f, bite: 5f, notice: 10f, run: 5.5f, move: 1.2f),
        Kind("jackal", "Jackal", "Шакал", AnimalLooks.Jackal, type_enemy.Neutral_fight_type, difficult_enemy.Easy, spawnland_enemy.Savana_land, Medium,
            health: 40f, bite: 5f, notice: 10f, run: 5.5f, move: 1.5f),
        Kind("hyena", "Hyena", "Гиена", AnimalLooks.Hyena, type_enemy.Aggressive_fight_type, difficult_enemy.Middle, spawnland_enemy.Savana_land, Medium,
            health: 55f, bite: 7f, notice: 12f, run: 5f, move: 1.4f),
        Kind("boar", "Boar", "Кабан", AnimalLooks.Boar, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Savana_land, Medium,
            health: 75f, bite: 7f, notice: 9f, run: 4.8f, move: 1.2f),
        // water: the lake's shallows and the river
        Kind("frog", "Frog", "Лягушка", AnimalLooks.Frog, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Water_land, Small,
            health: 20f, bite: 1f, notice: 6f, run: 4f, move: 1.2f),
        Kind("heron", "Heron", "Цапля", AnimalLooks.Heron, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Water_land, Medium,
            health: 30f, bite: 3f, notice: 10f, run: 5f, move: 1.3f),
        Kind("crocodile", "Crocodile", "Крокодил", AnimalLooks.Crocodile, type_enemy.Aggressive_fight_type, difficult_enemy.Hard, spawnland_enemy.Water_land, Large,
            health: 130f, bite: 13f, notice: 9f, run: 4f, move: 0.9f),
        // universal: they roam the paths between the lands
        Kind("rabbit", "Rabbit", "Кролик", AnimalLooks.Hare, type_enemy.Frendly, difficult_enemy.Easy, spawnland_enemy.Universal_land, Small,
            health: 25f, bite: 2f, notice: 8f, run: 5.5f, move: 1.3f),
        Kind("fox", "Fox", "Лиса", AnimalLooks.Fox, type_enemy.Neutral_fear_type, difficult_enemy.Easy, spawnland_enemy.Universal_land, Small,
            health: 35f, bite: 3f, notice: 10f, run: 6f, move: 1.6f),
        Kind("wild_dog", "Wild dog", "Дикая собака", WildDog, type_enemy.Neutral_fight_type, difficult_enemy.Middle, spawnland_enemy.Universal_land, Medium,
            health: 55f, bite: 6f, notice: 10f, run: 5.5f, move: 1.5f),
        Kind("wolf", "Wolf", "Волк", AnimalLooks.Wolf, type_enemy.Aggressive_fight_type, difficult_enemy.Middle, spawnland_enemy.Universal_land, Medium,
            health: 60f, bite: 7f, notice: 13f, run: 5.5f, move: 1.5f),
    ];

    /// <summary>The templates of a land's list, each kind as many times as its share.</summary>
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
            for (int i = 0; i < kind.Share; i++)
            {
                list.Add(template);
            }
        }
        return list.ToArray();
    }
}
