/*
 * Turns the running game's state into one indented JSON object and writes it to disk. ToJson walks
 * the active scene in a fixed order: scene and time, player, game manager values, garage,
 * creatures, tag counts, then requests, spots, food and pickups. Manager and garage values are
 * read by reflection from lists of member names, while creatures and the population are read
 * through their typed components. Every number that may be fractional passes through the
 * WriteNumber helpers, which keep floats short and non-finite values legal in JSON.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;
using Game.creatures;
using Game.population;

namespace Game.world;

/// <summary>The game's state at the end of a run as JSON, for scripted checks.</summary>
public static class StateDump
{
    /// <summary>
    /// Each name serves both as the member to look up by reflection and as the JSON key, so it must
    /// match a public field or property exactly, case included. Renaming the member elsewhere
    /// raises no compile error; the key just drops out of the output.
    /// </summary>
    private static readonly string[] GameManagerValues =
        ["current_HP", "max_HP", "current_ENERGY", "max_ENERGY", "HUNGER", "money", "diamond", "my_lvl", "current_exp", "death"];

    /// <summary>
    /// Same rule as above, but these are looked up on the garage object and nested under "garage".
    /// The first entry therefore ends up as garage.garage in the output.
    /// </summary>
    private static readonly string[] GarageValues =
    [
        "garage", "garage_podmenu", "language_nomber", "game_quality", "sound_volume", "first_intro",
        "Health_skill_lvl", "Stun_skill_lvl", "Lighting_skill_lvl", "ability_hp_lvl", "ability_energy_lvl", "ability_strength_lvl", "ability_speed_lvl",
        "Health_skill_lvl_price", "Stun_skill_lvl_price", "Lighting_skill_lvl_price",
        "ability_hp_lvl_money_price", "ability_hp_lvl_diamond_price", "ability_energy_lvl_money_price", "ability_energy_lvl_diamond_price",
        "ability_strength_lvl_money_price", "ability_strength_lvl_diamond_price", "ability_speed_lvl_money_price", "ability_speed_lvl_diamond_price",
        "multiplier_lvl_health", "multiplier_lvl_energy", "multiplier_lvl_strength", "multiplier_lvl_speed",
        "multiplier_health_skill_health", "multiplier_health_skill_energyprice", "multiplier_health_skill_shield",
        "multiplier_stun_skill_stun", "multiplier_stun_skill_energyprice", "multiplier_stun_skill_damage",
        "multiplier_lighting_skill_damage1", "multiplier_lighting_skill_damage2", "multiplier_lighting_skill_energyprice",
    ];

    /// <summary>The garage's panels, named as they are shown.</summary>
    private static readonly string[] GaragePanels =
    [
        "ui_menugarage", "ui_panel_main", "ui_panel_skill", "ui_panel_ability", "ui_panel_setting", "ui_panel_no_money", "ui_panel_no_diamonds", "UI_intro",
    ];

    /// <summary>
    /// Replaces a file already at the path; the directory must exist, and I/O errors reach the
    /// caller.
    /// </summary>
    public static void Write(GameRuntime runtime, string path)
    {
        // The false argument leaves out the byte order mark, which some JSON parsers reject.
        File.WriteAllText(path, ToJson(runtime), new UTF8Encoding(false));
    }

    /// <summary>
    /// Works without an active scene too: "scene" is then -1, the player, manager values and garage
    /// are left out, and the creature, count and population sections are still written, though
    /// their scene-based parts are empty.
    /// </summary>
    public static string ToJson(GameRuntime runtime)
    {
        var scene = runtime.ActiveScene;
        using var ms = new MemoryStream();
        // The writer buffers its output, so its block must close, and thereby flush, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("scene", scene?.BuildIndex ?? -1);
            WriteNumber(w, "time", runtime.Clock.Time);
            // Inactive objects are searched as well, so a player that has been switched off is
            // still reported.
            var player = scene?.FindIncludingInactive(SceneContract.PlayerObject);
            if (player != null)
            {
                w.WriteStartObject("player");
                WritePosition(w, player.Transform.Position);
                WriteNumber(w, "yaw", player.Transform.EulerAngles.Y);
                w.WriteEndObject();
            }
            var gm = scene?.FindIncludingInactive(SceneContract.GameManagerObject);
            foreach (var name in GameManagerValues)
            {
                // These values go straight into the root object. A name that no component has is
                // skipped, whereas a member that exists but holds null is written as null.
                if (gm != null && TryRead(gm, name, out object? v))
                {
                    WriteValue(w, name, v);
                }
            }
            var garage = scene?.FindIncludingInactive(SceneContract.GarageObject);
            if (garage != null)
            {
                w.WriteStartObject("garage");
                foreach (var name in GarageValues)
                {
                    if (TryRead(garage, name, out object? v))
                    {
                        WriteValue(w, name, v);
                    }
                }
                // Searched across the whole scene, not just on the garage object. The scene cannot
                // be null here, because the garage was found in it.
                if (scene!.FindComponent<Game.garage.UI_ratio_size>() is { } fit)
                {
                    w.WriteNumber("ratio_type", fit.RatioType);
                }
                w.WriteStartArray("panels_shown");
                foreach (var name in GaragePanels)
                {
                    // A panel counts as shown only if it and all its parents are active; one that
                    // is null, or not a GameObject, is left out. The order follows GaragePanels,
                    // not the order in which panels were opened.
                    if (TryRead(garage, name, out object? p) && p is GameObject { ActiveInHierarchy: true })
                    {
                        w.WriteStringValue(name);
                    }
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            WriteCreatures(w, scene);
            // Opened outside the null check so that the key is present even without a scene.
            w.WriteStartObject("counts");
            if (scene != null)
            {
                foreach (var (tag, n) in scene.CountActiveByTag())
                {
                    w.WriteNumber(tag, n);
                }
            }
            w.WriteEndObject();
            WritePopulation(w, scene);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Every live or dead creature of the scene, in creation order.</summary>
    private static void WriteCreatures(Utf8JsonWriter w, Scene? scene)
    {
        w.WriteStartArray("creatures");
        var found = new List<AI_controller>();
        // With no scene the list stays empty and an empty array is written.
        scene?.FindComponents(found, includeInactive: true);
        foreach (var c in found)
        {
            w.WriteStartObject();
            w.WriteString("name", c.enemy_name_en);
            w.WriteString("land", c.typelandSPAWN.ToString());
            w.WriteString("temperament", c.typeENEMY.ToString());
            w.WriteString("difficulty", c.typeDIFFICULT.ToString());
            w.WriteNumber("level", c.enemy_lvl);
            WriteNumber(w, "health", c.CurHealth);
            WriteNumber(w, "full_health", c.FullHealth);
            WriteNumber(w, "stun_time", c.StunTime);
            // Inverted on purpose: the component stores whether the creature is still neutral, so
            // a false flag there reads as provoked here, whatever its temperament.
            w.WriteBoolean("provoked", !c.neutral_type_enemy);
            w.WriteBoolean("hunting", c.Hunting);
            w.WriteBoolean("fleeing", c.Fleeing);
            w.WriteBoolean("dead", c.Dead);
            w.WriteBoolean("far", c.Far);
            WritePosition(w, c.Transform.Position);
            WriteNumber(w, "distance", c.DistanceToPlayer);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Every spawn request flag, each coin spot's state with the time left to its next pickup, the food and the pickups lying in the world.</summary>
    private static void WritePopulation(Utf8JsonWriter w, Scene? scene)
    {
        // The request flags are static, so they are read without a scene and do not belong to any
        // one spawner instance.
        w.WriteStartObject("requests");
        w.WriteBoolean(nameof(Enemy_spawner.new_spawn_waterland), Enemy_spawner.new_spawn_waterland);
        w.WriteBoolean(nameof(Enemy_spawner.new_spawn_savanaland), Enemy_spawner.new_spawn_savanaland);
        w.WriteBoolean(nameof(Enemy_spawner.new_spawn_snowland), Enemy_spawner.new_spawn_snowland);
        w.WriteBoolean(nameof(Enemy_spawner.new_spawn_greenland), Enemy_spawner.new_spawn_greenland);
        w.WriteBoolean(nameof(Enemy_spawner.new_spawn_universal), Enemy_spawner.new_spawn_universal);
        w.WriteBoolean(nameof(Eat_spawner.new_spawn_apple), Eat_spawner.new_spawn_apple);
        w.WriteBoolean(nameof(Eat_spawner.new_spawn_ananas), Eat_spawner.new_spawn_ananas);
        w.WriteBoolean(nameof(Eat_spawner.new_spawn_fish), Eat_spawner.new_spawn_fish);
        w.WriteEndObject();

        w.WriteStartArray("spots");
        if (scene != null)
        {
            var spots = new List<Spawn_point_money>();
            scene.FindComponents(spots, includeInactive: true);
            foreach (var spot in spots)
            {
                w.WriteStartObject();
                w.WriteString("name", spot.GameObject.Name);
                // held: a pickup lies there; due: the timer runs towards the next one; empty: gone, not yet noticed.
                string state = spot.wait_new_spawn ? "due" : spot.IsEmpty ? "empty" : "held";
                w.WriteString("state", state);
                // Depends on IsEmpty being false only while current_money is set. The check is
                // separate from the state above, so a spot without a pickup, or whose object has
                // no moneta, gets no "pickup" key.
                if (!spot.IsEmpty && spot.current_money!.GetComponent<moneta>() is { } m)
                {
                    w.WriteString("pickup", m.IsCrystal ? "crystal" : m.IsCoin ? "coin" : "nothing");
                }
                // Zero unless the spot is waiting. The timer can run slightly below zero before it
                // is handled, so a reading of -0.02 is written as 0.
                WriteNumber(w, "renewal_left", spot.wait_new_spawn ? MathF.Max(0f, spot.time_to_new_spawn) : 0f);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();

        w.WriteStartArray("food");
        if (scene != null)
        {
            var food = new List<AI_Eat>();
            scene.FindComponents(food);
            foreach (var f in food)
            {
                w.WriteStartObject();
                w.WriteString("kind", f.typeEAT.ToString());
                WritePosition(w, f.Transform.Position);
                WriteNumber(w, "eat_count", f.eat_count);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();

        w.WriteStartArray("pickups");
        if (scene != null)
        {
            var pickups = new List<moneta>();
            scene.FindComponents(pickups);
            foreach (var m in pickups)
            {
                w.WriteStartObject();
                w.WriteString("kind", m.IsCrystal ? "crystal" : m.IsCoin ? "coin" : "nothing");
                WritePosition(w, m.Transform.Position);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes an array of x, y, z under the fixed key "position", so the writer must be inside an
    /// object, and that object can hold only one position.
    /// </summary>
    private static void WritePosition(Utf8JsonWriter w, Vector3 p)
    {
        w.WriteStartArray("position");
        WriteNumber(w, null, p.X);
        WriteNumber(w, null, p.Y);
        WriteNumber(w, null, p.Z);
        w.WriteEndArray();
    }

    /// <summary>A public field or property of that name on a component of the object, instance or static.</summary>
    private static bool TryRead(GameObject obj, string name, out object? value)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        // Components are tried in order and the first match wins; within one component a field is
        // preferred to a property. If two components share a name, their order decides which value
        // is reported.
        foreach (var c in obj.Components)
        {
            var t = c.GetType();
            var f = t.GetField(name, flags);
            if (f != null)
            {
                // Reflection takes no instance for a static member, hence null in that case.
                value = f.GetValue(f.IsStatic ? null : c);
                return true;
            }
            var p = t.GetProperty(name, flags);
            // Indexers need arguments and are passed over. Reading a property runs its getter, so
            // the getter's side effects or exceptions happen during the dump.
            if (p != null && p.GetIndexParameters().Length == 0)
            {
                value = p.GetValue(p.GetMethod!.IsStatic ? null : c);
                return true;
            }
        }
        value = null;
        return false;
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? v)
    {
        // The boxed type must match exactly. An enum does not match the int case and is written as
        // its name through the default branch, and so are other numeric types such as long, as
        // strings.
        switch (v)
        {
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case int i:
                w.WriteNumber(name, i);
                break;
            case float f:
                WriteNumber(w, name, f);
                break;
            case double d:
                WriteNumber(w, name, d);
                break;
            case null:
                w.WriteNull(name);
                break;
            default:
                w.WriteString(name, v.ToString());
                break;
        }
    }

    /// <summary>Non-finite numbers are written as the strings "NaN", "Infinity", "-Infinity".</summary>
    private static void WriteNumber(Utf8JsonWriter w, string? name, double v)
    {
        // Utf8JsonWriter throws on NaN and infinities, as JSON has no number for them, so those
        // are written as text below. A null name means the value is an array element rather than a
        // property.
        if (double.IsFinite(v))
        {
            if (name == null)
            {
                w.WriteNumberValue(v);
            }
            else
            {
                w.WriteNumber(name, v);
            }
            return;
        }
        string s = double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";
        if (name == null)
        {
            w.WriteStringValue(s);
        }
        else
        {
            w.WriteString(name, s);
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, string? name, float v)
    {
        // Shortest round-trip text of the float, not of its widened double.
        if (float.IsFinite(v))
        {
            // For example, 0.1f widened directly would print as 0.10000000149011612; going through
            // the text "0.1" gives the double that prints as 0.1. The invariant culture keeps the
            // decimal point the same on every machine.
            double d = double.Parse(v.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
            WriteNumber(w, name, d);
        }
        else
        {
            // Widening keeps NaN and the infinities as they are, so the double overload picks the
            // right string. Without the cast this would call itself forever.
            WriteNumber(w, name, (double)v);
        }
    }
}
