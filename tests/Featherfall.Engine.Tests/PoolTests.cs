/*
 * Checks that object trees taken from a pool of the engine behave like newly built ones. Tree
 * makes a pooled Template with many kinds of component, and the tests instantiate it, destroy it,
 * step the engine and instantiate it again. Describe turns a tree into text so that a reused and a
 * fresh one can be compared, Mess spoils a tree before it goes back, and recorders write callbacks
 * to the fixture's Journal, where their order can be read. Destruction is carried out during a
 * step, so a tree reaches the pool after the next Step and not at the call to Destroy.
 */
using System.Numerics;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;

namespace Featherfall.Engine.Tests;

public class PoolTests
{
    private static readonly Sprite Plain = new("plain", 1, 1);
    private static readonly Sprite Other = new("other", 1, 1);

    private readonly EngineFixture m_f = new();

    /// <summary>A root with a recorder and every kind of engine component, and one child with a recorder.</summary>
    private Template Tree() => new("tree", () =>
    {
        var root = new SceneObject("root") { Tag = "T", Layer = 3 };
        root.AddComponent(new Recorder(m_f.Journal, "root"));
        root.AddComponent(new SpriteRenderer { Sprite = Plain, SortingOrder = 2 });
        root.AddComponent(new RigidBody2D { GravityScale = 0.5f });
        root.AddComponent(new CircleCollider2D { Radius = 0.25f, IsTrigger = true });
        root.AddComponent(new TrailRenderer { Lifetime = 0.5f });
        // Two animations and a condition between them, so that setting "hit" gives the animator a
        // state which a reset has to undo.
        root.AddComponent(new Animator().Add(new SpriteAnimation("a", [Plain], 1f)).Add(new SpriteAnimation("b", [Other], 1f)).When("hit", true, "b"));
        root.AddComponent(new AudioSource { Volume = 0.5f });
        root.AddComponent(new UiRect { SizeDelta = new Vector2(3f, 4f) });
        var child = new SceneObject("child");
        child.AddComponent(new Recorder(m_f.Journal, "child"));
        child.AddComponent(new ParticleEmitter { RatePerSecond = 10f });
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return root;
    }, pooled: true);

    /// <summary>What a tree looks like from outside: hierarchy, flags, placement and the components' settings.</summary>
    private static string Describe(SceneObject o)
    {
        var t = o.Transform;
        var parts = new List<string>
        {
            $"{o.Name} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} at={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale} children={t.ChildCount}",
        };
        foreach (var c in o.Components)
        {
            // Components are listed in order, and those without a case of their own still give a
            // line with their type name, so a component that was added, lost or moved makes two
            // descriptions differ.
            parts.Add(c switch
            {
                SpriteRenderer s => $"sprite {s.Sprite?.Name} {s.Color} {s.FlipX} {s.SortingOrder} {s.Enabled}",
                RigidBody2D r => $"body {r.BodyType} {r.Velocity} {r.GravityScale} {r.Mass}",
                CircleCollider2D k => $"circle {k.Radius} {k.IsTrigger} {k.Offset} {k.Enabled}",
                TrailRenderer tr => $"trail {tr.Lifetime} {tr.PointCount} {tr.Emitting}",
                Animator a => $"animator {a.GetBool("hit")} {a.CurrentAnimation} {a.AnimationTime}",
                AudioSource au => $"audio {au.Volume} {au.IsPlaying}",
                UiRect u => $"rect {u.SizeDelta} {u.AnchoredPosition}",
                ParticleEmitter pe => $"emitter {pe.RatePerSecond} {pe.ParticleCount} {pe.Emitting}",
                _ => $"{c.GetType().Name} {c.Enabled}",
            });
        }
        // Descends through the children, so a stray object deep in the tree shows up too.
        foreach (var child in t.Children) parts.Add(Describe(child.SceneObject));
        return string.Join("\n", parts);
    }

