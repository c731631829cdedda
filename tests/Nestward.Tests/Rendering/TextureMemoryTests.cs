/*
 * Checks how texture memory is given back. A texture made from a file can drop its pixels and
 * paint them again on the next read, while one built from bare pixels has to keep them.
 * ReleasedPixelMemory adds up the bytes let go and says, at the end of a frame, when a garbage
 * collection is worth making; it is driven here by a simulated run of frames.
 */
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class TextureMemoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nestward-texmem-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ArtFromAFileLetsGoOfItsPixelsAndPaintsTheSameAgainButPixelsAloneAreKept()
    {
        var svg = Path.Combine(dir, "dot.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="4"><rect width="4" height="4" fill="#3366cc"/></svg>""");
        var art = SvgRasterizer.RasterizeFile(svg, 1f);
        var first = art.Pixels;

        Assert.True(art.ReleasePixels());
        Assert.True(art.IsPainted); // made, though its pixels are gone
        var again = art.Pixels;
        // A different array with equal content proves that the pixels were really dropped and
        // painted anew.
        Assert.NotSame(first, again);
        Assert.Equal(first, again);

        var plain = new Texture("plain", 1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.False(plain.ReleasePixels());
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, plain.Pixels);
    }

    /// <summary>
    /// The frame of the last release counts as the first of the SettleFrames, hence the -1. In the
    /// second case the release on frame 2 restarts the wait, so it ends at 2 + SettleFrames - 1. In
    /// the third only 2 MiB are let go in all, and no collection follows.
    /// </summary>
    public static TheoryData<string, long[], int?> Releases => new()
    {
        // bytes let go on frames 0, 1, 2, ...; the frame whose end collects, or null for none in 200
        { "a scene's art at once, then quiet", new[] { 6L << 20 }, ReleasedPixelMemory.SettleFrames - 1 },
        { "art over the first frames waits for the last", new[] { 3L << 20, 0, 3L << 20 }, 2 + ReleasedPixelMemory.SettleFrames - 1 },
        { "a trickle too small to be worth a collection", new[] { 1L << 20, 0, 1L << 20 }, null },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void CollectsOnceWhenEnoughIsLetGoAndNoMoreComes(string situation, long[] releasedPerFrame, int? collectAt)
    {
        var memory = new ReleasedPixelMemory();
        var collected = new List<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Releases are reported before the same frame's end, which is why that frame already
            // counts towards the wait.
            if (frame < releasedPerFrame.Length && releasedPerFrame[frame] > 0) memory.Released(releasedPerFrame[frame]);
            if (memory.FrameEnded()) collected.Add(frame);
        }
        Assert.True(collectAt == null ? collected.Count == 0 : collected.SequenceEqual(new[] { collectAt.Value }), $"{situation}: collected at [{string.Join(", ", collected)}]");
    }
}
