using System.Globalization;
using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Tools;

/// <summary>
/// The audit of levels: for each, a search of the whole level from its start (every suspect
/// state checked for a soft-lock), searches from points along its recorded solution that must
/// find the home (a search that finds nothing proves nothing), and one search per required
/// object with that object taken out (or frozen) that must not.
/// </summary>
public static class LevelAudit
{
    /// <summary>The blind checks start this far along the recorded solution's way home, and before each device.</summary>
    private static readonly double[] AlongTheSolution = { 2 / 3.0, 5 / 6.0 };
    /// <summary>How long before the bug first comes near a required object its blind check starts, in steps.</summary>
    private const int BeforeUse = 25;
    /// <summary>The bug counts as coming to an object within this distance of its colliders' bounds, in units.</summary>
    private const float NearDistance = 1f;

    /// <summary>What the audit does for one level.</summary>
    public sealed record Plan(string Scene, string[] Required, bool HasOneOf, string OneOfName, int[] BlindStarts);

    public sealed record Report(string Scene, string Requires, bool Blind, string[] BlindFailures, string[] Bypasses,
        int SoftLocks, int States, double Seconds, string[] Errors)
    {
        public bool Ok => Blind && Bypasses.Length == 0 && SoftLocks == 0 && Errors.Length == 0;
    }

    /// <summary>Reads the level's requirements and replays its solution to find where the blind checks start.</summary>
    public static Plan MakePlan(Func<GameHost> makeHost, string contentRoot, string scene)
    {
        using var probe = new LevelProbe(makeHost, scene, LevelVariant.Whole);
        var solution = LoadSolution(contentRoot, scene);
        probe.Restart();
        var req = probe.Requirements;
        var required = req?.requires ?? [];
        var oneOf = req?.oneOf ?? [];
        var watched = required.Select(o => new[] { o }).ToList();
        if (oneOf.Length > 0) watched.Add(oneOf);
        var firstNear = new int[watched.Count];
        Array.Fill(firstNear, -1);
        probe.Replay(solution.Events, solution.Frames, () =>
        {
            for (int i = 0; i < watched.Count; i++)
                if (firstNear[i] < 0 && watched[i].Any(o => Near(o, probe.BugPosition))) firstNear[i] = probe.Frame;
        });
        int way = probe.Frame;
        var starts = AlongTheSolution.Select(f => (int)(way * f)).Concat(firstNear.Where(f => f >= 0).Select(f => Math.Max(1, f - BeforeUse)));
        return new Plan(scene, required.Select(o => o.Path).ToArray(), oneOf.Length > 0,
            oneOf.Length > 0 ? "one of " + string.Join(" ", oneOf.Select(o => o.Path)) : "", starts.Distinct().Order().ToArray());
    }

    /// <summary>The level's recorded solution, from content/solutions.</summary>
    public static Solution LoadSolution(string contentRoot, string scene) =>
        Solution.Load(Path.Combine(contentRoot, "solutions", scene + ".yaml"), $"content/solutions/{scene}.yaml");

    private static bool Near(SceneObject o, Vector2 p)
    {
        var colliders = new List<Collider>();
        o.GetComponentsInChildren(colliders, includeInactive: false);
        foreach (var c in colliders)
        {
            var b = c.Bounds;
            if (p.X > b.XMin - NearDistance && p.X < b.XMax + NearDistance && p.Y > b.YMin - NearDistance && p.Y < b.YMax + NearDistance) return true;
        }
        return false;
    }

    public static List<AuditTask> Tasks(IEnumerable<Plan> plans, long budget)
    {
        var tasks = new List<AuditTask>();
        foreach (var p in plans)
        {
            tasks.Add(new AuditTask(tasks.Count, p.Scene, AuditTask.Explore, -1, false, 0, budget, 1));
            foreach (int f in p.BlindStarts) tasks.Add(new AuditTask(tasks.Count, p.Scene, AuditTask.Blind, -1, false, f, budget, 2));
            for (int i = 0; i < p.Required.Length; i++) tasks.Add(new AuditTask(tasks.Count, p.Scene, AuditTask.Bypass, i, false, 0, budget, 3));
            if (p.HasOneOf) tasks.Add(new AuditTask(tasks.Count, p.Scene, AuditTask.Bypass, -1, true, 0, budget, 3));
        }
        return tasks;
    }

