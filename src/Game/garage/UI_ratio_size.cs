using System.Numerics;
using Engine;

namespace Game.garage;

/// <summary>
/// Fits the menu panels, authored for about 16:9, to the screen: wide screens shrink them, narrow ones
/// enlarge them. A desktop window can change shape, so the class is taken again whenever its size changes.
/// </summary>
public sealed class UI_ratio_size : Behaviour, IUpdatable
{
    // The panels are the garage menu's own (and the level-up panel), under the names the menu knows them by.
    [BindName("ui_panel_skill")] public GameObject? panel_skills;
    [BindName("ui_panel_ability")] public GameObject? panel_ability;
    [BindName("ui_panel_setting")] public GameObject? panel_settings;
    public GameObject? panel_1_round_frame;
    [BindName("UI_intro")] public GameObject? panel_game_firststart;
    [BindName("panel_new_level")] public GameObject? panel_game_newlevel;
    [BindName("ui_panel_no_money")] public GameObject? panel_nomoney;
    [BindName("ui_panel_no_diamonds")] public GameObject? panel_nodiamond;

    private float display_ratio;
    private float screen_height;
    private float screen_width;
    private int ratio_type;

    private int _seenWidth = -1;
    private int _seenHeight = -1;

    /// <summary>1 wide, 2 standard, 3 narrow, 0 none.</summary>
    public int RatioType => ratio_type;

    public float DisplayRatio => display_ratio;

    // Panel scales by class (wide, standard, narrow), in the order the panels are set.
    private static readonly float[] SkillsScale = [0.75f, 1f, 1.15f];
    private static readonly float[] AbilityScale = [0.75f, 1f, 1.15f];
    private static readonly float[] SettingsScale = [0.8f, 1f, 1f];
    private static readonly float[] RoundFrameScale = [0.7f, 1f, 1.3f];
    private static readonly float[] FirstStartScale = [0.8f, 1f, 1.2f];
    private static readonly float[] NewLevelScale = [0.8f, 1f, 1f];
    private static readonly float[] NoMoneyScale = [0.8f, 1f, 1f];
    private static readonly float[] NoDiamondScale = [0.8f, 1f, 1f];

    protected override void Start() => Classify();

    public void Update()
    {
        var device = Runtime.Services.Device;
        if (device.ScreenWidth != _seenWidth || device.ScreenHeight != _seenHeight)
        {
            Classify();
        }
    }

    /// <summary>The screen class of a ratio (width / height + 0.01), all bounds strict; 0 in the gaps between classes.</summary>
    public static int ClassOf(float displayRatio)
    {
        if (displayRatio > 1.9f)
        {
            return 1;
        }
        if (displayRatio < 1.89f && displayRatio > 1.51f)
        {
            return 2;
        }
        if (displayRatio < 1.5f)
        {
            return 3;
        }
        return 0;
    }

    private void Classify()
    {
        var device = Runtime.Services.Device;
        _seenWidth = device.ScreenWidth;
        _seenHeight = device.ScreenHeight;
        screen_height = _seenHeight;
        screen_width = _seenWidth;
        display_ratio = screen_width / screen_height + 0.01f;
        int type = ClassOf(display_ratio);
        if (type == 0)
        {
            // Between classes nothing is rescaled; what a panel has stays.
            ratio_type = 0;
            return;
        }
        ratio_type = type;
        int i = type - 1;
        SetScale(panel_skills, SkillsScale[i]);
        SetScale(panel_ability, AbilityScale[i]);
        SetScale(panel_settings, SettingsScale[i]);
        SetScale(panel_1_round_frame, RoundFrameScale[i]);
        SetScale(panel_game_firststart, FirstStartScale[i]);
        SetScale(panel_game_newlevel, NewLevelScale[i]);
        SetScale(panel_nomoney, NoMoneyScale[i]);
        SetScale(panel_nodiamond, NoDiamondScale[i]);
    }

    private static void SetScale(GameObject? panel, float s)
    {
        if (panel != null)
        {
            panel.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
