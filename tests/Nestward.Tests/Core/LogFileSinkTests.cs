/*
 * Checks the log sink from three sides: the form of a line in nestward.log, the level from which
 * lines also reach the terminal, and what happens while the file refuses writes. The first test
 * goes through the shared Log, while the others call the sink's Write directly. The last one swaps
 * the real file for a FillingDisk and the clock for a variable, so that a full disk and the wait
 * for a retry can be played without delay. Log's sinks and Console.Error belong to the whole
 * process, so the tests join the Serial collection and undo what they set.
 */
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

[Collection(Serial.Name)]
public sealed class LogFileSinkTests
{
    /// <summary>A file line without its leading time stamp.</summary>
    private static string WithoutTime(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", "");

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]   // --verbose
    public void Each_file_line_says_when_how_much_and_which_part_wrote_it_and_debug_lines_need_verbose(LogLevel fileLevel, bool debugKept)
    {
        var dir = Directory.CreateTempSubdirectory("nestward-log-").FullName;
        try
        {
            // The inner block closes the sink before the file is read back, and before the folder
            // is deleted.
            using (var sink = new LogFileSink(dir, terminalLevel: null) { FileLevel = fileLevel })
            {
                Log.AddSink(sink);
                Log.Debug("Jump from ground");
                Log.Warning("the art is painted again");
                Log.RemoveSink(sink);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "nestward.log"));
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (debug|info|warning|error) LogFileSinkTests: ", l));
            Assert.Equal(debugKept
                ? new[] { "debug LogFileSinkTests: Jump from ground", "warning LogFileSinkTests: the art is painted again" }
                : new[] { "warning LogFileSinkTests: the art is painted again" }, lines.Select(WithoutTime));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(LogLevel.Warning, "warning: slow\nerror: broken\n")]
    [InlineData(LogLevel.Info, "Jump from ground\nwarning: slow\nerror: broken\n")]
    public void The_file_keeps_every_line_and_the_terminal_shows_from_its_level_up(LogLevel terminal, string shown)
    {
        var dir = Directory.CreateTempSubdirectory("nestward-log-").FullName;
        var saved = Console.Error;
        // A fixed line ending lets the expected strings hold on systems whose own ending is not
        // "\n".
        var stderr = new StringWriter { NewLine = "\n" };
        try
        {
            Console.SetError(stderr);
            using (var sink = new LogFileSink(dir, terminal))
            {
                // Lines built by hand carry no part name, so the file shows "info Jump from
                // ground" with nothing between level and text. On the terminal an info line has no
                // level word at all.
                sink.Write(new LogLine(LogLevel.Info, "Jump from ground"));
                sink.Write(new LogLine(LogLevel.Warning, "slow"));
                sink.Write(new LogLine(LogLevel.Error, "broken"));
            }
            Assert.Equal(shown, stderr.ToString());
            Assert.Equal(new[] { "info Jump from ground", "warning slow", "error broken" }, File.ReadAllLines(Path.Combine(dir, "nestward.log")).Select(WithoutTime));
        }
        finally
        {
            Console.SetError(saved);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A file whose disk fills up and frees again on the test's word.</summary>
    private sealed class FillingDisk : MemoryStream
    {
        /// <summary>
        /// Both Write overloads look at this flag, so the disk refuses whichever one the writer
        /// above it uses.
        /// </summary>
        public bool Full;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer);
        }
        // The sink closes the file when it stops and opens it again when it retries: one disk.
        protected override void Dispose(bool disposing) { }
        /// <summary>
        /// Spans all openings of the sink, because each of them gets this same stream.
        /// </summary>
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());
    }

    [Fact]
    public void A_file_that_refuses_writes_drops_lines_says_so_once_and_takes_lines_again_later()
    {
        var disk = new FillingDisk();
        var dir = Directory.CreateTempSubdirectory("nestward-log-").FullName;
        int opens = 0;
        long now = 0;
        var saved = Console.Error;
        var stderr = new StringWriter { NewLine = "\n" };
        try
        {
            Console.SetError(stderr);
            // The factory counts how often the file is opened, and the clock returns now, which
            // moves only when the test adds to it. Being declared inside the try, the sink is
            // disposed before the finally block restores the console and deletes the folder.
            using var sink = new LogFileSink(dir, terminalLevel: null, (_, _) => { opens++; return disk; }, () => now);
            sink.Write(new LogLine(LogLevel.Info, "one"));
            disk.Full = true;
            // Every log call returns; none throws into the caller.
            for (int i = 0; i < 3; i++) sink.Write(new LogLine(LogLevel.Info, "lost " + i));
            // One millisecond short of the wait, the line is dropped without a new attempt, so
            // opens stays at 1. The next millisecond reaches the limit exactly and the file is
            // opened again, though the disk is still full.
            now += LogFileSink.RetryAfterMilliseconds - 1;
            sink.Write(new LogLine(LogLevel.Info, "lost before the retry"));
            Assert.Equal(1, opens);
            now += 1;
            sink.Write(new LogLine(LogLevel.Info, "lost at the retry"));
            Assert.Equal(2, opens);
            disk.Full = false;
            now += LogFileSink.RetryAfterMilliseconds;
            sink.Write(new LogLine(LogLevel.Warning, "two"));

            // Five lines are lost: three in the loop, one just before the retry and one at it. The
            // count is written ahead of the first line that gets through, after a blank line.
            Assert.Equal(new[] { "info one", "", "warning log: 5 log lines were lost while this file could not be written", "warning two" },
                disk.Text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Select(WithoutTime));
            // The disk refused again at the retry, yet the terminal has only the one note from the
            // first failure.
            var note = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"{dir}/nestward.log stopped: No space left on device", note);
        }
        finally
        {
            Console.SetError(saved);
            Directory.Delete(dir, recursive: true);
        }
    }
}
