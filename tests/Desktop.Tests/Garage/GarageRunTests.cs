/*
 * Runs the game headless with a script of button presses and checks the purchase in two places:
 * the state dumped as JSON and the prefs database left behind. A test prepares the folder, then
 * Run starts the process and collects both results. A second Run on the same folder shows what the
 * game remembered.
 */
using System.Text.Json;
using Desktop.Tests.App;
using Engine;

namespace Desktop.Tests.Garage;

/// <summary>A scripted headless run that opens the garage and buys health with coins.</summary>
public class GarageRunTests
{
    /// <summary>
    /// Times are in seconds, and the last press at 1.5 leaves half a second of the 2 second run for
    /// the purchase to show.
    /// </summary>
    private const string Script = "0.5 press button_garage_enter\n1 press button_garage_ability\n1.5 press button_ability_upgrade_hp_moneys\n";

    private static (JsonElement Dump, Func<string, float?> Stored) Run(string dir)
    {
        string script = Path.Combine(dir, "buy.txt");
        File.WriteAllText(script, Script);
        string dump = Path.Combine(dir, "state.json");
        var r = ExeRunner.Run(["--headless", "--seconds", "2", "--scene", "1", "--data-dir", dir, "--seed", "1", "--script", script, "--dump-state", dump]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
        var values = new Dictionary<string, float>();
        using (var prefs = SqlitePrefs.Open(Path.Combine(dir, "prefs.db")))
        {
            foreach (var key in new[] { "save_money", "hp_ability_lvl_save", "Intro" })
            {
                // A missing key stays out of the dictionary and comes back as null, so "not
                // stored" can be told from a stored 0.
                if (prefs.HasKey(key))
                {
                    values[key] = prefs.GetFloat(key);
                }
            }
        }
        return (root, k => values.TryGetValue(k, out float v) ? v : null);
    }

    [Fact]
    public void Twelve_coins_buy_health_level_two_and_the_next_run_shows_no_intro()
    {
        string dir = ExeRunner.TempDir();
        // The store is closed again before the game starts, so the new process finds the coins on
        // disk.
        using (var prefs = SqlitePrefs.Open(Path.Combine(dir, "prefs.db")))
        {
            prefs.SetFloat("save_money", 12f);
        }

        var (dump, stored) = Run(dir);
        // The upgrade costs 5 coins, 12 - 5 = 7, and the level 2 multiplier of 1.1 lifts 100
        // health to 110.
        Assert.Equal(7f, stored("save_money"));
        Assert.Equal(2f, stored("hp_ability_lvl_save"));
        Assert.Equal(110f, dump.GetProperty("max_HP").GetSingle());
        var garage = dump.GetProperty("garage");
        Assert.True(garage.GetProperty("garage").GetBoolean());
        Assert.Equal(1.1f, garage.GetProperty("multiplier_lvl_health").GetSingle());
        Assert.True(garage.GetProperty("first_intro").GetBoolean());
        Assert.NotNull(stored("Intro"));

        var (again, _) = Run(dir);
        Assert.False(again.GetProperty("garage").GetProperty("first_intro").GetBoolean());
        Assert.DoesNotContain("UI_intro", again.GetProperty("garage").GetProperty("panels_shown").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Without_the_coins_nothing_is_bought_and_the_no_money_panel_is_up()
    {
        string dir = ExeRunner.TempDir();
        var (dump, stored) = Run(dir);
        Assert.Null(stored("hp_ability_lvl_save"));
        Assert.Equal(100f, dump.GetProperty("max_HP").GetSingle());
        var shown = dump.GetProperty("garage").GetProperty("panels_shown").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("ui_panel_no_money", shown);
        Assert.Contains("ui_panel_ability", shown);
    }
}
