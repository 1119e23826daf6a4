using System.Numerics;
using Engine;
using Game.creatures;
using Game.population;

namespace Game.feedback;

/// <summary>
/// Keeps lists of what the player's feedback looks at (creatures, food, damage volumes) as the scene adds
/// and removes them, so nothing has to walk the whole scene each frame; it also notes the pickups that
/// were taken. It only watches: the behaviours it lists go on exactly as they would without it.
/// </summary>
public sealed class SceneWatch : SceneSystem
{
    private readonly List<AI_controller> _creatures = new();
    private readonly List<AI_Eat> _food = new();
    private readonly List<BulletScript> _newVolumes = new();
    private readonly List<(Vector3 Position, bool Crystal)> _taken = new();

    /// <summary>The watch of the scene, made (and filled with what the scene already holds) on first use.</summary>
    public static SceneWatch Of(Scene scene)
    {
        var watch = scene.FindSystem<SceneWatch>();
        if (watch != null)
        {
            return watch;
        }
        watch = scene.GetSystem<SceneWatch>();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (int k = 0; k < components.Count; k++)
            {
                watch.ComponentAdded(components[k]);
            }
        }
        return watch;
    }

    /// <summary>Every creature of the scene, alive or dead, shown or not.</summary>
    public IReadOnlyList<AI_controller> Creatures => _creatures;

    /// <summary>Every food item of the scene.</summary>
    public IReadOnlyList<AI_Eat> Food => _food;

    /// <summary>Coins taken in this scene so far (for the journal, which must not take the feedback's list).</summary>
    public int CoinsTaken { get; private set; }

    public int CrystalsTaken { get; private set; }

    /// <summary>Damage volumes added since the last <see cref="TakeNewVolumes"/>.</summary>
    public void TakeNewVolumes(List<BulletScript> into)
    {
        into.AddRange(_newVolumes);
        _newVolumes.Clear();
    }

    /// <summary>Coins and crystals taken since the last call: where each lay and whether it was a crystal.</summary>
    public void TakePickups(List<(Vector3 Position, bool Crystal)> into)
    {
        into.AddRange(_taken);
        _taken.Clear();
    }

    public override void ComponentAdded(Component component)
    {
        switch (component)
        {
            case AI_controller c:
                _creatures.Add(c);
                break;
            case AI_Eat f:
                _food.Add(f);
                break;
            case BulletScript b:
                _newVolumes.Add(b);
                break;
        }
    }

    public override void ComponentRemoved(Component component)
    {
        switch (component)
        {
            case AI_controller c:
                _creatures.Remove(c);
                break;
            case AI_Eat f:
                _food.Remove(f);
                break;
            case BulletScript b:
                _newVolumes.Remove(b);
                break;
            // A pickup goes only when the animal takes it or when its roll made it nothing; a scene being
            // unloaded takes the rest.
            case moneta m when (m.IsCoin || m.IsCrystal) && !Scene.IsUnloading:
                _taken.Add((m.Transform.Position, m.IsCrystal));
                if (m.IsCrystal)
                {
                    CrystalsTaken++;
                }
                else
                {
                    CoinsTaken++;
                }
                break;
        }
    }
}
