/*
 * Runs the content fuzzer on a temporary folder holding one valid level file and checks what it
 * reports. xUnit makes a new instance for each test, so the constructor writes a fresh folder and
 * Dispose removes it. Read is the well-behaved loader, and the faulty loaders call it first and
 * then throw.
 */
using System.Text;
using Hunker.Engine.Content;
using Hunker.Engine.Content.Fuzzing;

namespace Hunker.Engine.Tests.Content;

public sealed class ContentFuzzerTests : IDisposable
{
    /// <summary>
    /// Must satisfy Read as it stands, so that a refusal comes from a mutation and not from the
    /// starting text.
    /// </summary>
    private const string Text = """{ "name": "yard", "time": 60, "spots": [ [0, 0, 1], [2, 0, 5] ], "kind": { "wall": true } }""";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hunker-fuzz-test-" + Guid.NewGuid().ToString("N"));

    public ContentFuzzerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        File.WriteAllText(Path.Combine(_root, "levels", "yard.json"), Text);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A strict reader of the file: what loads, loads; everything else is a content error.
    private static void Read(ResourceStore store, string path)
    {
        var file = store.ReadFile(path);
        file.RejectUnknown("name", "time", "spots", "kind");
        file.Get("name").AsString();
        file.Get("time").AsInt(1, 600);
        foreach (var spot in file.Get("spots").Items())
        {
            spot.AsVector3();
        }
    }

    [Fact]
    public void A_strict_reader_passes_and_the_same_seed_runs_the_same_cases()
    {
        using var fuzzer = new ContentFuzzer(_root, Read);

        var first = fuzzer.Run(seed: 3, first: 0, count: 200);
        var again = fuzzer.Run(seed: 3, first: 0, count: 200);

        Assert.Equal(["levels/yard"], fuzzer.Files);
        Assert.Empty(first.Failures);
        // Both counts must be above zero, or the run would have tried only one kind of outcome.
        Assert.True(first.Loaded > 0 && first.Refused > 0);
        Assert.Equal((first.Loaded, first.Refused), (again.Loaded, again.Refused));
        // Two fresh mutators are used because the seed must fix the result by itself.
        Assert.Equal(
            new ContentMutator(7).Mutate(Encoding.UTF8.GetBytes(Text)).Bytes,
            new ContentMutator(7).Mutate(Encoding.UTF8.GetBytes(Text)).Bytes);
    }

    /// <summary>
    /// Calling Read first lets broken cases end as ordinary refusals, so only loadable ones reach
    /// the fault. The second row throws the accepted exception type but names a file that is not
    /// content, which must still count as a failure.
    /// </summary>
    public static TheoryData<Action<ResourceStore, string>, string> Faults => new()
    {
        { (store, path) => { Read(store, path); throw new InvalidOperationException("the level broke"); }, "InvalidOperationException: the level broke" },
        { (store, path) => { Read(store, path); throw new ContentException("settings.txt", "x", "is wrong"); }, "the message names no content file: settings.txt: x: is wrong" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Anything_but_a_content_error_naming_a_file_is_a_failure_that_names_its_case(Action<ResourceStore, string> load, string problem)
    {
        int loads;
        using (var strict = new ContentFuzzer(_root, Read))
        {
            // The same seed and range as the faulty run below, so this count predicts its
            // failures.
            loads = strict.Run(seed: 3, first: 0, count: 50).Loaded;
        }

        using var fuzzer = new ContentFuzzer(_root, load);
        // Lies under the temporary root, so Dispose removes it too.
        var kept = Path.Combine(_root, "kept");

        var report = fuzzer.Run(seed: 3, first: 0, count: 50, keepFailures: kept);

        // Every case the strict reader loads ends in the fault, and is reported with its file and mutation.
        Assert.True(loads > 0);
        Assert.Equal(loads, report.Failures.Count);
        // Escape makes the dots and other signs in the problem text match literally.
        Assert.All(report.Failures, line => Assert.Matches(@"^case \d+ of seed 3 \(content/levels/yard\.json, .+\): " + System.Text.RegularExpressions.Regex.Escape(problem) + "$", line));
        // Each failure leaves one file in the folder.
        Assert.Equal(report.Failures.Count, Directory.GetFiles(kept).Length);
    }
}
