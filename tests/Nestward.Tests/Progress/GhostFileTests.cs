/*
 * Checks that a ghost trace survives a trip through its file and that a bad file never stops the
 * game. Sample builds a repeatable trace, the store writes it below a temporary folder, and a load
 * from the same folder is compared with it. MakeBad plants one unusable file or special entry
 * where the ghost belongs, and the load must then give null with one warning naming the path.
 * Sample and MakeBad are internal and static, so other tests can use them with their own level and
 * path.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Nestward.Tests.Storage;
using Nestward.Tests.Support;

namespace Nestward.Tests.Progress;

/// <summary>The ghost file: read back pose for pose, and every kind of bad file passed over with one warning and written over at the next best.</summary>
[Collection(Serial.Name)]
public sealed class GhostFileTests : IDisposable
{
    private const string Level = "chamber_1_level_4";
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-ghost-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A new store on each access, so a load cannot be answered from the instance that did the
    /// saving.
    /// </summary>
    private GhostStore Store => new(new PersistentDataFolder(folder));

    /// <summary>
    /// The values follow from the index, so two calls give equal traces. The fifth argument flips
    /// every 20 poses, and two state names and four sprite names repeat throughout.
    /// </summary>
    internal static GhostTrace Sample(string level = Level, int poses = 500)
    {
        var trace = new GhostTrace(level) { Flies = 2, Time = 12.34f, StepSeconds = 0.02f };
        for (int i = 0; i < poses; i++)
            trace.Add(i * 0.05f, MathF.Sin(i * 0.1f), i % 7 - 3f, i % 40 < 20, i % 3 == 0 ? "walk" : "jump", $"bug_walk_{i % 4}");
        return trace;
    }

    [Fact]
    public void A_ghost_reads_back_pose_for_pose()
    {
        var written = Sample();
        Assert.True(Store.TrySave(written));
        var read = Store.TryLoad(Level);

        Assert.NotNull(read);
        Assert.Equal((written.Level, written.Flies, written.Time, written.StepSeconds, written.Count), (read!.Level, read.Flies, read.Time, read.StepSeconds, read.Count));
        for (int i = 0; i < written.Count; i++)
        {
            Assert.Equal(written[i], read[i]);
            // A pose holds only indexes into Names, so equal poses could still point at different
            // names; the names are compared as well.
            Assert.Equal(written.Names[written[i].Sprite], read.Names[read[i].Sprite]);
            Assert.Equal(written.Names[written[i].State], read.Names[read[i].State]);
        }
        Assert.InRange(new FileInfo(Store.PathOf(Level)).Length, 1, GhostFile.MaxBytes);
    }

    [Fact]
    public void The_longest_trace_stays_within_the_bound_and_keeps_its_first_part()
    {
        // Asks for 100 poses more than fit; Add drops the surplus, so the last pose kept is number
        // MaxPoses - 1.
        var trace = Sample(poses: GhostTrace.MaxPoses + 100);
        Assert.True(trace.IsFull);
        Assert.Equal(GhostTrace.MaxPoses, trace.Count);
        var bytes = GhostFile.Write(trace);
        Assert.InRange(bytes.Length, 1, GhostFile.MaxBytes);
        Assert.InRange(bytes.Length, 1, 300 * 1024);
        Assert.True(GhostFile.TryRead(bytes, Level, out var read, out var problem), problem);
        Assert.Equal(trace[GhostTrace.MaxPoses - 1], read![GhostTrace.MaxPoses - 1]);
    }

    public static TheoryData<string> BadFiles() => new() { "truncated", "flipped byte", "wrong version", "other level", "foreign", "10 MB of zeros", "empty", "directory", "fifo", "zero" };

    private void MakeBad(string kind) => MakeBad(Store.PathOf(Level), Level, kind);

    /// <summary>Puts a bad ghost of <paramref name="level"/> of the given kind at <paramref name="path"/>.</summary>
    internal static void MakeBad(string path, string level, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var good = GhostFile.Write(Sample(level));
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // XOR with a non-zero mask is sure to change the byte, while the length stays right.
            case "flipped byte": good[good.Length / 2] ^= 0x10; File.WriteAllBytes(path, good); break;
            case "wrong version": good[8] = 2; File.WriteAllBytes(path, good); break;
            // A well-formed ghost, but of "chamber_1_level_40" when the level is
            // "chamber_1_level_4"; only the level name inside gives it away.
            case "other level": File.WriteAllBytes(path, GhostFile.Write(Sample(level + "0"))); break;
            case "foreign": File.WriteAllText(path, "objects: []\n"); break;
            case "10 MB of zeros": File.WriteAllBytes(path, new byte[10 * 1024 * 1024]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // Takes "directory", "fifo" and "zero", which are not ordinary files.
            default: Hostile.Make(path, kind); break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_ghost_is_passed_over_with_one_warning_and_replaced_at_the_next_best(string kind)
    {
        MakeBad(kind);
        using (var log = Log.Capture())
        {
            Assert.Null(Store.TryLoad(Level));
            var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
            Assert.Single(warnings);
            Assert.Contains(Store.PathOf(Level), warnings[0].Text);
        }
        // Saved after the capture has ended, so the count covers the load alone. The save has to
        // replace whatever stands at the path, even a directory.
        var best = Sample();
        Assert.True(Store.TrySave(best));
        Assert.Equal(best.Count, Store.TryLoad(Level)!.Count);
    }

    [Fact]
    public void No_ghost_is_no_warning()
    {
        using var log = Log.Capture();
        Assert.Null(Store.TryLoad(Level));
        Assert.Empty(log.Lines);
    }
}
