using Engine;
using Engine.UI;
using Game.core;
using Game.progression;

namespace Game.garage;

/// <summary>The player's level in the garage's round frame, as the progression has it.</summary>
public sealed class garage_level_label : Behaviour, IUpdatable
{
    private experience_calculation? _progress;
    private Text? _label;
    private int _shown = int.MinValue;

    protected override void Start()
    {
        _progress = Scene.FindIncludingInactive(SceneContract.GameManagerObject)?.GetComponent<experience_calculation>();
        _label = GetComponent<Text>();
    }

    public void Update()
    {
        if (_progress == null || _label == null || _progress.my_lvl == _shown)
        {
            return;
        }
        _shown = _progress.my_lvl;
        _label.Value = NumberText.Format(_shown);
    }
}
