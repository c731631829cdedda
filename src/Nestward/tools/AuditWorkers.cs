using System.Diagnostics;
using System.Text.Json;
using Nestward.Platform.Hosting;

namespace Nestward.Tools;

/// <summary>
/// Runs audit searches on worker processes, each its own copy of the game started with
/// <see cref="WorkerOption"/>. The engine is one per process (its current instance is static),
/// so the cores are used by processes, not threads. A worker reads one task a line on its
/// input and answers one result a line, marked, on its output.
/// </summary>
public static class AuditWorkers
{
    public const string WorkerOption = "--audit-worker";
    private const string ResultMark = "@audit ";

    /// <summary>Runs every task on <paramref name="jobs"/> workers (in this process when 1), the longest-looking first.</summary>
    public static List<AuditTaskResult> Run(IReadOnlyList<AuditTask> tasks, int jobs, Func<GameHost> makeHost, Action<AuditTaskResult>? done = null)
    {
        if (jobs <= 1)
        {
            var runner = new AuditRunner(makeHost);
            return tasks.Select(t => { var r = runner.Run(t); done?.Invoke(r); return r; }).ToList();
        }
        // Whole-level searches spend their budget to the end; blind ones mostly stop early.
        var queue = new Queue<AuditTask>(tasks.OrderBy(t => t.Kind == AuditTask.Blind ? 1 : 0));
        var results = new List<AuditTaskResult>();
        var gate = new object();
        var threads = Enumerable.Range(0, Math.Min(jobs, tasks.Count)).Select(_ => new Thread(() =>
        {
            var worker = Start();
            try
            {
                while (true)
                {
                    AuditTask? task;
                    lock (gate) if (!queue.TryDequeue(out task)) return;
                    var r = Ask(worker, task);
                    lock (gate) { results.Add(r); done?.Invoke(r); }
                    // A worker that died takes only its own task with it: the next one gets a new worker.
                    if (worker.HasExited)
                    {
                        Finish(worker);
                        worker = Start();
                    }
                }
            }
            finally
            {
                // Its input closed, the worker finishes its loop and exits.
                try { worker.StandardInput.Close(); } catch (IOException) { }
                worker.WaitForExit();
                Finish(worker);
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return results.OrderBy(r => r.Id).ToList();
    }

    private static Process Start()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(AuditWorkers).Assembly.Location);
        psi.ArgumentList.Add(WorkerOption);
        // One game per data folder: each worker has its own, logs included.
        psi.Environment["NESTWARD_DATA_DIR"] = Directory.CreateTempSubdirectory("nestward-audit-").FullName;
        psi.Environment["NESTWARD_CONTENT"] = GameHost.FindContentRoot();
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start an audit worker ({exe})");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>An ended worker's data folder (its log, its saves) goes with it.</summary>
    private static void Finish(Process worker)
    {
        var folder = worker.StartInfo.Environment["NESTWARD_DATA_DIR"];
        worker.Dispose();
        try { if (folder != null) Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
        catch (UnauthorizedAccessException) { }
    }

    private static AuditTaskResult Ask(Process worker, AuditTask task)
    {
        try
        {
            worker.StandardInput.WriteLine(JsonSerializer.Serialize(task));
            worker.StandardInput.Flush();
            while (worker.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(ResultMark, StringComparison.Ordinal))
                    return JsonSerializer.Deserialize<AuditTaskResult>(line[ResultMark.Length..])!;
        }
        catch (IOException) { /* the worker is gone: said below */ }
        worker.WaitForExit();
        return new AuditTaskResult(task.Id, false, null, 0, 0, 0, [], $"the worker ended (exit {worker.ExitCode})");
    }

    /// <summary>The worker's side: tasks in, results out, until its input closes.</summary>
    public static int Serve(TextReader input, TextWriter output, Func<GameHost> makeHost)
    {
        var runner = new AuditRunner(makeHost);
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var task = JsonSerializer.Deserialize<AuditTask>(line)!;
            output.WriteLine(ResultMark + JsonSerializer.Serialize(runner.Run(task)));
            output.Flush();
        }
        return 0;
    }
}
