/*
 * Replays each solution file in a fresh headless host and prints a result for it. The files come
 * from the arguments or, without any, from the content root. A per-frame callback given to
 * SolutionRun.Replay samples the allocation counters, and the printed bytes are split into
 * Aether's share and the rest.
 */
using System.Diagnostics;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Bench;

/// <summary>Whole-level runs: a solution replayed headless, with time and allocation per frame.</summary>
public static class LevelReplayBench
{
    [Bench("replay", "replays solutions headless (all, or the files named): result, frames, µs and bytes per frame")]
    public static void Run(string[] args)
    {
        var root = GameHost.FindContentRoot();
        // An argument that is an existing path is used as it stands; otherwise it is taken as a
        // name in the solutions folder.
        var files = args.Length > 0 ? args.Select(a => File.Exists(a) ? a : Path.Combine(root, "solutions", a)).ToArray() : SolutionRun.Files(root).ToArray();
        bool verbose = Environment.GetEnvironmentVariable("NESTWARD_TRACE") == "1";
        foreach (var file in files)
        {
            var options = Nestward.GameSetup.HostOptions();
            using var host = new GameHost(options);
            var solution = Solution.Load(file, Path.GetFileName(file));
            long bytes = 0; int counted = 0;
            long before = 0, aetherBefore = 0, aether = 0;
            var world = host.Engine.RequireSystem<Nestward.Platform.Physics.PhysicsWorld>();
            world.MeasureAllocations = true;
            var sw = Stopwatch.StartNew();
            var result = SolutionRun.Replay(host, solution, (frame, bug) =>
            {
                // Steady state: skip the first second (loading, first contacts).
                if (frame == 50) { before = GC.GetAllocatedBytesForCurrentThread(); aetherBefore = world.AetherBytes; }
                // Overwrites the totals each frame, so the last frame leaves the sum since frame
                // 50: ending at frame 350 gives 300 counted frames. A replay that ends by frame 50
                // leaves counted at 0 and prints 0 B.
                if (frame > 50) { counted++; bytes = GC.GetAllocatedBytesForCurrentThread() - before; aether = world.AetherBytes - aetherBefore; }
                // Trace text allocates on this thread too, so byte figures are comparable only
                // with tracing off.
                if (verbose && bug != null && frame % 10 == 0)
                    Console.WriteLine($"{frame,5} x={bug.Transform.Position.X,7:F2} y={bug.Transform.Position.Y,6:F2}");
            });
            sw.Stop();
            Console.WriteLine($"{Path.GetFileName(file)}: passed={result.Passed} flies={result.Flies} ended={result.EndShown} frames={result.Frames} " +
                $"{sw.Elapsed.TotalMilliseconds * 1000 / result.Frames:F0} us/frame, {(counted > 0 ? (double)(bytes - aether) / counted : 0):F0} B/frame of ours after the first second, " +
                $"{(counted > 0 ? (double)aether / counted : 0):F0} B/frame inside Aether's step");
        }
    }
}
