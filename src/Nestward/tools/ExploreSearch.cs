using System.Diagnostics;
using System.Numerics;
using Nestward.Bug;
using Nestward.Level;

namespace Nestward.Tools;

/// <summary>
/// A search over short macro-actions that keeps an archive of the states it reached, merged on
/// a coarse grid, with the shortest-known input that leads to each. Each round picks a state
/// (seldom-tried and seldom-met ones first, half the time among those nearest the home), replays its input
/// from the level's start and goes on with a few random macros, adding every new state it
/// meets. Three rounds in four go on from where the last one ended instead: that state is
/// already played, so going deeper costs no load and no replay, which are most of a round's
/// frames. Input that brings the bug to rest less than half a unit from where it last rested marks
/// its state for the soft-lock check.
/// </summary>
public sealed class ExploreSearch
{
    public sealed record Options(long BudgetFrames, bool StopAtHome, bool CheckSoftLocks, int Seed = 1)
    {
        /// <summary>Macros played after each replayed state before the next pick.</summary>
        public int RolloutMacros { get; init; } = 12;
        /// <summary>At most this many suspect states get the soft-lock check, so one search stays bounded.</summary>
        public int MaxSuspects { get; init; } = DefaultSuspects;
    }

    /// <summary>Suspect states a search checks for soft-locks unless told otherwise.</summary>
    public const int DefaultSuspects = 24;

    public sealed record SoftLock(Vector2 Position, Solution Run);

    public sealed record Result(bool FoundHome, Solution? HomeRun, int States, long Frames, double Seconds, IReadOnlyList<SoftLock> SoftLocks);

    private sealed class Cell(List<Solution.Event> events, int frames, Vector2 at, bool footing = false)
    {
        public readonly List<Solution.Event> Events = events;
        public readonly int Frames = frames;
        public readonly Vector2 At = at;
        /// <summary>The bug stands on a platform here: a foothold, not a moment of a flight or a slide.</summary>
        public readonly bool Footing = footing;
        public int Tried;
        public int Seen;

        /// <summary>Seldom-tried, seldom-met states weigh more: 1 / √((1 + tries)(1 + meetings)).</summary>
        public double Weight => 1 / Math.Sqrt((1.0 + Tried) * (1.0 + Seen));
    }

    /// <summary>The share of picks made among the states nearest the home.</summary>
    private const double TowardHomeShare = 0.5;
    private const int NearestConsidered = 16;
    /// <summary>The share of rounds that go on from where the last one ended, without a replay.</summary>
    private const double GoOnShare = 0.75;
    /// <summary>Below this speed, in units per second, the bug is at rest: a suspect, not a bug in mid-flight.</summary>
    private const float RestSpeed = 0.5f;
    /// <summary>Suspects closer than this to one already held, in units, are the same place and not checked again.</summary>
    public const float SameSpot = 1f;

    public static Result Run(LevelProbe probe, IReadOnlyList<Solution.Event> startEvents, int startFrames, Options options)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(options.Seed);
        var cells = new List<Cell>();
        var seen = new Dictionary<ulong, int>();
        var suspects = new Dictionary<ulong, Cell>();
        long start = probe.FramesUsed;

        probe.Replay(startEvents, startFrames);
        if (probe.Home) return new Result(true, probe.AsSolution(), 1, probe.FramesUsed - start, clock.Elapsed.TotalSeconds, []);
        Vector2 home = probe.HomeObject?.Transform.Position2 ?? probe.BugPosition;
        seen[probe.Key()] = 0;
        cells.Add(new Cell(probe.Events.ToList(), probe.Frame, probe.BugPosition, probe.OnFooting));
        Solution? homeRun = null;

