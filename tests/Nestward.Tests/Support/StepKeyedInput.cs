using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Tests.Support;

/// <summary>
/// Feeds a recorded run into a level by physics steps rather than frames, and keeps the bug's
/// position at every step: how a run is compared across game speeds, where a frame may hold no step.
/// Unlike the solution player it leaves the player's assists on.
/// </summary>
public sealed class StepKeyedInput : Behaviour
{
    private Solution? run;
    private LevelManager? level;
    private SceneObject? bug;
    private int next;
    private bool releaseJump;

    public int Steps { get; private set; }
    public List<Vector2> Positions { get; } = new();

    public void Play(Solution solution, LevelManager target, SceneObject bugObject)
    {
        run = solution;
        level = target;
        bug = bugObject;
    }

    protected internal override void PhysicsStep()
    {
        if (run == null) return;
        Steps++;
        if (bug != null) Positions.Add(bug.Transform.Position2);
    }

    // As the solution player does at one step a frame: after the step, what the controls reported by then.
    protected internal override void FrameUpdate()
    {
        if (run == null || level == null || level.IsDestroyed) return;
        if (releaseJump) { level.OnJumpButtonStateChanged(false); releaseJump = false; }
        while (next < run.Events.Count && run.Events[next].Frame <= Steps)
        {
            var e = run.Events[next++];
            if (e.Dir is { } d) level.OnLeftRightButtonDirectionChanged(d);
            if (e.Jump) { level.OnJumpButtonStateChanged(true); releaseJump = true; }
        }
    }
}
