/*
 * Lays out the journal page and fills it from the game's Journal, which it only reads. After a
 * scene load DesktopMenus calls Clear and then Build, which creates the table and the right-hand
 * column with their value texts still empty. Refresh fills them later: it compares a small stamp
 * of the journal's state with _shown and returns early when they match, otherwise it rewrites the
 * rows through ShowKind and the figures through Show. Captions and headings take another path,
 * registered with the shared widgets, which switch their language. TakeInput handles leaving the
 * page and moving the focus.
 */
using System.Numerics;
using Desktop.Input;
using Engine;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.journal;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Menus;

/// <summary>
/// The journal of the wild, reached from the pause menu: every creature kind with its icon, name, land,
/// temperament, how many the animal killed, how many times it was killed by one and the highest level seen (a
/// dark silhouette and "?" for a kind not met yet); on the right the food eaten, the run's statistics and the
/// distance walked in each land. The game is paused while it shows, so its texts are made only on opening.
/// </summary>
internal sealed class JournalPage(DesktopMenus menus, MenuWidgets widgets, MenuFocus focus)
{
    public const int TableFont = 26;
    public const int ColumnFont = 24;

    private static readonly Color4 _headColor = new(0.75f, 0.85f, 1f);
    private static readonly Color4 _metIcon = new(0.95f, 0.93f, 0.88f);
    /// <summary>
    /// The silhouette is the kind's ordinary icon under a nearly black tint, so meeting a kind
    /// changes only the colour.
    /// </summary>
    private static readonly Color4 _unmetIcon = new(0.03f, 0.03f, 0.04f);

    /// <summary>One kind's row of the table.</summary>
    private sealed class KindRow(CreatureKind kind, Image icon, Text name, Text land, Text temper, Text kills, Text deaths, Text level)
    {
        public readonly CreatureKind Kind = kind;
        public readonly Image Icon = icon;
        /// <summary>
        /// These texts are created empty by Cell and written only by ShowKind.
        /// </summary>
        public readonly Text Name = name, Land = land, Temper = temper, Kills = kills, Deaths = deaths, Level = level;
    }

    /// <summary>A figure of the right-hand column, and how it is read and written.</summary>
    private enum Figure
    {
        /// <summary>
        /// A member needs a row made in BuildColumn before Refresh shows it, since Show looks its
        /// text up in _figures and a missing entry throws. The member's name also becomes part of
        /// the names of its interface objects.
        /// </summary>
        Apples, Pineapples, Fish, Prey,
        LifeTime, LongestLife, Deaths, HungerDeaths, Kills, Meals, Coins, Crystals, BestLevel,
        WalkedGreen, WalkedSnow, WalkedDesert, WalkedWater,
    }

    private readonly List<KindRow> _rows = new();
    private readonly Dictionary<Figure, Text> _figures = new();
    /// <summary>
    /// The state the texts were last written for; null means nothing has been written since Clear,
    /// which forces the next Refresh to write.
    /// </summary>
    private (int Version, bool Russian, int Life, int Walked)? _shown;

    /// <summary>The page's one button, Back.</summary>
    public List<Button> Focus { get; } = new();

    /// <summary>Forgets the rows of the scene before.</summary>
    public void Clear()
    {
        _rows.Clear();
        _figures.Clear();
        // The texts of a newly built page are empty. If the old stamp were kept and the journal
        // still matched it, Refresh would return early and leave them blank.
        _shown = null;
    }

    public GameObject Build(GameObject canvas)
    {
        // Only the focus list is emptied here, so Clear has to run before Build, or the rows of
        // the earlier scene would stay in _rows beside the new ones.
        Focus.Clear();
        var page = widgets.PageFrame(canvas, "comforts_journal_page", new(1800, 1000), "Journal of the wild", "Дневник природы", -24);
        var panel = MenuWidgets.PanelOf(page);
        BuildTable(panel);
        BuildColumn(panel);
        focus.Add(Focus, widgets.Button(panel, "comforts_journal_back", "Back", "Назад", new(0, -440), new(480, 72), menus.BackFromJournal, primary: true));
        return page;
    }

    // The table's columns: left edges of the texts, and the centres of the three counts.
    private const float IconX = -838, NameX = -805, LandX = -560, TemperX = -330, KillsX = -55, DeathsX = 85, LevelX = 225;
    /// <summary>
    /// Widths leave a gap of 10 between columns: names run from -805 to -570 and lands start at
    /// -560. The counts are centred, so kills span -120 to 10 and deaths 20 to 150. Widening one
    /// column means moving those to its right, and the last ends at 290, before the right-hand
    /// column at 350.
    /// </summary>
    private const float NameW = 235, LandW = 220, TemperW = 200, CountW = 130;
    /// <summary>
    /// Cell makes its boxes 34 high, so a row height of 37 leaves 3 between rows.
    /// </summary>
    private const float TableTop = 370, RowH = 37;

