using System.Numerics;
using Nestward.Bug;
using Nestward.Platform.Core;

namespace Nestward.Tests.Bug;

public sealed class BezierMoverTests
{
    /// <summary>Points along x: point k at (k, k mod 3 == 0 ? 0 : 5, −k), so segment ends lie on y = 0.</summary>
    private static Vector3[] Path(int count) =>
        Enumerable.Range(0, count).Select(k => new Vector3(k, k % 3 == 0 ? 0 : 5, -k)).ToArray();

    [Theory]
    [InlineData(4, 0)]
    [InlineData(7, 1)]
    [InlineData(10, 2)]
    public void A_path_flies_every_segment_that_a_further_point_follows_then_removes_its_object(int points, int segments)
    {
        BezierMover mover = null!;
        using var f = new BugFixture(bugAt: new Vector2(50, 1), build: f =>
        {
            f.Ground();
            var o = new SceneObject("Flyer");
            o.Transform.LocalPosition = new Vector3(-20, -20, 0);
            mover = o.AddComponent<BezierMover>();
            mover.Path = Path(points);
        });
        mover.Fly();
        mover.Fly(); // a second call starts nothing
        var seen = new List<Vector3>();
        int steps = 0;
        while (!mover.Object.IsDestroyed)
        {
            seen.Add(mover.Transform.Position);
            f.Step();
            steps++;
            Assert.True(steps < 1000, "the mover never ended");
        }
        // About 200 physics steps a segment (t = 0, 0.005, … up to 1).
        Assert.InRange(steps, 200 * segments, 202 * segments + 1);
        if (segments == 0)
        {
            Assert.Equal(new Vector3(-20, -20, 0), seen[0]);
            return;
        }
        Assert.Equal(Vector3.Zero, seen[0]); // placed at the first point at once
        float maxX = seen.Max(p => p.X);
        Assert.InRange(maxX, 3 * segments - 0.01f, 3 * segments + 0.001f); // never into the last segment
        Assert.Contains(seen, p => Vector3.Distance(p, new Vector3(3, 0, -3)) < 0.01f);
        // B(0.5) of the first segment: (1.5, 3.75, −1.5), z included.
        Assert.Contains(seen, p => Vector3.Distance(p, new Vector3(1.5f, 3.75f, -1.5f)) < 1e-3f);
    }
}
