/*
 * Checks how scenes are registered, found and replaced. A load or reload is only a request: the
 * running scene finishes its frame, then a new one is built from the definition, with fresh
 * instances but the same static fields.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneReloadTests
{
    private sealed class Keeper : Behaviour, IUpdatable
    {
        public static int SharedCount;
        public int OwnCount;

        protected internal override void Start() => SharedCount++;

        public void Update() => OwnCount++;
    }

    [Fact]
    public void A_reload_keeps_static_fields_and_rebuilds_instances_at_the_end_of_the_frame()
    {
        // Static state outlives the scene and the test, so the count is set to zero here.
        Keeper.SharedCount = 0;
        var f = new SceneFixture(s => s.CreateObject("k").AddComponent<Keeper>(), name: "reload-test", index: 11);
        f.Step(5);
        var first = f.Scene.Find("k")!.GetComponent<Keeper>()!;
        Assert.Equal(5, first.OwnCount);
        var sceneBefore = f.Scene;
        f.Runtime.Scenes.ReloadActive();
        Assert.Same(sceneBefore, f.Scene); // not before the frame ends
        f.Step();
        Assert.NotSame(sceneBefore, f.Scene);
        Assert.True(first.IsDestroyed);
        var second = f.Scene.Find("k")!.GetComponent<Keeper>()!;
        // The new Keeper was built at the end of a frame that the old scene used up, so it has had
        // no Update yet. Its Start, the second one counted, comes with the next Step.
        Assert.Equal(0, second.OwnCount);
        f.Step();
        Assert.Equal(1, second.OwnCount);
        Assert.Equal(2, Keeper.SharedCount);
        Assert.Equal("reload-test", f.Scene.Name);
        Assert.Equal(11, f.Scene.BuildIndex);
    }

    [Fact]
    public void Scenes_are_reached_by_index_and_by_name()
    {
        var f = new SceneFixture(_ => { });
        var other = new SceneDefinition(3, "other", s => s.CreateObject("x"));
        f.Runtime.Scenes.Register(other);
        Assert.Same(other, f.Runtime.Scenes.Resolve("3"));
        Assert.Same(other, f.Runtime.Scenes.Resolve("other"));
        Assert.Null(f.Runtime.Scenes.Resolve("nope"));
        f.Runtime.Scenes.LoadScene(3);
        f.Step();
        Assert.NotNull(f.Scene.Find("x"));
        // Index 3 already belongs to "other", and a different name does not make the definition
        // acceptable.
        Assert.Throws<InvalidOperationException>(() => f.Runtime.Scenes.Register(new SceneDefinition(3, "dup", _ => { })));
    }
}
