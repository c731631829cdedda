using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// Replays a recorded run into the level manager, frame by frame, exactly where the controls
/// would report it: after the level's own frame updates. A jump press is released a frame later.
/// </summary>
public sealed class SolutionPlayer : Behaviour
{
    private Solution? solution;
    private LevelManager? level;
    private int frame;
    private int next;
    private bool releaseJump;

    public bool Finished => solution != null && frame >= solution.Frames;
    public int Frame => frame;

    public void Play(Solution run, LevelManager target)
    {
        solution = run;
        level = target;
        target.PlayWithoutAssists();
        frame = 0;
        next = 0;
    }

    protected override void FrameUpdate()
    {
        if (solution == null || level == null || level.IsDestroyed) return;
        frame++;
        if (releaseJump) { level.OnJumpButtonStateChanged(false); releaseJump = false; }
        while (next < solution.Events.Count && solution.Events[next].Frame <= frame)
        {
            var e = solution.Events[next++];
            if (e.Dir is { } d) level.OnLeftRightButtonDirectionChanged(d);
            if (e.Jump) { level.OnJumpButtonStateChanged(true); releaseJump = true; }
        }
    }
}
