/*
 * Runs several lanes in parallel, each repeatedly starting a child process that saves in a loop
 * and killing it after a chosen number of saves plus a tiny delay. The child prints a line for a
 * completed save, which tells the test the last number known to be stored. A fresh engine then
 * loads the same folder, and the number it reads must be that one or the next. Lanes have separate
 * folders, but share the counters and the engine start, which are guarded.
 */
using System.Diagnostics;
using System.Reflection;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Xunit.Abstractions;

namespace Nestward.Tests.Progress;

/// <summary>
/// Kills a process that saves in a loop at many different instants; after each kill a fresh
/// start must read the last save that completed or the one being written, never the defaults.
/// </summary>
public class CrashSafetyTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 55;
    private const int MaxDelayMicroseconds = 3000;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper output;
    /// <summary>
    /// Fresh starts run one at a time, because the loaded record is reached through the static
    /// GameState.Instance, which all lanes share.
    /// </summary>
    private readonly object freshStartGate = new();
    private int interruptedSaves;
    private int finishedByTheNextStart;

    public CrashSafetyTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task A_save_killed_at_any_instant_reads_back_as_the_last_or_the_next_record()
    {
        // One folder per lane keeps children from writing over each other. A lane reuses its
        // folder, so later kills start from whatever the earlier ones left.
        var folders = Enumerable.Range(0, Lanes).Select(_ => Directory.CreateTempSubdirectory("nestward-crash-").FullName).ToArray();
        try
        {
            var lanes = folders.Select((folder, lane) => Task.Run(() => RunLane(folder, lane))).ToArray();
            await Task.WhenAll(lanes);
            output.WriteLine($"{Lanes * KillsPerLane} kills, {interruptedSaves} of them left a pending save behind, {finishedByTheNextStart} finished by the next start");
        }
        finally
        {
            foreach (var f in folders) Directory.Delete(f, recursive: true);
        }
    }

    private void RunLane(string folder, int lane)
    {
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            int instant = lane * KillsPerLane + kill;
            // Spread the kills over the first saves and over every point inside a save.
            int savesBeforeKill = 1 + instant % 3;
            // Multiplying by a large odd constant wraps in 32 bits and scatters neighbouring
            // instants over 0 to 2999 microseconds, repeatably: instant 0 gives 0, instant 1 gives
            // 2761.
            int delayMicroseconds = (int)((uint)instant * 2654435761u % MaxDelayMicroseconds);
            uint lastReported = RunChildAndKill(folder, savesBeforeKill, delayMicroseconds);

            // Looked up before the fresh start, which may itself complete the pending save.
            bool pendingLeft = File.Exists(AtomicFile.TemporaryPathFor(Path.Combine(folder, "nestward.dat")));
            if (pendingLeft) Interlocked.Increment(ref interruptedSaves);
            uint read = FreshStartReadsFlies(folder);
            // A pending save that the next start read is one whose signature was stored before the kill.
            if (pendingLeft && read == lastReported + 1) Interlocked.Increment(ref finishedByTheNextStart);
            // The next number is also right, because the kill can land after a save is stored but
            // before its line is printed. After a last report of 7, reading 7 or 8 passes, while 6
            // or the defaults fail.
            Assert.True(read == lastReported || read == lastReported + 1,
                $"kill {instant} (after {savesBeforeKill} saves + {delayMicroseconds} us): last completed save {lastReported}, fresh start read {read}");
        }
    }

    private static uint RunChildAndKill(string folder, int savesBeforeKill, int delayMicroseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StressAssembly());
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        uint last = 0;
        int saves = 0;
        using var enough = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                // The closing semicolon proves the line is whole. A kill could cut "saved 123;" to
                // "saved 12", which would otherwise pass as a smaller number.
                if (!line.StartsWith("saved ", StringComparison.Ordinal) || !line.EndsWith(';')) continue;
                // Skips the six characters of "saved " and drops the semicolon: "saved 42;" has
                // length 9, so two characters remain. The number is stored before the count goes
                // up, so it is current once the waiting thread wakes.
                Volatile.Write(ref last, uint.Parse(line.AsSpan(6, line.Length - 7)));
                if (Interlocked.Increment(ref saves) >= savesBeforeKill) enough.Set();
            }
            // Output that ends early also wakes the waiter, so a child that died fails at the
            // checks below instead of using up the timeout.
            enough.Set();
        });
        reader.Start();
        var stderr = new StringWriter();
        // Standard error is drained as it arrives, so a full pipe cannot stall the child, and the
        // text is kept for failure messages.
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.WriteLine(e.Data); };
        child.BeginErrorReadLine();

        Assert.True(enough.Wait(ChildTimeout), "the saving process did not report a save");
        // Spins because the delay is in microseconds, finer than a thread sleep can be relied on
        // to give.
        var spin = Stopwatch.StartNew();
        while (spin.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(1);
        // Must be read before Kill, after which the process has ended in either case.
        bool exitedOnItsOwn = child.HasExited;
        child.Kill();
        child.WaitForExit();
        // Lines still in the pipe at the kill are read before the join returns, so the result is
        // the last save reported, often later than the one that set the event.
        reader.Join();
        Assert.False(exitedOnItsOwn, "the saving process ended before it was killed: " + stderr);
        Assert.True(Volatile.Read(ref saves) >= savesBeforeKill, "the saving process stopped early: " + stderr);
        return Volatile.Read(ref last);
    }

    /// <summary>What the game reads on its next start: the wake's load, or the defaults.</summary>
    private uint FreshStartReadsFlies(string folder)
    {
        lock (freshStartGate)
        {
            var engine = new Engine();
            try
            {
                // Installing storage on this folder is what loads the record read on the next
                // line.
                StorageServices.Install(engine, folder);
                return GameState.Instance.Record.levelData[0, 0].flyBonus;
            }
            finally
            {
                // Runs even when loading throws, so the next start does not meet an engine still
                // running.
                engine.Shutdown();
            }
        }
    }

    private static string StressAssembly()
    {
        // The child's path comes from metadata built into the test assembly; Single throws unless
        // exactly one such entry exists.
        var path = typeof(CrashSafetyTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveStressAssembly").Value!;
        Assert.True(File.Exists(path), $"{path} is missing: build the solution first");
        return path;
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, if that file exists, and otherwise leaves
        // "dotnet" to be found on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
