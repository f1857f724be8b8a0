/*
 * Checks the analytics writer that appends one JSON object per line to a log file, mostly by
 * making calls on it and then reading the file back from disk. The tests feed it time through
 * Tick, which makes timestamps predictable, and watch its counters, its last error and its report
 * callbacks beside the file content. The middle tests cover a second writer on the same path,
 * allocation and reopening, while the later ones make writing fail and check what is lost, what is
 * reported and what survives. The last test covers the in-memory recorder instead, which keeps
 * calls as comparable records.
 */
using System.Text.Json;
using Hunker.Engine.Storage;
using Hunker.Sdk.Analytics;

namespace Hunker.Sdk.Tests.Analytics;

/// <summary>
/// xUnit builds a new instance for each test and theory case, so the folder and clock below are not
/// shared between them.
/// </summary>
public sealed class JsonlAnalyticsSdkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The offset is fixed at +02:00, so the expected timestamps do not depend on the machine's
    /// time zone.
    /// </summary>
    private DateTimeOffset _now = new(2024, 5, 1, 12, 0, 0, TimeSpan.FromHours(2));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Returns the current time and then moves the clock on, so the first call gives 12:00:00 and
    /// the third 12:00:03. The step of 1.5 seconds makes timestamps alternate between whole and
    /// fractional seconds, which exercises both written forms.
    /// </summary>
    private DateTimeOffset Tick()
    {
        var now = _now;
        _now = _now.AddSeconds(1.5);
        return now;
    }

    [Fact]
    public void Each_call_appends_one_readable_json_line_with_its_fields_at_once()
    {
        var path = _folder.File(JsonlAnalyticsSdk.FileName);
        var sdk = new JsonlAnalyticsSdk(path, Tick);

        sdk.Initialize();
        Assert.Single(File.ReadAllLines(path)); // on disk as soon as the call returns
        sdk.SubscribeToAdImpressions();
        sdk.NewAdEvent(AdAction.Clicked, AdType.Interstitial, "max", "inter-unit");
        sdk.NewAdEvent(AdAction.FailedShow, AdType.OfferWall, "max", "appopen-unit");
        sdk.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "max", "rewarded-unit");
        sdk.NewAdEvent(AdAction.Show, AdType.Banner, "max", "banner-unit");
        sdk.NewProgressionEvent(ProgressionStatus.Start, "Level 1");
        sdk.NewProgressionEvent(ProgressionStatus.Complete, "Level 1");
        sdk.NewProgressionEvent(ProgressionStatus.Fail, "Level 2");

        // Comparing against literal text pins the field order, the camel-case enum names and the
        // timestamp format, which parsing the lines would let slip. The timestamps also show that
        // a call takes the time once: the ninth line stands at 8 × 1.5 = 12 seconds.
        Assert.Equal(
            [
                """{"timestamp":"2024-05-01T12:00:00+02:00","kind":"initialization"}""",
                """{"timestamp":"2024-05-01T12:00:01.5+02:00","kind":"impressionSubscription"}""",
                """{"timestamp":"2024-05-01T12:00:03+02:00","kind":"adEvent","action":"clicked","adType":"interstitial","adSdkName":"max","placement":"inter-unit"}""",
                """{"timestamp":"2024-05-01T12:00:04.5+02:00","kind":"adEvent","action":"failedShow","adType":"offerWall","adSdkName":"max","placement":"appopen-unit"}""",
                """{"timestamp":"2024-05-01T12:00:06+02:00","kind":"adEvent","action":"rewardReceived","adType":"rewardedVideo","adSdkName":"max","placement":"rewarded-unit"}""",
                """{"timestamp":"2024-05-01T12:00:07.5+02:00","kind":"adEvent","action":"show","adType":"banner","adSdkName":"max","placement":"banner-unit"}""",
                """{"timestamp":"2024-05-01T12:00:09+02:00","kind":"progressionEvent","status":"start","progression":"Level 1"}""",
                """{"timestamp":"2024-05-01T12:00:10.5+02:00","kind":"progressionEvent","status":"complete","progression":"Level 1"}""",
                """{"timestamp":"2024-05-01T12:00:12+02:00","kind":"progressionEvent","status":"fail","progression":"Level 2"}""",
            ],
            File.ReadAllLines(path));
        Assert.Equal(9, sdk.LinesWritten);
        Assert.Null(sdk.Error);
    }

    [Fact]
    public void Texts_with_quotes_and_other_scripts_read_back_as_given_and_null_texts_as_empty()
    {
        var path = _folder.File("log.jsonl");
        var sdk = new JsonlAnalyticsSdk(path, Tick);
        // Holds a quote, a backslash, a line break and a tab, which JSON must escape. A raw line
        // break would split the record and make the line count below 3 instead of 2.
        const string Odd = "Niveau \"é\\ü\" 1\n\t日本";

        sdk.NewProgressionEvent(ProgressionStatus.Start, Odd);
        sdk.NewAdEvent(AdAction.Show, AdType.Banner, null!, null!);

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(Odd, first.RootElement.GetProperty("progression").GetString());
        // Two lines took two ticks, so the clock is now 3 seconds past the time given to the first
        // line.
        Assert.Equal(_now.AddSeconds(-3), first.RootElement.GetProperty("timestamp").GetDateTimeOffset());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("", second.RootElement.GetProperty("adSdkName").GetString());
        Assert.Equal("", second.RootElement.GetProperty("placement").GetString());
    }

    [Fact]
    public void Writers_append_to_what_is_there_and_create_a_missing_folder()
    {
        var path = Path.Combine(_folder.Path, "data", "deeper", JsonlAnalyticsSdk.FileName);
        var first = new JsonlAnalyticsSdk(path, Tick);
        first.Initialize();
        first.NewProgressionEvent(ProgressionStatus.Start, "Level 1");

        var second = new JsonlAnalyticsSdk(path, Tick);
        second.Initialize();
        // The first writer appends again after the second has added its line. The expected order
        // shows that this lands at the end of the file and overwrites nothing.
        first.NewProgressionEvent(ProgressionStatus.Complete, "Level 1");

        var kinds = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        Assert.Equal(["initialization", "progressionEvent", "initialization", "progressionEvent"], kinds);
    }

    [Fact]
    public void Once_the_log_is_open_a_line_allocates_nothing_and_disposing_closes_it()
    {
        var path = _folder.File(JsonlAnalyticsSdk.FileName);
        var sdk = new JsonlAnalyticsSdk(path, Tick);
        sdk.Initialize();
        // Opening the log and writing a first ad event happen before the count starts, so their
        // one-off allocations stay out of it.
        sdk.NewAdEvent(AdAction.Show, AdType.Banner, "max", "banner-unit");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            sdk.NewAdEvent(AdAction.Clicked, AdType.Banner, "max", "banner-unit");
            sdk.NewProgressionEvent(ProgressionStatus.Start, "Level 1");
        }

        // The difference is taken before the assertions and the file read, because those allocate
        // on this same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 2 lines from before the count plus 100 rounds of 2 make 202.
        Assert.Equal(202, File.ReadAllLines(path).Length);

        // Closed, the file can be replaced; the next line opens the new one.
        sdk.Dispose();
        File.Move(path, path + ".old");
        sdk.Initialize();
        Assert.Single(File.ReadAllLines(path));
        // The counter runs on across the reopening: 202 lines in the moved file and 1 in the new
        // one.
        Assert.Equal(203, sdk.LinesWritten);
    }

    /// <summary>
    /// Paths relative to the test folder that fail in different ways: a parent that is a file, a
    /// target that is a folder, and a name with a null character, which .NET rejects as an invalid
    /// argument rather than an I/O failure.
    /// </summary>
    public static TheoryData<string> UnwritablePaths => new()
    {
        "file-in-place-of-a-folder/analytics.jsonl",
        "a-folder-in-place-of-the-file",
        "bad\0name.jsonl",
    };

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void An_unwritable_log_is_reported_once_and_the_calls_go_on_without_throwing(string relative)
    {
        File.WriteAllText(_folder.File("file-in-place-of-a-folder"), "not a folder");
        Directory.CreateDirectory(_folder.File("a-folder-in-place-of-the-file"));
        var path = _folder.File(relative);
        var reports = new List<string>();
        var sdk = new JsonlAnalyticsSdk(path, Tick, reports.Add);

        sdk.Initialize();
        sdk.SubscribeToAdImpressions();
        sdk.NewAdEvent(AdAction.Show, AdType.Interstitial, "max", "inter-unit");
        sdk.NewProgressionEvent(ProgressionStatus.Fail, "Level 3");

        // Four calls fail in a row, yet the callback runs once, with the same text that Error
        // keeps.
        var report = Assert.Single(reports);
        Assert.Equal(report, sdk.Error);
        Assert.Contains(path, report, StringComparison.Ordinal);
        Assert.Equal(0, sdk.LinesWritten);
    }

    [Fact]
    public void A_log_that_becomes_writable_again_is_written_from_then_on()
    {
        // A file sits where the log's folder should be, so the first line cannot be written until
        // it is replaced by a real folder.
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "in the way");
        var path = Path.Combine(blocker, JsonlAnalyticsSdk.FileName);
        var reports = 0;
        var sdk = new JsonlAnalyticsSdk(path, Tick, _ => reports++);

        sdk.Initialize();
        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        sdk.NewProgressionEvent(ProgressionStatus.Start, "Level 1");

        Assert.Equal(1, reports);
        // Only the line written after the repair is there; the failed initialization line is not
        // replayed.
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void A_disk_that_fills_mid_line_leaves_whole_lines_and_each_run_of_failures_is_reported_once()
    {
        var path = _folder.File(JsonlAnalyticsSdk.FileName);
        var files = new FaultInjectingFileSystem();
        var errors = new List<string>();
        var recoveries = new List<string>();
        var sdk = new JsonlAnalyticsSdk(path, Tick, errors.Add, files.OpenAppend, recoveries.Add);
        sdk.Initialize();

        // Room for half a line: the next line stops part-way, and the two after it find the disk full.
        files.FreeBytes = File.ReadAllBytes(path).Length / 2;
        // The initialization line is 65 characters plus its line ending, so about 33 bytes are
        // free and this longer line breaks off part-way.
        sdk.NewProgressionEvent(ProgressionStatus.Start, "Level 1");
        sdk.NewProgressionEvent(ProgressionStatus.Complete, "Level 1");
        sdk.NewAdEvent(AdAction.Show, AdType.Interstitial, "max", "inter-unit");
        files.FreeBytes = null;
        sdk.NewProgressionEvent(ProgressionStatus.Start, "Level 2");
        files.Fault = StorageProblem.ReadOnly;
        sdk.NewProgressionEvent(ProgressionStatus.Fail, "Level 2");

        var kinds = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        // A leftover fragment would fail to parse or run into the "Level 2" line, so this also
        // proves that the partial line was removed.
        Assert.Equal(["initialization", "progressionEvent"], kinds);
        // Written are the initialization and the "Level 2" start; lost are three lines on the full
        // disk and one under the read-only fault.
        Assert.Equal((2, 4), (sdk.LinesWritten, sdk.LinesLost));
        Assert.Equal(2, errors.Count);
        Assert.Contains("space", errors[0], StringComparison.OrdinalIgnoreCase);
        // Error still holds the first failure, even after a recovery and a second, different
        // failure.
        Assert.Equal(errors[0], sdk.Error);
        // One recovery is reported, by the first line that succeeds, and it counts only the run of
        // 3 just ended. The fourth loss starts a new run that is still open, hence IsFailing.
        Assert.Contains("3 events were not saved", Assert.Single(recoveries), StringComparison.Ordinal);
        Assert.True(sdk.IsFailing);
    }

    [Fact]
    public void The_recording_sdk_keeps_the_calls_in_order_as_comparable_records()
    {
        var sdk = new RecordingAnalyticsSdk();

        sdk.Initialize();
        sdk.SubscribeToAdImpressions();
        sdk.NewAdEvent(AdAction.Clicked, AdType.RewardedVideo, "max", "rewarded-unit");
        sdk.NewProgressionEvent(ProgressionStatus.Complete, "Level 4");

        Assert.Equal(
            [
                AnalyticsRecord.Initialization,
                AnalyticsRecord.ImpressionSubscription,
                AnalyticsRecord.AdEvent(AdAction.Clicked, AdType.RewardedVideo, "max", "rewarded-unit"),
                AnalyticsRecord.ProgressionEvent(ProgressionStatus.Complete, "Level 4"),
            ],
            sdk.Records);
        // Differs from the stored record in its action alone, which shows that the equality used
        // above really compares the fields.
        Assert.NotEqual(AnalyticsRecord.AdEvent(AdAction.Show, AdType.RewardedVideo, "max", "rewarded-unit"), sdk.Records[2]);
        sdk.Clear();
        Assert.Empty(sdk.Records);
    }
}
