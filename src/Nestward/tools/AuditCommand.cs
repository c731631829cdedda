using System.Diagnostics;
using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tools;

/// <summary>
/// The level authors' command-line tools:
/// <c>--audit-envelope</c> prints how high and how far the bug jumps;
/// <c>--audit [LEVEL…] [--jobs N] [--budget FRAMES] [--out DIR]</c> audits levels (all when none
/// is named; a level is a scene name or its number), one row each, exit 1 on a bypass, a
/// soft-lock, a blind or a failed search;
/// <c>--audit-stuck FILE</c> replays a recorded input and judges where it ends.
/// </summary>
public static class AuditCommand
{
    public const string EnvelopeOption = "--audit-envelope";
    public const string AuditOption = "--audit";
    public const string StuckOption = "--audit-stuck";

    /// <summary>Frames each search may simulate (replays and level loads included): under a minute of one core.</summary>
    public const long DefaultBudget = 800_000;
    private const int MaxDefaultJobs = 8;
    private const string DefaultOut = "audit-findings";

    public static bool Handles(string[] args) => args.Length > 0 &&
        (args[0] == EnvelopeOption || args[0] == AuditOption || args[0] == StuckOption || args[0] == AuditWorkers.WorkerOption);

    private static GameHost MakeHost() => new(GameSetup.HostOptions());

    public static int Run(string[] args)
    {
        switch (args[0])
        {
            case EnvelopeOption:
                JumpEnvelope.WriteTable(Console.Out, JumpEnvelope.Measure(GameSetup.HostOptions()));
                return 0;
            case AuditWorkers.WorkerOption:
                return AuditWorkers.Serve(Console.In, Console.Out, MakeHost);
            case StuckOption:
                if (args.Length < 2) { Console.Error.WriteLine($"{StuckOption} needs a recorded input file"); return 2; }
                return Stuck(args[1], Console.Out);
            default:
                return Audit(args);
        }
    }

    /// <summary>Replays the file and prints one line: stuck (x, y), free (the escape), home or failed.</summary>
    public static int Stuck(string file, TextWriter output, Func<GameHost>? makeHost = null)
    {
        var solution = Solution.Load(file, file);
        makeHost ??= MakeHost;
        using (var host = makeHost())
            if (!host.Content.HasScene(solution.Scene))
                throw new Platform.Content.ContentException(file, 1, $"the run plays scene '{solution.Scene}', which content/scenes does not hold");
        using var probe = new LevelProbe(makeHost, solution.Scene, LevelVariant.Whole);
        var v = SoftLockCheck.Judge(probe, solution.Events, solution.Frames);
        output.WriteLine(v.Outcome switch
        {
            SoftLockCheck.Outcome.Stuck => string.Format(CultureInfo.InvariantCulture, "stuck ({0:0.00}, {1:0.00})", v.Position.X, v.Position.Y),
            SoftLockCheck.Outcome.Free => $"free ({v.Escape})",
            SoftLockCheck.Outcome.Home => "home",
            _ => "failed",
        });
        return v.Outcome == SoftLockCheck.Outcome.Stuck ? 1 : 0;
    }

    private static int Audit(string[] args)
    {
        int jobs = Math.Min(MaxDefaultJobs, Environment.ProcessorCount);
        long budget = DefaultBudget;
        string outDir = DefaultOut;
        var levels = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var j) && j > 0: jobs = j; i++; break;
                case "--budget" when i + 1 < args.Length && long.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var b) && b > 0: budget = b; i++; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    Console.Error.WriteLine($"{AuditOption}: '{a}' is not an option here (or lacks its value): --jobs N, --budget FRAMES, --out DIR");
                    return 2;
                default: levels.Add(SceneOf(args[i])); break;
            }
        }
        var clock = Stopwatch.StartNew();
        var contentRoot = GameHost.FindContentRoot();
        using (var host = MakeHost())
        {
            if (levels.Count == 0)
                levels = SolutionRun.Files(contentRoot).Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
            foreach (var l in levels)
                if (!host.Content.HasScene(l)) { Console.Error.WriteLine($"{AuditOption}: no level '{l}' in content/scenes"); return 2; }
        }
        var plans = levels.Select(l => LevelAudit.MakePlan(MakeHost, contentRoot, l)).ToList();
        var tasks = LevelAudit.Tasks(plans, budget);
        Console.Error.WriteLine($"audit: {plans.Count} level(s), {tasks.Count} searches of up to {budget} frames each on {jobs} worker(s)");
        int finished = 0;
        var results = AuditWorkers.Run(tasks, jobs, MakeHost, r =>
        {
            finished++;
            if (r.Error != null) Console.Error.WriteLine($"audit: search {r.Id} failed: {r.Error}");
            if (finished % 10 == 0) Console.Error.WriteLine($"audit: {finished}/{tasks.Count} searches done, {clock.Elapsed.TotalSeconds:0} s");
        });
        var reports = LevelAudit.Reports(plans, tasks, results, outDir, Console.Out);
        LevelAudit.WriteTable(Console.Out, reports);
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "wall time {0:0} s on {1} worker(s), {2} states, {3} frames simulated",
            clock.Elapsed.TotalSeconds, jobs, results.Sum(r => r.States), results.Sum(r => r.Frames)));
        return reports.TrueForAll(r => r.Ok) ? 0 : 1;
    }

    /// <summary>A level by its scene name or by its number in the chamber.</summary>
    private static string SceneOf(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? LevelLoaderScript.LevelName(0, n - 1) : name;
}
