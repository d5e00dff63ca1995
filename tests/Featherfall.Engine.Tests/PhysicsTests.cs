/*
 * Runs small scenes through a whole GameEngine and checks what its 2D physics does to transforms,
 * velocities and trigger callbacks. MakeIn builds objects from a Kind, each carrying a
 * TriggerProbe that writes down the colliders it hears about; a test adds them to the engine,
 * advances it with Frames and reads the probes back. Gravity is zero unless a test sets it, so
 * bodies move just by the velocity or force they are given. Most expected numbers follow from the
 * fixed step, of which 50 make one second.
 */
using System.Numerics;
using Featherfall.Engine.Physics;

namespace Featherfall.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Passing this as the frame time makes one frame advance physics by one step of 0.02 seconds,
    /// so frame counts below convert straight to time: 100 frames at speed 5 cover 10 units.
    /// </summary>
    private const float Step = Time.PhysicsStep;

    /// <summary>
    /// The static kinds get no rigid body at all; the others differ in body type, number of
    /// colliders and whether the collider is a trigger.
    /// </summary>
    public enum Kind
    {
        DynamicSolid,
        DynamicTrigger,
        DynamicTwoSolids,
        KinematicTrigger,
        StaticSolid,
        StaticTrigger,
    }

    public enum Pairing
    {
        Meet,
        LayersApart,
        Ignored,
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no bodies, layers or ignored
    /// pairs carry over. The log keeps its lines because the test of failing callbacks reads them.
    /// </summary>
    private readonly GameEngine m_engine = new(new EngineOptions { Seed = 1, Log = new DebugLog { KeepLines = true } });

    public PhysicsTests() => m_engine.Physics.Gravity = Vector2.Zero;

    /// <summary>Writes "object:collider index" of every other collider it hears about.</summary>
    private sealed class TriggerProbe : Behaviour
    {
        public List<string> Heard { get; } = new();
        public Action? OnHeard { get; set; }

        protected internal override void OnTriggerContact(Collider2D other)
        {
            // The index is the collider's place among the colliders of its own object, so two
            // colliders on one object can be told apart: "A:1" is the second one on A.
            var colliders = new List<Collider2D>();
            other.SceneObject.GetComponents(colliders);
            Heard.Add($"{other.SceneObject.Name}:{colliders.IndexOf(other)}");
            // Called after the entry is written, so a callback that throws still leaves a record
            // that it was reached.
            OnHeard?.Invoke();
        }
    }

    private SceneObject Make(string name, Kind kind, Vector2 at, int layer = 0) => MakeIn(name, kind, at, layer);

    private static SceneObject MakeIn(string name, Kind kind, Vector2 at, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(at, 0f);
        if (kind is Kind.DynamicSolid or Kind.DynamicTrigger or Kind.DynamicTwoSolids)
            obj.AddComponent(new RigidBody2D());
        if (kind is Kind.KinematicTrigger)
            obj.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic });
        if (kind is Kind.DynamicTwoSolids)
        {
            // The boxes span -0.45 to -0.05 and 0.05 to 0.45, so a circle of radius 0.5 centred
            // 0.3 to the right, reaching from -0.2 to 0.8, overlaps both.
            obj.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f), Offset = new Vector2(-0.25f, 0f) });
            obj.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f), Offset = new Vector2(0.25f, 0f) });
        }
        else
        {
            var trigger = kind is Kind.DynamicTrigger or Kind.KinematicTrigger or Kind.StaticTrigger;
            obj.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = trigger });
        }
        obj.AddComponent(new TriggerProbe());
        return obj;
    }

    private void Frames(int count, float delta = Step)
    {
        for (var i = 0; i < count; i++) m_engine.Frame(delta);
    }

    private static TriggerProbe Probe(SceneObject obj) => obj.GetComponent<TriggerProbe>()!;

    /// <summary>
    /// Each row gives what both sides hear. A callback needs a trigger on at least one side and a
    /// dynamic body on at least one side: two static objects, or a kinematic trigger against a
    /// static solid, hear nothing.
    /// </summary>
    [Theory]
    [InlineData(Kind.DynamicSolid, Kind.StaticTrigger, Pairing.Meet, "B:0", "A:0")]
    [InlineData(Kind.DynamicTrigger, Kind.StaticSolid, Pairing.Meet, "B:0", "A:0")]
    [InlineData(Kind.DynamicTrigger, Kind.DynamicSolid, Pairing.Meet, "B:0", "A:0")]
    [InlineData(Kind.DynamicTrigger, Kind.StaticTrigger, Pairing.Meet, "B:0", "A:0")]
    [InlineData(Kind.DynamicSolid, Kind.StaticSolid, Pairing.Meet, "", "")]
    [InlineData(Kind.StaticSolid, Kind.StaticTrigger, Pairing.Meet, "", "")]
    [InlineData(Kind.KinematicTrigger, Kind.StaticSolid, Pairing.Meet, "", "")]
    [InlineData(Kind.DynamicSolid, Kind.StaticTrigger, Pairing.LayersApart, "", "")]
    [InlineData(Kind.DynamicSolid, Kind.StaticTrigger, Pairing.Ignored, "", "")]
    [InlineData(Kind.DynamicTwoSolids, Kind.StaticTrigger, Pairing.Meet, "B:0,B:0", "A:0,A:1")]
    [InlineData(Kind.DynamicTwoSolids, Kind.StaticTrigger, Pairing.Ignored, "B:0", "A:1")]
    public void Trigger_contacts_reach_both_objects_once_per_begin(Kind a, Kind b, Pairing pairing, string heardByA, string heardByB)
    {
        // A and B sit on layers of their own, so the matrix entry for 8 and 9 decides whether they
        // may meet.
        m_engine.Physics.Layers.SetCollision(8, 9, pairing != Pairing.LayersApart);
        var objA = m_engine.Add(Make("A", a, Vector2.Zero, layer: 8));
        var objB = m_engine.Add(Make("B", b, new Vector2(0.3f, 0f), layer: 9));
        // GetComponent hands back one collider, the first, so with two solids on A the pair A:0
        // and B:0 is ignored while A:1 still meets B. That is why the last row expects "A:1"
        // alone.
        if (pairing == Pairing.Ignored)
            m_engine.Physics.IgnoreCollision(objA.GetComponent<Collider2D>()!, objB.GetComponent<Collider2D>()!);

        // The objects overlap from the start and far more than one step runs, so a callback
        // repeated per step would show up as extra entries.
        Frames(25);

        // Sorted, because the order of contacts is not what this test is about.
        Assert.Equal(heardByA, string.Join(",", Probe(objA).Heard.Order()));
        Assert.Equal(heardByB, string.Join(",", Probe(objB).Heard.Order()));
    }

    [Fact]
    public void A_solid_body_stops_at_a_solid_wall_without_a_trigger_callback()
    {
        var mover = m_engine.Add(Make("mover", Kind.DynamicSolid, Vector2.Zero));
        var wall = m_engine.Add(Make("wall", Kind.StaticSolid, new Vector2(3f, 0f)));
        mover.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5f, 0f);

        Frames(100);

        // Two circles of radius 0.5 touch when their centres are 1 apart, so the wall at 3 stops
        // the mover near 2. Unhindered, it would have reached 10.
        Assert.InRange(mover.Transform.Position.X, 1.9f, 2.02f);
        Assert.InRange(mover.GetComponent<RigidBody2D>()!.Velocity.X, -0.01f, 0.01f);
        Assert.Empty(Probe(mover).Heard);
        Assert.Empty(Probe(wall).Heard);
    }

    [Theory]
    [InlineData(Kind.DynamicSolid, Kind.StaticTrigger)]
    [InlineData(Kind.DynamicTrigger, Kind.StaticSolid)]
    [InlineData(Kind.DynamicTrigger, Kind.DynamicSolid)]
    public void A_trigger_lets_bodies_pass_and_reports_the_crossing_once(Kind mover, Kind obstacle)
    {
        var moving = m_engine.Add(Make("mover", mover, Vector2.Zero));
        var standing = m_engine.Add(Make("obstacle", obstacle, new Vector2(3f, 0f)));
        moving.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5f, 0f);

        Frames(100);

        // Two seconds at speed 5 give exactly the distance of free flight, so the overlap between
        // 2 and 4 neither slowed the mover nor pushed the obstacle, even when that obstacle is a
        // dynamic body.
        Assert.Equal(10f, moving.Transform.Position.X, 0.001f);
        Assert.Equal(3f, standing.Transform.Position.X, 0.001f);
        Assert.Equal(["obstacle:0"], Probe(moving).Heard);
        Assert.Equal(["mover:0"], Probe(standing).Heard);
    }

    /// <summary>
    /// The heights come from updating velocity before position in each step: 9.81 * 0.02 * 0.02 *
    /// (1 + 2 + ... + 50) = 5.003, a little more than the 4.905 of the exact formula. Another
    /// integration order or step length would change them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -9.81f, -5.003f)]
    [InlineData(-0.5f, 4.905f, 2.5015f)]
    public void Gravity_is_scaled_per_body(float gravityScale, float velocityAfterOneSecond, float heightAfterOneSecond)
    {
        m_engine.Physics.Gravity = new Vector2(0f, -9.81f);
        var obj = new SceneObject("falling");
        // The mass differs from 1 to show that it has no part in the fall.
        var body = obj.AddComponent(new RigidBody2D { GravityScale = gravityScale, Mass = 3f });
        obj.AddComponent(new CircleCollider2D());
        m_engine.Add(obj);

        Frames(50);

        Assert.Equal(velocityAfterOneSecond, body.Velocity.Y, 0.001f);
        Assert.Equal(heightAfterOneSecond, obj.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Velocity_and_angular_velocity_set_before_the_body_exists_are_applied_and_written_back()
    {
        var obj = new SceneObject("spinner");
        obj.Transform.Position = new Vector3(1f, 1f, 5f);
        // The velocities are set while the object is not yet in the engine, so they have to be
        // kept and handed over once the body is made.
        var body = obj.AddComponent(new RigidBody2D { Velocity = new Vector2(2f, -1f), AngularVelocity = 90f });
        obj.AddComponent(new BoxCollider2D());
        m_engine.Add(obj);

        Frames(50);

        Assert.Equal(new Vector2(2f, -1f), body.Velocity);
        Assert.Equal(90f, body.AngularVelocity, 0.001f);
        // One second at (2, -1) takes (1, 1) to (3, 0) and 90 degrees per second gives a quarter
        // turn. Z lies outside the 2D simulation and has to come back as it was.
        Assert.Equal(3f, obj.Transform.Position.X, 0.001f);
        Assert.Equal(0f, obj.Transform.Position.Y, 0.001f);
        Assert.Equal(5f, obj.Transform.Position.Z);
        Assert.Equal(90f, obj.Transform.Rotation, 0.01f);
    }

    /// <summary>
    /// The ways a shape can come to stand upright: by its own rotation, by its parent's before the
    /// first frame or after some frames, or by angular velocity.
    /// </summary>
    public enum Turn
    {
        None,
        Own,
        Parent,
        AtRunTime,
        Spinning,
    }

    // A long thin box across the origin and a circle offset along its length meet a probe above the origin only once
    // they are turned upright, however the turn comes; the library's own body stays unturned all the while.
    [Theory]
    [InlineData(Turn.None, false)]
    [InlineData(Turn.Own, true)]
    [InlineData(Turn.Parent, true)]
    [InlineData(Turn.AtRunTime, true)]
    [InlineData(Turn.Spinning, true)]
    public void Turned_boxes_and_offset_circles_meet_where_the_turn_puts_them(Turn turn, bool meets)
    {
        var parent = m_engine.Add(new SceneObject("parent"));
        var probes = new List<TriggerProbe>();
        // Lying flat, the box reaches up to 0.1 while its probe starts at 1.0; upright it reaches
        // 2. The circle's offset (3, 0) turns into (0, 3), right where its probe stands.
        foreach (var (name, y) in new[] { ("box", 1.5f), ("circle", 3f) })
        {
            var obj = new SceneObject(name);
            if (name == "box") obj.AddComponent(new BoxCollider2D { Size = new Vector2(4f, 0.2f), IsTrigger = true });
            else obj.AddComponent(new CircleCollider2D { Radius = 0.2f, Offset = new Vector2(3f, 0f), IsTrigger = true });
            if (turn == Turn.Spinning) obj.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic, AngularVelocity = 90f });
            if (turn == Turn.Own) obj.Transform.Rotation = 90f;
            // Added under the parent while that is still unturned, so a later turn of the parent
            // swings the shape about the origin.
            m_engine.Add(obj, parent.Transform);
            probes.Add(Probe(m_engine.Add(Make(name + " probe", Kind.DynamicSolid, new Vector2(0f, y)))));
        }
        if (turn == Turn.Parent) parent.Transform.Rotation = 90f;
        Frames(5);
        // By now the bodies have been through several steps, so this turn has to reach shapes that
        // already exist in the world.
        if (turn == Turn.AtRunTime) parent.Transform.Rotation = 90f;
        // At 90 degrees per second a quarter turn takes 50 steps; the other cases stand upright at
        // once and need just a few.
        Frames(turn == Turn.Spinning ? 50 : 5);

        Assert.All(probes, p => Assert.Equal(meets ? 1 : 0, p.Heard.Count));
        // Reads the private field m_world by its name, so renaming that field breaks this test at
        // run time and not at compile time.
        var library = (nkast.Aether.Physics2D.Dynamics.World)typeof(PhysicsWorld)
            .GetField("m_world", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(m_engine.Physics)!;
        // Zero rotation on the library's bodies, even for the spinning case, means the turn has to
        // be carried by the shapes themselves.
        Assert.All(library.BodyList, b => Assert.Equal(0f, b.Rotation));
    }

    // Turned, a box's corner reaches lower, so it rests higher above the ground; contacts never spin it.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(45f, 0.7071f)]
    public void A_turned_solid_box_rests_on_its_corner(float rotation, float height)
    {
        var ground = new SceneObject("ground");
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(20f, 1f) });
        // Half the ground's height below zero, which puts its top at y = 0, so the box's resting
        // height is the distance from its centre to its lowest point: 0.5 flat, or half the
        // diagonal, 0.7071, at 45 degrees.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        m_engine.Add(ground);
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0f, 2f, 0f);
        box.Transform.Rotation = rotation;
        box.AddComponent(new RigidBody2D());
        box.AddComponent(new BoxCollider2D());
        m_engine.Add(box);
        m_engine.Physics.Gravity = new Vector2(0f, -9.81f);

        Frames(200);

        Assert.Equal(height, box.Transform.Position.Y, 0.03f);
        // Compared without tolerance: landing on a corner may not turn the box by even the
        // smallest amount.
        Assert.Equal(rotation, box.Transform.Rotation);
    }

    /// <summary>
    /// With mass 2, a force of 100 accelerates by 50 and over one step of 0.02 adds a speed of 1;
    /// an impulse of 100 adds 100 / 2 = 50 at once. The speed is still 1 after five steps, so a
    /// force is used up by the first.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Force, 0f, 1f)]
    [InlineData(ForceMode2D.Impulse, 50f, 50f)]
    public void A_force_acts_over_one_step_and_an_impulse_at_once(ForceMode2D mode, float velocityAtOnce, float velocityAfterSteps)
    {
        var obj = new SceneObject("pushed");
        var body = obj.AddComponent(new RigidBody2D { Mass = 2f });
        obj.AddComponent(new CircleCollider2D());
        m_engine.Add(obj);

        body.AddForce(new Vector2(100f, 0f), mode);
        Assert.Equal(velocityAtOnce, body.Velocity.X, 0.001f);
        Frames(5);

        Assert.Equal(velocityAfterSteps, body.Velocity.X, 0.001f);
    }

    [Fact]
    public void Time_scale_zero_stops_the_steps_while_frames_go_on()
    {
        var obj = m_engine.Add(Make("mover", Kind.DynamicSolid, Vector2.Zero));
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, new Vector2(2f, 0f)));
        obj.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5f, 0f);
        m_engine.Time.TimeScale = 0f;

        Frames(60, 1f / 60f);

        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Empty(Probe(trigger).Heard);

        // The velocity set before the pause still holds: in 25 steps the mover covers 2.5 units,
        // enough to enter the trigger, whose edge it touches at 1.
        m_engine.Time.TimeScale = 1f;
        Frames(25);
        Assert.Equal(["mover:0"], Probe(trigger).Heard);
    }

    [Fact]
    public void A_deactivated_object_leaves_the_world_and_comes_back_when_active_again()
    {
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, Vector2.Zero));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, new Vector2(0.2f, 0f)));
        Frames(2);
        Assert.Equal(["visitor:0"], Probe(trigger).Heard);
        Assert.Equal(2, m_engine.Physics.BodyCount);

        visitor.SetActive(false);
        Frames(2);
        Assert.Equal(1, m_engine.Physics.BodyCount);

        visitor.SetActive(true);
        Frames(2);
        // Leaving and rejoining the world counts as a new begin, so the trigger hears the same
        // visitor a second time although nothing moved.
        Assert.Equal(["visitor:0", "visitor:0"], Probe(trigger).Heard);

        m_engine.Destroy(trigger);
        Frames(2);
        // Destroying the trigger takes away its body alone; the visitor's body stays until the
        // shutdown below.
        Assert.Equal(1, m_engine.Physics.BodyCount);

        m_engine.Shutdown();
        Assert.Equal(0, m_engine.Physics.BodyCount);
    }

    [Fact]
    public void A_disabled_behaviour_hears_no_contacts()
    {
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, Vector2.Zero));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, new Vector2(0.2f, 0f)));
        // Disabling the probe silences one listener and leaves the collider in the world, so the
        // trigger still hears the visitor.
        Probe(visitor).Enabled = false;

        Frames(2);

        Assert.Empty(Probe(visitor).Heard);
        Assert.Equal(["visitor:0"], Probe(trigger).Heard);
    }

    [Fact]
    public void A_disabled_collider_meets_nothing_and_its_rigid_body_keeps_moving()
    {
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, new Vector2(1f, 0f)));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, Vector2.Zero));
        visitor.GetComponent<Collider2D>()!.Enabled = false;
        visitor.GetComponent<RigidBody2D>()!.Velocity = new Vector2(1f, 0f);

        Frames(50);

        Assert.Empty(Probe(trigger).Heard);
        // One second at speed 1 ends right on the trigger, so the silence comes from the disabled
        // collider and not from distance.
        Assert.Equal(1f, visitor.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_static_collider_follows_its_moved_transform_and_its_parents()
    {
        var parent = m_engine.Add(new SceneObject("parent"));
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The trigger keeps its world position when added under the parent, so it sits at the
        // parent's own place and moves with it to 0.2 below, within reach of the target at the
        // origin.
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, new Vector2(10f, 0f)), parent.Transform);
        var target = m_engine.Add(Make("target", Kind.DynamicSolid, Vector2.Zero));
        Frames(5);
        Assert.Empty(Probe(target).Heard);

        parent.Transform.Position = new Vector3(0.2f, 0f, 0f);
        // A single frame has to be enough: the moved transform is taken over before the step that
        // looks for contacts.
        Frames(1);

        Assert.Equal(["trigger:0"], Probe(target).Heard);
        Assert.Equal(["target:0"], Probe(trigger).Heard);
    }

    /// <summary>
    /// The centres are 1.3 apart. Radii of 0.5 and 0.5 fall short, while a scale of 2 makes it 1.0
    /// + 0.5 = 1.5 and they overlap. A negative scale mirrors the shape and counts by its size.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(2f, 1)]
    [InlineData(-2f, 1)]
    public void Shapes_scale_with_the_object(float scale, int contacts)
    {
        var trigger = Make("trigger", Kind.StaticTrigger, new Vector2(1.3f, 0f));
        trigger.Transform.LocalScale = new Vector3(scale, scale, 1f);
        m_engine.Add(trigger);
        m_engine.Add(Make("target", Kind.DynamicSolid, Vector2.Zero));

        Frames(3);

        Assert.Equal(contacts, Probe(trigger).Heard.Count);
    }

    // Fixtures of colliders that left the world are kept for new colliders of the same shape; a new collider must
    // still meet by its own layer, and never get a shape its first owner had resized.
    [Theory]
    [InlineData(1f, 8, 0.8f, true)]
    [InlineData(2f, 0, 1.3f, false)]
    public void A_collider_made_after_one_of_its_shape_went_meets_as_a_new_one(float firstScale, int firstLayer, float distance, bool meets)
    {
        m_engine.Physics.Layers.SetCollision(8, 9, false);
        var first = m_engine.Add(Make("first", Kind.StaticTrigger, new Vector2(9f, 0f), layer: firstLayer));
        // This frame puts the collider into the world at its first size, so the scale set next
        // resizes a fixture that is already there.
        Frames(1);
        first.Transform.LocalScale = new Vector3(firstScale, firstScale, 1f);
        Frames(1);
        m_engine.Destroy(first);
        Frames(1);

        var second = m_engine.Add(Make("second", Kind.StaticTrigger, new Vector2(distance, 0f)));
        m_engine.Add(Make("target", Kind.DynamicSolid, Vector2.Zero, layer: 9));
        Frames(3);

        Assert.Equal(meets ? ["target:0"] : [], Probe(second).Heard);
    }

    [Fact]
    public void A_layer_change_at_run_time_decides_new_contacts()
    {
        m_engine.Physics.Layers.SetCollision(8, 9, false);
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, Vector2.Zero, layer: 8));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, new Vector2(0.2f, 0f), layer: 9));
        Frames(3);
        Assert.Empty(Probe(trigger).Heard);

        // Layer 0 may meet layer 8, so the overlap that has been there all along now begins as a
        // contact, without any movement.
        visitor.Layer = 0;
        Frames(3);
        Assert.Equal(["visitor:0"], Probe(trigger).Heard);

        // Leaving through a layer that does not meet, then the matrix opening again, is a new begin.
        visitor.Layer = 9;
        Frames(3);
        m_engine.Physics.Layers.SetCollision(8, 9, true);
        Frames(3);
        Assert.Equal(["visitor:0", "visitor:0"], Probe(trigger).Heard);
    }

    [Fact]
    public void A_callback_that_deactivates_the_other_object_spares_it_its_own_callback()
    {
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, Vector2.Zero));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, new Vector2(0.2f, 0f)));
        var first = Probe(trigger);
        var second = Probe(visitor);
        // Whichever side hears first deactivates the other.
        first.OnHeard = () => visitor.SetActive(false);
        second.OnHeard = () => trigger.SetActive(false);

        Frames(2);

        // The test leaves open which side is told first; it demands that the side switched off in
        // that callback gets none of its own, even though both belong to the same contact.
        Assert.Equal(1, first.Heard.Count + second.Heard.Count);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_side_still_hears()
    {
        var trigger = m_engine.Add(Make("trigger", Kind.StaticTrigger, Vector2.Zero));
        var visitor = m_engine.Add(Make("visitor", Kind.DynamicSolid, new Vector2(0.2f, 0f)));
        Probe(trigger).OnHeard = () => throw new InvalidOperationException("boom");
        Probe(visitor).OnHeard = () => throw new InvalidOperationException("boom");

        Frames(2);

        Assert.Equal(["visitor:0"], Probe(trigger).Heard);
        Assert.Equal(["trigger:0"], Probe(visitor).Heard);
        // One log line for each throwing callback, which also shows that the exceptions did not
        // escape from Frame.
        Assert.Equal(2, m_engine.Log.Lines.Count(l => l.Contains("OnTriggerContact", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(8, true)]
    public void Contacts_that_begin_in_one_step_come_in_an_order_no_earlier_scene_changes(int earlierColliders, bool removedNewestFirst)
    {
        // An engine without a past gives the reference order, which the used engine has to repeat.
        var fresh = new GameEngine(new EngineOptions { Seed = 1 });
        var expected = HeardOnMeeting(fresh);
        Assert.Equal(2, expected.Count);

        // Colliders of an earlier scene, gone before this one loads, by its load or one by one.
        m_engine.Scenes.Register("before", scene =>
        {
            // Five units up, the old triggers are out of the bird's way even if one were left
            // over, so they can affect the outcome just through what their removal leaves behind
            // in the engine.
            for (var i = 0; i < earlierColliders; i++) scene.Add(Make($"old{i}", Kind.StaticTrigger, new Vector2(i * 3f, 5f)));
        });
        m_engine.LoadSceneNow("before");
        Frames(2);
        if (removedNewestFirst)
        {
            // Walking down from the end removes the newest first and keeps the index valid even if
            // the list shrinks on the way. Without this branch the objects go when the next scene
            // loads.
            for (var i = m_engine.Objects.Count - 1; i >= 0; i--) m_engine.Destroy(m_engine.Objects[i]);
            Frames(1);
        }

        Assert.Equal(expected, HeardOnMeeting(m_engine));
    }

    /// <summary>What a bird flying between two feeds, met in the same step, hears, in order.</summary>
    private static List<string> HeardOnMeeting(GameEngine engine)
    {
        engine.Physics.Gravity = Vector2.Zero;
        SceneObject? bird = null;
        engine.Scenes.Register("meeting", scene =>
        {
            // Both feeds are 0.6 off the flight line and the radii add up to 1, so both contacts
            // begin at the same place, 0.8 before x = 3, and thus in the same step. Uneven offsets
            // would let the distance decide the order.
            bird = scene.Add(MakeIn("bird", Kind.DynamicTrigger, new Vector2(0f, 0f)));
            scene.Add(MakeIn("upper", Kind.StaticTrigger, new Vector2(3f, 0.6f)));
            scene.Add(MakeIn("lower", Kind.StaticTrigger, new Vector2(3f, -0.6f)));
        });
        engine.LoadSceneNow("meeting");
        bird!.GetComponent<RigidBody2D>()!.Velocity = new Vector2(5f, 0f);
        // Sixty steps carry the bird 6 units, through and out of both feeds.
        for (var i = 0; i < 60; i++) engine.Frame(Step);
        return Probe(bird).Heard;
    }
}
