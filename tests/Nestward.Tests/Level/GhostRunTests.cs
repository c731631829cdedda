/*
 * Replays the stored level solutions and checks the ghost, the run timer and the par times against
 * them. `Play` builds a new host on the test's own data folder, replays a solution and returns
 * what it saw as a `Run`. Since the host is new each time, a ghost reaches a later run only
 * through that folder, which makes the order of the `Play` calls part of a test. Equal inputs give
 * equal runs, so traces, positions and times are compared exactly.
 */
using System.Numerics;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Progress;
using Nestward.Tests.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>The ghost in real levels: written on a new best, drawn in step with the run, never changing it.</summary>
[Collection(Serial.Name)]
public sealed class GhostRunTests : IDisposable
{
    private const string LevelOne = "chamber_1_level_1";
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so each starts with an empty
    /// folder and no ghost, and `Dispose` removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-ghostrun-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Solution SolutionOf(string level) =>
        Solution.Load(Path.Combine(GameHost.FindContentRoot(), "solutions", level + ".yaml"), $"content/solutions/{level}.yaml");

    private string GhostPath => Path.Combine(folder, GhostStore.Folder, LevelOne + GhostStore.Extension);

    private sealed record Run(SolutionRun.Result Result, Vector3 End, GhostTrace? Shown, GhostTrace? Recorded,
        bool GhostDrawnMidRun, bool GhostOnBug, bool TimerHiddenAtStart, float TimerAtEnd, float PassTime, bool NewBest);

    /// <summary>
    /// The replay frame at which the ghost is compared with the bug. A solution shorter than this
    /// would leave both ghost flags false.
    /// </summary>
    private const int MidRun = 200;

    private Run Play(string level = LevelOne, bool ghostShown = true, RacePreferences.TimerMode timer = RacePreferences.TimerMode.Off)
    {
        var options = GameSetup.HostOptions();
        options.DataDirectory = folder;
        using var host = new GameHost(options);
        var preferences = RacePreferences.Of(host.Engine);
        preferences.GhostShown = ghostShown;
        preferences.Timer = timer;
        GhostView? view = null;
        RunTimer? clock = null;
        bool drawnMid = false, onBug = false, timerHidden = false;
        var result = SolutionRun.Replay(host, SolutionOf(level), (frame, bug) =>
        {
            // Looked up inside the callback because the replay loads the level, so the components
            // do not exist before it starts. The lines after the replay rely on these lookups
            // having succeeded.
            view ??= host.Engine.FindComponent<GhostView>();
            clock ??= host.Engine.FindComponent<RunTimer>();
            if (frame == 1) timerHidden = clock!.Object.FindChild(RunTimer.MinutesName)!.ActiveInHierarchy == false;
            if (frame != MidRun) return;
            drawnMid = view!.IsShown;
            // The same inputs make the same run: the best run's ghost is exactly where the bug is.
            onBug = view.Transform.Position == bug!.Transform.Position && view.Transform.LocalScale == bug.Transform.LocalScale;
        });
        var manager = host.Get<LevelManager>(SceneNames.LevelManager);
        // Everything is read here, before the host is disposed at the end of the method.
        return new Run(result, host.Engine.Find(SceneNames.Bug)!.Transform.Position, view!.Ghost,
            host.Engine.FindComponent<GhostRecorder>()!.Trace, drawnMid, onBug, timerHidden, clock!.Shown, manager.data.time, manager.newBest);
    }

    [Fact]
    public void A_new_best_writes_the_ghost_which_the_next_run_shows_in_step_without_changing_it()
    {
        var first = Play();
        Assert.True(first.Result.Passed);
        Assert.True(first.NewBest);
        // The folder was empty when this run loaded, so there was no ghost to show, although the
        // run then writes one.
        Assert.Null(first.Shown);
        Assert.False(first.GhostDrawnMidRun);
        Assert.True(File.Exists(GhostPath));
        var written = new GhostStore(new Platform.Storage.PersistentDataFolder(folder)).TryLoad(LevelOne)!;
        Assert.Equal(first.Recorded!.Count, written.Count);
        for (int i = 0; i < written.Count; i++) Assert.Equal(first.Recorded[i], written[i]);
        Assert.Equal(first.PassTime, written.Time);
        Assert.Equal(3u, written.Flies);

        // Gives the file an old write time as a marker. Rewriting it with the same content would
        // go unseen in a comparison of the data, but it would change this time.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(GhostPath, old);
        var second = Play(timer: RacePreferences.TimerMode.LevelAndChamber);
        Assert.NotNull(second.Shown);
        Assert.True(second.GhostDrawnMidRun);
        Assert.True(second.GhostOnBug);
        // With and without a ghost the run ends bit for bit the same.
        Assert.Equal(first.Result.Trace, second.Result.Trace);
        Assert.Equal(first.End, second.End);
        Assert.Equal(first.PassTime, second.PassTime);
        // The same result again is no new best: the ghost stays as it was.
        Assert.False(second.NewBest);
        Assert.Equal(old, File.GetLastWriteTimeUtc(GhostPath));
        // The timer waits for the first steering input and stops at the home on the pass's time.
        Assert.True(second.TimerHiddenAtStart);
        Assert.Equal(second.PassTime, second.TimerAtEnd);

        var third = Play(ghostShown: false);
        // The preference only stops the drawing: the ghost is still loaded, and the run must still
        // match the first.
        Assert.NotNull(third.Shown);
        Assert.False(third.GhostDrawnMidRun);
        Assert.Equal(first.Result.Trace, third.Result.Trace);
    }

    [Theory]
    [MemberData(nameof(GhostFileTests.BadFiles), MemberType = typeof(GhostFileTests))]
    public void A_bad_ghost_never_stops_the_level_and_the_next_best_replaces_it(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath)!);
        // The damaged file must be in place before `Play`, because the ghost is read during that
        // run.
        GhostFileTests.MakeBad(GhostPath, LevelOne, kind);
        Run run;
        using (var log = Log.Capture())
        {
            run = Play();
            // Exactly one warning names the file: none would hide the problem from the player, and
            // several would mean repeated attempts or reports.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(GhostPath));
        }
        Assert.True(run.Result.Passed);
        Assert.Null(run.Shown);
        // Loading succeeds again with the new run's number of entries, so the bad file really was
        // replaced.
        Assert.Equal(run.Recorded!.Count, new GhostStore(new Platform.Storage.PersistentDataFolder(folder)).TryLoad(LevelOne)!.Count);
    }

    /// <summary>
    /// One row per solution file, named without its extension, so a newly added solution is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in SolutionRun.Files(GameHost.FindContentRoot())) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_a_par_its_solution_keeps(string level)
    {
        var options = GameSetup.HostOptions();
        using var host = new GameHost(options);
        var result = SolutionRun.Replay(host, SolutionOf(level));
        var par = host.Engine.FindComponent<LevelPar>();
        Assert.NotNull(par);
        var manager = host.Get<LevelManager>(SceneNames.LevelManager);
        Assert.True(result.Passed);
        // A solution that takes exactly the par still passes. The message gives both times, so a
        // failure shows by how much the par is missed.
        Assert.True(manager.data.time <= par!.par_time, $"{level}: the solution takes {manager.data.time:0.00} s, over its par of {par.par_time} s");
    }
}
