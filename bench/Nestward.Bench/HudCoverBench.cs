/*
 * Replays recorded solutions and tests on each frame whether the interface hides something the
 * player needs to see. Each solution gets a fresh host, and a per-frame callback looks up the
 * level's view once, then updates counters held in captured locals. When the replay ends, those
 * counters become one table row and are added to the totals.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.UI;

namespace Nestward.Bench;

/// <summary>
/// Replays every solution headless at 1920×1080 and counts, per level, the frames in which the
/// level's interface covers the bug or the home, and the flies that were on screen and uncovered
/// for less than a second before they were eaten.
/// </summary>
public static class HudCoverBench
{
    /// <summary>A fly should have been in plain view this long before the bug eats it, frames.</summary>
    public const int FlyInViewFrames = 50;

    [Bench("hud", "interface over what matters, per solution: frames with the bug or home covered, flies seen under a second before eaten")]
    public static void Run(string[] args)
    {
        var root = GameHost.FindContentRoot();
        // An argument naming an existing file is used as it is, and any other is looked up in the
        // solutions folder. With no arguments every solution is replayed.
        var files = args.Length > 0 ? args.Select(a => File.Exists(a) ? a : Path.Combine(root, "solutions", a)).ToArray() : SolutionRun.Files(root).ToArray();
        Console.WriteLine($"{"scene",-22} {"bug covered",11} {"home covered",12} {"flies seen < 1 s",17}");
        int bugTotal = 0, homeTotal = 0, fliesShort = 0;
        bool verbose = Environment.GetEnvironmentVariable("NESTWARD_TRACE") == "1";
        foreach (var file in files)
        {
            using var host = new GameHost(Nestward.GameSetup.HostOptions());
            var solution = Solution.Load(file, Path.GetFileName(file));
            HudView? view = null;
            int bug = 0, home = 0;
            int[] seen = Array.Empty<int>();
            bool[] alive = Array.Empty<bool>();
            var shortFlies = new List<string>();
            SolutionRun.Replay(host, solution, (frame, _) =>
            {
                // The view is sought again on each frame until the interface exists, and frames
                // before that count for nothing. The fly arrays are sized from it once, so index i
                // means the same fly for the whole replay.
                if (view == null)
                {
                    view = host.Engine.FindComponent<HudFade>()?.View;
                    if (view == null) return;
                    seen = new int[view.Flies.Count];
                    alive = new bool[view.Flies.Count];
                    for (int i = 0; i < alive.Length; i++) alive[i] = true;
                }
                // Without a camera the whole frame is skipped, fly deaths included; a fly's alive
                // flag stays set, so a later frame can still record it.
                if (!view.HasCamera) return;
                if (view.BugRect(out var r) && view.Covered(r)) { bug++; if (verbose) Console.WriteLine($"  {frame}: bug at {r} under {view.CoverOf(r)}"); }
                // The break counts a frame once even when several homes are covered. A home must
                // also be on screen, a test not made here for the bug.
                for (int i = 0; i < view.HomeCount; i++)
                    if (view.HomeRect(i, out r) && view.OnScreen(r) && view.Covered(r)) { home++; if (verbose) Console.WriteLine($"  {frame}: home at {r} under {view.CoverOf(r)}"); break; }
                for (int i = 0; i < seen.Length; i++)
                {
                    if (!alive[i]) continue;
                    if (view.FlyRect(i, out r))
                    {
                        // This is a running total: a spell off screen or covered pauses the count
                        // but does not reset it.
                        if (view.OnScreen(r) && !view.Covered(r)) seen[i]++;
                    }
                    else if (!view.Flies[i].IsAlive)
                    {
                        // Clearing the flag records each eaten fly once. A fly that survives the
                        // replay is never listed, however briefly it was seen.
                        alive[i] = false;
                        if (verbose) Console.WriteLine($"  {frame}: {view.Flies[i].Object.Name} eaten, seen {seen[i]} frames");
                        // At 0.02 s a frame the limit of 50 is one second: a fly seen for 37
                        // frames is listed with 0.74 s, one seen for exactly 50 is not.
                        if (seen[i] < FlyInViewFrames) shortFlies.Add($"{view.Flies[i].Object.Name} {seen[i] * 0.02:F2} s");
                    }
                }
            });
            bugTotal += bug; homeTotal += home; fliesShort += shortFlies.Count;
            Console.WriteLine($"{solution.Scene,-22} {bug,11} {home,12} {string.Join(", ", shortFlies),17}");
        }
        Console.WriteLine($"all: bug covered {bugTotal} frames, home covered {homeTotal} frames, {fliesShort} flies seen under {FlyInViewFrames * 0.02:F0} s before eaten");
    }
}
