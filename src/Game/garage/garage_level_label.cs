/*
 * Copies my_lvl from the game manager's experience_calculation to this object's text on each
 * update; when that component is not found in Start, the label keeps the text it had.
 */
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
    private readonly TextCache<int> _text = new();

    protected override void Start()
    {
        _progress = Scene.FindIncludingInactive(SceneContract.GameManagerObject)?.GetComponent<experience_calculation>();
        _label = GetComponent<Text>();
    }

    public void Update()
    {
        if (_progress != null)
        {
            // The static lambda captures nothing, so this repeated call allocates no closure.
            _text.Show(_label, _progress.my_lvl, static level => NumberText.Format(level));
        }
    }
}
