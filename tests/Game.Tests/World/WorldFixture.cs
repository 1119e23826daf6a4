using System.Reflection;
using Engine;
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

    /// <summary>Public reference fields (scene objects, templates, labels, images, clips) that are still empty.</summary>
    public static List<string> EmptyReferences(object component) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(component) == null)
            .Select(f => f.Name)
            .ToList();
}
