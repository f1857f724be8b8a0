namespace Hunker.Game.Meta;

/// <summary>What an export or import of the progress came to, in one line for the player.</summary>
/// <param name="Outcome">Done, refused (a bad file: nothing changed) or failed (the disk).</param>
/// <param name="Line">One line saying what happened or why not.</param>
/// <param name="Path">The file written (an export), or the backup of the replaced progress (an import).</param>
/// <param name="Problem">Why a file was refused, in a few words ("was written by a newer version of the game").</param>
public sealed record SaveTransferResult(SaveTransferOutcome Outcome, string Line, string? Path = null, string? Problem = null);
