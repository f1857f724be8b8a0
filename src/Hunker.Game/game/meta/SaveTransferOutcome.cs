namespace Hunker.Game.Meta;

/// <summary>How an export or import of the progress ended.</summary>
public enum SaveTransferOutcome
{
    /// <summary>The file was written, or the progress imported.</summary>
    Done,

    /// <summary>The file was not a good save file; nothing changed.</summary>
    Refused,

    /// <summary>A file could not be read or written; nothing changed that the line does not say.</summary>
    Failed,
}
