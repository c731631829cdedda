using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Tests.Support;

namespace Nestward.Tests.Rendering;

[Collection(Serial.Name)]
public sealed class ArtCacheTests : IDisposable
{
    private const string Picture = """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="20"><rect width="15" height="20" fill="#ff8000"/><circle cx="22" cy="10" r="6" fill="#2040c0" opacity="0.5"/></svg>""";
    private readonly string dir = Directory.CreateTempSubdirectory("nestward-artcache-").FullName;
    private string Svg => Path.Combine(dir, "pic.svg");
    private string Folder => Path.Combine(dir, "cache");

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a fresh picture and no
    /// cache folder, and Dispose removes everything afterwards.
    /// </summary>
    public ArtCacheTests() => File.WriteAllText(Svg, Picture);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A fresh cache over the same folder: what the next run of the game sees.</summary>
    private ArtCache NextRun() => new(Folder);

    /// <summary>
    /// The folder may not exist before the first write, and that counts as no entries.
    /// </summary>
    private string[] Entries() => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + ArtCache.EntryExtension) : [];

    [Fact]
    public void A_hit_gives_the_pixels_a_fresh_painting_gives_and_paints_nothing()
    {
        var fresh = SvgRasterizer.RasterizeFile(Svg, 2f, "pic.svg");
        var first = NextRun();
        Assert.Equal(fresh.Pixels, first.Rasterize(Svg, 2f, "pic.svg").Pixels);
        Assert.Equal((0, 1), (first.Hits, first.Misses));

        var second = NextRun();
        var lookup = second.Find(Svg, 2f, "pic.svg");
        Assert.Equal((fresh.Width, fresh.Height), lookup.Size); // known before any pixel is read
        var hit = second.Rasterize(Svg, 2f, "pic.svg");
        Assert.Equal((fresh.Width, fresh.Height, fresh.Name), (hit.Width, hit.Height, hit.Name));
        Assert.Equal(fresh.Pixels, hit.Pixels);
        // Looking the entry up and then reading its pixels counts as one hit, not two.
        Assert.Equal((1, 0), (second.Hits, second.Misses));
        Assert.Single(Entries());
    }

    [Theory]
    [InlineData("content", 1f)] // the file changed: its old entry goes
    [InlineData("scale", 0.5f)] // the same file drawn at another size: both are kept
    public void A_changed_file_or_size_misses_and_paints_anew(string change, float secondScale)
    {
        NextRun().Rasterize(Svg, 1f, "pic.svg");
        // The new colour is as long as the old one, so the file keeps its length and a check of
        // the size alone would miss the change.
        if (change == "content") File.WriteAllText(Svg, Picture.Replace("#ff8000", "#00ff00"));
        var cache = NextRun();
        var texture = cache.Rasterize(Svg, secondScale, "pic.svg");
        Assert.Equal((0, 1), (cache.Hits, cache.Misses));
        Assert.Equal(SvgRasterizer.RasterizeFile(Svg, secondScale).Pixels, texture.Pixels);
        Assert.Equal(change == "content" ? 1 : 2, Entries().Length);
    }

    /// <summary>
    /// These names are matched by the switch in the test below; one without an arm of its own falls
    /// to the default, which adds a byte.
    /// </summary>
    public static TheoryData<string> Damages => new() { "truncated", "empty", "pixel flipped", "size changed", "not an entry", "a byte added" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_painted_again_and_rewritten_never_shown(string damage)
    {
        var fresh = NextRun().Rasterize(Svg, 1f, "pic.svg").Pixels;
        var entry = Assert.Single(Entries());
        var bytes = File.ReadAllBytes(entry);
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "pixel flipped" => Flip(bytes, bytes.Length - 5),
            "size changed" => Flip(bytes, 40), // the width, right after the key
            "not an entry" => System.Text.Encoding.UTF8.GetBytes("<svg>not pixels</svg>"),
            _ => [.. bytes, 0],
        };
        File.WriteAllBytes(entry, bytes);

        var cache = NextRun();
        // The log is captured before the entry is read, because the message comes during that
        // call.
        using (var log = Log.Capture())
        {
            Assert.Equal(fresh, cache.Rasterize(Svg, 1f, "pic.svg").Pixels);
            Assert.Contains(log.Lines, l => l.Text.Contains("pic.svg") && l.Text.Contains("painted again"));
        }
        Assert.Equal(1, cache.Misses);
        // A third run that hits proves that the repainted picture was written back over the
        // damaged entry.
        var after = NextRun();
        Assert.Equal(fresh, after.Rasterize(Svg, 1f, "pic.svg").Pixels);
        Assert.Equal(1, after.Hits);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero always changes the byte, so the damage is real whatever
        // was stored there. The copy leaves the caller's array intact.
        copy[at] ^= 0x5a;
        return copy;
    }

    [Fact]
    public void A_damaged_entry_found_only_when_its_pixels_are_read_is_painted_at_the_size_promised()
    {
        NextRun().Rasterize(Svg, 1f, "pic.svg");
        var entry = Assert.Single(Entries());
        var bytes = File.ReadAllBytes(entry);
        var cache = NextRun();
        var lookup = cache.Find(Svg, 1f, "pic.svg");
        Assert.NotNull(lookup.Size);
        // The third byte from the end lies in the pixel data, so the size read by Find stays valid
        // while the pixels no longer are.
        File.WriteAllBytes(entry, Flip(bytes, bytes.Length - 3)); // damaged between the header and the pixels
        Assert.Equal(SvgRasterizer.RasterizeFile(Svg, 1f).Pixels, cache.Pixels(lookup));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_draws_and_says_so_once()
    {
        // A plain file stands where a parent folder is needed, so the cache folder cannot be
        // created below it.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the cache folder would go");
        var cache = new ArtCache(Path.Combine(blocker, "art"));
        var second = Path.Combine(dir, "second.svg");
        // The text 30 occurs just once in the picture, as its width, so this makes a different
        // picture 32 wide and forces a second failed write. The log must still hold a single
        // message.
        File.WriteAllText(second, Picture.Replace("30", "32"));
        using var log = Log.Capture();
        Assert.Equal(SvgRasterizer.RasterizeFile(Svg, 1f).Pixels, cache.Rasterize(Svg, 1f, "pic.svg").Pixels);
        Assert.Equal(32, cache.Rasterize(second, 1f, "second.svg").Width);
        Assert.Single(log.Lines, l => l.Text.StartsWith("art cache: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_its_bound_the_least_recently_used_entries_go_and_dead_writers_leftovers_too()
    {
        var names = new[] { "a", "b", "c", "d" };
        // Each letter doubles as a hex digit, giving the colours #aa0000 to #dd0000, so the four
        // files differ in content and get an entry each.
        foreach (var n in names) File.WriteAllText(Path.Combine(dir, n + ".svg"), Picture.Replace("#2040c0", "#" + n + n + "0000"));
        var first = NextRun();
        foreach (var n in names) first.Rasterize(Path.Combine(dir, n + ".svg"), 1f, n + ".svg");
        var entries = Entries().OrderBy(f => f, StringComparer.Ordinal).ToArray();
        long size = new FileInfo(entries[0]).Length;
        // The entries are dated 10, 9, 8 and 7 days back in name order, so the first in the sorted
        // array is the least recently used.
        for (int i = 0; i < entries.Length; i++) File.SetLastWriteTimeUtc(entries[i], DateTime.UtcNow.AddDays(-10 + i));
        var leftover = entries[0] + ".123-abcd.tmp";
        File.WriteAllText(leftover, "half an entry");
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow - ArtCache.AbandonedAfter - TimeSpan.FromMinutes(1));

        // A bound of three and a half entries: the oldest go until a quarter of it is free.
        new ArtCache(Folder, maxBytes: size * 3 + size / 2).Prune();
        Assert.Equal(entries[2..], Entries().OrderBy(f => f, StringComparer.Ordinal));
        Assert.False(File.Exists(leftover));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public async Task An_entry_that_is_no_regular_file_is_passed_over_at_once_and_replaced(string kind)
    {
        var fresh = NextRun().Rasterize(Svg, 1f, "pic.svg").Pixels;
        var entry = Assert.Single(Entries());
        File.Delete(entry);
        Storage.Hostile.Make(entry, kind);

        var cache = NextRun();
        // A FIFO would hold the read for ever and /dev/zero would fill memory: either shows as a timeout here.
        var pixels = await Task.Run(() => cache.Rasterize(Svg, 1f, "pic.svg").Pixels).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(fresh, pixels);
        Assert.Null(new FileInfo(entry).LinkTarget); // the painted entry was renamed over the link, not written through it
        var after = NextRun();
        Assert.Equal(fresh, after.Rasterize(Svg, 1f, "pic.svg").Pixels);
        Assert.Equal(1, after.Hits);
    }

    /// <summary>An entry whose header says another width and whose checksums are made to agree with it.</summary>
    private static byte[] ForgeWidth(byte[] entry, int width)
    {
        var forged = (byte[])entry.Clone();
        const int widthAt = 40, headerSumAt = 40 + 8 + 32 + 4;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(forged.AsSpan(widthAt), width);
        ulong hash = 14695981039346656037UL;
        foreach (var b in forged.AsSpan(0, headerSumAt)) hash = (hash ^ b) * 1099511628211UL;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(forged.AsSpan(headerSumAt), hash);
        return forged;
    }

    [Fact]
    public void An_entry_whose_sound_header_lies_about_the_size_is_painted_again_at_the_size_promised_never_thrown()
    {
        var fresh = SvgRasterizer.RasterizeFile(Svg, 1f, "pic.svg");
        NextRun().Rasterize(Svg, 1f, "pic.svg");
        var entry = Assert.Single(Entries());
        File.WriteAllBytes(entry, ForgeWidth(File.ReadAllBytes(entry), fresh.Width + 1));

        var cache = NextRun();
        var lookup = cache.Find(Svg, 1f, "pic.svg");
        Assert.Equal((fresh.Width + 1, fresh.Height), lookup.Size); // the header holds together
        var pixels = cache.Pixels(lookup);
        Assert.Equal((fresh.Width + 1) * fresh.Height * 4, pixels.Length);
        Assert.Equal(fresh.Pixels.AsSpan(0, 4).ToArray(), pixels.AsSpan(0, 4).ToArray()); // the picture, stretched by a column

        var after = NextRun(); // the entry was rewritten at the true size
        Assert.Equal((fresh.Width, fresh.Height), after.Find(Svg, 1f, "pic.svg").Size);
        Assert.Equal(fresh.Pixels, after.Rasterize(Svg, 1f, "pic.svg").Pixels);
    }

    [Fact]
    public async Task A_cache_folder_that_is_a_symbolic_link_is_left_alone_foreign_files_and_all()
    {
        var elsewhere = Path.Combine(dir, "someone-elses");
        Directory.CreateDirectory(elsewhere);
        var theirs = new[] { "notes.txt", "0123456789abcdef-0123456789abcdef0123456789abcdef.art" };
        foreach (var f in theirs) File.WriteAllText(Path.Combine(elsewhere, f), "not the game's");
        foreach (var f in theirs) File.SetLastWriteTimeUtc(Path.Combine(elsewhere, f), DateTime.UtcNow.AddDays(-100));
        Directory.CreateSymbolicLink(Folder, elsewhere);

        var cache = new ArtCache(Folder, maxBytes: 1);
        using (var log = Log.Capture())
        {
            Assert.Equal(SvgRasterizer.RasterizeFile(Svg, 1f).Pixels, cache.Rasterize(Svg, 1f, "pic.svg").Pixels);
            cache.Prune();
            await cache.PruneInBackground();
            Assert.Single(log.Lines, l => l.Text.Contains("is a symbolic link", StringComparison.Ordinal));
        }
        Assert.Equal(theirs.Order(), Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Pruning_deletes_only_files_named_as_its_entries_are()
    {
        NextRun().Rasterize(Svg, 1f, "pic.svg");
        var own = Assert.Single(Entries());
        var leftover = own + ".4242-0badcafe.tmp";
        var foreign = new[] { "notes.art", "readme.tmp", "0123456789ABCDEF-0123456789abcdef0123456789abcdef.art", Path.GetFileName(own) + ".bak" };
        foreach (var f in foreign.Append(Path.GetFileName(leftover))) File.WriteAllText(Path.Combine(Folder, f), "x");
        foreach (var f in Directory.GetFiles(Folder)) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-100));

        new ArtCache(Folder, maxBytes: 1).Prune();
        Assert.Equal(foreign.Order(), Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_start_brings_the_cache_within_its_bound_even_when_it_paints_nothing()
    {
        var folder = Path.Combine(dir, "data", "cache", ArtCache.FolderName);
        Directory.CreateDirectory(folder);
        const int entries = 40, entryBytes = 2 * 1024 * 1024; // 80 MB of entries, sparse on disk
        for (int i = 0; i < entries; i++)
        {
            var path = Path.Combine(folder, $"{i:x16}-{i:x32}{ArtCache.EntryExtension}");
            using (var f = File.Create(path)) f.SetLength(entryBytes);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-entries + i));
        }
        using var host = Hosts.Create(o => o.DataDirectory = Path.Combine(dir, "data"));
        await host.Engine.Services.Require<SpriteLibrary>().Cache!.Pruning.WaitAsync(TimeSpan.FromSeconds(30));
        var left = Directory.GetFiles(folder).Order().ToArray();
        Assert.True(left.Length * (long)entryBytes <= ArtCache.DefaultMaxBytes * 3 / 4, $"{left.Length} entries left");
        Assert.EndsWith($"{entries - 1:x32}{ArtCache.EntryExtension}", left[^1]); // the newest stay
    }

    [Fact]
    public void A_headless_host_keeps_its_art_cache_in_its_own_folder()
    {
        using var host = Hosts.Create(o => o.Draw = true);
        var cache = host.Engine.Services.Require<SpriteLibrary>().Cache!;
        // The full path is taken first, so that a relative data directory does not spoil the
        // prefix comparison.
        Assert.StartsWith(Path.GetFullPath(host.DataDirectory), cache.Folder);
    }
}
