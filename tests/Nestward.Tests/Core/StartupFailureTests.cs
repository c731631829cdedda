/*
 * Checks how a start without game content ends, at two levels. The first test calls
 * GameHost.FindContentRoot directly and reads the exception's message; the second runs the built
 * game as a child process and checks its exit code and output. Both search in a fresh temporary
 * folder that holds no settings.yaml and is deleted afterwards.
 */
using System.Diagnostics;
using System.Reflection;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;

namespace Nestward.Tests.Core;

/// <summary>Starts that cannot go on end in one line saying what to do, not in a stack trace.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string empty = Directory.CreateTempSubdirectory("nestward-nocontent-").FullName;

    public void Dispose() => Directory.Delete(empty, recursive: true);

    [Fact]
    public void Content_found_nowhere_names_every_place_it_was_looked_for_and_what_to_set()
    {
        var below = Directory.CreateDirectory(Path.Combine(empty, "a", "b")).FullName;
        // With null no folder is named, so the list of starting places is searched. One is given
        // with a trailing slash, which the message must leave out.
        var error = Assert.Throws<ContentException>(() => GameHost.FindContentRoot(null, new[] { below + "/", empty }));
        Assert.Equal($"content/settings.yaml: not found in {below} and in {empty} or any folder above; set {GameHost.ContentVariable} to the game's content folder", error.Message);
        // A named folder is the one reported, not the starting places.
        var named = Assert.Throws<ContentException>(() => GameHost.FindContentRoot(empty, new[] { below }));
        Assert.StartsWith(Path.Combine(empty, "settings.yaml") + ": not found", named.Message);
    }

    [Fact]
    public async Task The_game_without_its_content_says_so_in_one_line_and_exits_1()
    {
        // The build records the game's path in this assembly's metadata, so the game must have
        // been built before the test runs.
        var game = typeof(StartupFailureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameAssembly").Value!;
        Assert.True(File.Exists(game), $"{game} is missing: build the solution first");
        // Prefers the dotnet host named by the environment if that file exists, otherwise the one
        // found on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = empty,
        };
        start.ArgumentList.Add(game);
        start.Environment[GameHost.ContentVariable] = empty;
        start.Environment["NESTWARD_DATA_DIR"] = Directory.CreateDirectory(Path.Combine(empty, "data")).FullName;
        using var child = Process.Start(start)!;
        // Both streams are read before the wait begins; a child that fills an unread pipe would
        // block and never exit.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(1, child.ExitCode);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: {Path.Combine(empty, "settings.yaml")}: not found: {GameHost.ContentVariable} names a folder without the game's content", line);
        Assert.Equal("", await stdout);
    }
}
