/*
 * Drives the journal page of the pause menu through a MenusRig and checks what it shows. A test
 * first fills a MemoryPrefs store, through the Journal class or by direct writes, then hands that
 * store to the rig, so the page reads what was recorded before it opened. Keys, clicks, a script
 * call or the layer's own methods open the page, and labels are then found by object name. The
 * layout test also measures the texts with FontWidths, which takes letter widths from the shipped
 * font files. The xUnit collection keeps these tests from running at the same time as others in
 * it.
 */
using Desktop.App;
using Desktop.Assets;
using Desktop.Interface;
using Desktop.Menus;
using Engine;
using Engine.UI;
using Game.creatures;
using Game.save;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Tests.Menus;

/// <summary>The advance of each letter of a shipped font, read from the font file as the atlas reads it, without a window.</summary>
internal sealed unsafe class FontWidths : IGlyphMetrics
{
    /// <summary>
    /// Advance per unit of font size: 0.5 means 10 px at size 20. '?' has to be among the keys,
    /// because the fallback for an unknown letter looks it up and would throw without it.
    /// </summary>
    private readonly Dictionary<char, float> _advance = new();

    public FontWidths(string font)
    {
        var ttf = ShippedAssets.Read(font)!;
        var codepoints = FontAtlas.Codepoints();
        // Both arrays stay pinned while native code reads them through raw pointers; otherwise the
        // garbage collector could move them during the call.
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, FontAtlas.LoadSize, cps, codepoints.Length, FontType.Default);
            for (int i = 0; i < codepoints.Length; i++)
            {
                // The advance is a whole number of pixels at LoadSize, so the divisor is cast to
                // float; integer division would drop the fraction and turn narrow letters into 0.
                _advance[(char)glyphs[i].Value] = glyphs[i].AdvanceX / (float)FontAtlas.LoadSize;
            }
            // The glyph array is native memory that the garbage collector does not free. It is
            // released only after the loop has copied the advances out.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    public float LineSpacing => 1.2f;

    // A letter the font lacks is drawn as its question mark.
    public float Advance(char c) => _advance.TryGetValue(c, out float a) ? a : _advance['?'];
}

/// <summary>The journal page of the pause menu, over the real world scene.</summary>
[Collection(Desktop.Tests.Scenes.GameStaticsCollection.Name)]
public class JournalPageTests
{
    /// <summary>
    /// Lazy reads a font file on first use and then shares the result between the theory's cases,
    /// so tests that measure nothing do not load it.
    /// </summary>
    private static readonly Lazy<FontWidths> _regular = new(() => new FontWidths(ShippedAssets.FontRegular));
    private static readonly Lazy<FontWidths> _bold = new(() => new FontWidths(ShippedAssets.FontBold));

    /// <summary>
    /// Inactive objects are searched too, so a label is found even while its page is hidden. A
    /// wrong name ends in a NullReferenceException, not in a failed assertion.
    /// </summary>
    private static Text TextOf(MenusRig rig, string name) => rig.Scene.FindIncludingInactive(name)!.GetComponent<Text>()!;

