/*
 * Covers the timed text scripts that play input against a runtime. Parse turns lines of time, verb
 * and arguments into commands sorted by time, and rejects a malformed line with its number. RunDue
 * then runs the commands whose time has come on the buttons, sliders, stick and behaviours of the
 * scene. A name that fits no handler, or a call that fits several, is therefore reported by RunDue
 * and not by Parse.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void Commands_are_read_with_comments_and_blank_lines_and_sorted_by_time()
    {
        // Two commands share time 1.5 and must keep their order in the text, so slider stays ahead
        // of call and is found at index 2.
        var s = InputScript.Parse("# header\n\n2 quit\n0 stick 0.5 -1 # forward? no, back\n1 press button_jump\n1.5 slider sound_volume 0.25\n1.5 call Reset\n");
        Assert.Equal(["stick", "press", "slider", "call", "quit"], s.Commands.Select(c => c.Verb));
        Assert.Equal(new Vector2(0.5f, -1f), s.Commands[0].Stick);
        Assert.Equal(0.25f, s.Commands[2].Value);
    }

    [Theory]
    [InlineData("0 stick 1", 1)]
    [InlineData("x press a", 1)]
    [InlineData("# ok\n1 jump", 2)]
    [InlineData("0 quit\n\n-1 quit", 3)]
    [InlineData("0 press a b", 1)]
    [InlineData("0 slider s", 1)]
    [InlineData("0 press a;rm", 1)]
    [InlineData("0 stick NaN 0", 1)]
    public void A_malformed_line_is_reported_with_its_number(string text, int line)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text));
        Assert.Contains($"line {line}", e.Message);
    }

    private sealed class Handlers : Behaviour
    {
        public int Presses, Calls;

        public void button_jump() => Presses++;

        public void Reset() => Calls++;
    }

    [Fact]
    public void Press_clicks_only_a_shown_enabled_button_and_an_unknown_handler_is_named()
    {
        Handlers? h = null;
        Button? b = null;
        var f = new SceneFixture(s =>
        {
            var o = s.CreateObject("ui");
            h = o.AddComponent<Handlers>();
            b = o.AddComponent<Button>();
            b.Bind(h, nameof(Handlers.button_jump));
        });
        var script = InputScript.Parse("0 press button_jump\n0.1 press button_jump\n0.2 press button_jump\n0.3 call Reset\n0.4 stick 0 1");
        script.RunDue(f.Runtime, 0);
        Assert.Equal(1, h!.Presses);
        // A disabled button swallows the press without an error, unlike the unknown name at the
        // end, which throws.
        b!.Enabled = false;
        script.RunDue(f.Runtime, 0.1);
        Assert.Equal(1, h.Presses);
        b.Enabled = true;
        b.GameObject.SetActive(false);
        script.RunDue(f.Runtime, 0.2);
        Assert.Equal(1, h.Presses);
        // Time 1 is past both remaining commands, so one RunDue runs them together. The object is
        // inactive by now, yet the call still reaches its Reset.
        script.RunDue(f.Runtime, 1);
        Assert.Equal(1, h.Calls);
        Assert.Equal(new Vector2(0, 1), f.Runtime.Services.Input.Stick);
        var bad = InputScript.Parse("0 press button_fly");
        var e = Assert.Throws<ScriptException>(() => bad.RunDue(f.Runtime, 0));
        Assert.Contains("button_fly", e.Message);
    }

    [Fact]
    public void A_call_that_several_behaviours_offer_is_an_error_naming_them()
    {
        var f = new SceneFixture(s =>
        {
            s.CreateObject("one").AddComponent<Handlers>();
            s.CreateObject("two").AddComponent<Handlers>();
        });
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("0 call Reset").RunDue(f.Runtime, 0));
        Assert.Contains("'one'", e.Message);
        Assert.Contains("'two'", e.Message);
    }

    [Fact]
    public void A_slider_callback_fires_only_when_the_value_changes()
    {
        var values = new List<float>();
        var f = new SceneFixture(s =>
        {
            var sl = s.CreateObject("slider").AddComponent<Slider>();
            sl.Bind("volume", v => values.Add(v));
        });
        // The second 0.5 changes nothing and the 2 is clamped to 1, so three commands yield two
        // callbacks.
        InputScript.Parse("0 slider volume 0.5\n0 slider volume 0.5\n0 slider volume 2").RunDue(f.Runtime, 0);
        Assert.Equal([0.5f, 1f], values);
    }
}
