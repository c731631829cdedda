/*
 * Exercises the preferences file on a real disk: round trips, damaged content, things that are no
 * regular file, and writes that fail. A test usually sets values in one store, flushes, and opens
 * a second store on the same path, because only the second shows what reached the disk. Where a
 * problem should be reported, Log.Capture starts before the store is built or flushed, so that the
 * lines fall within the capture.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Tests.Support;

namespace Nestward.Tests.Storage;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(Serial.Name)]
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_a_reopen_and_nothing_is_written_before_the_flush()
    {
        // Neither "not" nor "yet" exists, so the flush has to create the whole chain of folders.
        var sub = Path.Combine(folder, "not", "yet");
        var store = PreferencesStore.InFolder(sub);
        // Quotes, a line break and non-ASCII letters would come back changed if the file's
        // escaping or encoding were wrong.
        store.SetString("signature", "q/+=\"\n ünï");
        store.SetInt("count", -7);
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.False(File.Exists(store.FilePath));

        store.Flush();
        Assert.False(store.IsDirty);
        // The listing must hold this one name only, so a leftover temporary file would fail the
        // test too.
        Assert.Equal(new[] { PreferencesStore.FileName }, Directory.GetFiles(sub).Select(Path.GetFileName));

        var reopened = PreferencesStore.InFolder(sub);
        Assert.Equal("q/+=\"\n ünï", reopened.GetString("signature"));
        Assert.Equal(-7, reopened.GetInt("count"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("gone"));
        // A value read as another kind is absent.
        Assert.Equal(3, reopened.GetInt("signature", 3));
        Assert.Null(reopened.GetString("count"));
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON whose root is not an object, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_reported_by_name_and_read_as_empty(string content)
    {
        var path = Path.Combine(folder, PreferencesStore.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var store = new PreferencesStore(path);

        Assert.False(store.HasKey("signature"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(path));
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        store.SetString("signature", "new");
        store.Flush();
        Assert.Equal("new", new PreferencesStore(path).GetString("signature"));
        // Checked again after the flush, because writing a new file at the old path must not touch
        // the copy kept aside.
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
    }

    [Fact]
    public void One_bad_entry_or_section_is_dropped_by_name_and_every_good_entry_stays()
    {
        var path = Path.Combine(folder, PreferencesStore.FileName);
        // Each bad entry fails in its own way: a number among texts, a word and a fraction among
        // ints, a boolean among floats, a section with an unexpected name, and a section that is
        // no object. The float written as the text "0.5" is good and must be read.
        File.WriteAllText(path, """
            { "text": { "signature": "c2ln", "bad": 5 },
              "int": { "fullscreen": "yes", "n": 1.5, "keep": 2 },
              "float": { "volume": "0.5", "loud": true },
              "extra": {},
              "colours": 3 }
            """);
        using var log = Log.Capture();

        var store = new PreferencesStore(path);

        Assert.Equal("c2ln", store.GetString("signature"));
        Assert.Equal(2, store.GetInt("keep"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        // Dropped entries do not count as a load problem: the file was usable, so it is not moved
        // aside either.
        Assert.Null(store.LoadProblem);
        Assert.Null(store.KeptAsidePath);
        Assert.Equal(new[] { "text.bad", "int.fullscreen", "int.n", "float.loud", "extra", "colours" }, store.DroppedEntries);
        foreach (var name in store.DroppedEntries)
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{name}'"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // The next write leaves the bad entries out and keeps the good ones.
        store.Flush();
        var again = new PreferencesStore(path);
        Assert.Empty(again.DroppedEntries);
        Assert.Equal("c2ln", again.GetString("signature"));
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    [InlineData("directory")]
    public async Task A_file_that_is_no_regular_file_is_refused_at_once_and_kept_where_it_points(string kind)
    {
        var path = Path.Combine(folder, PreferencesStore.FileName);
        Hostile.Make(path, kind);
        using var log = Log.Capture();

        // Opening a FIFO with no writer blocks, and /dev/zero never ends, so the load runs on a
        // worker and a hang shows as a timeout after ten seconds.
        var store = await Task.Run(() => new PreferencesStore(path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("signature"));
        Assert.Contains("not a regular file", store.LoadProblem);
        store.SetInt("n", 1);
        // The result is ignored, since the point is only that the attempt neither throws nor harms
        // what the path points to.
        store.TryFlush();
        if (kind == "zero") Assert.True(File.Exists("/dev/zero"));
    }

    [Fact]
    public void A_flush_that_fails_is_reported_once_per_attempt_and_the_values_stay()
    {
        var store = PreferencesStore.InFolder(folder);
        // A directory sits where the temporary file must go, so the write fails.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(store.FilePath));
        var reasons = new List<string>();
        store.WriteFailed.Add(reasons.Add);
        using var log = Log.Capture();

        store.SetInt("fullScreen", 1);
        Assert.False(store.TryFlush());

        Assert.Single(reasons);
        Assert.Equal(1, store.GetInt("fullScreen"));
        // Staying dirty is what lets a later flush try again with the value that was not written.
        Assert.True(store.IsDirty);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(store.FilePath));
    }

    [Fact]
    public void A_failed_flush_keeps_the_old_file_and_the_values_in_memory()
    {
        var store = PreferencesStore.InFolder(folder);
        store.SetString("k", "old");
        store.Flush();
        // A directory where the temporary file must go makes the write fail.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(store.FilePath));
        store.SetString("k", "new");

        // Flush throws where TryFlush returns false; either exception type below is accepted for
        // the blocked write.
        var e = Assert.ThrowsAny<Exception>(store.Flush);
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.True(store.IsDirty);
        Assert.Equal("new", store.GetString("k"));
        // A new store reads from disk, so "old" shows that the failed write left the previous file
        // whole.
        Assert.Equal("old", PreferencesStore.InFolder(folder).GetString("k"));
    }
}
