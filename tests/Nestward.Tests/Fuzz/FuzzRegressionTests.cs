/*
 * Runs stored byte files, and damaged copies of one good save, through the delegates in
 * FuzzTargets.All. Inputs pairs each file with the target its folder is named after, and the
 * theory replays those pairs. Neither test asserts anything itself: an exception that escapes a
 * target is the failure.
 */
using Nestward.Fuzz;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Fuzz;

/// <summary>
/// Every input the fuzzers start from or once crashed on goes through the same targets again:
/// each must end in the reader's own clean refusal or a good read, never another exception.
/// </summary>
public sealed class FuzzRegressionTests
{
    /// <summary>
    /// Targets without a folder are skipped, and ordinal sorting keeps the file order the same on
    /// each machine. Paths are stored relative to the fuzz folder, so the test must join them to it
    /// again.
    /// </summary>
    public static TheoryData<string, string> Inputs()
    {
        var root = Path.Combine(Path.GetDirectoryName(GameHost.FindContentRoot())!, "tests", "Nestward.Fuzz");
        var data = new TheoryData<string, string>();
        foreach (var folder in new[] { "corpus", "regressions" })
            foreach (var target in FuzzTargets.All.Keys)
            {
                var dir = Path.Combine(root, folder, target);
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
                    data.Add(target, Path.GetRelativePath(root, f));
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_kept_input_is_read_or_refused_cleanly(string target, string file)
    {
        var path = Path.Combine(Path.GetDirectoryName(GameHost.FindContentRoot())!, "tests", "Nestward.Fuzz", file);
        var bytes = File.ReadAllBytes(path);
        FuzzTargets.All[target](bytes);
    }

    [Fact]
    public void Truncated_and_bit_flipped_saves_are_refused_cleanly()
    {
        var path = Path.Combine(Path.GetDirectoryName(GameHost.FindContentRoot())!, "tests", "Nestward.Fuzz", "corpus", "save", "one_level.bin");
        var good = File.ReadAllBytes(path);
        // Cuts the save at lengths 0, 7, 14 and so on, starting with an empty input and stopping
        // short of the full file.
        for (int n = 0; n < good.Length; n += 7) FuzzTargets.All["save"](good.AsSpan(0, n).ToArray());
        // The fixed seed repeats the same damage on each run of a given runtime, so a failure can
        // be reproduced.
        var rng = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            // A fresh copy each round keeps the damage to exactly one flipped bit; without it the
            // flips would pile up.
            var bad = (byte[])good.Clone();
            bad[rng.Next(bad.Length)] ^= (byte)(1 << rng.Next(8));
            FuzzTargets.All["save"](bad);
        }
    }
}
