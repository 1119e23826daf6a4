using Engine;
using Engine.UI;
using Game.core;

// The folder shares the game manager's name; a namespace of that name would hide the class from its users.
namespace Game;

/// <summary>
/// The counts the game display shows beside the game manager's own: hunger as "value/max" like health and
/// energy, and the coins and crystals owned (the game manager writes those only into the garage screen).
/// It reads the vitals and the purse; it writes nothing back.
/// </summary>
public sealed class DisplayCounts : Behaviour, IUpdatable
{
    public Text? HUNGER_text_count;
    public Text? MONEY_count_game;
    public Text? DIAMOND_count_game;

    private game_manager? _manager;
    // Every text the hunger count can show, made once: it changes every few seconds for the whole game.
    private string[] _hungerTexts = [];
    private float _hungerTextsMax;
    private readonly TextCache<float> _money = new();
    private readonly TextCache<float> _diamond = new();

    protected override void Start()
    {
        _manager = Scene.FindIncludingInactive(SceneContract.GameManagerObject)?.GetComponent<game_manager>();
        Update();
    }

    public void Update()
    {
        if (_manager is { MaxHunger: > 0f } m && HUNGER_text_count != null)
        {
            HUNGER_text_count.Value = HungerText(m.HUNGER, m.MaxHunger);
        }
        _money.Show(MONEY_count_game, game_manager.money, static v => NumberText.Format(v));
        _diamond.Show(DIAMOND_count_game, game_manager.diamond, static v => NumberText.Format(v));
    }

    /// <summary>"value/max" as the other two counts write it, the value clamped as the bar is drawn (the belly empties to 0).</summary>
    private string HungerText(float hunger, float max)
    {
        if (max != _hungerTextsMax)
        {
            _hungerTextsMax = max;
            int top = (int)NumberText.RoundHalfEven(max);
            _hungerTexts = new string[Math.Max(top, 0) + 1];
            for (int i = 0; i < _hungerTexts.Length; i++)
            {
                _hungerTexts[i] = NumberText.CountText(i, max);
            }
        }
        int n = (int)NumberText.RoundHalfEven(Math.Clamp(hunger, 0f, max));
        return _hungerTexts[Math.Clamp(n, 0, _hungerTexts.Length - 1)];
    }
}
