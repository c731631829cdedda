using Nestward.Bug;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// Records what the controls report to the level manager, by frame since the recorder started,
/// so the run can be written as a solution and replayed.
/// </summary>
public sealed class SolutionRecorder : Behaviour
{
    private readonly List<Solution.Event> events = new();
    private LevelManager? level;
    private int frame;
    private bool ended;

    public void Record(LevelManager target)
    {
        level = target;
        level.PlayWithoutAssists();
        Subscribe(level.leftRightButtonDirectionChanged, OnDirection);
        Subscribe(level.jumpButtonPressed, OnJump);
        level.LevelEndAnimationShown.Add(_ => ended = true);
    }

    // Reports arrive during the frame's updates; the player applies them at the same frame.
    protected override void FrameUpdate() { if (!ended) frame++; }

    private void OnDirection(Direction d) => events.Add(new Solution.Event(frame + 1, d, false));
    private void OnJump() => events.Add(new Solution.Event(frame + 1, null, true));

    public Solution ToSolution(string scene) => new() { Scene = scene, Frames = frame + 1, Events = events.ToList() };
}
