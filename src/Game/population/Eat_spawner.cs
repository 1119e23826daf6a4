using Engine;

namespace Game.population;

/// <summary>Spreads food over the world and serves the one-shot replacement requests.</summary>
public sealed class Eat_spawner : Behaviour
{
    // One-shot requests for one food item of that kind; they outlive a scene reload.
    public static bool new_spawn_apple;
    public static bool new_spawn_ananas;
    public static bool new_spawn_fish;
}
