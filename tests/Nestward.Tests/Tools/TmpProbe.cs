/*
 * Replays a recorded run from a fixed path on the local disk through a LevelProbe and prints the
 * last forty samples of the bug's position, velocity and footing, for reading rather than for
 * asserting.
 */
using Nestward.Level;
using Nestward.Tools;
using Nestward.Tests.Support;
using Xunit.Abstractions;
namespace Nestward.Tests.Tools;
public sealed class TmpProbe(ITestOutputHelper o)
{
    [Fact]
    public void Tmp()
    {
        var run = Solution.Load("/tmp/aud/full800/chamber_1_level_8_bypass_one_of.yaml", "x");
        using var probe = new LevelProbe(() => Hosts.Create(), run.Scene, new LevelVariant(-1, true));
        var lines = new List<string>();
        probe.Replay(run.Events, run.Frames, () => { if (probe.Frame % 25 == 0 || probe.Home) lines.Add($"{probe.Frame}: {probe.BugPosition.X:0.0},{probe.BugPosition.Y:0.0} v {probe.BugVelocity.X:0.0},{probe.BugVelocity.Y:0.0} foot {probe.OnFooting}"); });
        o.WriteLine(string.Join("\n", lines.Skip(Math.Max(0, lines.Count - 40))));
    }
}
