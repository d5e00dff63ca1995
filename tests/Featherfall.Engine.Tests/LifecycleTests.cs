/*
 * Pins down when the engine creates, enables, starts, updates, disables and destroys scene
 * objects. Most tests put recorders on objects, step an EngineFixture and compare its shared
 * journal with the expected order of callbacks; others ask the engine what it can still find.
 * Several requests, such as destroying an object or loading a scene with LoadScene, take effect
 * only during a later step, so the asserts before and after a Step call check different things.
 */
namespace Featherfall.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_creates_and_enables_each_object_in_turn_then_starts_all_then_runs_frames()
    {
        var f = new EngineFixture();
        f.Engine.Scenes.Register("S", scene =>
        {
            var a = new SceneObject("a");
            a.AddComponent(new Recorder(f.Journal, "a"));
            var child = new SceneObject("a1");
            child.AddComponent(new Recorder(f.Journal, "a1"));
            child.Transform.SetParent(a.Transform);
            // The child is already under its parent here, so adding the parent brings it along; a1
            // is never added itself.
            scene.Add(a);
            var b = new SceneObject("b");
            b.AddComponent(new Recorder(f.Journal, "b"));
            scene.Add(b);
        });

        f.Engine.LoadSceneNow("S");
        f.Step();

        // Creating and enabling go object by object, parent before child, while Start waits until
        // all three are enabled. Physics entries are filtered out because only the order of the
        // other callbacks is compared.
        Assert.Equal(
            ["a.OnCreate", "a.OnEnable", "a1.OnCreate", "a1.OnEnable", "b.OnCreate", "b.OnEnable",
             "a.Start", "a1.Start", "b.Start", "a.Update", "a1.Update", "b.Update"],
            f.Journal.Where(e => !e.EndsWith("PhysicsUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_created_during_update_starts_before_its_first_physics_step_and_update()
    {
        var f = new EngineFixture();
        var spawner = new SpawnOnFirstUpdate(f);
        var host = new SceneObject("host");
        host.AddComponent(spawner);
        f.Engine.Add(host);

        // The first frame spawns the object, and the later ones give it time to start, take a
        // physics step and update.
        f.Step(3, 0.02f);

        var late = f.Journal.Where(e => e.StartsWith("late.", StringComparison.Ordinal)).ToList();
        Assert.Equal(["late.OnCreate", "late.OnEnable", "late.Start", "late.PhysicsUpdate", "late.Update"], late.Take(5));
    }

    private sealed class SpawnOnFirstUpdate(EngineFixture f) : Behaviour
    {
        private bool m_done;

        protected internal override void Update()
        {
            // Update runs each frame; without this guard more objects named late would be added
            // and their entries would mix in the journal.
            if (m_done) return;
            m_done = true;
            f.Add("late");
        }
    }

    [Fact]
    public void An_object_created_inactive_is_created_only_when_first_activated()
    {
        var f = new EngineFixture();
        var obj = new SceneObject("o");
        obj.AddComponent(new Recorder(f.Journal, "o"));
        // Deactivated before it joins the engine, the object must get no callback at all until
        // SetActive(true).
        obj.SetActive(false);
        f.Engine.Add(obj);
        f.Step();
        Assert.Empty(f.Journal);

        obj.SetActive(true);
        f.Step();
        Assert.Equal(["o.OnCreate", "o.OnEnable", "o.Start", "o.Update"], f.Journal.Where(e => !e.EndsWith("PhysicsUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_after_a_delay_in_scaled_time()
    {
        var f = new EngineFixture();
        var now = f.Add("now");
        var later = f.Add("later");
        f.Step();

        f.Engine.Destroy(now.SceneObject);
        Assert.True(now.SceneObject.IsAlive);
        // At 60 frames a second the delay of 0.5 s is 30 scaled frames, and the next Step is the
        // first of them.
        f.Engine.Destroy(later.SceneObject, 0.5f);
        f.Step();
        Assert.False(now.SceneObject.IsAlive);
        Assert.True(later.SceneObject.IsAlive);
        Assert.Null(f.Engine.Find("now"));

        // With a time scale of 0 these 60 frames add nothing to the delay, though they would be a
        // full second otherwise.
        f.Engine.Time.TimeScale = 0f;
        f.Step(60);
        Assert.True(later.SceneObject.IsAlive);

        f.Engine.Time.TimeScale = 1f;
        f.Step(28); // 29 scaled frames since the call, counting the first one
        Assert.True(later.SceneObject.IsAlive);
        // The 30th scaled frame completes 0.5 s; after 29 only about 0.483 s had passed.
        f.Step(1);
        Assert.False(later.SceneObject.IsAlive);
        Assert.Equal(["now.OnDisable", "now.OnDestroy", "later.OnDisable", "later.OnDestroy"],
            f.Journal.Where(e => e.EndsWith("OnDisable", StringComparison.Ordinal) || e.EndsWith("OnDestroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_ends_their_routines_and_scheduled_calls()
    {
        var f = new EngineFixture();
        var parent = f.Add("parent");
        var child = f.Add("child", parent.SceneObject);
        f.Step();
        child.StartRoutine(child.EverySecond());
        child.InvokeRepeating(nameof(Recorder.Tick), 0.5f, 0.5f);

        // Only the parent's flag is changed, but the child counts as inactive with it.
        parent.SceneObject.SetActive(false);
        Assert.False(child.IsActiveAndEnabled);
        Assert.Contains("child.OnDisable", f.Journal);
        f.Step(180);
        Assert.Equal(0, child.Ticks);
        Assert.DoesNotContain("child.Second", f.Journal);

        parent.SceneObject.SetActive(true);
        // Two more seconds would hold several ticks at 0.5 s each, so the zero shows that the
        // calls were dropped, not paused.
        f.Step(120);
        Assert.Equal(0, child.Ticks);
        // One OnEnable comes from the first activation and one from the parent's return.
        Assert.Equal(2, f.Journal.Count(e => e == "child.OnEnable"));
    }

    [Fact]
    public void A_destroyed_tree_is_no_longer_found_by_name_or_tag()
    {
        var f = new EngineFixture();
        var root = f.Add("root");
        root.SceneObject.Tag = "T";
        f.Add("leaf", root.SceneObject);
        Assert.Same(root.SceneObject, f.Engine.FindWithTag("T"));

        // Only the root is destroyed by name here; its leaf must go with it, which leaves the
        // engine's list empty.
        f.Engine.Destroy(root.SceneObject);
        f.Step();
        Assert.Null(f.Engine.FindWithTag("T"));
        Assert.Null(f.Engine.Find("leaf"));
        Assert.Empty(f.Engine.Objects);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_across_a_scene_load_and_the_rest_are_destroyed()
    {
        var f = new EngineFixture();
        f.Engine.Scenes.Register("A", s => s.Add(new SceneObject("fromA")));
        f.Engine.Scenes.Register("B", s => s.Add(new SceneObject("fromB")));
        f.Engine.LoadSceneNow("A");
        var keeper = f.Add("keeper");
        // The keeper joined while scene A was active, so without this mark it would go with the
        // rest.
        f.Engine.DontDestroyOnLoad(keeper.SceneObject);

        f.Engine.LoadScene("B");
        // LoadScene only requests the change: the old scene's object is still found until the next
        // step.
        Assert.NotNull(f.Engine.Find("fromA"));
        f.Step();

        Assert.Null(f.Engine.Find("fromA"));
        Assert.NotNull(f.Engine.Find("fromB"));
        Assert.True(keeper.IsActiveAndEnabled);
        Assert.Equal("B", f.Engine.ActiveSceneName);
    }

    [Fact]
    public void An_object_destroyed_while_it_is_created_never_starts()
    {
        var f = new EngineFixture();
        var obj = new SceneObject("selfish");
        // This behaviour comes before the recorder on the same object. Destruction waits for the
        // end of the frame, so the engine must itself skip Start and Update for an object already
        // marked.
        obj.AddComponent(new DestroySelfOnCreate());
        var recorder = obj.AddComponent(new Recorder(f.Journal, "selfish"));
        f.Engine.Add(obj);
        f.Step();
        Assert.DoesNotContain("selfish.Start", f.Journal);
        Assert.DoesNotContain("selfish.Update", f.Journal);
        Assert.False(obj.IsAlive);
    }

    private sealed class DestroySelfOnCreate : Behaviour
    {
        protected internal override void OnCreate() => Engine.Destroy(SceneObject);
    }

    [Fact]
    public void A_detached_object_put_under_a_live_parent_joins_the_scene_and_is_created()
    {
        var f = new EngineFixture();
        var parent = f.Add("parent");
        var orphan = new SceneObject("orphan");
        orphan.AddComponent(new Recorder(f.Journal, "orphan"));

        // The orphan is never handed to the engine; being put under a live parent is enough to
        // join it.
        orphan.Transform.SetParent(parent.Transform);
        f.Step();

        Assert.Same(orphan, f.Engine.Find("orphan"));
        Assert.Equal(1, f.Engine.Objects.Count(o => o == orphan));
        f.Add("child", parent.SceneObject);
        // An object added with a parent must be listed once, not once for joining and again for
        // the parenting.
        Assert.Equal(1, f.Engine.Objects.Count(o => o.Name == "child"));
        Assert.Equal(["orphan.OnCreate", "orphan.OnEnable", "orphan.Start"], f.Journal.Where(e => e.StartsWith("orphan.", StringComparison.Ordinal)).Take(3));
    }
}