    /// <summary>Changes everything play may change on a tree.</summary>
    private void Mess(SceneObject root, SceneObject holder)
    {
        root.Name = "renamed";
        root.Tag = "U";
        root.Layer = 4;
        root.Transform.LocalScale = new Vector3(-2f, 3f, 1f);
        root.Transform.Rotation = 45f;
        root.Transform.SetParent(holder.Transform);
        root.GetComponent<SpriteRenderer>()!.Sprite = Other;
        root.GetComponent<SpriteRenderer>()!.FlipX = true;
        root.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5f, 1f);
        root.GetComponent<RigidBody2D>()!.GravityScale = 2f;
        root.GetComponent<CircleCollider2D>()!.Radius = 3f;
        root.GetComponent<CircleCollider2D>()!.Enabled = false;
        root.GetComponent<TrailRenderer>()!.Emitting = false;
        root.GetComponent<Animator>()!.SetBool("hit", true);
        root.GetComponent<AudioSource>()!.Volume = 1f;
        root.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(9f, 9f);
        // The template has no such component, so it must be gone again after reuse.
        root.AddComponent(new Halo());
        var child = root.Transform.GetChild(0).SceneObject;
        child.GetComponent<ParticleEmitter>()!.Stop();
        child.SetActive(false);
        // A foreign object under the pooled child, which the reset must not keep as part of the
        // tree.
        new SceneObject("stranger").Transform.SetParent(child.Transform);
    }

    [Fact]
    public void A_reused_tree_gets_the_callbacks_of_a_fresh_one_in_the_same_order_after_its_reset()
    {
        var template = Tree();
        // One physics step a frame, so both lives see the same steps.
        var first = m_f.Engine.Instantiate(template, Vector3.Zero);
        m_f.Step(2, Time.PhysicsStep);
        // A copy, because the journal is cleared on the next line and then used again for the
        // second life.
        var freshLife = new List<string>(m_f.Journal);
        m_f.Journal.Clear();
        // Kept as a number, since the same object gets a new creation order when it is reused.
        var firstOrder = first.CreationOrder;
        m_f.Engine.Destroy(first);
        m_f.Step(1, Time.PhysicsStep);
        // Disabling goes from the root down and destruction from the child up. Just the last four
        // entries are taken, as the step may have written others before them.
        Assert.Equal(["root.OnDisable", "child.OnDisable", "child.OnDestroy", "root.OnDestroy"], m_f.Journal.TakeLast(4));
        Assert.Equal(1, m_f.Engine.PooledCount(template));

        m_f.Journal.Clear();
        var again = m_f.Engine.Instantiate(template, Vector3.Zero);
        m_f.Step(2, Time.PhysicsStep);

        Assert.Same(first, again);
        Assert.True(again.CreationOrder > firstOrder);
        Assert.Equal(0, m_f.Engine.PooledCount(template));
        // The second life starts with the reuse callbacks of root and child, and from there on has
        // to match the first life entry by entry.
        Assert.Equal(["root.OnReuse", "child.OnReuse", .. freshLife], m_f.Journal);
    }

    [Fact]
    public void A_reused_tree_comes_back_as_its_template_built_it()
    {
        var template = Tree();
        var holder = m_f.Add("holder").SceneObject;
        var used = m_f.Engine.Instantiate(template, Vector3.Zero);
        m_f.Step(3);
        Mess(used, holder);
        m_f.Step(3);
        m_f.Engine.Destroy(used);
        m_f.Step();
        // The tree was moved under the holder by Mess; going back to the pool has to release it
        // from there.
        Assert.Equal(0, holder.Transform.ChildCount);

        var reused = m_f.Engine.Instantiate(template, Vector3.Zero);
        // The pool held one tree and the line above took it, so this one is newly built and serves
        // as the reference.
        var fresh = m_f.Engine.Instantiate(template, Vector3.Zero);

        Assert.Same(used, reused);
        Assert.Equal(Describe(fresh), Describe(reused));
        m_f.Step(3);
        // Compared again after some steps, because leftovers in animators, trails or emitters may
        // show only once time passes.
        Assert.Equal(Describe(fresh), Describe(reused));
    }

    [Fact]
    public void A_tree_is_reused_only_once_every_object_of_it_is_destroyed_and_an_old_delayed_destroy_spares_the_new_life()
    {
        var template = Tree();
        var obj = m_f.Engine.Instantiate(template, Vector3.Zero);
        var child = obj.Transform.GetChild(0);
        // Parted from its root, the child is no longer destroyed along with it, and its own
        // destruction is a second away.
        child.SetParent(null);
        m_f.Engine.Destroy(child.SceneObject, 1f);
        m_f.Engine.Destroy(obj);
        m_f.Step();
        // The root is gone but the child still lives, so the tree is incomplete and may not be
        // handed out yet.
        Assert.Equal(0, m_f.Engine.PooledCount(template));
        m_f.Step(60);
        Assert.Equal(1, m_f.Engine.PooledCount(template));

        var again = m_f.Engine.Instantiate(template, Vector3.Zero);
        Assert.Same(obj, again);
        // The child was detached in the earlier life and has to hang under its root again.
        Assert.Same(again.Transform, again.Transform.GetChild(0).Parent);
        // Two requests for one object: the immediate one sends it to the pool, while the delayed
        // one is still waiting when the third life begins and comes due during the 60 steps below.
        // It belongs to the old life and must not end the new one.
        m_f.Engine.Destroy(again, 0.5f);
        m_f.Engine.Destroy(again);
        m_f.Step();
        var third = m_f.Engine.Instantiate(template, Vector3.Zero);
        m_f.Step(60);
        Assert.Same(obj, third);
        Assert.True(third.IsAlive);
    }

    [Fact]
    public void A_tree_handed_out_again_within_the_destruction_pass_is_not_destroyed_by_its_old_requests()
    {
        var template = Tree();
        var obj = m_f.Engine.Instantiate(template, Vector3.Zero);
        SceneObject? again = null;
        var spawner = new SceneObject("spawner");
        // Runs from OnDestroy, in the middle of the destruction pass, when the tree destroyed just
        // before has already gone back to its pool.
        spawner.AddComponent(new OnDestroyCall(() => again = m_f.Engine.Instantiate(template, Vector3.Zero)));
        m_f.Engine.Add(spawner);
        m_f.Step();

        // The child's own request comes after the tree has gone back and been taken again.
        m_f.Engine.Destroy(obj);
        m_f.Engine.Destroy(spawner);
        // The child is looked up and its destruction asked for before the step, so this request
        // belongs to the first life although it is handled during the second.
        m_f.Engine.Destroy(obj.Transform.GetChild(0).SceneObject);
        m_f.Step();

        // Being the same object proves that the tree really was taken again within the pass; a
        // newly built tree would make the checks below meaningless.
        Assert.Same(obj, again);
        Assert.True(again!.IsAlive);
        Assert.True(again.Transform.GetChild(0).SceneObject.IsAlive);
        m_f.Step();
        Assert.True(again.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
    }

    private sealed class OnDestroyCall(Action call) : Behaviour
    {
        protected internal override void OnDestroy() => call();
    }

    [Fact]
    public void Reserved_builds_are_handed_out_as_fresh_ones_before_anything_is_built_and_reserving_again_tops_up()
    {
        var builds = 0;
        var tree = Tree();
        // Wraps the build of another template in order to count how often the engine has to build.
        var template = new Template("counted", () =>
        {
            builds++;
            return tree.Build();
        }, pooled: true);
        m_f.Engine.Reserve(template, 3);
        // Reserve sets a level to reach and does not add to it: with 3 already waiting, asking for
        // 2 leaves 3 and not 5.
        m_f.Engine.Reserve(template, 2);
        Assert.Equal(3, m_f.Engine.PooledCount(template));

        var built = builds;
        // ToList makes the three instantiations happen here; left lazy, they would run after the
        // counts below were checked.
        var reserved = Enumerable.Range(0, 3).Select(_ => m_f.Engine.Instantiate(template, Vector3.Zero)).ToList();
        Assert.Equal(built, builds);
        Assert.Equal(0, m_f.Engine.PooledCount(template));
        var fresh = m_f.Engine.Instantiate(template, Vector3.Zero);
        // With the pool used up, the next instantiation has to build exactly one more.
        Assert.Equal(built + 1, builds);
        m_f.Step(3);
        Assert.All(reserved, r => Assert.Equal(Describe(fresh), Describe(r)));

        // This template was not made as pooled, and reserving for it is refused with an exception.
        Assert.Throws<ArgumentException>(() => m_f.Engine.Reserve(new Template("plain", () => new SceneObject("plain")), 1));
    }

    [Fact]
    public void A_scene_load_empties_the_pools()
    {
        var template = Tree();
        m_f.Engine.Scenes.Register("S", _ => { });
        // Only a destroyed tree lands in the pool, so one has to live briefly first to give the
        // scene load something to empty.
        m_f.Engine.Destroy(m_f.Engine.Instantiate(template, Vector3.Zero));
        m_f.Step();
        Assert.Equal(1, m_f.Engine.PooledCount(template));
        m_f.Engine.LoadSceneNow("S");
        Assert.Equal(0, m_f.Engine.PooledCount(template));
    }

    [Fact]
    public void A_reused_collider_meets_the_world_as_a_fresh_one()
    {
        m_f.Engine.Physics.Gravity = Vector2.Zero;
        var probe = new SceneObject("probe");
        var heard = probe.AddComponent(new Counter());
        probe.AddComponent(new CircleCollider2D { Radius = 0.5f });
        m_f.Engine.Add(probe);
        var template = Tree();
        // The first life is a newly built tree and the second comes from the pool, so the same
        // checks run on both.
        for (var life = 1; life <= 2; life++)
        {
            var obj = m_f.Engine.Instantiate(template, new Vector3(3f, 0f, 0f));
            // The tree spends two steps out of reach, so its collider is already in the world when
            // the move to the origin begins the contact.
            m_f.Step(2);
            obj.Transform.Position = Vector3.Zero;
            m_f.Step(2);
            // The count runs on across lives, so it equals the life's number if each life is heard
            // exactly once.
            Assert.Equal(life, heard.Count);
            m_f.Engine.Destroy(obj);
            m_f.Step();
        }
        // Just the probe's own body is left, so a destroyed tree leaves none behind in the world.
        Assert.Equal(0, m_f.Engine.Physics.BodyCount - 1);
    }

    [Fact]
    public void Reserved_builds_meet_the_world_as_fresh_ones_through_the_bodies_and_fixtures_made_for_them()
    {
        m_f.Engine.Physics.Gravity = Vector2.Zero;
        var probe = new SceneObject("probe");
        var heard = probe.AddComponent(new Counter());
        probe.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        m_f.Engine.Add(probe);
        var template = Tree();
        // Both trees below come out of this reserve, so their very first life already runs on
        // prepared objects.
        m_f.Engine.Reserve(template, 2);
        var first = m_f.Engine.Instantiate(template, new Vector3(3f, 0f, 0f));
        var second = m_f.Engine.Instantiate(template, new Vector3(-3f, 0f, 0f));
        m_f.Step(2);
        Assert.Equal(0, heard.Count);
        first.Transform.Position = Vector3.Zero;
        m_f.Step(2);
        second.Transform.Position = new Vector3(0.2f, 0f, 0f);
        m_f.Step(2);
        // The two arrive one after the other and each has to be heard once. The first stays on the
        // probe meanwhile and must not be counted again.
        Assert.Equal(2, heard.Count);
        // One body for the probe and one for each tree, so nothing made in advance is counted
        // twice or left over.
        Assert.Equal(3, m_f.Engine.Physics.BodyCount);
    }

    private sealed class Counter : Behaviour
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerContact(Collider2D other) => Count++;
    }
}
