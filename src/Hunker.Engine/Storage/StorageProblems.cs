using System.Security;

namespace Hunker.Engine.Storage;

/// <summary>
/// Tells what kind of <see cref="StorageProblem"/> an exception from a file operation stands for, names each kind
/// in plain words, and makes the exception a platform throws for a kind (for <see cref="FaultInjectingFileSystem"/>).
/// </summary>
/// <remarks>
/// On Linux and macOS .NET puts the system's error number in <see cref="Exception.HResult"/> of the
/// <see cref="IOException"/> it throws; on Windows the HRESULT of the Win32 error. Both sets are recognised, so the
/// same code reads the errors of every platform.
/// </remarks>
public static class StorageProblems
{
    // Error numbers of Linux and macOS.
    private const int Enospc = 28;
    private const int Erofs = 30;
    private const int Enotdir = 20;
    private const int Eisdir = 21;
    private const int EdquotLinux = 122;
    private const int EdquotMac = 69;

    // HRESULTs of Win32 errors.
    private const int WinDiskFull = unchecked((int)0x80070070);
    private const int WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);
    private const int WinDirectory = unchecked((int)0x8007010B);

    /// <summary>True for the exceptions that file operations throw when the disk or the path is at fault, as
    /// opposed to a fault of the program.</summary>
    public static bool IsFileProblem(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or SecurityException;

    /// <summary>The kind of problem <paramref name="exception"/> stands for.</summary>
    public static StorageProblem Classify(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        switch (exception)
        {
            case UnauthorizedAccessException or SecurityException:
                return StorageProblem.PermissionDenied;
            case DirectoryNotFoundException:
                return StorageProblem.FolderMissing;
            case IOException io:
                var code = io.HResult;
                if (code is Enospc or WinDiskFull or WinHandleDiskFull
                    || (code == EdquotLinux && OperatingSystem.IsLinux())
                    || (code == EdquotMac && OperatingSystem.IsMacOS()))
                {
                    return StorageProblem.DiskFull;
                }

                return code switch
                {
                    Erofs or WinWriteProtect => StorageProblem.ReadOnly,
                    Enotdir or Eisdir or WinDirectory => StorageProblem.InTheWay,
                    _ => StorageProblem.Other,
                };
            default:
                return StorageProblem.Other;
        }
    }

    /// <summary>A few plain words for the problem, short enough for a line on the screen: "disk full".</summary>
    public static string ShortText(StorageProblem problem) => problem switch
    {
        StorageProblem.DiskFull => "disk full",
        StorageProblem.ReadOnly => "disk is read-only",
        StorageProblem.PermissionDenied => "permission denied",
        StorageProblem.FolderMissing => "folder missing",
        StorageProblem.InTheWay => "save file blocked",
        _ => "write error",
    };

    /// <summary>The problem as a phrase for the log and the run report: "the disk is full".</summary>
    public static string Describe(StorageProblem problem) => problem switch
    {
        StorageProblem.DiskFull => "the disk is full",
        StorageProblem.ReadOnly => "the disk is read-only",
        StorageProblem.PermissionDenied => "permission was denied",
        StorageProblem.FolderMissing => "the folder is missing",
        StorageProblem.InTheWay => "another file or folder is in the way",
        _ => "the disk could not be written",
    };

    /// <summary>The exception this platform throws for <paramref name="problem"/> on <paramref name="path"/>, with
    /// the same type, error code and message, so the code that reads it cannot tell it from a real one.</summary>
    public static Exception CreateException(StorageProblem problem, string path)
    {
        var windows = OperatingSystem.IsWindows();
        return problem switch
        {
            StorageProblem.DiskFull => windows
                ? new IOException("There is not enough space on the disk. : '" + path + "'", WinDiskFull)
                : new IOException("No space left on device : '" + path + "'", Enospc),
            StorageProblem.ReadOnly => windows
                ? new IOException("The media is write protected. : '" + path + "'", WinWriteProtect)
                : new IOException("Read-only file system : '" + path + "'", Erofs),
            StorageProblem.PermissionDenied => new UnauthorizedAccessException("Access to the path '" + path + "' is denied."),
            StorageProblem.FolderMissing => new DirectoryNotFoundException("Could not find a part of the path '" + path + "'."),
            StorageProblem.InTheWay => windows
                ? new IOException("The directory name is invalid. : '" + path + "'", WinDirectory)
                : new IOException("Is a directory : '" + path + "'", Eisdir),
            _ => new IOException("Input/output error : '" + path + "'", 5),
        };
    }
}
