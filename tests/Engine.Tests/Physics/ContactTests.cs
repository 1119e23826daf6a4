/*
 * Checks which contact hooks the physics world sends, to whom, how often and when, for solid
 * contacts and for triggers. Scenes are built in a PhysicsScene callback that stores ContactLog
 * components in captured variables; the test then advances frames and reads the logged kinds,
 * partners and times. Changes that must happen in the middle of a frame are made by a FrameDriver,
 * which acts once when the test raises a flag. Distances and speeds are chosen so that the
 * expected moment of a contact can be worked out by hand.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Landing_on_the_ground_enters_once_stays_every_step_and_exits_once_when_lifted()
    {
        ContactLog? boxLog = null;
        ContactLog? groundLog = null;
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            groundLog = PhysicsScene.Terrain(s, 8, (_, _) => 0f).GameObject.AddComponent<ContactLog>();
            var box = PhysicsScene.Box(s, "box", new Vector3(4.3f, 1.5f, 4.4f), Vector3.One);
            rb = box.GameObject.AddComponent<RigidBody>();
            boxLog = box.GameObject.AddComponent<ContactLog>();
        });
        Assert.True(scene.RunUntil(() => boxLog!.Count("enter") > 0, 2f));
        scene.Seconds(1f);
        Assert.Equal(1, boxLog!.Count("enter", "ground"));
        Assert.Equal(1, groundLog!.Count("enter", "box"));
        Assert.Equal(0, boxLog.Count("exit"));
        // One stay per step since the enter (the enter step included).
        double entered = boxLog.Events.First(e => e.Kind == "enter").StepTime;
        // Counts the steps from the enter up to now, both included: an enter at 0.30 and a clock
        // at 1.30 give 50 + 1 = 51. Rounding absorbs the error of dividing by 0.02.
        int steps = (int)Math.Round((scene.Runtime.Clock.FixedTime - entered) / 0.02) + 1;
        Assert.Equal(steps, boxLog.Count("stay", "ground"));
        Assert.Equal(steps, groundLog.Count("stay", "box"));

        // Lifting by 5 breaks the contact in one go, and the fall back takes about a second, so
        // the frames checked below end before it can land again.
        rb!.Transform.Position += new Vector3(0, 5, 0);
        scene.Frames(2);
        Assert.Equal(1, boxLog.Count("exit", "ground"));
        Assert.Equal(1, groundLog.Count("exit", "box"));
        // A pair that had ended without being forgotten would go on adding stays during the next
        // ten frames.
        int stays = boxLog.Count("stay");
        scene.Frames(10);
        Assert.Equal(stays, boxLog.Count("stay"));
    }

    [Fact]
    public void A_moving_trigger_lying_in_the_terrain_reports_the_box_beside_it_but_never_the_ground()
    {
        ContactLog? log = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 16, (x, z) => 0.3f * MathF.Sin(x) * MathF.Cos(z));
            PhysicsScene.Box(s, "rock", new Vector3(9f, 0.5f, 8f), Vector3.One);
            var sphere = s.CreateObject("notice", new Vector3(8f, 0f, 8f));
            sphere.AddComponent(new SphereCollider { Radius = 4f, IsTrigger = true });
            // The body makes this a moving trigger, and without gravity it hangs where it was put,
            // with the uneven ground running through its middle.
            sphere.AddComponent(new RigidBody { UseGravity = false });
            log = sphere.AddComponent<ContactLog>();
        });
        scene.Seconds(0.5f);
        Assert.Equal(1, log!.Count("trigger-enter", "rock"));
        Assert.Equal(0, log.Count("trigger-enter", "ground"));
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_leaves_once_on_both_sides()
    {
        ContactLog? zoneLog = null;
        ContactLog? ballLog = null;
        var scene = new PhysicsScene(s =>
        {
            zoneLog = PhysicsScene.Box(s, "zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true)
                .GameObject.AddComponent<ContactLog>();
            var ball = PhysicsScene.Ball(s, "ball", new Vector3(0, 1, 0), radius: 0.3f, gravity: false);
            // With neither damping nor gravity the ball keeps 4 units a second, so a time
            // multiplied by 4 is its distance from x = 0.
            ball.LinearDamping = 0f;
            ball.Velocity = new Vector3(4, 0, 0);
            ballLog = ball.GameObject.AddComponent<ContactLog>();
        });
        scene.Seconds(3f);
        Assert.Equal(["trigger-enter", "trigger-exit"], zoneLog!.Kinds("ball"));
        Assert.Equal(["trigger-enter", "trigger-exit"], ballLog!.Kinds("zone"));
        // Reported after the first step that began with the ball touching the near face (x = 4 - 0.3).
        double enteredAt = zoneLog.Events[0].StepTime;
        // The ball travels 0.08 per step and touches the zone at 3.7, so up to two steps may pass
        // before the enter is reported, which gives 3.86 at the latest.
        Assert.InRange(enteredAt * 4, 3.7, 3.7 + 2 * 0.08 + 1e-4);
        // Nothing solid happened.
        Assert.Equal(4f, scene.Get("ball").GetComponent<RigidBody>()!.Velocity.X, 2);
    }

    /// <summary>
    /// The first two take the whole object out of play, the last two only its collider; that
    /// decides whether the ball itself still hears the exit.
    /// </summary>
    public enum Removal
    {
        Destroy,
        Deactivate,
        DisableCollider,
        RemoveCollider,
    }

    [Theory]
    // what happens to the ball, and whether it sits in a trigger zone or on a solid plate
    [InlineData(Removal.Destroy, false)]
    [InlineData(Removal.Deactivate, false)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.RemoveCollider, false)]
    [InlineData(Removal.Destroy, true)]
    [InlineData(Removal.Deactivate, true)]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.RemoveCollider, true)]
    public void A_body_removed_from_a_contact_sends_the_exit_in_the_same_frame(Removal removal, bool solid)
    {
        ContactLog? zoneLog = null;
        ContactLog? ballLog = null;
        bool remove = false;
        // A solid zone and a trigger report under different names, so the same checks run on
        // whichever pair of names applies.
        string enter = solid ? "enter" : "trigger-enter";
        string exit = solid ? "exit" : "trigger-exit";
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 0f);
            var zone = solid
                ? PhysicsScene.Box(s, "zone", new Vector3(4, 0.1f, 4), new Vector3(3, 0.2f, 3))
                : PhysicsScene.Box(s, "zone", new Vector3(4, 1, 4), new Vector3(3, 2, 3), trigger: true);
            zoneLog = zone.GameObject.AddComponent<ContactLog>();
            var ball = PhysicsScene.Ball(s, "ball", new Vector3(4.2f, solid ? 0.75f : 0.5f, 4.1f));
            ballLog = ball.GameObject.AddComponent<ContactLog>();
            // Makes the removal from inside a frame, as game code would, so that the test can
            // require the exit in that very frame.
            s.CreateObject("remover").AddComponent<FrameDriver>().Frame = d =>
            {
                if (!remove)
                {
                    return;
                }
                // Cleared first so that the removal runs once; in a later frame Find might no
                // longer return a ball.
                remove = false;
                var go = d.Scene.Find("ball")!;
                switch (removal)
                {
                    case Removal.Destroy:
                        d.Destroy(go);
                        break;
                    case Removal.Deactivate:
                        go.SetActive(false);
                        break;
                    case Removal.DisableCollider:
                        go.GetComponent<SphereCollider>()!.Enabled = false;
                        break;
                    case Removal.RemoveCollider:
                        d.Destroy(go.GetComponent<SphereCollider>()!);
                        break;
                }
            };
        });
        scene.Frames(30);
        Assert.Equal(1, zoneLog!.Count(enter, "ball"));
        remove = true;
        scene.Frames(1);
        long frame = scene.Runtime.Frame;
        Assert.Equal(1, zoneLog.Count(exit, "ball"));
        // The exit must carry the number of the frame that was just run, not that of a later one.
        Assert.Equal(frame, zoneLog.Events.Last().Frame);
        bool selfStaysInScene = removal is Removal.DisableCollider or Removal.RemoveCollider;
        // The ball hears of it only if it is still an active object.
        Assert.Equal(selfStaysInScene ? 1 : 0, ballLog!.Count(exit));
        // No further event may follow on either side: neither a second exit nor a stay for the
        // pair that has ended.
        int events = zoneLog.Events.Count + ballLog.Events.Count;
        scene.Frames(20);
        Assert.Equal(events, zoneLog.Events.Count + ballLog.Events.Count);

        // Only these two removals can be undone. Bringing the ball back must count as a new
        // contact, which raises the enters from 1 to 2.
        if (removal is Removal.Deactivate or Removal.DisableCollider)
        {
            var go = scene.Get("ball");
            if (removal == Removal.Deactivate)
            {
                go.SetActive(true);
            }
            else
            {
                go.GetComponent<SphereCollider>()!.Enabled = true;
            }
            scene.Frames(3);
            Assert.Equal(2, zoneLog.Count(enter, "ball"));
        }
    }

    [Fact]
    public void Three_bodies_in_a_new_damage_volume_are_all_hit_in_one_step_and_the_volume_is_gone_the_next()
    {
        var hits = new List<(string Name, double StepTime)>();
        var logs = new List<ContactLog>();
        // The box is 6 wide and is placed at x = 6.1, so it spans 3.1 to 9.1 and covers the
        // creatures at 4.1, 6.1 and 8.1 together.
        var volume = new Template("blast", s =>
        {
            var go = s.CreateObject("blast");
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 2, 2);
            box.IsTrigger = true;
            go.AddComponent<DamageOnce>().Hits = hits;
            return go;
        });
        bool spawn = false;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 12, (_, _) => 0f);
            for (int i = 0; i < 3; i++)
            {
                var ball = PhysicsScene.Ball(s, $"creature{i}", new Vector3(4.1f + 2f * i, 0.5f, 6.2f), radius: 0.4f);
                logs.Add(ball.GameObject.AddComponent<ContactLog>());
            }
            s.CreateObject("spawner").AddComponent<FrameDriver>().Frame = d =>
            {
                if (spawn)
                {
                    spawn = false;
                    d.Instantiate(volume, new Vector3(6.1f, 0.6f, 6.2f), Quaternion.Identity);
                }
            };
        });
        scene.Frames(30);
        spawn = true;
        // Stops as soon as there is a hit, so the checks below see the state right after the
        // blast's first step.
        Assert.True(scene.RunUntil(() => hits.Count > 0, 1f));
        Assert.Equal(["creature0", "creature1", "creature2"], hits.Select(h => h.Name).Order());
        // A single distinct step time means that the three hits came from the same physics step
        // and not one after another.
        Assert.Single(hits.Select(h => h.StepTime).Distinct());
        // The blast asks to be destroyed at its first hit, yet the other two are still reported.
        // Destruction therefore waits for the step's hooks but is complete by the time the run
        // stops.
        Assert.Null(scene.Scene.Find("blast"));
        Assert.Equal(0, scene.World.TriggerPairCount);
        scene.Frames(30);
        Assert.Equal(3, hits.Count);
        foreach (var log in logs)
        {
            // The creatures get a proper exit even though it was the volume that vanished and not
            // they who left.
            Assert.Equal(["trigger-enter", "trigger-exit"], log.Kinds("blast"));
        }
    }

    /// <summary>A blast: hurts whatever it touches in its first step, then removes itself.</summary>
    private sealed class DamageOnce : Behaviour
    {
        /// <summary>
        /// Filled by the template right after the component is added; it has to be set before the
        /// first hook runs.
        /// </summary>
        public List<(string, double)> Hits = null!;

        protected internal override void OnTriggerEnter(GameObject other)
        {
            Hits.Add((other.Name, Time.FixedTime));
            // Called again for each body hit in the same step, so repeated requests for one object
            // must be harmless.
            Destroy(GameObject);
        }
    }

    [Fact]
    public void A_body_hidden_by_an_earlier_hook_of_the_same_step_hears_nothing_of_that_steps_later_contacts()
    {
        ContactLog? zoneLog = null;
        var logs = new List<ContactLog>();
        bool spawn = false;
        var trap = new Template("trap", s =>
        {
            var go = s.CreateObject("trap");
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(8, 2, 2);
            box.IsTrigger = true;
            go.AddComponent<HideOthers>();
            // Assigned only when the template is instantiated, so zoneLog stays null until the
            // trap appears, and the wait below has to allow for that.
            zoneLog = go.AddComponent<ContactLog>();
            return go;
        });
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 12, (_, _) => 0f);
            for (int i = 0; i < 3; i++)
            {
                logs.Add(PhysicsScene.Ball(s, $"mouse{i}", new Vector3(3.1f + 2f * i, 0.5f, 6.2f), radius: 0.4f)
                    .GameObject.AddComponent<ContactLog>());
            }
            s.CreateObject("spawner").AddComponent<FrameDriver>().Frame = d =>
            {
                if (spawn)
                {
                    spawn = false;
                    d.Instantiate(trap, new Vector3(5.1f, 0.6f, 6.2f), Quaternion.Identity);
                }
            };
        });
        scene.Frames(30);
        spawn = true;
        Assert.True(scene.RunUntil(() => zoneLog?.Events.Count > 0, 1f));
        scene.Frames(5);
        // The first mouse caught hides the other two before their turn comes.
        Assert.Equal(["trigger-enter"], zoneLog!.Kinds("mouse0"));
        // Not even an exit may appear for the two hidden mice, because no enter was ever sent for
        // them.
        Assert.Single(zoneLog.Events);
        Assert.Equal(["trigger-enter"], logs[0].Kinds("trap"));
        // These mice also log their contact with the ground, so the check picks out events about
        // the trap instead of asking for an empty log.
        Assert.DoesNotContain(logs[1].Events, e => e.Other == "trap");
        Assert.DoesNotContain(logs[2].Events, e => e.Other == "trap");
    }

    /// <summary>On its first catch, hides every other mouse.</summary>
    private sealed class HideOthers : Behaviour
    {
        protected internal override void OnTriggerEnter(GameObject other)
        {
            for (int i = 0; i < 3; i++)
            {
                var mouse = Scene.Find($"mouse{i}");
                // With mouse0 caught, mouse1 and mouse2 are hidden while their own contacts of
                // this step are still waiting to be reported.
                if (mouse != null && mouse != other)
                {
                    mouse.SetActive(false);
                }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_shown_or_enabled_where_a_body_already_is_enters_both(bool byActivation)
    {
        ContactLog? zoneLog = null;
        ContactLog? ballLog = null;
        BoxCollider? zone = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 8, (_, _) => 0f);
            zone = PhysicsScene.Box(s, "zone", new Vector3(4, 1, 4), new Vector3(3, 2, 3), trigger: true);
            zoneLog = zone.GameObject.AddComponent<ContactLog>();
            // Switched off while the scene is still being built, so no step ever sees the zone
            // active before the test turns it on.
            if (byActivation)
            {
                zone.GameObject.SetActive(false);
            }
            else
            {
                zone.Enabled = false;
            }
            ballLog = PhysicsScene.Ball(s, "ball", new Vector3(4.2f, 0.5f, 4.1f)).GameObject.AddComponent<ContactLog>();
        });
        scene.Frames(30);
        // The ball has been lying inside the zone for 30 frames by now, so silence shows that a
        // switched-off trigger takes no contacts.
        Assert.Empty(zoneLog!.Events);
        if (byActivation)
        {
            zone!.GameObject.SetActive(true);
        }
        else
        {
            zone!.Enabled = true;
        }
        // The ball is at rest, so the enter has to come from the zone appearing and not from any
        // movement.
        scene.Frames(2);
        Assert.Equal(["trigger-enter"], zoneLog.Kinds("ball"));
        Assert.Equal(["trigger-enter"], ballLog!.Kinds("zone"));
    }

    [Fact]
    public void A_child_collider_reports_its_own_object_and_its_body_root_hears_nothing()
    {
        ContactLog? groundLog = null;
        ContactLog? rootLog = null;
        ContactLog? feetLog = null;
        var scene = new PhysicsScene(s =>
        {
            groundLog = PhysicsScene.Terrain(s, 8, (_, _) => 0f).GameObject.AddComponent<ContactLog>();
            var root = s.CreateObject("animal", new Vector3(4.2f, 2f, 4.3f));
            // Keeps the body level, so that the height of its root depends only on the child's
            // box.
            root.AddComponent<RigidBody>().FreezeRotation = true;
            rootLog = root.AddComponent<ContactLog>();
            var feet = root.CreateChild("feet", new Vector3(0, -0.5f, 0));
            feet.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            feetLog = feet.AddComponent<ContactLog>();
        });
        scene.Seconds(2f);
        // The ground names the object that holds the collider, not the one that holds the body, so
        // game code has to look for "feet" here.
        Assert.Equal(1, groundLog!.Count("enter", "feet"));
        Assert.Equal(1, feetLog!.Count("enter", "ground"));
        Assert.Empty(rootLog!.Events);
        // The child's box carries the body: the root rests 0.6 above the ground.
        Assert.InRange(scene.Get("animal").Transform.Position.Y, 0.57f, 0.61f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_trigger_meets_static_walls_and_static_triggers(bool targetIsTrigger)
    {
        ContactLog? sensorLog = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Box(s, "post", new Vector3(5, 1, 0), new Vector3(1, 2, 1), trigger: targetIsTrigger);
            var go = s.CreateObject("sensor", new Vector3(0, 1, 0));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
            var rb = go.AddComponent<RigidBody>();
            // A kinematic body is moved only by the driver below, 0.1 per step, so it goes
            // straight through the post whether that is solid or a trigger.
            rb.IsKinematic = true;
            go.AddComponent<FixedDriver>().Step = d => rb.MovePosition(rb.Position + new Vector3(0.1f, 0, 0));
            sensorLog = go.AddComponent<ContactLog>();
        });
        scene.Seconds(3f);
        // The post spans 4.5 to 5.5 and the sphere has radius 0.4, so it is touched from x = 4.1
        // to x = 5.9, well within the three seconds.
        Assert.Equal(["trigger-enter", "trigger-exit"], sensorLog!.Kinds("post"));
    }

    [Fact]
    public void A_static_trigger_carried_by_writing_its_transform_reaches_a_resting_body()
    {
        ContactLog? zoneLog = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 16, (_, _) => 0f);
            PhysicsScene.Ball(s, "deer", new Vector3(12.2f, 0.5f, 8.1f));
            zoneLog = PhysicsScene.Box(s, "smell", new Vector3(3.1f, 1f, 8.1f), new Vector3(2, 2, 2), trigger: true)
                .GameObject.AddComponent<ContactLog>();
        });
        scene.Frames(20);
        Assert.Empty(zoneLog!.Events);
        var zone = zoneLog.Transform;
        // At most 60 moves of 0.2, from 3.1 up to 15.1, which would pass the deer at 12.2. The
        // loop ends at the first event, so the zone's place tells when contact was noticed.
        for (int i = 0; i < 60 && zoneLog.Events.Count == 0; i++)
        {
            zone.Position += new Vector3(0.2f, 0, 0);
            scene.Frames(1);
        }
        // The near faces meet when the zone's centre is 1 + 0.5 short of the deer.
        Assert.Equal(["trigger-enter"], zoneLog.Kinds("deer"));
        // Contact is due at x = 10.7; the 0.45 above that leaves room for two moves of 0.2 and a
        // little rounding.
        Assert.InRange(zone.Position.X, 12.2f - 1.5f, 12.2f - 1.5f + 0.45f);
        // Rays must find the zone at its new place as well. Cast down from height 5, this one
        // meets the zone's top at 2 before the ground.
        Assert.True(scene.World.Raycast(new Vector3(zone.Position.X, 5f, 8.1f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers,
            out var hit, hitTriggers: true));
        Assert.Equal("smell", hit.GameObject.Name);
    }

    [Fact]
    public void A_growing_sphere_trigger_reaches_a_body_that_was_outside_it()
    {
        ContactLog? blastLog = null;
        SphereCollider? blast = null;
        var scene = new PhysicsScene(s =>
        {
            PhysicsScene.Terrain(s, 12, (_, _) => 0f);
            PhysicsScene.Ball(s, "deer", new Vector3(9.1f, 0.5f, 6.2f));
            blast = s.CreateObject("blast", new Vector3(5.1f, 0.5f, 6.2f)).AddComponent<SphereCollider>();
            blast.IsTrigger = true;
            blast.Radius = 1f;
            blastLog = blast.GameObject.AddComponent<ContactLog>();
        });
        scene.Frames(20);
        Assert.Empty(blastLog!.Events);
        // The deer's middle is 4 away and its radius is 0.5, so the trigger needs a radius of 3.5
        // to reach it: 2.9 falls short.
        blast!.Radius = 2.9f;
        scene.Frames(5);
        Assert.Empty(blastLog.Kinds("deer"));
        // At 3.6 the two overlap by 0.1. Neither has moved, so the change of radius alone must
        // bring the new contact.
        blast.Radius = 3.6f;
        scene.Frames(3);
        Assert.Equal(["trigger-enter"], blastLog.Kinds("deer"));
    }

    [Fact]
    public void Moving_a_body_to_a_layer_that_ignores_the_ground_ends_the_contact_and_it_falls_through()
    {
        ContactLog? groundLog = null;
        RigidBody? rb = null;
        var scene = new PhysicsScene(s =>
        {
            groundLog = PhysicsScene.Terrain(s, 8, (_, _) => 0f).GameObject.AddComponent<ContactLog>();
            rb = PhysicsScene.Ball(s, "ball", new Vector3(4.2f, 0.5f, 4.1f));
            // Only layers 9 and 0 ignore each other. The ball keeps its starting layer for now, so
            // it first comes to rest on the ground as usual.
            s.GetSystem<PhysicsWorld>().IgnoreLayerCollision(9, 0);
        });
        scene.Seconds(1f);
        Assert.Equal(1, groundLog!.Count("enter", "ball"));
        // The change is made while the ball rests on the ground, so the existing contact must be
        // dropped and not merely new ones prevented.
        rb!.GameObject.Layer = 9;
        scene.Seconds(1f);
        Assert.Equal(1, groundLog.Count("exit", "ball"));
        Assert.True(rb.Transform.Position.Y < -1f);
    }
}
