using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using Game.core;
using Game.creatures;
using Game.world;

namespace Game.Tests.World;

/// <summary>The real world scene on an in-memory store, stepped in 1/60 s frames.</summary>
internal sealed class WorldFixture
{
    public readonly MemoryPrefs Prefs;
    public readonly GameRuntime Runtime;

    public WorldFixture(MemoryPrefs? prefs = null, IPrefs? journal = null)
    {
        GameStatics.ResetAll();
        Prefs = prefs ?? new MemoryPrefs();
        Runtime = new GameRuntime(Prefs);
        if (journal != null)
        {
            Runtime.Services.Journal = journal;
        }
        GameScenes.RegisterAll(Runtime.Scenes);
        Runtime.Start(Runtime.Scenes.Get(1)!);
    }

    public GameObject Object(string name) => Runtime.ActiveScene!.FindIncludingInactive(name)!;

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            Runtime.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// The animal keeps facing the creature from within reach and strikes whenever the attack button is ready,
    /// frame by frame until the creature dies or the seconds run out; <paramref name="eachFrame"/> runs after each frame.
    /// </summary>
    public void FightUntilDead(AI_controller creature, float seconds, Action? eachFrame = null)
    {
        var player = Object(SceneContract.PlayerObject);
        var attack = Object("Button_default_attack").GetComponent<Button>()!;
        for (int frame = 0; frame < seconds * 60f && !creature.Dead; frame++)
        {
            var to = creature.Transform.Position - player.Transform.Position;
            to.Y = 0f;
            if (to.Length() > 1.9f)
            {
                var stand = creature.Transform.Position - Vector3.Normalize(to) * 1.7f;
                player.Transform.Position = stand with { Y = player.Transform.Position.Y };
            }
            player.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(to));
            if (attack.IsClickable)
            {
                attack.Click();
            }
            Run(1f / 60f);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Public reference fields (scene objects, templates, labels, images, clips) that are still empty.</summary>
    public static List<string> EmptyReferences(object component) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(component) == null)
            .Select(f => f.Name)
            .ToList();
}
