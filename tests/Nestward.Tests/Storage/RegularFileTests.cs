/*
 * Covers the two guards around files of a limited size: RemoveUnlessRegular, which clears away
 * what should not be there and says why, and ReadAllText, which refuses it with an exception. Both
 * get the same kinds of occupant, made here or by Hostile, and both run on a worker with a
 * ten-second limit so that a blocking open fails the test instead of hanging it.
 */
using Nestward.Platform.Storage;

namespace Nestward.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nestward-regular-").FullName;
    private string PathOf(string name) => Path.Combine(folder, name);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>What sits where a file the runtime reads and writes itself should be, and what is said of it (null: kept).</summary>
    public static TheoryData<string, string?> Occupants => new()
    {
        { "fifo", "is not a regular file" },
        { "zero", "is a symbolic link" },
        { "link to someone else's file", "is a symbolic link" },
        { "directory", "is a folder" },
        { "oversized", "is larger than 16 bytes" },
        { "regular", null },
        { "absent", null },
    };

    [Theory]
    [MemberData(nameof(Occupants))]
    public async Task Whatever_is_no_regular_file_of_a_sane_size_is_removed_and_only_that(string kind, string? said)
    {
        var path = PathOf("startup.jitprofile");
        var theirs = PathOf("theirs.txt");
        File.WriteAllText(theirs, "someone else's");
        switch (kind)
        {
            case "link to someone else's file": File.CreateSymbolicLink(path, theirs); break;
            // Seventeen characters are seventeen bytes here, one more than the limit of 16.
            case "oversized": File.WriteAllText(path, new string('x', 17)); break;
            case "regular": File.WriteAllText(path, "a record"); break;
            case "absent": break;
            default: Hostile.Make(path, kind); break;
        }

        // A FIFO opened the ordinary way would block here for ever: that shows as a timeout.
        var removed = await Task.Run(() => RegularFile.RemoveUnlessRegular(path, maxBytes: 16)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(said, removed);
        // Null is said for both "regular" and "absent", so this check tells a file that was kept
        // from one that was never there. Directory.Exists is needed because File.Exists is false
        // for a folder.
        Assert.Equal(kind == "regular", File.Exists(path) || Directory.Exists(path));
        Assert.Equal("someone else's", File.ReadAllText(theirs)); // a link goes, never what it points to
    }

    /// <summary>
    /// "zero" is reported differently from the removal test: a read judges the device behind the
    /// link, a removal the link itself.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("zero", "is not a regular file")]
    [InlineData("directory", "is not a regular file")]
    [InlineData("oversized", "is larger than 16 bytes")]
    public async Task A_read_refuses_at_once_what_is_no_regular_file_of_a_sane_size(string kind, string problem)
    {
        var path = PathOf("entry");
        if (kind == "oversized") File.WriteAllText(path, new string('x', 17));
        else Hostile.Make(path, kind);
        var read = Task.Run(() => RegularFile.ReadAllText(path, maxBytes: 16));
        var error = await Assert.ThrowsAsync<InvalidDataException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal($"{path} {problem}", error.Message);
        // The flag in the refusal is true for the size limit alone, so a caller can tell "too
        // large" from "wrong kind" without parsing the text.
        Assert.Equal(new RegularFile.Refusal(problem, kind == "oversized"), RegularFile.RefusalOf(error));
    }
}
