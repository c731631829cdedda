using System.Diagnostics;

namespace Nestward.Bench;

/// <summary>Timing and allocation of a repeated action, on the calling thread.</summary>
public static class Measure
{
    public readonly record struct Result(double MicrosecondsPerOp, double BytesPerOp, int Ops);

    /// <summary>Runs warm-up iterations, then measures time and bytes allocated by this thread.</summary>
    public static Result Run(int warmup, int ops, Action action)
    {
        for (int i = 0; i < warmup; i++) action();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Timestamps rather than a Stopwatch object, whose allocation would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < ops; i++) action();
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds * 1000.0 / ops, (double)bytes / ops, ops);
    }

    public static void Print(string label, Result r) =>
        Console.WriteLine($"{label,-40} {r.MicrosecondsPerOp,10:F2} us/op {r.BytesPerOp,10:F1} B/op  ({r.Ops} ops)");
}
