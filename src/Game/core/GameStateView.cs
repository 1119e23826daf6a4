using System.Numerics;
using Engine;
using Game.feedback;
using Game.garage;
using Game.player;

namespace Game.core;

/// <summary>
/// What a front-end may know of a loaded scene, found once by the contract's object names: the language,
/// whether the garage is open, whether the game's own display shows, where the animal stands and where the
/// follow camera looks. The front-end reads the game through this alone, so the behaviours' fields stay theirs.
/// A scene without one of the objects reads as English, garage closed, no animal, no follow camera.
/// </summary>
public sealed class GameStateView
{
    private readonly menu_garage? _garage;
    private readonly Transform? _player;
    private readonly GameObject? _gameDisplay;
    private readonly cabina_camera? _follow;
    private readonly SceneWatch? _watch;
    private readonly Game.journal.JournalWatch? _journal;

    public GameStateView(Scene? scene)
    {
        Scene = scene;
        if (scene == null)
        {
            return;
        }
        _garage = scene.FindIncludingInactive(SceneContract.GarageObject)?.GetComponent<menu_garage>();
        _player = scene.FindIncludingInactive(SceneContract.PlayerObject)?.Transform;
        _gameDisplay = scene.FindIncludingInactive(SceneContract.GameUi);
        _follow = scene.FindIncludingInactive(SceneContract.MainCamera)?.GetComponent<cabina_camera>();
        _watch = scene.FindSystem<SceneWatch>();
        _journal = scene.FindIncludingInactive(Game.journal.JournalSetup.ObjectName)?.GetComponent<Game.journal.JournalWatch>();
    }

    /// <summary>The scene this view reads.</summary>
    public Scene? Scene { get; }

    private menu_garage? Garage => _garage is { IsDestroyed: false } g ? g : null;

    /// <summary>The game's texts are Russian (by the one language rule).</summary>
    public bool Russian => Garage is { } g && SceneContract.IsRussian(g.language_nomber);

    /// <summary>The garage menu is open (creatures freeze, hunger stops).</summary>
    public bool GarageOpen => Garage is { garage: true };

    /// <summary>The game has hidden its own display (while the animal dies).</summary>
    public bool GameDisplayHidden => _gameDisplay is { IsDestroyed: false, ActiveSelf: false };

    /// <summary>Where the animal stands and its heading in degrees, or null when the scene has no animal.</summary>
    public (Vector3 Position, float Yaw)? Player =>
        _player is { GameObject.IsDestroyed: false } t ? (t.Position, t.EulerAngles.Y) : null;

    /// <summary>The journal of the wild and the run's statistics, or null in a scene that keeps none.</summary>
    public Game.journal.Journal? Journal => _journal is { IsDestroyed: false } j ? j.Journal : null;

    /// <summary>The object of the camera that follows the animal, or null when the scene has none.</summary>
    public GameObject? FollowCamera => _follow is { IsDestroyed: false } f ? f.GameObject : null;

    /// <summary>The point the follow camera looks at (its target raised by its look height), or null while it has no target.</summary>
    public Vector3? CameraPivot =>
        _follow is { IsDestroyed: false, target: { GameObject.IsDestroyed: false } target } f
            ? target.Position + new Vector3(0f, f.look_height, 0f)
            : null;

    /// <summary>
    /// Adds where each live creature now hunting the animal stands (the middle of its body): provoked or
    /// aggressive, chasing and biting. Nothing in a scene without creatures.
    /// </summary>
    public void Hunters(List<Vector3> into)
    {
        if (_watch == null)
        {
            return;
        }
        var creatures = _watch.Creatures;
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            if (c.Hunting && !c.neutral_type_enemy && !c.Dead && !c.Far && c.GameObject.ActiveInHierarchy)
            {
                into.Add(c.Transform.Position);
            }
        }
    }

    /// <summary>Opens the garage on its settings panel, as the garage's own two buttons do.</summary>
    public void OpenGarageSettings()
    {
        if (Garage is { } g)
        {
            g.button_garage_enter();
            g.button_garage_settings();
        }
    }
}
