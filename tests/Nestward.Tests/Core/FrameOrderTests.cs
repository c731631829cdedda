/*
 * Drives the engine in whole frames of chosen length and compares the exact sequence of hooks that
 * the tracing components record. Scenes are built in code inside a load callback, then RunFrame
 * advances time. A time scale of zero removes physics steps where only frame hooks matter. The
 * tests share one static trace, so they clear it wherever setup entries would otherwise get into
 * the expected list.
 */
using System.Collections;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, so each test starts with an
    /// empty trace and leaves none behind.
    /// </summary>
    public FrameOrderTests() => Tracer.Trace.Clear();
    public void Dispose() => Tracer.Trace.Clear();

    /// <summary>
    /// Marks three points of a frame: the start of the routine, the moment after a physics step,
    /// and the per-frame resumption.
    /// </summary>
    private static IEnumerator StepThenFrame(RoutineTracer r)
    {
        r.Add("r0");
        yield return WaitForPhysicsStep.Instance;
        r.Add("r-after-step");
        yield return null;
        r.Add("r-next-frame");
    }

    [Fact]
    public void A_frame_with_two_physics_steps_runs_hooks_in_the_documented_order()
    {
        using var host = Hosts.Create();
        RoutineTracer? rt = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Tracer>().label = "A";
            var b = new SceneObject("B");
            b.AddComponent<Tracer>().label = "B";
            rt = b.AddComponent<RoutineTracer>();
            rt.label = "R";
            rt.Body = StepThenFrame;
        });
        // Drops the Wake and OnEnabled entries made while the scene loaded, so the expected list
        // can begin with Start.
        Tracer.Trace.Clear();

        host.Engine.RunFrame(0.04f); // two fixed steps of 0.02 s

        // The routine's first part runs inside Start, so r0 comes before any physics. It resumes
        // after the first of the two steps, and the null it then yields is not due until the next
        // frame, so r-next-frame is missing here.
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "R.r0",
            "A.PhysicsStep", "B.PhysicsStep", "R.r-after-step",
            "A.PhysicsStep", "B.PhysicsStep",
            "A.FrameUpdate", "B.FrameUpdate",
            "A.LateFrameUpdate", "B.LateFrameUpdate",
        }, Tracer.Trace);

        Tracer.Trace.Clear();
        // Exactly one step of 0.02 s. Start does not repeat, and the routine resumes between
        // FrameUpdate and LateFrameUpdate.
        host.Engine.RunFrame(0.02f);
        Assert.Equal(new[]
        {
            "A.PhysicsStep", "B.PhysicsStep",
            "A.FrameUpdate", "B.FrameUpdate", "R.r-next-frame",
            "A.LateFrameUpdate", "B.LateFrameUpdate",
        }, Tracer.Trace);
    }

    [Fact]
    public void Components_of_one_object_run_in_the_order_they_were_added_even_when_added_later()
    {
        using var host = Hosts.Create();
        SceneObject? a = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            a = new SceneObject("A");
            a.AddComponent<Tracer>().label = "A1";
            new SceneObject("B").AddComponent<Tracer>().label = "B1";
        });
        // Added after B1, so A2 gets its Start last, yet its update hooks run right after A1's:
        // starts follow the order of adding, updates go object by object.
        a!.AddComponent<Tracer>().label = "A2";
        Tracer.Trace.Clear();
        host.Engine.Time.TimeScale = 0; // frame updates only
        host.Engine.RunFrame(0.02f);
        Assert.Equal(new[] { "A1.Start", "B1.Start", "A2.Start", "A1.FrameUpdate", "A2.FrameUpdate", "B1.FrameUpdate",
            "A1.LateFrameUpdate", "A2.LateFrameUpdate", "B1.LateFrameUpdate" }, Tracer.Trace);
    }

    [Fact]
    public void Wake_runs_inside_AddComponent_start_before_the_first_update_and_destroy_at_frame_end()
    {
        using var host = Hosts.Create();
        host.Engine.Scenes.LoadSceneFrom("t", _ => { });
        var obj = new SceneObject("X");
        var t = obj.AddComponent<Tracer>();
        t.label = "X";
        Assert.Equal(new[] { ".Wake", ".OnEnabled" }, Tracer.Trace); // label set after wake
        Tracer.Trace.Clear();

        host.Engine.Time.TimeScale = 0;
        host.Engine.RunFrame(0.02f);
        Assert.Equal(new[] { "X.Start", "X.FrameUpdate", "X.LateFrameUpdate" }, Tracer.Trace);

        Tracer.Trace.Clear();
        // Destroy only marks the object. It still gets its update hooks in the coming frame, and
        // OnDisabled and OnDestroyed follow LateFrameUpdate.
        host.Engine.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, host.Engine.Find("X")); // still there until the frame ends
        host.Engine.RunFrame(0.02f);
        Assert.Equal(new[] { "X.FrameUpdate", "X.LateFrameUpdate", "X.OnDisabled", "X.OnDestroyed" }, Tracer.Trace);
        Assert.True(obj.IsDestroyed);
        Assert.Null(host.Engine.Find("X"));
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_deactivation_disables_and_stops_routines()
    {
        using var host = Hosts.Create();
        host.Engine.Scenes.LoadSceneFrom("t", _ => { });
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        // The parent is switched off before the component is added, so the child is inactive
        // through its parent and Wake is held back. That leaves time to set the label, which is
        // why the later entries read C.Wake and not .Wake.
        parent.SetActive(false);
        var t = child.AddComponent<Tracer>();
        Assert.Empty(Tracer.Trace);
        t.label = "C";
        parent.SetActive(true);
        Assert.Equal(new[] { "C.Wake", "C.OnEnabled" }, Tracer.Trace);

        var r = child.AddComponent<RoutineTracer>();
        // Forever never ends by itself, so a handle that is no longer running proves that
        // deactivating the parent stopped the routine. RoutineTracer records no disable hook of
        // its own, so the last entry must come from the Tracer.
        var handle = r.StartRoutine(Forever());
        parent.SetActive(false);
        Assert.False(handle.IsRunning);
        Assert.Equal("C.OnDisabled", Tracer.Trace[^1]);
    }

    private static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void Disabling_a_behaviour_stops_its_hooks_and_enabling_restores_them()
    {
        using var host = Hosts.Create();
        Tracer? t = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ => { t = new SceneObject("X").AddComponent<Tracer>(); t.label = "X"; });
        host.Engine.Time.TimeScale = 0;
        // Uses up the one Start call, so that it cannot appear in the list compared below.
        host.Engine.RunFrame(0.02f);
        Tracer.Trace.Clear();
        t!.Enabled = false;
        // This frame adds nothing to the trace. The single pair of update entries in the expected
        // list comes from the frame after enabling, and no second Start comes with it.
        host.Engine.RunFrame(0.02f);
        t.Enabled = true;
        host.Engine.RunFrame(0.02f);
        Assert.Equal(new[] { "X.OnDisabled", "X.OnEnabled", "X.FrameUpdate", "X.LateFrameUpdate" }, Tracer.Trace);
    }
}
