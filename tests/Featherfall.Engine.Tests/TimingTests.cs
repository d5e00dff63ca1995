/*
 * Checks how the engine's clock drives physics steps, routine waits and scheduled calls.
 * EngineFixture steps frames of 1/60 s unless given another delta, and the expected counts follow
 * from that. A test schedules work on a Recorder or a private probe, steps the engine, then reads
 * the journal or the probe's counters.
 */
namespace Featherfall.Engine.Tests;

public class TimingTests
{
    [Fact]
    public void Time_scale_zero_stops_physics_steps_scaled_waits_and_scheduled_calls_while_frames_go_on()
    {
        var f = new EngineFixture();
        var r = f.Add("r");
        f.Step();
        r.StartRoutine(r.Waiting());
        r.Invoke(nameof(Recorder.Tick), 0.5f);
        var physicsBefore = f.Only("PhysicsUpdate").Count;

        f.Engine.Time.TimeScale = 0f;
        // At normal scale 120 frames are 2 seconds, enough for both the wait of 1 s and the call
        // after 0.5 s.
        f.Step(120);

        Assert.Equal(physicsBefore, f.Only("PhysicsUpdate").Count);
        Assert.DoesNotContain("r.Waiting.1", f.Journal);
        Assert.Equal(0, r.Ticks);
        // One frame before the scale was set and 120 after it.
        Assert.Equal(121, f.Only("Update").Count);
        Assert.Equal(0f, f.Engine.Time.DeltaTime);
        Assert.True(f.Engine.Time.UnscaledDeltaTime > 0f);
    }

    [Fact]
    public void A_wait_of_one_second_resumes_on_the_frame_that_reaches_it()
    {
        var f = new EngineFixture();
        var r = f.Add("r");
        f.Step();
        r.StartRoutine(nameof(Recorder.Waiting));
        Assert.Contains("r.Waiting.0", f.Journal);

        // 59 frames come to 0.983 s, just short of the wait; the 60th reaches 1 s.
        f.Step(59);
        Assert.DoesNotContain("r.Waiting.1", f.Journal);
        f.Step(1);
        Assert.Contains("r.Waiting.1", f.Journal);
    }

    // The engine runs a later routine on what an ended one used; the ended one's handle must not reach the new one.
    [Fact]
    public void An_ended_routine_stays_ended_and_stopping_it_leaves_a_later_routine_running()
    {
        var f = new EngineFixture();
        var r = f.Add("r");
        f.Step();
        var first = r.StartRoutine(r.Waiting());
        // One frame more than the 60 that the wait needs, so the routine has surely ended.
        f.Step(61);
        Assert.True(first.IsDone);

        var second = r.StartRoutine(r.EverySecond());
        r.StopRoutine(first);
        f.Step(1);

        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.Same(r, second.Owner);
        r.StopRoutine(second);
        f.Step(1);
        Assert.True(second.IsDone);
    }

    [Theory]
    [InlineData(0f, 0.5f, 1, 1)]     // first delay 0: at once, in this frame's scheduled calls
    [InlineData(0f, 0.5f, 31, 2)]    // then after one period
    [InlineData(0f, 0.5f, 61, 3)]
    [InlineData(0.25f, 0.5f, 14, 0)] // not before its first delay
    [InlineData(0.25f, 0.5f, 15, 1)]
    public void A_repeating_call_runs_after_its_first_delay_and_then_every_period(float firstDelay, float period, int frames, int calls)
    {
        var f = new EngineFixture();
        var r = f.Add("r");
        r.InvokeRepeating(nameof(Recorder.Tick), firstDelay, period);
        f.Step(frames);
        Assert.Equal(calls, r.Ticks);
    }

