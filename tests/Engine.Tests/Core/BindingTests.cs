/*
 * Tests how a behaviour's public fields are filled by name from the scene and its declared assets,
 * and what WiringCheck reports when that goes wrong. Wired holds the fields under test, and Full
 * creates a target for each one that must be filled. Each test builds a scene in the fixture's
 * callback, usually spoils one thing there, and then compares the bound fields or the list of
 * problems. Spoiling has to happen inside the callback, because binding follows it and comes
 * before Awake.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Engine.Tests.Core;

public class BindingTests
{
    /// <summary>
    /// The field names are the lookup keys, so renaming one means renaming the object or asset made
    /// for it in the tests.
    /// </summary>
    public sealed class Wired : Behaviour
    {
        public GameObject? point;
        public Transform? aim;
        public Marker? marker;
        public Template? shot;
        public AudioClip? ding;
        /// <summary>
        /// May stay empty without being reported.
        /// </summary>
        [OptionalRef] public GameObject? extra;
        /// <summary>
        /// An object name with a space cannot be a field name, so the attribute supplies it.
        /// </summary>
        [BindName("Main Camera")] public GameObject? view;
        /// <summary>
        /// Left for code to fill: neither bound nor reported while null.
        /// </summary>
        [SetByCode] public GameObject? target;
        /// <summary>
        /// Filled from the children of the object named "spots", not from several objects of that
        /// name.
        /// </summary>
        public Transform[]? spots;
        public string? SeenAtAwake;

        /// <summary>
        /// Records the parent's name during Awake, which shows both that point was already bound by
        /// then and which of several points was taken.
        /// </summary>
        protected internal override void Awake() => SeenAtAwake = point?.Transform.Parent?.GameObject.Name ?? "(none)";
    }

    public sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Point and aim go under the owner, the rest at scene level or among the declared assets.
    /// Nothing is made for extra and target, which may stay empty.
    /// </summary>
    private static void Full(Scene s, GameObject owner)
    {
        owner.CreateChild("point");
        owner.CreateChild("aim");
        s.CreateObject("marker").AddComponent<Marker>();
        s.CreateObject("Main Camera");
        var spots = s.CreateObject("spots");
        // Different x positions let a test check the order of the array as well as its length.
        spots.CreateChild("a", new Vector3(1f, 0f, 0f));
        spots.CreateChild("b", new Vector3(2f, 0f, 0f));
        s.Declare(new Template("shot", sc => sc.CreateObject("shot")));
        s.Declare("ding", new AudioClip("ding", 0.2f));
    }

    [Fact]
    public void Every_kind_of_reference_is_filled_by_name_before_creation_and_the_own_tree_wins()
    {
        Wired? w = null;
        GameObject? owner = null;
        var f = new SceneFixture(s =>
        {
            // A second "point" elsewhere in the scene: the one under the behaviour's own root is taken.
            s.CreateObject("elsewhere").CreateChild("point");
            owner = s.CreateObject("owner");
            // Wired sits on a child while its point will be a sibling, so the search must start
            // from the root of the tree. The targets are made only afterwards, so binding cannot
            // happen as the component is added.
            w = owner.CreateChild("body").AddComponent<Wired>();
            Full(s, owner);
        });

        Assert.Equal("owner", w!.SeenAtAwake);
        Assert.Equal("aim", w.aim!.GameObject.Name);
        Assert.NotNull(w.marker);
        Assert.Equal("shot", w.shot!.Name);
        Assert.Equal("ding", w.ding!.Name);
        Assert.Equal("Main Camera", w.view!.Name);
        Assert.Null(w.extra);
        Assert.Null(w.target);
        Assert.Equal([1f, 2f], w.spots!.Select(t => t.Position.X));
        // The whole list is compared: the point that lost is the only problem, and the empty extra
        // and target add none.
        Assert.Equal(["'elsewhere/point' is named after a field, but nothing binds it"], WiringCheck.Run(f.Scene));
    }

    [Fact]
    public void Missing_twice_found_and_wrongly_typed_references_are_reported_with_behaviour_and_field()
    {
        var f = new SceneFixture(s =>
        {
            var owner = s.CreateObject("owner");
            owner.AddComponent<Wired>();
            Full(s, owner);
            owner.CreateChild("aim");          // a second aim in the same tree
            // The rename comes first, so that "marker" afterwards names only the bare object.
            s.FindIncludingInactive("marker")!.Name = "marker_renamed";
            s.CreateObject("marker");          // a marker without the component
        });

        var problems = WiringCheck.Run(f.Scene);
        Assert.Contains(problems, p => p.StartsWith("Wired.aim on 'owner'") && p.Contains("2 objects named 'aim'"));
        Assert.Contains(problems, p => p.StartsWith("Wired.marker on 'owner'") && p.Contains("has no Marker"));
        Assert.DoesNotContain(problems, p => p.Contains("extra") || p.Contains("target"));
        Assert.Contains(f.LogLines, l => l.Contains("scene wiring: Wired.aim"));
    }

    [Fact]
    public void A_renamed_object_leaves_its_field_unfilled_and_an_unused_name_or_asset_is_reported()
    {
        var f = new SceneFixture(s =>
        {
            var owner = s.CreateObject("owner");
            owner.AddComponent<Wired>();
            Full(s, owner);
            // The object still exists, but the lookup goes by name alone, so the field stays
            // empty.
            owner.Transform.Find("point")!.GameObject.Name = "point_old";
            s.Declare(new Template("unused_shot", sc => sc.CreateObject("x")));
        });
        var problems = WiringCheck.Run(f.Scene);
        Assert.Contains("Wired.point on 'owner': nothing named 'point'", problems);
        Assert.Contains(problems, p => p.Contains("'unused_shot' is declared, but nothing binds it"));
    }

    [Fact]
    public void An_object_named_after_a_field_that_was_given_by_hand_is_reported_as_unbound()
    {
        var f = new SceneFixture(s =>
        {
            var owner = s.CreateObject("owner");
            var w = owner.AddComponent<Wired>();
            Full(s, owner);
            // A field that already has a value is kept by the binding, which leaves owner/aim
            // without a user.
            w.aim = s.CreateObject("other").Transform;
        });
        var problems = WiringCheck.Run(f.Scene);
        Assert.Equal(["'owner/aim' is named after a field, but nothing binds it"], problems);
    }

    [Fact]
    public void A_template_instance_binds_its_own_tree_first_then_the_scene_and_the_check_looks_inside_templates()
    {
        var template = new Template("creature", s =>
        {
            var root = s.CreateObject("creature");
            root.AddComponent<Wired>();
            root.CreateChild("point");
            root.CreateChild("aim");
            return root;
        });
        var f = new SceneFixture(s =>
        {
            // Competes with the instance's own aim and must lose to it.
            s.CreateObject("aim");
            s.CreateObject("marker").AddComponent<Marker>();
            s.CreateObject("Main Camera");
            s.CreateObject("spots");
            s.Declare(new Template("shot", sc => sc.CreateObject("shot")));
            s.Declare("ding", new AudioClip("ding", 0.2f));
            // No field has this name, so the array itself is reported. Declaring it also puts the
            // template within the check's reach.
            s.Declare("unused_array", new[] { template });
        });
        // The scene is already running, so this instance is bound as it is made, again before its
        // Awake.
        var made = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var w = made.GetComponent<Wired>()!;
        Assert.Equal("creature", w.SeenAtAwake);
        Assert.Same(made.Transform.Find("aim"), w.aim);
        // The scene's "spots" has no children, which gives an empty array and not null.
        Assert.Empty(w.spots!);

        var problems = WiringCheck.Run(f.Scene);
        // The scene's own "aim" lost to the instance's: nothing binds it.
        Assert.Equal(["'aim' is named after a field, but nothing binds it", "the asset 'unused_array' is declared, but nothing binds it"], problems);
    }

    [Fact]
    public void A_declared_name_is_declared_once_and_a_probe_can_replace_it()
    {
        Wired? w = null;
        var probe = new Template("shot", sc => sc.CreateObject("probe"));
        _ = new SceneFixture(s =>
        {
            var owner = s.CreateObject("owner");
            w = owner.AddComponent<Wired>();
            Full(s, owner);
            // A second declaration under a taken name throws, so a clash cannot silently change
            // what a field receives.
            Assert.Throws<InvalidOperationException>(() => s.Declare(new Template("shot", sc => sc.CreateObject("y"))));
            // Replace is the deliberate way to swap an asset. It runs before the fields are bound,
            // so w.shot receives the probe itself.
            s.Wiring.Replace("shot", probe);
        });
        Assert.Same(probe, w!.shot);
    }
}
