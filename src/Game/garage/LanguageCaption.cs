using Engine;
using Engine.UI;
using Game.core;

namespace Game.garage;

/// <summary>
/// A fixed caption in the player's language: shows <see cref="english"/> or <see cref="russian"/> on its
/// object's text by the garage's language, and follows a change of language at once.
/// </summary>
public sealed class LanguageCaption : Behaviour, IUpdatable
{
    public string english = "";
    public string russian = "";

    /// <summary>Font size for the Russian caption where its longer words need a smaller one (0 keeps the size).</summary>
    public int russian_font_size;

    private menu_garage? _garage;
    private Text? _text;
    private bool? _shownRussian;
    private int _englishSize;

    protected override void Start()
    {
        _garage = Scene.FindIncludingInactive(SceneContract.GarageObject)?.GetComponent<menu_garage>();
        _text = GetComponent<Text>();
        _englishSize = _text?.FontSize ?? 0;
        Update();
    }

    public void Update()
    {
        if (_text == null)
        {
            return;
        }
        bool russianNow = _garage != null && SceneContract.IsRussian(_garage.language_nomber);
        if (_shownRussian != russianNow)
        {
            _shownRussian = russianNow;
            _text.Value = russianNow ? russian : english;
            _text.FontSize = russianNow && russian_font_size > 0 ? russian_font_size : _englishSize;
        }
    }
}
