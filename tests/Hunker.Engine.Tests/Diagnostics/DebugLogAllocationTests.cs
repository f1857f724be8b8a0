/*
 * Measures that logging allocates no managed memory on the calling thread once the log is warm,
 * with a console writer and a file both attached. One log goes through two equal rounds, and the
 * byte count of the second overwrites that of the first. The clock is a captured variable that
 * moves on in each pass, so the stamps change while the count runs.
 */
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Diagnostics;

/// <summary>A game logs while it plays (an ad refreshing, say), so a line must not feed the collector.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DebugLogAllocationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hunker-log-" + Guid.NewGuid().ToString("N"));

    public DebugLogAllocationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Once_the_file_is_open_a_line_allocates_nothing_and_the_recent_lines_read_as_written()
    {
        var path = Path.Combine(_folder, "debug.log");
        var now = new DateTime(2024, 5, 6, 13, 4, 5, 67);
        // A StringWriter would allocate as its text grows and spoil the count, so the console
        // writes to a file too.
        using var console = new StreamWriter(Path.Combine(_folder, "console.txt"));
        using (var log = new DebugLog(() => now, console, console, path, recentCapacity: 4))
        {
            // The first round opens the file and warms the formatting up; the second is measured.
            long allocated = 0;
            for (var round = 0; round < 2; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 50; i++)
                {
                    now = now.AddMilliseconds(250);
                    log.Info("Banner ad loaded.");
                    log.Warning("Analytics: the log is slow.");
                }

                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Equal(0, allocated);
            // The clock moves 250 ms in each of 100 passes, 25 seconds in all, from 13:04:05.067
            // to 13:04:30.067. A capacity of 4 keeps the two lines of each of the last two passes.
            Assert.Equal(
                ["13:04:29.817 INFO Banner ad loaded.", "13:04:29.817 WARNING Analytics: the log is slow.",
                 "13:04:30.067 INFO Banner ad loaded.", "13:04:30.067 WARNING Analytics: the log is slow."],
                log.GetRecentLines());
        }

        // Read once the log is disposed: 2 rounds of 50 passes with 2 lines each make 200.
        var lines = File.ReadAllLines(path);
        Assert.Equal(200, lines.Length);
        Assert.Equal("13:04:30.067 WARNING Analytics: the log is slow.", lines[^1]);
    }
}
