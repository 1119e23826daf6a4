/*
 * Checks that the table of default keys, the desktop's lookups of key and pad names, and the hints
 * on the game's buttons agree. The table is walked by action name to test the lookups, then by
 * binding row to test a fresh ControlBindings. The last test starts the world scene and compares
 * the hints its buttons carry with the default key names. Starting game scenes is why the class
 * sits in a shared xunit collection, whose classes don't run in parallel with one another.
 */
using Desktop.Input;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;
using Raylib_cs;

namespace Desktop.Tests.Input;

/// <summary>The game's table of default keys as the desktop reads it.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class DefaultKeysTests
{
    /// <summary>
    /// Only the action name goes into a case; the test looks the entry up again with Single, which
    /// also fails if two entries share an action.
    /// </summary>
    public static TheoryData<string> Actions()
    {
        var data = new TheoryData<string>();
        foreach (var d in DefaultKeys.All)
        {
            data.Add(d.Action);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Every_default_names_a_key_that_shows_under_that_name_and_a_gamepad_button(string action)
    {
        var d = DefaultKeys.All.Single(k => k.Action == action);
        var key = ControlBindings.KeyNamed(d.Key);
        var pad = ControlBindings.PadNamed(d.Pad);
        Assert.NotNull(key);
        Assert.NotNull(pad);
        // An empty name resolves to KeyboardKey.Null, which passes the null check above but has no
        // hint name to compare.
        if (d.Key.Length > 0)
        {
            Assert.Equal(d.Key, KeyBindings.NameOf(key.Value));
        }
        if (d.Pad.Length > 0)
        {
            // Unknown is itself a defined enum member, so IsDefined alone would let it through.
            Assert.True(Enum.IsDefined(pad.Value) && pad != GamepadButton.Unknown, d.Pad);
        }
    }

    /// <summary>
    /// The lookup is exact, case included: "Esc" is found, while "Escape" and "j" give null.
    /// </summary>
    [Theory]
    [InlineData("1", KeyboardKey.One)]
    [InlineData("Enter", KeyboardKey.Enter)]
    [InlineData("Esc", KeyboardKey.Escape)]
    [InlineData("", KeyboardKey.Null)]
    [InlineData("Escape", null)]
    [InlineData("j", null)]
    public void A_key_name_is_the_hint_s_name_and_of_keys_sharing_it_the_main_one(string name, KeyboardKey? expected) =>
        Assert.Equal(expected, ControlBindings.KeyNamed(name));

    /// <summary>
    /// Matching ignores case, and only a slash with spaces around it separates names, so "/" can
    /// still be a key of its own.
    /// </summary>
    [Theory]
    [InlineData("Esc", "Esc", true)]
    [InlineData("space", "Space", true)]
    [InlineData("Enter / Esc", "Enter", true)]
    [InlineData("Enter / Esc", "Esc", true)]
    [InlineData("Enter / Esc", "E", false)]
    [InlineData("/", "/", true)]
    [InlineData("Enter/Esc", "Esc", false)]
    [InlineData(null, "Esc", false)]
    public void A_hint_may_name_several_keys_between_spaced_slashes(string? hint, string key, bool matches) =>
        Assert.Equal(matches, KeyBindings.HintMatches(hint, key));

    [Fact]
    public void A_pad_name_no_button_has_parses_to_nothing() => Assert.Null(ControlBindings.PadNamed("RightFaceLeft"));

    [Fact]
    public void The_bindings_start_from_the_table_under_its_action_names()
    {
        var b = new ControlBindings();
        foreach (var row in ControlBindings.Rows)
        {
            var d = DefaultKeys.All.Single(k => k.Action == row.Id);
            Assert.Equal(ControlBindings.KeyNamed(d.Key), b.Key(row.Action));
            Assert.Equal(ControlBindings.PadNamed(d.Pad), b.Pad(row.Action));
            Assert.Equal(d.Key, ControlBindings.DefaultKeyName(row.Action));
        }
        Assert.Equal(DefaultKeys.NextTab.Key, KeyBindings.ForHandler("button_garage_next_tab")!.KeyHint);
        Assert.Equal(GamepadButton.MiddleRight, KeyBindings.ForHandler("On_play")!.Pad);
    }

    /// <summary>The desktop hands a button its bound key only where the game's hint is the default key's name.</summary>
    [Fact]
    public void Every_button_of_an_action_in_the_world_carries_its_default_key_as_its_hint()
    {
        var runtime = new GameRuntime(new MemoryPrefs());
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Start(GameScenes.World);
        var buttons = new List<Button>();
        runtime.ActiveScene!.FindComponents(buttons, includeInactive: true);
        int checkedButtons = 0;
        foreach (var row in ControlBindings.Rows)
        {
            // Buttons without a hint are passed over, so the count below keeps the test from
            // succeeding with nothing compared.
            foreach (var button in buttons.Where(b => row.Handler != null && b.HandlerName == row.Handler && b.KeyHint != null))
            {
                Assert.Equal(ControlBindings.DefaultKeyName(row.Action), button.KeyHint);
                checkedButtons++;
            }
        }
        // The six action buttons and the garage's.
        Assert.True(checkedButtons >= 7, $"{checkedButtons} buttons");
    }
}
