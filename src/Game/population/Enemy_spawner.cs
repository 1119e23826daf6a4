using Engine;

namespace Game.population;

/// <summary>Stocks each land with creatures and serves the one-shot replacement requests.</summary>
public sealed class Enemy_spawner : Behaviour
{
    // One-shot requests for one creature of that land; they outlive a scene reload.
    public static bool new_spawn_waterland;
    public static bool new_spawn_savanaland;
    public static bool new_spawn_snowland;
    public static bool new_spawn_greenland;
    public static bool new_spawn_universal;
}
