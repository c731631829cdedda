using System.Numerics;
using Nestward.Bug;
using Nestward.Level;

namespace Nestward.Tools;

/// <summary>
/// Whether a state of a level is a soft-lock: the bug alive, not home, no fail under way, and
/// no sequence of the escape macros moves it more than half a unit or reaches the home. A
/// sequence that ends the level (the bug dies, a hazard fails it) is an escape too: the player
/// is not left stuck, the level restarts itself.
/// </summary>
public static class SoftLockCheck
{
    /// <summary>How far the bug must get from where it stood for a state to count as free, in units.</summary>
    public const float FreeDistance = 0.5f;

    /// <summary>
    /// How long the escapes wait before trying again, in steps: five seconds covers the cycles the
    /// levels' devices run on (a finger's press, a speaker's beat, a cleaner's shuttle back).
    /// </summary>
    public const int WaitSteps = 250;
    private const int MoveSteps = 50;
    /// <summary>
    /// Standing time after an escape before its distance is measured, in steps: long enough to
    /// come down from the highest jump, so a hop that falls back into the same pit is no escape.
    /// </summary>
    private const int SettleSteps = 100;
    private static readonly Macro Settle = new(Direction.NotPressed, SettleSteps, 0, 1);
    private const int QuickTaps = 3;

    /// <summary>
    /// The escapes, depth at most two: each of the bug's controls at once (a walk either way,
    /// its highest jump either way or straight up), then the same after a wait. Longer sequences
    /// of the same controls add nothing: a bug no walk and no full jump moves from here starts
    /// the next macro from the same place, so it gets no further; only time (a device coming
    /// back) changes the state, and the wait gives it that.
    /// </summary>
    public static IReadOnlyList<Macro[]> Escapes { get; } = BuildEscapes();

    private static List<Macro[]> BuildEscapes()
    {
        var moves = new[]
        {
            new Macro(Direction.Right, MoveSteps, 0, 1),
            new Macro(Direction.Left, MoveSteps, 0, 1),
            new Macro(Direction.Right, MoveSteps, BugScript.MaxJumpFromAirCount, QuickTaps),
            new Macro(Direction.Left, MoveSteps, BugScript.MaxJumpFromAirCount, QuickTaps),
            new Macro(Direction.NotPressed, MoveSteps, BugScript.MaxJumpFromAirCount, QuickTaps),
        };
        var wait = new Macro(Direction.NotPressed, WaitSteps, 0, 1);
        var list = moves.Select(m => new[] { m }).ToList();
        list.AddRange(moves.Select(m => new[] { wait, m }));
        return list;
    }

    public enum Outcome { Home, Failed, Free, Stuck }

    public sealed record Verdict(Outcome Outcome, Vector2 Position, string Escape, long Frames);

    /// <summary>Replays the input and judges the state it ends in.</summary>
    public static Verdict Judge(LevelProbe probe, IReadOnlyList<Solution.Event> prefix, int frames)
    {
        long before = probe.FramesUsed;
        probe.Replay(prefix, frames);
        var at = probe.BugPosition;
        if (probe.Home) return new Verdict(Outcome.Home, at, "", probe.FramesUsed - before);
        if (probe.Failed) return new Verdict(Outcome.Failed, at, "", probe.FramesUsed - before);
        bool first = true;
        foreach (var escape in Escapes)
        {
            if (!first) probe.Replay(prefix, frames);
            first = false;
            foreach (var m in escape.Append(Settle))
            {
                probe.Play(m);
                if (probe.Over) break;
            }
            bool moved = Vector2.Distance(probe.BugPosition, at) > FreeDistance;
            if (probe.Home || probe.Failed || moved)
            {
                var how = string.Join(", then ", escape.Select(m => m.ToString()));
                var what = probe.Home ? "reaches the home" : probe.Failed ? "ends the level" : $"gets to ({probe.BugPosition.X:0.0}, {probe.BugPosition.Y:0.0})";
                return new Verdict(Outcome.Free, at, $"{how} {what}", probe.FramesUsed - before);
            }
        }
        return new Verdict(Outcome.Stuck, at, "", probe.FramesUsed - before);
    }
}
