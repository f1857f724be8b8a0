/*
 * Checks where a logged line ends up: info and warnings in one writer, errors in another, and
 * lines also in an optional file, a bounded list of recent lines and the warning and error counts.
 * Tests pass their own clock, mostly two in-memory writers and, where a file is needed, a path in
 * a temp folder that lives as long as the test. The file is read after the log is disposed, or
 * through ReadShared while it is still open. File trouble is provoked by a directory at the path
 * or by a file system that injects faults.
 */
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Storage;

namespace Hunker.Engine.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// The expected lines spell this time out as 13:04:05.067, so changing it means changing them
    /// as well.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 5, 6, 13, 4, 5, 67);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hunker-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public DebugLogTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned and its using declarations have closed the log, so
    /// the log no longer holds a file in the folder being deleted.
    /// </summary>
    public void Dispose()
    {
        _out.Dispose();
        _err.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Lines_are_stamped_and_routed_by_level()
    {
        var now = Noon;
        using var log = new DebugLog(() => now, _out, _err);

        log.Info("starting");
        // The clock delegate captures the variable, so the next line sees the new time: 5.067 plus
        // 1.5 seconds is 6.567.
        now = now.AddMilliseconds(1500);
        log.Warning("low on ammo");
        log.Error("lost the level file");

        Assert.Equal(
            "13:04:05.067 INFO starting" + Environment.NewLine + "13:04:06.567 WARNING low on ammo" + Environment.NewLine,
            _out.ToString());
        Assert.Equal("13:04:06.567 ERROR lost the level file" + Environment.NewLine, _err.ToString());
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(1, log.ErrorCount);
        // GetErrors gives the bare message, without the stamp and level that GetRecentLines
        // includes.
        Assert.Equal(["lost the level file"], log.GetErrors());
        Assert.Equal(3, log.GetRecentLines().Length);
    }

    [Fact]
    public void Exception_details_go_to_the_file_only()
    {
        var path = Path.Combine(_folder, "debug.log");
        Exception thrown;
        // Throwing gives the exception a stack trace, which one that is merely constructed lacks.
        // The last assertion looks for this method's name in that trace.
        try
        {
            throw new InvalidOperationException("the loop broke");
        }
        catch (InvalidOperationException ex)
        {
            thrown = ex;
        }

        var log = new DebugLog(() => Noon, _out, _err, path);
        log.Error("Frame failed", thrown);
        // File.ReadAllText shares the file for reading only, so the log has to let go of it first.
        log.Dispose();

        Assert.Equal("13:04:05.067 ERROR Frame failed" + Environment.NewLine, _err.ToString());
        Assert.Equal(["Frame failed"], log.GetErrors());
        var file = File.ReadAllText(path);
        Assert.StartsWith("13:04:05.067 ERROR Frame failed" + Environment.NewLine, file, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the loop broke", file, StringComparison.Ordinal);
        Assert.Contains(nameof(Exception_details_go_to_the_file_only), file, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_already_shown_to_the_user_stays_off_the_console_but_is_logged_and_reported()
    {
        var path = Path.Combine(_folder, "debug.log");
        var log = new DebugLog(() => Noon, _out, _err, path);

        // The message is counted, kept and filed as with Error, but both writers stay empty. This
        // exception was never thrown, so the file is checked for its type and message and not for
        // a trace.
        log.ErrorNotShown("Content error: shop.json is wrong", new InvalidOperationException("details"));
        log.Dispose();

        Assert.Equal(string.Empty, _err.ToString() + _out.ToString());
        Assert.Equal(["Content error: shop.json is wrong"], log.GetErrors());
        Assert.Equal(1, log.ErrorCount);
        var file = File.ReadAllText(path);
        Assert.StartsWith("13:04:05.067 ERROR Content error: shop.json is wrong" + Environment.NewLine, file, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: details", file, StringComparison.Ordinal);
    }

    [Fact]
    public void File_is_appended_to_and_each_line_is_on_disk_at_once()
    {
        var path = Path.Combine(_folder, "debug.log");
        // Text from before the log opens: if the log truncated the file, this line would be
        // missing below.
        File.WriteAllText(path, "earlier run" + Environment.NewLine);
        using var log = new DebugLog(() => Noon, null, null, path);

        log.Info("first");
        // Read while the log is open and without a flush, so a line still held in a buffer would
        // fail the test.
        Assert.Equal(["earlier run", "13:04:05.067 INFO first"], ReadShared(path));

        log.Warning("second");
        Assert.Equal(["earlier run", "13:04:05.067 INFO first", "13:04:05.067 WARNING second"], ReadShared(path));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_the_console_working()
    {
        // A directory sits where the file should be.
        var path = Path.Combine(_folder, "debug.log");
        Directory.CreateDirectory(path);
        using var log = new DebugLog(() => Noon, _out, _err, path);

        log.Info("one");
        log.Info("two");

        var lines = Lines(_out);
        Assert.Equal(["13:04:05.067 INFO one", "13:04:05.067 INFO two"], lines.Where(l => l.Contains(" INFO ", StringComparison.Ordinal)));
        // Two lines were logged but one warning came out, so the second line does not repeat the
        // complaint.
        var warning = Assert.Single(lines, l => l.Contains(" WARNING ", StringComparison.Ordinal));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Empty(_err.ToString());
        // The log's own warning about its file counts like a caller's; the test logged none
        // itself.
        Assert.Equal(1, log.WarningCount);
    }

    [Theory]
    [InlineData(StorageProblem.DiskFull)]
    [InlineData(StorageProblem.ReadOnly)]
    public void A_disk_that_fails_under_the_open_file_gives_the_file_up_with_one_console_line(StorageProblem fault)
    {
        var path = Path.Combine(_folder, "debug.log");
        var files = new FaultInjectingFileSystem();
        using var log = new DebugLog(() => Noon, _out, _err, path, files: files);
        // Opens the file and writes to it while the disk still works, so the fault set next
        // strikes a file already in use.
        log.Info("before");

        files.Fault = fault;
        log.Info("during");
        log.Error("still during");
        // The disk works again from here, yet "after" must not reach the file: once given up, it
        // stays given up.
        files.Fault = null;
        log.Info("after");

        Assert.Equal(["13:04:05.067 INFO before"], ReadShared(path));
        var lines = Lines(_out);
        Assert.Equal(
            ["13:04:05.067 INFO before", "13:04:05.067 INFO during", "13:04:05.067 INFO after"],
            lines.Where(l => l.Contains(" INFO ", StringComparison.Ordinal)));
        var warning = Assert.Single(lines, l => l.Contains(" WARNING ", StringComparison.Ordinal));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        // FileProblem holds the reason for the failure, and the warning closes with that same
        // text.
        Assert.EndsWith(log.FileProblem!, warning, StringComparison.Ordinal);
        Assert.Equal(["13:04:05.067 ERROR still during"], Lines(_err));
        Assert.Equal(1, log.WarningCount);
        // One attempt is for "before" and one for "during", which fails. The later error and info
        // lines therefore made no attempt at all.
        Assert.Equal(2, files.WriteAttempts);
    }

    [Fact]
    public void Recent_lines_keep_the_newest_in_order()
    {
        using var log = new DebugLog(() => Noon, recentCapacity: 3);
        for (var i = 1; i <= 5; i++)
        {
            log.Info("line " + i);
        }

        Assert.Equal(
            ["13:04:05.067 INFO line 3", "13:04:05.067 INFO line 4", "13:04:05.067 INFO line 5"],
            log.GetRecentLines());
    }

    [Fact]
    public void A_message_with_line_breaks_stays_one_line()
    {
        using var log = new DebugLog(() => Noon, _out, _err);

        // The carriage return and line feed together become one space, the lone line feed another,
        // and the escape character a question mark, so "[2J" is left as plain text and not a
        // terminal command.
        log.Info("bad\r\nvalue\n\u001b[2Jhere");

        Assert.Equal("13:04:05.067 INFO bad value ?[2Jhere" + Environment.NewLine, _out.ToString());
    }

    [Fact]
    public void Lines_after_dispose_still_reach_the_console_but_not_the_file()
    {
        var path = Path.Combine(_folder, "debug.log");
        var log = new DebugLog(() => Noon, _out, _err, path);
        log.Info("before");
        log.Dispose();

        log.Info("after");

        Assert.Equal(["13:04:05.067 INFO before"], File.ReadAllLines(path));
        // The writer also holds the line "before", so only the end of its text is compared.
        Assert.EndsWith("INFO after" + Environment.NewLine, _out.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Concurrent_writers_lose_no_line()
    {
        var path = Path.Combine(_folder, "debug.log");
        const int threads = 8;
        const int perThread = 250;
        using (var log = new DebugLog(() => Noon, null, null, path))
        {
            Parallel.For(0, threads, t =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    if (i % 2 == 0)
                    {
                        log.Warning($"w {t} {i}");
                    }
                    else
                    {
                        log.Error($"e {t} {i}");
                    }
                }
            });

            // Even values of i log a warning and odd ones an error, 125 of each per worker, so 8
            // workers give 1000 of each.
            Assert.Equal(threads * perThread / 2, log.WarningCount);
            Assert.Equal(threads * perThread / 2, log.ErrorCount);
            // The texts kept stop at MaxKeptErrors, while ErrorCount goes on counting.
            Assert.Equal(DebugLog.MaxKeptErrors, log.GetErrors().Length);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        // The pattern is anchored at both ends, so two lines mixed together by racing writers
        // would not match. The worker number runs from 0 to 7, hence a single digit.
        Assert.All(lines, line => Assert.Matches(@"^13:04:05\.067 (WARNING w|ERROR e) \d \d+$", line));
    }

    /// <summary>
    /// The text ends with a line break, which would leave an empty last piece if empty entries were
    /// not removed.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The log still has the file open for writing, so the reader must allow that with
    /// FileShare.ReadWrite; a plain File.ReadAllLines could be refused.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
