/*
 * Turns one audit task into one result. ExploreSearch plays the task's level variant from the
 * start or from a frame of the recorded solution, and its findings become numbers and YAML text
 * that can cross a process boundary as JSON. Failures come back as results too, so the caller's
 * loop goes on to its next task.
 */
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tools;

/// <summary>Runs audit searches in this process, one after another, on hosts from <paramref name="makeHost"/>.</summary>
public sealed class AuditRunner(Func<GameHost> makeHost)
{
    /// <summary>Blind and bypass searches may check this many suspect states; the whole-level one checks more.</summary>
    private const int SideSearchSuspects = 8;

    /// <summary>
    /// Keyed by scene and not locked, so a runner serves one thread at a time.
    /// </summary>
    private readonly Dictionary<string, Solution> solutions = new();

    public AuditTaskResult Run(AuditTask task)
    {
        try
        {
            using var probe = new LevelProbe(makeHost, task.Scene, task.Variant);
            IReadOnlyList<Solution.Event> start = [];
            if (task.StartFrame > 0) start = SolutionFor(task.Scene).Events;
            // Explore goes on after a run home, since shorter runs and soft-locks may still turn
            // up; the other kinds stop there.
            var options = new ExploreSearch.Options(task.Budget, StopAtHome: task.Kind != AuditTask.Explore,
                CheckSoftLocks: task.Kind != AuditTask.Bypass, task.Seed)
            {
                MaxSuspects = task.Kind == AuditTask.Explore ? ExploreSearch.DefaultSuspects : SideSearchSuspects,
            };
            var r = ExploreSearch.Run(probe, start, task.StartFrame, options);
            bool wholeToo = false;
            if (r.HomeRun != null && !task.Variant.IsWhole)
            {
                // The run was found with an object missing, so it may not work with that object
                // back in place.
                using var whole = new LevelProbe(makeHost, task.Scene, LevelVariant.Whole);
                whole.Replay(r.HomeRun.Events, r.HomeRun.Frames);
                wholeToo = whole.Home;
            }
            return new AuditTaskResult(task.Id, r.FoundHome, r.HomeRun?.ToYaml(), r.States, r.Frames, r.Seconds,
                r.SoftLocks.Select(l => new AuditLock(l.Position.X, l.Position.Y, l.Run.ToYaml())).ToList(), null, wholeToo);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Keeps the task's Id, which callers sort and report by.
            return new AuditTaskResult(task.Id, false, null, 0, 0, 0, [], $"{e.GetType().Name}: {e.Message} ({e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()})");
        }
    }

    private Solution SolutionFor(string scene)
    {
        if (!solutions.TryGetValue(scene, out var s)) solutions[scene] = s = LevelAudit.LoadSolution(GameHost.FindContentRoot(), scene);
        return s;
    }
}
