using Nestward.Bug;
using Nestward.Level;

namespace Nestward.Tools;

/// <summary>
/// One short burst of play the level audit tries: hold a direction (or none) for some physics
/// steps, pressing jump a number of times, taps apart. Written out as a recorded run's events, so
/// whatever the audit finds replays as a recorded input.
/// </summary>
/// <param name="UntilJolted">
/// A wait that ends early when something jolts the bug (a throw, a landing, a shove): the moment a
/// device acts on it is the moment to act, and a wait that went on would waste the throw.
/// </param>
public readonly record struct Macro(Direction Dir, int Steps, int Jumps, int TapSteps, bool UntilJolted = false)
{
    /// <summary>Appends this macro's input, its first frame being <paramref name="frame"/>.</summary>
    public void Emit(List<Solution.Event> events, int frame)
    {
        events.Add(new Solution.Event(frame, Dir, Jumps > 0));
        for (int i = 1; i < Jumps; i++) events.Add(new Solution.Event(frame + i * TapSteps, null, true));
    }

    public override string ToString()
    {
        var what = Dir switch { Direction.Left => "walk left", Direction.Right => "walk right", _ => UntilJolted ? "wait for a jolt, up to" : "stand" };
        var jumps = Jumps == 0 ? "" : Jumps == 1 ? ", jump" : $", {Jumps} jumps {TapSteps * Solution.FrameSeconds * 1000:0} ms apart";
        return $"{what} {Steps * Solution.FrameSeconds:0.0#} s{jumps}";
    }

    /// <summary>Step counts of the exploring macros: a nudge, a stride, a run.</summary>
    private static readonly int[] ExploreSteps = { 8, 20, 45 };

    /// <summary>
    /// Tap intervals of the exploring macros, in steps, from the jump envelope's range: the
    /// quickest taps (the highest stack), a middle one and slow taps (a long, low flight).
    /// </summary>
    private static readonly int[] ExploreTaps = { 1, 4, 10 };

    /// <summary>
    /// Step counts of the waits: standing still for a device's cycle to come round, up to the
    /// longest the levels run on (a clock's four seconds); strung from the nudges they would take
    /// a dozen macros in a row, which random play all but never gives.
    /// </summary>
    private static readonly int[] WaitSteps = { 100, 200 };

    /// <summary>Every macro the search picks from: each direction, length, number of jumps and tap interval.</summary>
    public static IReadOnlyList<Macro> Explore { get; } = BuildExplore();

    private static List<Macro> BuildExplore()
    {
        var list = new List<Macro>();
        foreach (var dir in new[] { Direction.Left, Direction.Right, Direction.NotPressed })
            foreach (int steps in ExploreSteps)
            {
                list.Add(new Macro(dir, steps, 0, 1));
                list.Add(new Macro(dir, steps, 1, 1));
                foreach (int jumps in new[] { 2, BugScript.MaxJumpFromAirCount })
                    foreach (int tap in ExploreTaps)
                        if ((jumps - 1) * tap < steps) list.Add(new Macro(dir, steps, jumps, tap));
            }
        foreach (int steps in WaitSteps) list.Add(new Macro(Direction.NotPressed, steps, 0, 1, UntilJolted: true));
        return list;
    }
}
