using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_a_reopen_and_nothing_is_written_before_the_flush()
    {
        var sub = Path.Combine(folder, "not", "yet");
        var store = PreferencesStore.InFolder(sub);
        store.SetString("signature", "q/+=\"\n ünï");
        store.SetInt("count", -7);
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.False(File.Exists(store.FilePath));

        store.Flush();
        Assert.False(store.IsDirty);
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

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"text\": {\"signature\": 5}}")]
    [InlineData("{\"int\": {\"n\": 1.5}}")]
    [InlineData("{\"colours\": {}}")]
    [InlineData("")]
    public void An_unreadable_file_is_reported_by_name_and_read_as_empty(string content)
    {
        var path = Path.Combine(folder, PreferencesStore.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var store = new PreferencesStore(path);

        Assert.False(store.HasKey("signature"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(path));
        store.SetString("signature", "new");
        store.Flush();
        Assert.Equal("new", new PreferencesStore(path).GetString("signature"));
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

        var e = Assert.ThrowsAny<Exception>(store.Flush);
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.True(store.IsDirty);
        Assert.Equal("new", store.GetString("k"));
        Assert.Equal("old", PreferencesStore.InFolder(folder).GetString("k"));
    }
}
