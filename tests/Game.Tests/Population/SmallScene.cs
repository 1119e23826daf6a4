using System.Numerics;
using Engine;

namespace Game.Tests.Population;

/// <summary>A scene built by the test, on a seeded runtime with a log kept in memory, stepped in 1/64 s frames.</summary>
internal sealed class SmallScene
{
    public const float Dt = 1f / 64f;
    public const string Name = "small";

    private readonly List<string> _lines;

    public SmallScene(Action<Scene> build, ulong seed = 1, IPrefs? prefs = null, Action<Scene>? world = null)
    {
        GameStatics.ResetAll();
        Prefs = prefs ?? new MemoryPrefs();
        Runtime = new GameRuntime(Prefs, GameLog.InMemory(out _lines), seed);
        Runtime.Scenes.Register(new SceneDefinition(0, Name, build));
        Runtime.Scenes.Register(new SceneDefinition(1, "next", world ?? (s => s.CreateObject("next_scene"))));
        Runtime.Start(Runtime.Scenes.Get(Name)!);
    }

    public IPrefs Prefs { get; }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene!;

    public IReadOnlyList<string> Log => _lines;

    public double Time => Runtime.Clock.Time;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(Dt);
        }
    }

    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Dt));

    public GameObject Obj(string name) => Scene.FindIncludingInactive(name)!;

    public int CountTagged(string tag) => Scene.FindAllWithTag(tag).Count;

    public List<GameObject> Named(string name) => Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    /// <summary>A template whose root carries only a name and a tag.</summary>
    public static Template Tagged(string name, string tag) => new(name, s =>
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        return o;
    });

    /// <summary>An object holding one child point per position, for the point-array fields.</summary>
    public static GameObject Points(Scene scene, string name, params Vector3[] at)
    {
        var holder = scene.CreateObject(name);
        foreach (var p in at)
        {
            holder.CreateChild(name + "_point", p);
        }
        return holder;
    }
}

/// <summary>Runs its action once, after every frame update of the frame it is armed in.</summary>
internal sealed class LateCall : Behaviour, ILateUpdatable
{
    public Action? Action;

    public void LateUpdate()
    {
        var a = Action;
        Action = null;
        a?.Invoke();
    }
}
