using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A runtime running one small scene built by the test, stepped at 60 frames a second.</summary>
internal sealed class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public PhysicsScene(Action<Scene> build, ulong seed = 1)
    {
        Runtime = new GameRuntime(new MemoryPrefs(), seed: seed);
        Runtime.Start(new SceneDefinition(0, "physics", build));
    }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene!;

    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Tick(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Runtime.Tick(Frame);
        }
        return condition();
    }

    public GameObject Get(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// <summary>A terrain of <paramref name="cells"/> x <paramref name="cells"/> unit cells at the origin, heights from a function of x and z.</summary>
    public static TerrainCollider Terrain(Scene s, int cells, Func<float, float, float> height, string name = "ground")
    {
        var heights = new float[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                heights[z * (cells + 1) + x] = height(x, z);
            }
        }
        var t = s.CreateObject(name).AddComponent<TerrainCollider>();
        t.SetHeights(cells, cells, 1f, heights);
        return t;
    }

    public static BoxCollider Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = s.CreateObject(name, position);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody Ball(Scene s, string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = s.CreateObject(name, position);
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        return rb;
    }
}

/// <summary>Writes every contact hook it receives, with the frame and physics time it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(string Kind, string Other, long Frame, double StepTime)> Events = new();

    public int Count(string kind, string? other = null) =>
        Events.Count(e => e.Kind == kind && (other == null || e.Other == other));

    public IEnumerable<string> Kinds(string other) => Events.Where(e => e.Other == other).Select(e => e.Kind);

    private void Add(string kind, GameObject other) => Events.Add((kind, other.Name, Runtime.Frame, Time.FixedTime));

    protected internal override void OnTriggerEnter(GameObject other) => Add("trigger-enter", other);

    protected internal override void OnTriggerExit(GameObject other) => Add("trigger-exit", other);

    protected internal override void OnCollisionEnter(GameObject other) => Add("enter", other);

    protected internal override void OnCollisionStay(GameObject other) => Add("stay", other);

    protected internal override void OnCollisionExit(GameObject other) => Add("exit", other);
}

/// <summary>Calls a function each physics step, before the world steps.</summary>
internal sealed class FixedDriver : Behaviour, IFixedUpdatable
{
    public Action<FixedDriver>? Step;

    public void FixedUpdate() => Step?.Invoke(this);
}

/// <summary>Calls a function once a frame.</summary>
internal sealed class FrameDriver : Behaviour, IUpdatable
{
    public Action<FrameDriver>? Frame;

    public void Update() => Frame?.Invoke(this);
}
