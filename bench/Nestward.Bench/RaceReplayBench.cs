using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Progress;

namespace Nestward.Bench;

/// <summary>
/// A level run racing its own best: the solution played once to write the ghost, then again with
/// the ghost drawn and the run timer showing level and chamber, then once more with both off, with
/// the bytes allocated per frame between the first second and the home (the pass itself writes a
/// file, so it is left out), ours apart from those inside Aether's step.
/// </summary>
public static class RaceReplayBench
{
    [Bench("race-replay", "replays a solution three times (default level 1): with no ghost yet, with its ghost and the run timer, with both off; bytes per frame before the home")]
    public static void Run(string[] args)
    {
        var root = GameHost.FindContentRoot();
        var file = Path.Combine(root, "solutions", args.Length > 0 ? args[0] : "chamber_1_level_1.yaml");
        var solution = Solution.Load(file, Path.GetFileName(file));
        var folder = Directory.CreateTempSubdirectory("nestward-race-bench-").FullName;
        try
        {
            for (int run = 1; run <= 3; run++)
            {
                var options = Nestward.GameSetup.HostOptions();
                options.DataDirectory = folder;
                using var host = new GameHost(options);
                var race = RacePreferences.Of(host.Engine);
                race.Timer = run < 3 ? RacePreferences.TimerMode.LevelAndChamber : RacePreferences.TimerMode.Off;
                race.GhostShown = run < 3;
                var world = host.Engine.RequireSystem<Nestward.Platform.Physics.PhysicsWorld>();
                world.MeasureAllocations = true;
                long before = 0, bytes = 0, aetherBefore = 0, aether = 0;
                int counted = 0;
                bool shown = false;
                var result = SolutionRun.Replay(host, solution, (frame, bug) =>
                {
                    var level = host.Engine.FindComponent<LevelManager>();
                    if (level == null || level.data.isPassed) return;
                    shown |= host.Engine.FindComponent<GhostView>()?.IsShown ?? false;
                    if (frame == 50) { before = GC.GetAllocatedBytesForCurrentThread(); aetherBefore = world.AetherBytes; }
                    if (frame > 50) { counted++; bytes = GC.GetAllocatedBytesForCurrentThread() - before; aether = world.AetherBytes - aetherBefore; }
                });
                Console.WriteLine($"run {run}: passed={result.Passed} flies={result.Flies} ghost shown={shown} timer={race.Timer} " +
                    $"{(counted > 0 ? (double)(bytes - aether) / counted : 0):F1} B/frame of ours, {(counted > 0 ? (double)aether / counted : 0):F1} B/frame inside Aether's step, over {counted} frames before the home");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
