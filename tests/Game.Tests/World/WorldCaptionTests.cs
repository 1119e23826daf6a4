/*
 * Checks that the button captions and the new spell notice use the language stored in the
 * preferences and switch when the garage menu's language value changes. The theory starts once in
 * English (0) and once in Russian (1) and then changes to the other, so both directions are
 * covered. The preferences are filled before the fixture is made, and a frame is run before each
 * reading of the texts.
 */
using Engine;
using Engine.UI;
using Game.garage;
using Game.save;
using Game.world;

namespace Game.Tests.World;

/// <summary>The in-game captions in the player's language.</summary>
public class WorldCaptionTests
{
    private static readonly (string Button, string English, string Russian)[] Captions =
    [
        ("Button_default_attack", "ATTACK", "АТАКА"),
        ("Button_jump", "JUMP", "ПРЫЖОК"),
        ("Button_eat", "EAT", "ЕСТЬ"),
        ("Button_spell_health", "HEAL", "ЛЕЧЕНИЕ"),
        ("Button_spell_stun", "STUN", "ОГЛУШЕНИЕ"),
        ("Button_spell_thunder", "THUNDER", "МОЛНИЯ"),
    ];

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Every_action_button_and_unlock_notice_speaks_the_stored_language_and_follows_a_change(float language)
    {
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.Language, language);
        // Far enough on that both spells are unlocked and their buttons shown.
        prefs.SetFloat(PrefKeys.SaveExp, WorldTuning.Experience["exp_for_lvl_30"]);
        // Level and experience are stored as a matching pair: the experience is the amount listed
        // for level 30.
        prefs.SetInt(PrefKeys.MyLevel, 30);
        var w = new WorldFixture(prefs);
        w.Run(0.1f);
        string Caption(string button) => w.Object(button).Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value;
        string Notice(string panel) => w.Object(panel).Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value;
        bool russian = language == 1f;
        foreach (var (button, en, ru) in Captions)
        {
            Assert.Equal(russian ? ru : en, Caption(button));
        }
        // Used before and after the switch. The frame it runs lets the activated panels work
        // before their text is read.
        void ShowNotice()
        {
            w.Object("panel_new_level").SetActive(true);
            w.Object("panel_unblocked_spell_stun").SetActive(true);
            w.Run(1f / 60f);
        }
        ShowNotice();
        Assert.Equal(russian ? "НОВОЕ ЗАКЛИНАНИЕ: ОГЛУШЕНИЕ" : "NEW SPELL: STUN", Notice("panel_unblocked_spell_stun"));

        // The language switched in the settings shows on the next frame.
        w.Object("garage").GetComponent<menu_garage>()!.language_nomber = russian ? 0f : 1f;
        w.Run(1f / 60f);
        foreach (var (button, en, ru) in Captions)
        {
            // The columns are swapped here: a run begun with 1 now expects English.
            Assert.Equal(russian ? en : ru, Caption(button));
        }
        ShowNotice();
        Assert.Equal(russian ? "NEW SPELL: STUN" : "НОВОЕ ЗАКЛИНАНИЕ: ОГЛУШЕНИЕ", Notice("panel_unblocked_spell_stun"));
    }
}
