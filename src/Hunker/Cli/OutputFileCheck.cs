using Hunker.Reporting;

namespace Hunker.Cli;

/// <summary>
/// Checks, before a run starts, the files that the command line asks to be written at its end (the report, the
/// widget dump, the screenshot, the recording, an exported save), so that a target that cannot or must not be written is a bad argument told at
/// once, not an error found after the whole run.
/// </summary>
public static class OutputFileCheck
{
    /// <summary>One line naming the first option whose file cannot be written, or null when all can.</summary>
    public static string? FirstProblem(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Problem("--report", options.ReportPath)
            ?? Problem("--ui-dump", options.UiDumpPath)
            ?? Problem("--screenshot", options.ScreenshotPath)
            ?? Problem("--record", options.RecordPath)
            ?? Problem("--export-save", options.ExportSavePath);
    }

    // The line quotes what was typed; a line break in it would split the one line in two.
    private static string? Problem(string option, string? path) =>
        path is not null && !OutputTarget.CanWrite(path, out var problem)
            ? $"{option} '{path}': cannot write there: {problem}".Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)
            : null;
}
