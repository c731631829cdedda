using System.Diagnostics.Tracing;
using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;

namespace Nestward;

/// <summary>
/// <c>--memory-probe</c>, beside <c>--replay-all</c>: for the memory benchmark. Watches the
/// runtime's own garbage-collection events (each pause from the suspension of the threads to
/// their restart) and tells pauses inside played frames from those in a frame that loaded a
/// scene and from those before the first frame (the window opening, the first scenes built
/// beside it); samples resident memory every frame. At each pass's end it writes one line, and at
/// the end one line with the longest pause in play.
/// </summary>
public sealed class PlayMemoryProbe : IDesktopModule, IDisposable
{
    public const string Option = "--memory-probe";
    public const string PassLine = "probe: memory pass ";
    public const string PauseLine = "probe: gc pauses ";

    private readonly PauseListener listener = new();
    // Frames that loaded a scene, in the clock of the runtime's events: a pause inside one is a load's.
    private readonly List<(DateTime Start, DateTime End)> loadFrames = new();
    private DateTime frameStart;
    // The end of the first frame: pauses before it belong to the start, while the window opens and the first scenes are built.
    private DateTime firstFrameEnd;
    private bool loadedThisFrame;
    private long peakKiB;
    private int pass;

    public void OnWindowOpened(Engine engine)
    {
        engine.Scenes.SceneLoaded.Add(_ => loadedThisFrame = true);
        frameStart = DateTime.UtcNow;
    }

    public void OnFrameEnd(Engine engine)
    {
        var now = DateTime.UtcNow;
        if (firstFrameEnd == default) firstFrameEnd = now;
        if (loadedThisFrame) loadFrames.Add((frameStart, now));
        loadedThisFrame = false;
        peakKiB = Math.Max(peakKiB, ResidentKiB());
        frameStart = DateTime.UtcNow;
    }

    /// <summary>The chain finished a pass over every solution.</summary>
    public void PassEnded()
    {
        pass++;
        Console.WriteLine(PassLine + string.Format(CultureInfo.InvariantCulture, "{0}: peak {1:F1} MiB, at its end {2:F1} MiB", pass, peakKiB / 1024.0, ResidentKiB() / 1024.0));
        peakKiB = 0;
    }

    public void OnWindowClosing(Engine engine)
    {
        // The runtime hands its events over a little late: give the last ones a moment.
        Thread.Sleep(EventDelayMilliseconds);
        double longestInPlay = 0, longestAtLoad = 0;
        int inPlay = 0, atLoad = 0, over = 0, beforeFirst = 0;
        double longestBeforeFirst = 0;
        var overByGeneration = new int[3];
        foreach (var (start, ms, generation) in listener.Pauses())
        {
            if (firstFrameEnd == default || start <= firstFrameEnd) { beforeFirst++; longestBeforeFirst = Math.Max(longestBeforeFirst, ms); }
            else if (loadFrames.Exists(f => start >= f.Start && start <= f.End)) { atLoad++; longestAtLoad = Math.Max(longestAtLoad, ms); }
            else
            {
                inPlay++;
                longestInPlay = Math.Max(longestInPlay, ms);
                if (ms > PauseGoalMs) { over++; overByGeneration[Math.Clamp(generation, 0, 2)]++; }
            }
        }
        Console.WriteLine(PauseLine + string.Format(CultureInfo.InvariantCulture,
            "in play {0} (longest {1:F2} ms, {2} over {3} ms), at loads {4} (longest {5:F2} ms), induced {6}; in play over {3} ms by generation {7}/{8}/{9}; before the first frame {10} (longest {11:F2} ms)",
            inPlay, longestInPlay, over, PauseGoalMs, atLoad, longestAtLoad, listener.Induced, overByGeneration[0], overByGeneration[1], overByGeneration[2], beforeFirst, longestBeforeFirst));
    }

    public const double PauseGoalMs = 2;
    private const int EventDelayMilliseconds = 1500;

    public void Dispose()
    {
        listener.Dispose();
        statm.Dispose();
    }

    // Read every frame into the same buffer: the probe must not make the garbage it counts the collections of.
    private readonly FileStream statm = new("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
    private readonly byte[] statmBuffer = new byte[128];
    private static readonly long PageKiB = Environment.SystemPageSize / 1024;

    /// <summary>Resident memory: the second number of /proc/self/statm, in pages.</summary>
    private long ResidentKiB()
    {
        statm.Seek(0, SeekOrigin.Begin);
        int n = statm.Read(statmBuffer, 0, statmBuffer.Length);
        int i = 0;
        while (i < n && statmBuffer[i] != ' ') i++;
        long pages = 0;
        for (i++; i < n && statmBuffer[i] >= '0' && statmBuffer[i] <= '9'; i++) pages = pages * 10 + (statmBuffer[i] - '0');
        return pages * PageKiB;
    }

    /// <summary>The runtime's GC events: a pause runs from "suspend begin" to "restart end", by the events' own times.</summary>
    private sealed class PauseListener : EventListener
    {
        private const int RestartEEEnd = 3, SuspendEEBegin = 9, GCStart = 1;
        // GC reasons the runtime gives a collection someone asked for: induced, induced not forced, induced low memory, induced compacting, induced aggressive.
        private static readonly int[] InducedReasons = { 1, 7, 9, 10, 17 };
        private readonly object gate = new();
        private readonly List<(DateTime Start, double Ms, int Generation)> pauses = new();
        private DateTime suspendedAt;
        private int generation;
        private int induced;

        public int Induced => Volatile.Read(ref induced);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1); // the GC keyword
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            switch (e.EventId)
            {
                case SuspendEEBegin: suspendedAt = e.TimeStamp; break;
                case GCStart:
                    int depth = e.PayloadNames?.IndexOf("Depth") ?? -1;
                    if (depth >= 0) generation = Convert.ToInt32(e.Payload![depth], CultureInfo.InvariantCulture);
                    int at = e.PayloadNames?.IndexOf("Reason") ?? -1;
                    if (at >= 0 && Array.IndexOf(InducedReasons, Convert.ToInt32(e.Payload![at], CultureInfo.InvariantCulture)) >= 0) Interlocked.Increment(ref induced);
                    break;
                case RestartEEEnd when suspendedAt != default:
                    lock (gate) pauses.Add((suspendedAt.ToUniversalTime(), (e.TimeStamp - suspendedAt).TotalMilliseconds, generation));
                    suspendedAt = default;
                    break;
            }
        }

        public List<(DateTime Start, double Ms, int Generation)> Pauses() { lock (gate) return pauses.ToList(); }
    }
}
