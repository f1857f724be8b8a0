/*
 * Reads font metrics from real and damaged files through TrueTypeMetrics.Read. The good case
 * depends on a font that FontLibrary finds on the machine and is skipped without one; the failing
 * cases expect null instead of an exception. Damaged files are written to a temporary folder.
 */
namespace Hunker.Engine.Raylib.Tests;

public sealed class TrueTypeMetricsTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each has a folder of its own, which Dispose
    /// removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hunker-ttf-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_system_font_gives_advances_for_the_characters_asked_and_proportions_inside_the_line()
    {
        var (regular, _) = FontLibrary.FindSystemFont();
        Skip.If(regular is null, "no TrueType font installed on this machine");

        var metrics = TrueTypeMetrics.Read(regular!, [' ', 'i', 'W']);

        Assert.NotNull(metrics);
        Assert.True(metrics.TryGetAdvance('W', out var wide));
        Assert.True(metrics.TryGetAdvance('i', out var narrow));
        Assert.True(metrics.TryGetAdvance(' ', out var space));
        // Equal widths pass, so a monospaced font does not fail the test.
        Assert.InRange(narrow, 0.05f, wide);
        Assert.InRange(wide, narrow, 1.5f);
        Assert.True(space > 0f);
        Assert.False(metrics.TryGetAdvance('Q', out _), "only the characters asked for are read");
        // Together the two ranges require 0.01 <= CapTop <= Baseline <= 1: capitals start above
        // the baseline and both lie inside the line.
        Assert.InRange(metrics.CapTop, 0.01f, metrics.Baseline);
        Assert.InRange(metrics.Baseline, metrics.CapTop, 1f);
    }

    [SkippableFact]
    public void A_cut_short_font_file_reads_as_no_font()
    {
        var (regular, _) = FontLibrary.FindSystemFont();
        Skip.If(regular is null, "no TrueType font installed on this machine");
        var bytes = File.ReadAllBytes(regular!);

        // 0 is an empty file and 11 is one byte short of the 12-byte TrueType header; the longer
        // cuts keep the header but lose data behind it.
        foreach (var length in new[] { 0, 11, 200, bytes.Length / 3 })
        {
            var path = Path.Combine(_folder, $"cut-{length}.ttf");
            File.WriteAllBytes(path, bytes[..length]);
            Assert.Null(TrueTypeMetrics.Read(path, ['A']));
        }
    }

    [Fact]
    public void A_missing_or_foreign_file_reads_as_no_font()
    {
        var text = Path.Combine(_folder, "notes.ttf");
        File.WriteAllText(text, "not a font at all, only some words in a file that is long enough to have a header");

        Assert.Null(TrueTypeMetrics.Read(Path.Combine(_folder, "absent.ttf"), ['A']));
        Assert.Null(TrueTypeMetrics.Read(text, ['A']));
    }
}
