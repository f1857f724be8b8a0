namespace Hunker.Reporting;

/// <summary>What a path names on the file system, symbolic links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing, or a symbolic link to nothing.</summary>
    Missing,

    /// <summary>A plain file.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A character device, such as /dev/null or a terminal.</summary>
    CharacterDevice,

    /// <summary>A block device, such as a disk.</summary>
    BlockDevice,

    /// <summary>A named pipe.</summary>
    Fifo,

    /// <summary>A local socket.</summary>
    Socket,

    /// <summary>Something that exists but whose kind the platform does not tell.</summary>
    Unknown,

    /// <summary>Something that exists but cannot be looked at: a loop of links, or no permission on the way.</summary>
    Unreachable,
}
