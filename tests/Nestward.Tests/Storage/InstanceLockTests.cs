/*
 * Takes the lock on real folders under a temporary root, and uses chmod, chattr and symbolic links
 * to put awkward things in its way. Each test prepares the disk, calls TryAcquire for one or more
 * "games" in this same process, and checks either the lock returned or the refusal text. Dispose
 * undoes the immutable flags before deleting the root, so leftovers do not outlive a test.
 */
using System.Diagnostics;
using Nestward.Platform.Storage;

namespace Nestward.Tests.Storage;

/// <summary>The one-game lock over the data and config folders, against what a user or a damaged disk can leave in its place.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nestward-lock-").FullName;
    private string Data => Path.Combine(root, "data");
    private string Config => Path.Combine(root, "config");
    private string LockFile => Path.Combine(Data, InstanceLock.FileName);

    public void Dispose()
    {
        // Immutable files and folders must be made ordinary again before they can go.
        Run("chattr", "-R", "-i", root);
        Directory.Delete(root, recursive: true);
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        // A failing tool fails the test, except for the recursive call in Dispose, where a cleanup
        // error must not hide the test's own result. The tool's error text goes into the message.
        Assert.True(p.ExitCode == 0 || args.Contains("-R"), $"{tool} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>What lies where the lock file goes before the first game starts.</summary>
    private void Prepare(string found)
    {
        Directory.CreateDirectory(Data);
        switch (found)
        {
            case "nothing": break;
            case "a read-only file":
                File.WriteAllText(LockFile, "");
                Run("chmod", "444", LockFile);
                break;
            case "an immutable file":
                File.WriteAllText(LockFile, "");
                Run("chattr", "+i", LockFile);
                break;
            case "a dangling link":
                // The folder "gone" does not exist either, so opening the lock through the link
                // cannot simply create its target.
                File.CreateSymbolicLink(LockFile, Path.Combine(root, "gone", "nestward.lock"));
                break;
        }
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a read-only file")]
    [InlineData("an immutable file")]
    [InlineData("a dangling link")]
    public void The_first_game_holds_the_lock_and_a_second_is_refused_naming_the_file(string found)
    {
        Prepare(found);
        using (var first = InstanceLock.TryAcquire(new[] { Data, Config }, out var none))
        {
            // A null lock also fails here, and the reason given by TryAcquire becomes the failure
            // message.
            Assert.True(first?.IsHeld, none);
            Assert.Null(InstanceLock.TryAcquire(new[] { Data, Config }, out var refusal));
            Assert.Contains("another copy of the game is running", refusal);
            Assert.Contains(LockFile, refusal);
        }
        // The first lock was released at the end of the using block, so whatever was found there
        // must not stop the next start.
        using var after = InstanceLock.TryAcquire(new[] { Data, Config }, out _);
        Assert.NotNull(after);
    }

    [Theory]
    [InlineData("a folder", "is a folder where the game keeps its lock file")]
    [InlineData("an immutable folder", "cannot be locked")]
    public void A_lock_file_that_cannot_be_locked_refuses_the_start_naming_it(string found, string why)
    {
        Directory.CreateDirectory(Data);
        if (found == "a folder") Directory.CreateDirectory(LockFile);
        else Run("chattr", "+i", Data);
        Assert.Null(InstanceLock.TryAcquire(new[] { Data, Config }, out var refusal));
        Assert.Contains(LockFile, refusal);
        Assert.Contains(why, refusal);
    }

    [Fact]
    public void A_second_game_sharing_only_the_config_folder_is_refused_and_takes_nothing()
    {
        var otherData = Path.Combine(root, "other-data");
        using var first = InstanceLock.TryAcquire(new[] { Data, Config }, out _);
        Assert.NotNull(first);
        Assert.Null(InstanceLock.TryAcquire(new[] { otherData, Config }, out var refusal));
        // The refusal must name the config folder's lock, the one that clashed, although the other
        // data folder comes first in the list.
        Assert.Contains(Path.Combine(Config, InstanceLock.FileName), refusal);
        // The refused game let go of the data folder it had locked before it met the config folder's lock.
        using var third = InstanceLock.TryAcquire(new[] { otherData, Path.Combine(root, "other-config") }, out _);
        // The first game still holds its own lock here, so this succeeds only if the refused
        // attempt left nothing locked in other-data.
        Assert.NotNull(third);
    }
}
