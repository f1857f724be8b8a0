using System.Globalization;
using Hunker.Engine.Storage;

namespace Hunker.Engine.Preferences;

/// <summary>
/// One run of failed saves of a <see cref="PreferenceStore"/> for one reason: from the first save that failed for
/// it until a save succeeds or fails for another reason. What the game shows while saves fail and what the run
/// report lists.
/// </summary>
public sealed class PreferenceSaveFailure
{
    internal PreferenceSaveFailure(string filePath, StorageProblem problem, string detail)
    {
        FilePath = filePath;
        Problem = problem;
        Detail = detail;
        Attempts = 1;
    }

    /// <summary>The preferences file that could not be saved.</summary>
    public string FilePath { get; }

    /// <summary>Why the saves failed.</summary>
    public StorageProblem Problem { get; }

    /// <summary>The system's message for the latest failed save.</summary>
    public string Detail { get; internal set; }

    /// <summary>How many saves failed for this reason in a row.</summary>
    public int Attempts { get; internal set; }

    /// <summary>True once a later save succeeded.</summary>
    public bool Resolved { get; internal set; }

    /// <summary>One line for the run report: the file, how many saves failed, why, and how it ended.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"Saving preferences to '{FilePath}' failed {Attempts} time{(Attempts == 1 ? "" : "s")}: {StorageProblems.Describe(Problem)} ({Detail}); {(Resolved ? "saved later" : "not saved since")}.");
}