    [Fact]
    public void The_journal_button_opens_the_page_which_shows_met_kinds_in_full_and_the_others_as_a_dark_question_and_esc_goes_back()
    {
        var journal = new MemoryPrefs();
        var record = new Game.journal.Journal(journal);
        // The meeting is at level 6 and the kill at level 4. The level cell is expected to read 6
        // below, so the later, lower number must not replace it.
        record.Meet("wolf", 6);
        record.Kill("wolf", 4);
        record.EatFood("fish");
        var rig = new MenusRig(journal: journal);
        rig.Press(KeyboardKey.Escape);
        rig.Click("comforts_journal");
        Assert.Equal(MenuPage.Journal, rig.Layer.Page);
        Assert.True(rig.Shown("comforts_journal_page"));
        Assert.False(rig.Shown("comforts_pause_page"));
        // Opening the journal from the pause menu must keep the game clock stopped; it runs again
        // only once the last page is closed.
        Assert.True(rig.Runtime.Clock.Paused);

        Assert.Equal("Wolf", TextOf(rig, "journal_name_wolf").Value);
        Assert.Equal("anywhere", TextOf(rig, "journal_land_wolf").Value);
        Assert.Equal("hunts", TextOf(rig, "journal_temper_wolf").Value);
        Assert.Equal("1", TextOf(rig, "journal_kills_wolf").Value);
        Assert.Equal("6", TextOf(rig, "journal_level_wolf").Value);
        Assert.Equal("1", TextOf(rig, "journal_figure_Fish").Value);
        Assert.Equal("1", TextOf(rig, "journal_figure_Kills").Value);
        var wolfIcon = rig.Scene.FindIncludingInactive("journal_icon_wolf")!.GetComponent<Image>()!;
        var bearIcon = rig.Scene.FindIncludingInactive("journal_icon_polar_bear")!.GetComponent<Image>()!;
        Assert.Equal("icon_wolf_paw", wolfIcon.Sprite);
        Assert.Equal("?", TextOf(rig, "journal_name_polar_bear").Value);
        Assert.Equal("", TextOf(rig, "journal_land_polar_bear").Value);
        // Channels run from 0 to 1, so a white tint sums to 3 and a black one to 0. Below 0.3 is
        // nearly black, and the wolf's sum above 2.5 is nearly untinted.
        Assert.True(bearIcon.Color.R + bearIcon.Color.G + bearIcon.Color.B < 0.3f, "a kind not met is a dark silhouette");
        Assert.True(wolfIcon.Color.R + wolfIcon.Color.G + wolfIcon.Color.B > 2.5f);

        // Escape steps back one page at a time: the first press returns to the pause page and the
        // second closes the menu. The Down press between them shows that keyboard focus can reach
        // the journal button.
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.Pause, rig.Layer.Page);
        rig.Press(KeyboardKey.Down);
        Assert.Equal("comforts_journal", rig.Layer.Focused!.GameObject.Name);
        rig.Press(KeyboardKey.Escape);
        Assert.Equal(MenuPage.None, rig.Layer.Page);
        Assert.False(rig.Runtime.Clock.Paused);
    }

    [Fact]
    public void A_script_opens_the_journal_by_name_and_a_language_change_rewrites_it()
    {
        var journal = new MemoryPrefs();
        new Game.journal.Journal(journal).Meet("yak", 3);
        // Settings and journal live in separate stores here, so the language change below is not
        // written into the store that was seeded with the yak.
        var prefs = new MemoryPrefs();
        var rig = new MenusRig(prefs, journal: journal);
        var script = Engine.Input.InputScript.Parse("0 call OpenJournal");
        script.RunDue(rig.Runtime, 0);
        rig.Frame();
        Assert.Equal(MenuPage.Journal, rig.Layer.Page);
        Assert.Equal("fights back", TextOf(rig, "journal_temper_yak").Value);
        Assert.Equal("Snow land", TextOf(rig, "journal_land_yak").Value);

        // The language is switched through the garage menu's own handler while the journal stays
        // open. Only one frame follows, so the labels must be rewritten in place, without
        // reopening the page.
        rig.Scene.FindIncludingInactive(Game.core.SceneContract.GarageObject)!.GetComponent<Game.garage.menu_garage>()!.button_settings_change_lang_ru();
        rig.Frame();
        Assert.Equal("Як", TextOf(rig, "journal_name_yak").Value);
        Assert.Equal("даёт сдачи", TextOf(rig, "journal_temper_yak").Value);
        Assert.Equal("Снежная земля", TextOf(rig, "journal_land_yak").Value);
        Assert.Equal("Дневник природы", PageTitle(rig));
    }

    /// <summary>The page's title, the first label of its panel.</summary>
    private static string PageTitle(MenusRig rig) =>
        rig.Scene.FindIncludingInactive("comforts_journal_page")!.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>A journal of a long game: every kind met, and the widest figures each place can show.</summary>
    private static MemoryPrefs LongGame()
    {
        var store = new MemoryPrefs();
        var journal = new Game.journal.Journal(store);
        foreach (var kind in CreatureKinds.All)
        {
            journal.Meet(kind.Name, 30);
            var keys = Game.journal.Journal.KeysOf(kind.Name);
            // The counters are written straight to their keys, since reaching 9999 through Kill
            // would take thousands of calls. Meet still runs first, because an unmet kind shows
            // '?' and empty cells instead of its widest texts.
            store.SetInt(keys.Kills, 9999);
            store.SetInt(keys.Deaths, 9999);
        }
        foreach (var key in new[] { Game.journal.Journal.KillsKey, Game.journal.Journal.DeathsKey, Game.journal.Journal.HungerDeathsKey,
                     Game.journal.Journal.MealsKey, Game.journal.Journal.CoinsKey, Game.journal.Journal.CrystalsKey, Game.journal.Journal.BodiesEatenKey })
        {
            store.SetInt(key, 99999);
        }
        foreach (var food in FoodKinds.All)
        {
            store.SetInt(Game.journal.Journal.EatenKey(food.Name), 99999);
        }
        store.SetInt(Game.journal.Journal.BestLevelKey, 30);
        // 99 h 59 min, and nearly ten thousand kilometres in each land.
        store.SetFloat(Game.journal.Journal.LifeTimeKey, 359_999f);
        // 359,999 s is 99 × 3600 + 59 × 60 + 59, so one more second would reach 100 hours and need
        // a third digit. A float holds this whole number exactly.
        store.SetFloat(Game.journal.Journal.LongestLifeKey, 359_999f);
        foreach (var key in Game.journal.Journal.WalkedKeys)
        {
            store.SetFloat(key, 9_999_000f);
        }
        return store;
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, DesktopSettings.MaxScale)]
    public void Every_text_of_the_page_fits_its_box_on_one_line_and_the_page_fits_the_window(int width, int height, float language, float interfaceScale)
    {
        // Language and scale go into the store before the rig is built on it, so the page is laid
        // out with them from the start.
        var prefs = new MemoryPrefs();
        prefs.SetFloat(PrefKeys.Language, language);
        prefs.SetFloat(DesktopSettings.InterfaceScaleKey, interfaceScale);
        var rig = new MenusRig(prefs, width, height, LongGame());
        rig.Layer.OpenPause();
        rig.Layer.ShowJournal();
        rig.Frames(2);
        var page = rig.Scene.FindIncludingInactive("comforts_journal_page")!;
        // The page's first child must remain the panel: its box is the limit for the texts below,
        // and only texts inside it are counted.
        var panel = page.Transform.Children[0].GameObject;
        var panelBox = rig.Ui.Nodes[rig.Ui.IndexOf(panel)].Box;
        Assert.True(panelBox.X >= 0 && panelBox.Y >= 0 && panelBox.Right <= width + 0.5f && panelBox.Top <= height + 0.5f,
            $"the panel {panelBox} leaves the {width} x {height} window");
        int texts = 0;
        foreach (var node in rig.Ui.Nodes)
        {
            // Nodes without a text, or with an empty one, are skipped and not counted, as are
            // texts of other pages and of the rest of the interface.
            if (node.Text is not { Value.Length: > 0 } text || !Within(node.Object, panel))
            {
                continue;
            }
            float size = text.FontSize * MathF.Abs(node.Scale.Y);
            // Measure takes a single size, so the horizontal scale is folded into it. With font
            // size 20 and scale (0.5, 0.8), the height is 16, the squash 0.625, and the width is
            // measured at size 10.
            float squash = MathF.Abs(node.Scale.X) / MathF.Abs(node.Scale.Y);
            float w = TextLayout.Measure(text.Value, 0, text.Value.Length, size * squash, text.Bold ? _bold.Value : _regular.Value);
            var box = node.Box;
            Assert.True(w <= box.Width + 0.5f, $"'{text.Value}' ({node.Object.Name}) is {w:F1} px wide in a box of {box.Width:F1}");
            Assert.True(size <= box.Height + 0.5f, $"'{text.Value}' ({node.Object.Name}) is {size:F1} px high in a box of {box.Height:F1}");
            // Unlike the width and height checks, this one has no half-pixel allowance: a text's
            // box may touch the panel's edge but not cross it.
            Assert.True(box.X >= panelBox.X && box.Right <= panelBox.Right && box.Y >= panelBox.Y && box.Top <= panelBox.Top,
                $"'{text.Value}' ({node.Object.Name}) {box} leaves the panel {panelBox}");
            // The count keeps the loop from passing by checking nothing. It also catches a label
            // left empty, because the expected total takes six filled cells for each kind; ten
            // kinds would give 60 + 45 = 105 texts.
            texts++;
        }
        // A title, nine headings, six cells for each kind, a caption and a figure for each of the column's rows, and Back.
        Assert.Equal(1 + 9 + 6 * CreatureKinds.All.Length + 2 * 17 + 1, texts);
        // Readable at the smallest window: the table's letters at least 16 pixels high.
        var cell = rig.Ui.Nodes[rig.Ui.IndexOf(rig.Scene.FindIncludingInactive("journal_name_wolf")!)];
        Assert.True(JournalPage.TableFont * MathF.Abs(cell.Scale.Y) >= 16f, $"the table's letters are {JournalPage.TableFont * cell.Scale.Y:F1} px");
    }

    /// <summary>
    /// Climbs the parents from the object itself, so the ancestor counts as being within itself.
    /// Passing the root without a match gives false.
    /// </summary>
    private static bool Within(GameObject o, GameObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