    private void BuildTable(GameObject panel)
    {
        // Starts 45 further left and is 45 wider, so the heading spans the icons too and still
        // ends where the names do.
        Head(panel, "journal_head_name", "Animal", "Животное", NameX - 45, NameW + 45, TableTop, TextAlign.Left);
        Head(panel, "journal_head_land", "Land", "Земля", LandX, LandW, TableTop, TextAlign.Left);
        Head(panel, "journal_head_temper", "Temper", "Нрав", TemperX, TemperW, TableTop, TextAlign.Left);
        // Cell wants a left edge while KillsX is a centre, so half the width is taken off: -55 -
        // 65 = -120. The other two counts do the same.
        Head(panel, "journal_head_kills", "Killed", "Убито", KillsX - CountW / 2, CountW, TableTop, TextAlign.Center);
        Head(panel, "journal_head_deaths", "Killed you", "Убил вас", DeathsX - CountW / 2, CountW, TableTop, TextAlign.Center);
        Head(panel, "journal_head_level", "Best level", "Макс. ур.", LevelX - CountW / 2, CountW, TableTop, TextAlign.Center);
        var kinds = CreatureKinds.All;
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            // The first kind sits at 370 - 42 = 328, the next at 291.
            float y = TableTop - 42 - i * RowH;
            var cell = panel.CreateChild("journal_icon_cell_" + kind.Name);
            UiPlace.Place(cell, new(0.5f, 0.5f), new(0.5f, 0.5f), new(IconX, y), new(36, 34));
            cell.AddComponent(new Image { Color = new Color4(0.24f, 0.27f, 0.31f, 1f), CornerRadius = 7 });
            var icon = cell.CreateChild("journal_icon_" + kind.Name);
            UiPlace.Place(icon, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(30, 30));
            // Starts as not met; ShowKind sets the real colour on the first Refresh.
            var image = icon.AddComponent(new Image { Sprite = kind.Icon, Color = _unmetIcon });
            _rows.Add(new KindRow(kind, image,
                Cell(panel, "journal_name_" + kind.Name, NameX, NameW, y, TextAlign.Left, TableFont, bold: true),
                Cell(panel, "journal_land_" + kind.Name, LandX, LandW, y, TextAlign.Left, TableFont),
                Cell(panel, "journal_temper_" + kind.Name, TemperX, TemperW, y, TextAlign.Left, TableFont),
                Cell(panel, "journal_kills_" + kind.Name, KillsX - CountW / 2, CountW, y, TextAlign.Center, TableFont),
                Cell(panel, "journal_deaths_" + kind.Name, DeathsX - CountW / 2, CountW, y, TextAlign.Center, TableFont),
                Cell(panel, "journal_level_" + kind.Name, LevelX - CountW / 2, CountW, y, TextAlign.Center, TableFont)));
        }
    }

    // The right-hand column: a caption on the left, its figure on the right.
    private const float ColumnX = 350, CaptionW = 330, FigureX = 680, FigureW = 180, ColumnRowH = 36;

    /// <summary>
    /// One running y is lowered before each line is placed, so adding a line pushes down all that
    /// follows. From 370 the food rows end at 226, the statistics run from a heading at 182 to
    /// -142, and the walked rows end at -330. The Back button is placed at -440, which limits how
    /// many more lines fit.
    /// </summary>
    private void BuildColumn(GameObject panel)
    {
        float y = TableTop;
        Head(panel, "journal_head_food", "Food eaten", "Съедено", ColumnX, CaptionW + FigureW, y, TextAlign.Left);
        // Each food's icon in its own colour, since the icons of the three foods share one shape.
        (Figure Figure, string Icon, Color4 Tint, string English, string Russian)[] food =
        [
            (Figure.Apples, FoodIcon(type_eat.Apple), new(1f, 0.45f, 0.38f), "Apples", "Яблоки"),
            (Figure.Pineapples, FoodIcon(type_eat.Ananas), new(1f, 0.82f, 0.3f), "Pineapples", "Ананасы"),
            (Figure.Fish, FoodIcon(type_eat.Fish), new(0.55f, 0.8f, 1f), "Fish", "Рыба"),
            (Figure.Prey, "icon_paw", _metIcon, "Prey", "Добыча"),
        ];
        foreach (var (figure, sprite, tint, english, russian) in food)
        {
            y -= ColumnRowH;
            var icon = panel.CreateChild("journal_food_icon_" + figure);
            UiPlace.Place(icon, new(0.5f, 0.5f), new(0.5f, 0.5f), new(ColumnX + 15, y), new(28, 28));
            icon.AddComponent(new Image { Sprite = sprite, Color = tint });
            // The caption gives 40 of its width to the icon, so its right edge stays at 680, where
            // the figures begin.
            Row(panel, figure, english, russian, ColumnX + 40, CaptionW - 40, y);
        }

        // The extra 8 sets the next heading apart from the block above it.
        y -= ColumnRowH + 8;
        Head(panel, "journal_head_stats", "Statistics", "Статистика", ColumnX, CaptionW + FigureW, y, TextAlign.Left);
        (Figure Figure, string English, string Russian)[] stats =
        [
            (Figure.LifeTime, "This life so far", "Эта жизнь длится"),
            (Figure.LongestLife, "Longest life", "Самая долгая жизнь"),
            (Figure.Deaths, "Deaths", "Гибели"),
            (Figure.HungerDeaths, "of them by hunger", "из них от голода"),
            (Figure.Kills, "Kills", "Добыто животных"),
            (Figure.Meals, "Meals", "Трапезы"),
            (Figure.Coins, "Coins picked up", "Подобрано монет"),
            (Figure.Crystals, "Crystals picked up", "Подобрано кристаллов"),
            (Figure.BestLevel, "Best level", "Лучший уровень"),
        ];
        foreach (var (figure, english, russian) in stats)
        {
            y -= ColumnRowH;
            // Hunger deaths are part of the Deaths line above, so the caption is indented; the
            // width shrinks by the same 24 to keep its right edge in place.
            float indent = figure == Figure.HungerDeaths ? 24 : 0;
            Row(panel, figure, english, russian, ColumnX + indent, CaptionW - indent, y);
        }

        y -= ColumnRowH + 8;
        Head(panel, "journal_head_walked", "Distance walked", "Пройдено", ColumnX, CaptionW + FigureW, y, TextAlign.Left);
        (Figure Figure, spawnland_enemy Land)[] walked =
        [
            (Figure.WalkedGreen, spawnland_enemy.Green_land), (Figure.WalkedSnow, spawnland_enemy.Snow_land),
            (Figure.WalkedDesert, spawnland_enemy.Savana_land), (Figure.WalkedWater, spawnland_enemy.Water_land),
        ];
        foreach (var (figure, land) in walked)
        {
            y -= ColumnRowH;
            // The land names come from the same MenuTexts.Land as the table's Land column, so both
            // places use the same words.
            Row(panel, figure, MenuTexts.Land(land, false), MenuTexts.Land(land, true), ColumnX, CaptionW, y);
        }
    }

    /// <summary>
    /// First throws when no food has this kind, so a missing entry stops the page from being built
    /// instead of leaving a blank icon.
    /// </summary>
    private static string FoodIcon(type_eat kind) => FoodKinds.All.First(f => f.Kind == kind).Icon;

    private void Row(GameObject panel, Figure figure, string english, string russian, float x, float width, float y)
    {
        var caption = Cell(panel, "journal_caption_" + figure, x, width, y, TextAlign.Left, ColumnFont);
        widgets.Bilingual(caption, english, russian);
        // Only the figure's text is kept, for Show to write to; the caption is left to the
        // widgets, which handle its language.
        _figures[figure] = Cell(panel, "journal_figure_" + figure, FigureX, FigureW, y, TextAlign.Right, ColumnFont, bold: true);
    }

    private void Head(GameObject panel, string name, string english, string russian, float left, float width, float y, TextAlign align)
    {
        var label = Cell(panel, name, left, width, y, align, 24, bold: true, _headColor);
        widgets.Bilingual(label, english, russian);
    }

    /// <summary>A one-line label whose box starts at <paramref name="left"/>.</summary>
    private static Text Cell(GameObject panel, string name, float left, float width, float y, TextAlign align, int size, bool bold = false,
        Color4? color = null)
    {
        var o = UiPlace.Label(panel, name, "", size, align, bold, color);
        // The pivot at the left middle makes x the left edge and y the vertical centre, so a wider
        // box grows only to the right.
        UiPlace.Place(o, new(0.5f, 0.5f), new(0.5f, 0.5f), new(left, y), new(width, 34), pivot: new(0, 0.5f));
        return o.GetComponent<Text>()!;
    }

    /// <summary>The frame's keys while the page is open: Esc, the menu button or B go back to the pause menu.</summary>
    public void TakeInput(List<KeyboardKey> keys)
    {
        var bindings = menus.Bindings;
        // The menu button is looked up in the current bindings at each call, so a rebind counts at
        // once, while Esc and B work whatever is bound.
        if (keys.Contains(KeyboardKey.Escape) || focus.PadPressed(bindings.Pad(ControlAction.Menu)) || focus.PadPressed(GamepadButton.RightFaceRight))
        {
            // A key taken here is not a click a playback could find, so the way back is recorded by name.
            menus.Recorder?.Action("menu").Word("back").EndLine();
            menus.BackFromJournal();
        }
        else
        {
            focus.Navigate(keys, Focus, columns: 1, menus.Recorder);
        }
    }

    /// <summary>Writes what the journal holds, when it changed since it was last written.</summary>
    public void Refresh(bool ru, Journal? journal)
    {
        // With no journal the texts and the stamp both stay as they are.
        if (journal == null)
        {
            return;
        }
        float walked = 0f;
        foreach (var land in Journal.WalkedLands)
        {
            walked += journal.Walked(land);
        }
        // Version stands for the journal's recorded changes and the language is included so that a
        // switch rewrites the texts. Life and total distance are cut to whole numbers, which
        // limits rewriting: 61.2 and 61.9 seconds give the same stamp, and 62.0 gives a new one.
        var now = (journal.Version, ru, (int)journal.LifeSeconds, (int)walked);
        // A null _shown equals no stamp, so the first call after Clear goes on to write.
        if (_shown == now)
        {
            return;
        }
        _shown = now;
        foreach (var row in _rows)
        {
            ShowKind(row, journal, ru);
        }
        // Food is looked up here by text id, while the icons in BuildColumn go by type_eat; adding
        // a food means touching both, along with Figure.
        Show(Figure.Apples, Count(journal.Eaten("apple")));
        Show(Figure.Pineapples, Count(journal.Eaten("ananas")));
        Show(Figure.Fish, Count(journal.Eaten("fish")));
        Show(Figure.Prey, Count(journal.BodiesEaten));
        // Durations and distances take the language because their text depends on it; plain counts
        // do not.
        Show(Figure.LifeTime, MenuTexts.Duration(journal.LifeSeconds, ru));
        Show(Figure.LongestLife, MenuTexts.Duration(journal.LongestLife, ru));
        Show(Figure.Deaths, Count(journal.Deaths));
        Show(Figure.HungerDeaths, Count(journal.HungerDeaths));
        Show(Figure.Kills, Count(journal.TotalKills));
        Show(Figure.Meals, Count(journal.Meals));
        Show(Figure.Coins, Count(journal.Coins));
        Show(Figure.Crystals, Count(journal.Crystals));
        Show(Figure.BestLevel, Count(journal.BestPlayerLevel));
        Show(Figure.WalkedGreen, MenuTexts.Distance(journal.Walked(spawnland_enemy.Green_land), ru));
        Show(Figure.WalkedSnow, MenuTexts.Distance(journal.Walked(spawnland_enemy.Snow_land), ru));
        Show(Figure.WalkedDesert, MenuTexts.Distance(journal.Walked(spawnland_enemy.Savana_land), ru));
        Show(Figure.WalkedWater, MenuTexts.Distance(journal.Walked(spawnland_enemy.Water_land), ru));
    }

    private static void ShowKind(KindRow row, Journal journal, bool ru)
    {
        var kind = row.Kind;
        // The kind's Name is the key for each journal lookup in this method; NameEn and NameRu are
        // only for display.
        bool met = journal.Met(kind.Name);
        row.Icon.Color = met ? _metIcon : _unmetIcon;
        MenuWidgets.SetText(row.Name, met ? MenuTexts.Pick(ru, kind.NameEn, kind.NameRu) : "?");
        MenuWidgets.SetText(row.Land, met ? MenuTexts.Land(kind.Land, ru) : "");
        MenuWidgets.SetText(row.Temper, met ? MenuTexts.Temperament(kind.Temperament, ru) : "");
        // An unmet kind gets a blank instead of a 0, so that 0 is left to mean a kind that was met
        // but not killed.
        MenuWidgets.SetText(row.Kills, met ? Count(journal.Kills(kind.Name)) : "");
        MenuWidgets.SetText(row.Deaths, met ? Count(journal.DeathsBy(kind.Name)) : "");
        MenuWidgets.SetText(row.Level, met ? Count(journal.BestLevel(kind.Name)) : "");
    }

    /// <summary>
    /// Works only after Build has filled _figures.
    /// </summary>
    private void Show(Figure figure, string text) => MenuWidgets.SetText(_figures[figure], text);

    private static string Count(int n) => NumberText.Format(n);
}
