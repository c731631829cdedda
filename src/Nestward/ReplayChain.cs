using System.Diagnostics;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--replay-all</c>: every solution, back to back, in the one window and the one engine, each
/// level loaded as the headless check loads it; then the same table as <c>--verify</c>, and the
/// game quits. <c>--passes N</c> plays the whole list N times over. Ghosts and recorded runs rely on a run playing the same in a window that has
/// played others before it as in a fresh headless engine; CI compares the two tables.
/// </summary>
public sealed class ReplayChain : IDesktopModule
{
    public const string Option = "--replay-all";
    public const string PassesOption = "--passes";

    private readonly IReadOnlyList<string> files;
    private readonly Func<string, string> displayName;
    private readonly bool withInterface;
    private readonly List<SolutionRun.Verdict> verdicts = new();
    private SolutionRun.Watch? watch;
    private Solution? solution;
    private readonly int passes;
    private int next;
    private long started;

    public ReplayChain(IReadOnlyList<string> files, Func<string, string> displayName, bool withInterface, int passes = 1)
    {
        if (files.Count == 0) throw new ArgumentException("no solutions to replay");
        if (passes < 1) throw new ArgumentException($"{PassesOption} needs a whole number of at least 1");
        this.passes = passes;
        this.files = files;
        this.displayName = displayName;
        this.withInterface = withInterface;
    }

    /// <summary>Whether every solution passed its level with every fly (false until all have run).</summary>
    public bool AllOk => verdicts.Count == files.Count * passes && verdicts.TrueForAll(v => v.Ok);

    /// <summary>Called when a pass over every solution has ended.</summary>
    public Action? PassEnded { get; set; }

    public void OnWindowOpened(Engine engine) => BeginNext(engine);

    public void OnFrameEnd(Engine engine)
    {
        if (watch == null) return;
        watch.FrameRan();
        if (!watch.Over) return;
        var r = watch.Outcome;
        verdicts.Add(new SolutionRun.Verdict(displayName(files[(next - 1) % files.Count]), solution!.Scene, r.Passed && r.EndShown, r.Flies, r.Frames,
            Stopwatch.GetElapsedTime(started).TotalSeconds, r.Trace));
        if (next % files.Count == 0) PassEnded?.Invoke();
        if (next < files.Count * passes) BeginNext(engine);
        else
        {
            watch = null;
            SolutionRun.WriteTable(Console.Out, verdicts);
            engine.Quit();
        }
    }

    // Between frames, as the level loader's own loads are carried out at a frame's end.
    private void BeginNext(Engine engine)
    {
        var file = files[next++ % files.Count];
        solution = Solution.Load(file, displayName(file));
        started = Stopwatch.GetTimestamp();
        watch = SolutionRun.Watch.Begin(engine, withInterface, solution);
    }

    public void OnWindowClosing(Engine engine) { }
}
