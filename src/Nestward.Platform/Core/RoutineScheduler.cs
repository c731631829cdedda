using System.Collections;

namespace Nestward.Platform.Core;

/// <summary>
/// Runs timed routines. A routine runs to its first yield when started; afterwards it resumes at
/// the frame's routine point (next frame, seconds) or right after a physics step. A wait of
/// seconds never resumes in the frame it was yielded in, so a wait of 0 means the next frame.
/// Yielding an enumerator starts it as a nested routine and waits for it to end; yielding a
/// handle waits for that routine.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<RoutineHandle> running = new();
    private readonly Stack<RoutineHandle> pool = new();

    internal RoutineScheduler(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? parent = null)
    {
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"routine of {owner} cannot start: its object is inactive");
        var h = pool.Count > 0 ? pool.Pop() : new RoutineHandle();
        h.Body = body; h.Owner = owner; h.Parent = parent; h.Child = null; h.Awaited = null;
        h.IsRunning = true;
        running.Add(h);
        Advance(h);
        return h;
    }

    internal void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        if (h.Child != null) Stop(h.Child);
        h.IsRunning = false;
        h.Body = null;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    internal void StopAllOfObject(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsRunning && running[i].Owner!.Object == obj) Stop(running[i]);
    }

    /// <summary>Resumes routines waiting for the physics step that has just run.</summary>
    internal void ResumeAfterPhysicsStep()
    {
        var step = engine.Time.PhysicsStepCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (h.IsRunning && h.Wait == RoutineWait.PhysicsStep && h.YieldStep < step) Advance(h);
        }
    }

    /// <summary>Resumes routines waiting for a frame or for seconds; then drops ended ones.</summary>
    internal void ResumeAtFramePoint()
    {
        var t = engine.Time;
        var frame = t.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (!h.IsRunning || h.YieldFrame >= frame) continue;
            switch (h.Wait)
            {
                case RoutineWait.NextFrame: Advance(h); break;
                case RoutineWait.ScaledSeconds: if (t.ScaledTime >= h.WaitUntil) Advance(h); break;
                case RoutineWait.UnscaledSeconds: if (t.UnscaledTime >= h.WaitUntil) Advance(h); break;
                case RoutineWait.Routine:
                    if (h.Awaited != null && !h.Awaited.IsRunning) { h.Awaited = null; Advance(h); }
                    break;
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var h = running[r];
            if (h.IsRunning) running[w++] = h;
            else { h.Owner = null; h.Parent = null; h.Child = null; h.Awaited = null; pool.Push(h); }
        }
        running.RemoveRange(w, running.Count - w);
    }

    private void Advance(RoutineHandle h)
    {
        var owner = h.Owner!;
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy) { Stop(h); return; }
        bool more;
        object? yielded;
        try
        {
            more = h.Body!.MoveNext();
            yielded = more ? h.Body.Current : null;
        }
        catch (Exception e)
        {
            // A failing routine ends; the frame goes on, as a failing hook would not stop the game.
            Log.Error($"routine of {owner} failed: {e}");
            Stop(h);
            FinishParent(h);
            return;
        }
        if (!h.IsRunning) return; // stopped from inside its own body
        if (!more)
        {
            Stop(h);
            FinishParent(h);
            return;
        }
        var time = engine.Time;
        h.YieldFrame = time.FrameCount;
        h.YieldStep = time.PhysicsStepCount;
        switch (yielded)
        {
            case null: h.Wait = RoutineWait.NextFrame; break;
            case WaitForPhysicsStep: h.Wait = RoutineWait.PhysicsStep; break;
            case WaitForSeconds w: h.Wait = RoutineWait.ScaledSeconds; h.WaitUntil = time.ScaledTime + w.Seconds; break;
            case WaitForSecondsUnscaled w: h.Wait = RoutineWait.UnscaledSeconds; h.WaitUntil = time.UnscaledTime + w.Seconds; break;
            case IEnumerator nested:
                h.Wait = RoutineWait.Routine;
                h.Awaited = null;
                var child = Start(owner, nested, h);
                if (child.IsRunning) h.Child = child;
                else Advance(h); // the nested routine ended before its first yield
                break;
            case RoutineHandle other:
                h.Wait = RoutineWait.Routine;
                h.Awaited = other;
                if (!other.IsRunning) { h.Awaited = null; h.Wait = RoutineWait.NextFrame; }
                break;
            default:
                Log.Error($"routine of {owner} yielded an unsupported {yielded.GetType().Name}; it waits one frame");
                h.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    /// <summary>A nested routine ended: its parent resumes at once, in the same phase.</summary>
    private void FinishParent(RoutineHandle child)
    {
        var parent = child.Parent;
        child.Parent = null;
        if (parent == null || !parent.IsRunning || parent.Child != child) return;
        parent.Child = null;
        Advance(parent);
    }
}
