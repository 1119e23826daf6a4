/*
 * Checks the table that ties actions to keys and gamepad buttons: what may be rebound, what a
 * refusal reports, and how the table is stored. TryBindKey and TryBindPad change a table in
 * memory, Save writes it to a prefs store, and Load builds one from a store, putting defaults in
 * place of values it cannot use. One test goes through a real SQLite file in its own folder; the
 * others stay in memory.
 */
using Desktop.Input;
using Engine;
using Microsoft.Data.Sqlite;
using Raylib_cs;

namespace Desktop.Tests.Input;

public sealed class ControlBindingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bindings-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Pooled connections can hold the database file open after the store is closed, so they are
    /// cleared before the folder goes. Tests that never made the folder end in the catch, since
    /// DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A holder is reported only with Taken. Menu is refused as Fixed although Jump may take the
    /// same K, so there the action is what blocks the change, while Reserved and Unusable come from
    /// the key.
    /// </summary>
    [Theory]
    [InlineData(ControlAction.Jump, KeyboardKey.K, BindResult.Bound, null)]
    [InlineData(ControlAction.Jump, KeyboardKey.J, BindResult.Taken, ControlAction.Attack)]
    // Keypad 1 shows and presses as "1", which healing holds.
    [InlineData(ControlAction.Jump, KeyboardKey.Kp1, BindResult.Taken, ControlAction.Heal)]
    // The arrows always move the animal beside W A S D.
    [InlineData(ControlAction.Jump, KeyboardKey.Up, BindResult.Unusable, null)]
    [InlineData(ControlAction.Attack, KeyboardKey.W, BindResult.Taken, ControlAction.MoveForward)]
    [InlineData(ControlAction.Map, KeyboardKey.Escape, BindResult.Reserved, null)]
    [InlineData(ControlAction.Map, KeyboardKey.F11, BindResult.Reserved, null)]
    [InlineData(ControlAction.Map, KeyboardKey.Enter, BindResult.Reserved, null)]
    [InlineData(ControlAction.Map, KeyboardKey.Tab, BindResult.Reserved, null)]
    [InlineData(ControlAction.Map, KeyboardKey.Insert, BindResult.Unusable, null)]
    [InlineData(ControlAction.Menu, KeyboardKey.K, BindResult.Fixed, null)]
    public void A_key_taken_kept_or_unusable_is_refused_and_changes_nothing(ControlAction action, KeyboardKey key, BindResult expected, ControlAction? holder)
    {
        var b = new ControlBindings();
        var result = b.TryBindKey(action, key, out var who);
        Assert.Equal(expected, result);
        Assert.Equal(holder, who);
        // A successful bind must hold both ways, from action to key and from key to action; a
        // refused one must leave the defaults whole.
        if (expected == BindResult.Bound)
        {
            Assert.Equal(key, b.Key(action));
            Assert.Equal(action, b.ActionOfKey(key));
        }
        else
        {
            Assert.True(b.IsDefault);
        }
    }

    [Fact]
    public void A_freed_key_can_be_taken_and_a_gamepad_button_clash_names_its_holder()
    {
        var b = new ControlBindings();
        Assert.Equal(BindResult.Bound, b.TryBindKey(ControlAction.Attack, KeyboardKey.K, out _));
        // J is free once the attack has left it.
        Assert.Equal(BindResult.Bound, b.TryBindKey(ControlAction.Jump, KeyboardKey.J, out _));
        // Binding moves an action and does not swap keys, so the one Jump gave up is left without
        // an action.
        Assert.Null(b.ActionOfKey(KeyboardKey.Space));

        Assert.Equal(BindResult.Taken, b.TryBindPad(ControlAction.Jump, GamepadButton.RightFaceLeft, out var holder));
        Assert.Equal(ControlAction.Attack, holder);
        // Movement cannot be given a gamepad button, though its keys can change, and the same
        // button is still free for Jump.
        Assert.Equal(BindResult.Fixed, b.TryBindPad(ControlAction.MoveForward, GamepadButton.LeftFaceUp, out _));
        Assert.Equal(BindResult.Bound, b.TryBindPad(ControlAction.Jump, GamepadButton.LeftFaceUp, out _));
        Assert.Equal(GamepadButton.LeftFaceUp, b.Pad(ControlAction.Jump));
    }

    [Fact]
    public void Reset_brings_every_key_and_button_back_to_its_default()
    {
        var b = new ControlBindings();
        b.TryBindKey(ControlAction.Attack, KeyboardKey.K, out _);
        b.TryBindKey(ControlAction.MoveForward, KeyboardKey.I, out _);
        b.TryBindPad(ControlAction.Map, GamepadButton.LeftFaceDown, out _);
        Assert.False(b.IsDefault);
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
        Assert.Equal(KeyboardKey.J, b.Key(ControlAction.Attack));
        Assert.Equal("J", b.KeyName(ControlAction.Attack));
        Assert.Equal(GamepadButton.LeftTrigger2, b.Pad(ControlAction.Map));
    }

    [Fact]
    public void A_rebinding_survives_closing_and_reopening_the_store()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, SqlitePrefs.FileName);
        using (var store = SqlitePrefs.Open(path))
        {
            var b = ControlBindings.Load(store);
            // The change stays in this object until Save writes it. The second block opens the
            // store again and builds a new table, so it sees just what was stored.
            b.TryBindKey(ControlAction.Jump, KeyboardKey.K, out _);
            b.TryBindPad(ControlAction.Eat, GamepadButton.LeftFaceRight, out _);
            b.Save(store);
        }
        using (var store = SqlitePrefs.Open(path))
        {
            var b = ControlBindings.Load(store);
            Assert.Equal(KeyboardKey.K, b.Key(ControlAction.Jump));
            Assert.Equal(GamepadButton.LeftFaceRight, b.Pad(ControlAction.Eat));
            Assert.Equal(KeyboardKey.J, b.Key(ControlAction.Attack));
        }
    }

    [Fact]
    public void A_stored_value_that_is_no_key_falls_back_for_that_action_only()
    {
        var prefs = new MemoryPrefs();
        // The bad values fail in different ways: 99999 is no key, K + 0.5 is no whole number, F12
        // is refused for Map, Menu is fixed, and 0 is no usable button. The attack's bad button
        // does not cost it its good key, U.
        prefs.SetInt(ControlBindings.KeyPrefix + "jump", 99999);
        prefs.SetFloat(ControlBindings.KeyPrefix + "eat", (float)KeyboardKey.K + 0.5f);
        prefs.SetInt(ControlBindings.KeyPrefix + "map", (int)KeyboardKey.F12);
        prefs.SetInt(ControlBindings.KeyPrefix + "menu", (int)KeyboardKey.Q);
        prefs.SetInt(ControlBindings.PadPrefix + "attack", 0);
        prefs.SetInt(ControlBindings.KeyPrefix + "attack", (int)KeyboardKey.U);
        var b = ControlBindings.Load(prefs);
        Assert.Equal(KeyboardKey.Space, b.Key(ControlAction.Jump));
        Assert.Equal(KeyboardKey.E, b.Key(ControlAction.Eat));
        Assert.Equal(KeyboardKey.M, b.Key(ControlAction.Map));
        Assert.Equal(KeyboardKey.Escape, b.Key(ControlAction.Menu));
        Assert.Equal(GamepadButton.RightFaceLeft, b.Pad(ControlAction.Attack));
        Assert.Equal(KeyboardKey.U, b.Key(ControlAction.Attack));
    }

    [Fact]
    public void A_stored_set_in_which_two_actions_share_a_key_is_dropped_whole()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(ControlBindings.KeyPrefix + "attack", (int)KeyboardKey.K);
        prefs.SetInt(ControlBindings.KeyPrefix + "jump", (int)KeyboardKey.K);
        // This key clashes with nothing, yet it is dropped too: once two actions share K, the
        // whole set goes back to the defaults.
        prefs.SetInt(ControlBindings.KeyPrefix + "eat", (int)KeyboardKey.U);
        var b = ControlBindings.Load(prefs);
        Assert.True(b.IsDefault);
    }
}