    /// <summary>
    /// Gathers the searches' results into one report per level and writes what was found as
    /// recorded input files in <paramref name="outDir"/>: each bypass, each soft-lock.
    /// </summary>
    public static List<Report> Reports(IReadOnlyList<Plan> plans, IReadOnlyList<AuditTask> tasks, IReadOnlyList<AuditTaskResult> results, string outDir, TextWriter notes)
    {
        var byId = results.ToDictionary(r => r.Id);
        var reports = new List<Report>();
        foreach (var p in plans)
        {
            var mine = tasks.Where(t => t.Scene == p.Scene).Select(t => (Task: t, Result: byId[t.Id])).ToList();
            var blindFailures = mine.Where(m => m.Task.Kind == AuditTask.Blind && !m.Result.FoundHome)
                .Select(m => $"from frame {m.Task.StartFrame}").ToArray();
            if (blindFailures.Length > 0) notes.WriteLine($"{p.Scene}: no way home found {string.Join(", ", blindFailures)} of the recorded solution");
            var bypasses = new List<string>();
            foreach (var m in mine.Where(m => m.Task.Kind == AuditTask.Bypass && m.Result.FoundHome))
            {
                string name = m.Task.OneOf ? "one_of" : p.Required[m.Task.Required];
                bypasses.Add(name);
                var file = Save(outDir, $"{p.Scene}_bypass_{FileSafe(name)}.yaml", m.Result.HomeRunYaml!);
                notes.WriteLine($"{p.Scene}: home reached without {name}: {file} ({(m.Result.HomeInWholeLevel ? "also" : "but not")} in the level as it is)");
            }
            // The same stuck place found by two searches is one soft-lock.
            var locks = new List<AuditLock>();
            foreach (var l in mine.SelectMany(m => m.Result.SoftLocks))
                if (!locks.Any(k => Vector2.Distance(new Vector2(k.X, k.Y), new Vector2(l.X, l.Y)) < ExploreSearch.SameSpot)) locks.Add(l);
            for (int i = 0; i < locks.Count; i++)
            {
                var file = Save(outDir, $"{p.Scene}_softlock_{i + 1}.yaml", locks[i].RunYaml);
                notes.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: soft-lock at ({1:0.0}, {2:0.0}): {3}", p.Scene, locks[i].X, locks[i].Y, file));
            }
            var errors = mine.Where(m => m.Result.Error != null).Select(m => $"{m.Task.Kind}: {m.Result.Error}").ToArray();
            foreach (var e in errors) notes.WriteLine($"{p.Scene}: search failed: {e}");
            var requires = string.Join(" ", p.Required.Append(p.OneOfName).Where(s => s.Length > 0));
            reports.Add(new Report(p.Scene, requires.Length == 0 ? "-" : requires, blindFailures.Length == 0, blindFailures, bypasses.ToArray(),
                locks.Count, mine.Sum(m => m.Result.States), mine.Sum(m => m.Result.Seconds), errors));
        }
        return reports;
    }

    private static string FileSafe(string name) => string.Concat(name.Trim('/').Select(c => char.IsLetterOrDigit(c) ? c : '_'));

    private static string Save(string dir, string name, string yaml)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, yaml);
        return path;
    }

    public static void WriteTable(TextWriter output, IReadOnlyList<Report> reports)
    {
        const string Row = "{0,-18} {1,-34} {2,-6} {3,-22} {4,10} {5,8} {6,8}";
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, Row, "scene", "requires", "blind", "bypass", "soft-locks", "states", "time"));
        foreach (var r in reports)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, Row, r.Scene, r.Requires, r.Errors.Length > 0 ? "ERROR" : r.Blind ? "no" : "BLIND",
                r.Bypasses.Length == 0 ? "none" : string.Join(" ", r.Bypasses), r.SoftLocks, r.States, $"{r.Seconds:0} s"));
        int bad = reports.Count(r => !r.Ok);
        output.WriteLine(bad == 0 ? $"{reports.Count} level(s): no bypass, no soft-lock, no blind search"
            : $"{bad} of {reports.Count} level(s) have a bypass, a soft-lock, a blind search or a failed search");
    }
}
