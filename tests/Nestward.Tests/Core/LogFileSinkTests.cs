/*
 * Checks that the log file receives all the lines written, whatever the terminal level, while
 * standard error shows only those at or above it. Warnings and errors carry a prefix in both
 * places, info lines none.
 */
using Nestward.Platform.Core;

namespace Nestward.Tests.Core;

public sealed class LogFileSinkTests
{
    [Theory]
    [InlineData(LogLevel.Warning, "warning: slow\nerror: broken\n")]
    [InlineData(LogLevel.Info, "Jump from ground\nwarning: slow\nerror: broken\n")]
    public void The_file_keeps_every_line_and_the_terminal_shows_from_its_level_up(LogLevel terminal, string shown)
    {
        var dir = Directory.CreateTempSubdirectory("nestward-log-").FullName;
        var saved = Console.Error;
        // Fixes the line ending so that the expected strings hold on platforms that default to
        // another one.
        var stderr = new StringWriter { NewLine = "\n" };
        try
        {
            Console.SetError(stderr);
            // The sink is disposed before the file is read and its directory deleted.
            using (var sink = new LogFileSink(dir, terminal))
            {
                sink.Write(new LogLine(LogLevel.Info, "Jump from ground"));
                sink.Write(new LogLine(LogLevel.Warning, "slow"));
                sink.Write(new LogLine(LogLevel.Error, "broken"));
            }
            Assert.Equal(shown, stderr.ToString());
            Assert.Equal(new[] { "Jump from ground", "warning: slow", "error: broken" }, File.ReadAllLines(Path.Combine(dir, "nestward.log")));
        }
        finally
        {
            Console.SetError(saved);
            Directory.Delete(dir, recursive: true);
        }
    }
}