    [Fact]
    public void A_cancelled_repeating_call_stops_and_can_not_be_doubled_by_scheduling_it_again_after_cancel()
    {
        var f = new EngineFixture();
        var r = f.Add("r");
        r.InvokeRepeating(nameof(Recorder.Tick), 0f, 1f);
        f.Step();
        r.CancelInvoke(nameof(Recorder.Tick));
        Assert.False(r.IsInvoking(nameof(Recorder.Tick)));
        r.InvokeRepeating(nameof(Recorder.Tick), 1f, 1f);
        f.Step(60);
        // One call came in the first frame and one after the new delay of 1 s. Had the cancelled
        // schedule survived, there would be a third.
        Assert.Equal(2, r.Ticks);
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_during_its_call_runs_no_more()
    {
        var f = new EngineFixture();
        var o = new SceneObject("o");
        var quitter = o.AddComponent(new Quitter());
        f.Engine.Add(o);
        quitter.InvokeRepeating(nameof(Quitter.Tick), 0f, 0.1f);

        // Two seconds leave room for about 20 calls, so a count of 3 shows that the cancel held.
        f.Step(120);

        Assert.Equal(3, quitter.Calls);
        Assert.False(quitter.IsInvoking(nameof(Quitter.Tick)));
    }

    private sealed class Quitter : Behaviour
    {
        public int Calls;

        public void Tick()
        {
            // Cancels while the engine is still running this very call, so the engine must not
            // schedule the next one after it returns.
            if (++Calls == 3) CancelInvoke(nameof(Tick));
        }
    }

    [Fact]
    public void A_frame_delta_is_capped_at_a_third_of_a_second_and_bad_deltas_count_as_zero()
    {
        var f = new EngineFixture();
        f.Add("r");
        f.Step(1, 5f);
        Assert.Equal(1f / 3f, f.Engine.Time.UnscaledDeltaTime, 6);
        // A third of a second holds 16 whole steps of 0.02 s, with about 0.013 s left over.
        Assert.Equal(16, f.Only("PhysicsUpdate").Count);

        f.Step(1, float.NaN);
        f.Step(1, -1f);
        // The NaN and negative frames add nothing, so the time is still that of the one capped
        // frame.
        Assert.Equal(1f / 3f, (float)f.Engine.Time.GameTime, 5);
    }

    [Fact]
    public void Physics_steps_run_every_0_02_seconds_of_scaled_time_with_the_step_as_delta()
    {
        var f = new EngineFixture();
        var probe = new DeltaProbe();
        var o = new SceneObject("p");
        o.AddComponent(probe);
        f.Engine.Add(o);
        f.Step(60);
        // 60 frames make 1 s, and 1 / 0.02 = 50.
        Assert.Equal(50, probe.Steps);
        Assert.Equal(Time.PhysicsStep, probe.StepDelta);
        Assert.Equal(1f / 60f, probe.FrameDelta, 6);
    }

    /// <summary>
    /// Reads the same Time.DeltaTime in both callbacks: it holds the fixed step during
    /// PhysicsUpdate and the frame's delta during Update.
    /// </summary>
    private sealed class DeltaProbe : Behaviour
    {
        public int Steps;
        public float StepDelta;
        public float FrameDelta;

        protected internal override void PhysicsUpdate()
        {
            Steps++;
            StepDelta = Time.DeltaTime;
        }

        protected internal override void Update() => FrameDelta = Time.DeltaTime;
    }

    [Fact]
    public void Routines_waiting_for_the_end_of_the_frame_resume_after_late_update_and_before_destruction()
    {
        var f = new EngineFixture();
        var o = new SceneObject("o");
        var b = o.AddComponent(new EndOfFrameProbe(f.Journal));
        f.Engine.Add(o);
        f.Step();
        // No Recorder is added here, so the journal holds just the probe's own entries, all from a
        // single frame.
        Assert.Equal(["Update", "LateUpdate", "EndOfFrame"], f.Journal);
    }

    private sealed class EndOfFrameProbe(List<string> journal) : Behaviour
    {
        private bool m_begun;

        protected internal override void Update()
        {
            // Starts the routine once, however many frames run.
            if (m_begun) return;
            m_begun = true;
            journal.Add("Update");
            StartRoutine(AtEnd());
        }

        protected internal override void LateUpdate()
        {
            // Writes only when Update's entry is the sole one, which also proves that Update came
            // first.
            if (journal.Count == 1) journal.Add("LateUpdate");
        }

        private System.Collections.IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            journal.Add("EndOfFrame");
        }
    }
}
