using Engine;
using Game.world.models;

namespace Game.creatures;

/// <summary>What makes one kind of food item: name, kind, icon, hunger value and the builder of its model.</summary>
public sealed record FoodKind(string Name, type_eat Kind, string Icon, float Hunger, Action<GameObject> Model);

/// <summary>The world's food kinds, one row each.</summary>
public static class FoodKinds
{
    /// <summary>The food kinds: hunger values against a hunger bar of 100, each a quarter of the bar or more (the tuning table gives the reckoning).</summary>
    public static readonly FoodKind[] All =
    [
        new("apple", type_eat.Apple, "icon_apple", Hunger: 25f, Model: m => PropModels.Build(m, PropModels.Apple)),
        new("ananas", type_eat.Ananas, "icon_food_ananas", Hunger: 35f, Model: m => PropModels.Build(m, PropModels.Pineapple)),
        new("fish", type_eat.Fish, "icon_food_fish", Hunger: 30f, Model: m => PropModels.Build(m, PropModels.Fish)),
    ];
}
