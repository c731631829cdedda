/*
 * Checks when routines resume, nest, wait for each other and stop, by stepping a host a known
 * number of frames and reading the trace. Spawn puts a RoutineTracer in a new scene, and the
 * component's Start launches the given body in the first step and keeps the handle. The bodies log
 * through the component, so each entry carries the label R.
 */
using System.Collections;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    public RoutineTests() => Tracer.Trace.Clear();
    public void Dispose() => Tracer.Trace.Clear();

    /// <summary>
    /// Body is set inside the load callback, before the first frame calls Start. Nothing of the
    /// routine has run when this returns, and Handle is still null until the first step.
    /// </summary>
    private static RoutineTracer Spawn(Platform.Hosting.GameHost host, Func<RoutineTracer, IEnumerator> body)
    {
        RoutineTracer? r = null;
        host.Engine.Scenes.LoadSceneFrom("t", _ =>
        {
            r = new SceneObject("R").AddComponent<RoutineTracer>();
            r.label = "R";
            r.Body = body;
        });
        return r!;
    }

    /// <summary>
    /// Both stamps use unscaled time, which keeps counting while the time scale is zero, so they
    /// show how long each wait really took.
    /// </summary>
    private static IEnumerator Waits(RoutineTracer r)
    {
        yield return new WaitForSeconds(0.09f);
        r.Add($"scaled@{r.Time.UnscaledTime:F2}");
        yield return new WaitForSecondsUnscaled(0.09f);
        r.Add($"unscaled@{r.Time.UnscaledTime:F2}");
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_unscaled_waits_do_not()
    {
        using var host = Hosts.Create();
        var r = Spawn(host, Waits);
        host.Step(3); // 0.06 s of scaled time, short of the wait (started at 0.02, due at 0.11)
        host.Engine.Time.TimeScale = 0;
        host.Step(20); // scaled time stands still: nothing
        Assert.Empty(Tracer.Trace);
        host.Engine.Time.TimeScale = 1;
        host.Step(3); // scaled 0.12 passes 0.11: resumes at unscaled 0.52
        Assert.Equal(new[] { "R.scaled@0.52" }, Tracer.Trace);
        host.Engine.Time.TimeScale = 0;
        // The second wait began at 0.52 and is due at 0.61. The fifth step of 0.02 s reaches 0.62,
        // the first frame past it.
        host.Step(5); // unscaled wait runs at time scale 0
        Assert.Equal(new[] { "R.scaled@0.52", "R.unscaled@0.62" }, Tracer.Trace);
        Assert.False(r.Handle!.IsRunning);
    }

    private static IEnumerator Inner(RoutineTracer r)
    {
        r.Add("inner-start");
        yield return null;
        yield return null;
        r.Add("inner-end");
    }

    private static IEnumerator Empty() { yield break; }

    private static IEnumerator Outer(RoutineTracer r)
    {
        r.Add("outer-start");
        // Yielding an enumerator runs it as a nested routine: its first part starts in the same
        // frame, and this body goes on in the frame in which it ends.
        yield return Inner(r);
        r.Add("outer-after-inner");
        yield return Empty();
        r.Add("outer-after-empty");
    }

    [Fact]
    public void A_nested_routine_is_waited_for_and_an_empty_one_does_not_stall()
    {
        using var host = Hosts.Create();
        Spawn(host, Outer);
        host.Step(1);
        Assert.Equal(new[] { "R.outer-start", "R.inner-start" }, Tracer.Trace);
        // Two steps cover Inner's two nulls. In the second one inner-end and both remaining outer
        // entries appear together, so neither the return from Inner nor the empty routine costs a
        // frame.
        host.Step(2);
        Assert.Equal(new[] { "R.outer-start", "R.inner-start", "R.inner-end", "R.outer-after-inner", "R.outer-after-empty" }, Tracer.Trace);
    }

    private static IEnumerator Counter(RoutineTracer r)
    {
        for (int i = 0; ; i++) { r.Add($"tick{i}"); yield return null; }
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine_and_stop_all_ends_the_rest()
    {
        using var host = Hosts.Create();
        var r = Spawn(host, Counter);
        host.Step(1);
        // Starts one frame behind the first routine but logs tick0 at once, so after the next step
        // both have reached tick1.
        var other = r.StartRoutine(Counter(r));
        host.Step(1);
        r.StopRoutine(r.Handle);
        Assert.False(r.Handle!.IsRunning);
        Assert.True(other.IsRunning);
        Tracer.Trace.Clear();
        host.Step(2);
        // Were the stopped routine still alive, each tick would appear twice.
        Assert.Equal(new[] { "R.tick2", "R.tick3" }, Tracer.Trace);
        r.StopAllRoutines();
        Tracer.Trace.Clear();
        host.Step(2);
        Assert.Empty(Tracer.Trace);
    }

    [Fact]
    public void A_routine_waiting_for_a_handle_resumes_after_that_routine_ends()
    {
        using var host = Hosts.Create();
        var r = Spawn(host, Inner);
        host.Step(1);
        // Inner is at its first null here and needs two more frames to end. The third step leaves
        // a frame to spare, so the test fixes the order of the entries and not the exact frame of
        // the resumption.
        r.StartRoutine(WaitFor(r, r.Handle!));
        host.Step(3);
        Assert.Equal(new[] { "R.inner-start", "R.inner-end", "R.waited" }, Tracer.Trace);
    }

    private static IEnumerator WaitFor(RoutineTracer r, RoutineHandle h)
    {
        yield return h;
        r.Add("waited");
    }
}
