namespace Hunker.Engine.Storage;

/// <summary>Why a file could not be written, in the few kinds a player can be told about and act on.</summary>
public enum StorageProblem
{
    /// <summary>No space is left on the disk (or the user's quota is used up).</summary>
    DiskFull,

    /// <summary>The disk, or the file system the folder is on, is mounted read-only.</summary>
    ReadOnly,

    /// <summary>The operating system refuses access to the file or its folder.</summary>
    PermissionDenied,

    /// <summary>The folder the file belongs in is gone (deleted, or its drive removed).</summary>
    FolderMissing,

    /// <summary>A folder stands where the file should be, or a file where a folder should be.</summary>
    InTheWay,

    /// <summary>Any other failure of the disk or the file system.</summary>
    Other,
}