        int last = -1;
        while (probe.FramesUsed - start < options.BudgetFrames)
        {
            if (last >= 0 && !probe.Over && random.NextDouble() < GoOnShare) cells[last].Tried++;
            else
            {
                var cell = Pick(cells, random, home);
                cell.Tried++;
                probe.Replay(cell.Events, cell.Frames);
            }
            last = -1;
            Vector2? lastRest = AtRest(probe) ? probe.BugPosition : null;
            for (int i = 0; i < options.RolloutMacros && !probe.Over; i++)
            {
                var m = Macro.Explore[random.Next(Macro.Explore.Count)];
                probe.Play(m);
                if (probe.Home)
                {
                    if (homeRun == null || probe.Frame < homeRun.Frames) homeRun = probe.AsSolution(SolutionRun.EndAnimationFrames);
                    break;
                }
                if (probe.Over) break;
                ulong key = probe.Key();
                if (seen.TryGetValue(key, out int known)) { cells[known].Seen++; last = known; }
                else
                {
                    last = seen[key] = cells.Count;
                    cells.Add(new Cell(probe.Events.ToList(), probe.Frame, probe.BugPosition, probe.OnFooting));
                }
                // Input given, and the bug came to rest within half a unit of where it last rested.
                if (!AtRest(probe)) continue;
                if (options.CheckSoftLocks && (m.Dir != Direction.NotPressed || m.Jumps > 0) && suspects.Count < options.MaxSuspects
                    && lastRest is { } rest && Vector2.Distance(rest, probe.BugPosition) < SoftLockCheck.FreeDistance
                    && !suspects.ContainsKey(key) && !suspects.Values.Any(c => Vector2.Distance(c.At, probe.BugPosition) < SameSpot))
                    suspects[key] = new Cell(probe.Events.ToList(), probe.Frame, probe.BugPosition);
                lastRest = probe.BugPosition;
            }
            if (homeRun != null && options.StopAtHome) break;
        }

        var locks = new List<SoftLock>();
        foreach (var s in suspects.Values)
        {
            var v = SoftLockCheck.Judge(probe, s.Events, s.Frames);
            if (v.Outcome == SoftLockCheck.Outcome.Stuck) locks.Add(new SoftLock(v.Position, probe.SolutionOf(s.Events, s.Frames)));
        }
        return new Result(homeRun != null, homeRun, cells.Count, probe.FramesUsed - start, clock.Elapsed.TotalSeconds, locks);
    }

    private static bool AtRest(LevelProbe probe) => probe.BugVelocity.Length() < RestSpeed;

    /// <summary>
    /// How far a state looks from the home: the height still to climb counts <see cref="ClimbWeight"/>
    /// times the distance along, since falling is free and rising is what the bug can least do.
    /// A bug on the floor right under a high home is farther from it than one halfway along the
    /// plank that leads there at its height.
    /// </summary>
    private static float WayToHome(Vector2 at, Vector2 home)
    {
        float dy = home.Y - at.Y;
        return MathF.Abs(home.X - at.X) + (dy > 0 ? ClimbWeight * dy : -dy);
    }

    private const float ClimbWeight = 2f;

    /// <summary>
    /// Picks the next state to go on from. The picks toward the home are made among footholds:
    /// a bug sliding down a wall beside the home's ledge is nearer to it than one running along
    /// the plank that leads there, but only the run gets there, and a pool filled with the slide's
    /// many moments would never pick it.
    /// </summary>
    private static Cell Pick(List<Cell> cells, Random random, Vector2 home)
    {
        IReadOnlyList<Cell> pool = cells;
        if (cells.Count > NearestConsidered && random.NextDouble() < TowardHomeShare)
        {
            var footholds = cells.Where(c => c.Footing).ToList();
            pool = (footholds.Count >= NearestConsidered ? footholds : cells)
                .OrderBy(c => WayToHome(c.At, home)).ThenBy(c => c.Tried).Take(NearestConsidered).ToList();
        }
        double total = 0;
        foreach (var c in pool) total += c.Weight;
        double r = random.NextDouble() * total;
        foreach (var c in pool)
        {
            r -= c.Weight;
            if (r <= 0) return c;
        }
        return pool[^1];
    }
}
