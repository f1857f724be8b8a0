using System.Runtime.InteropServices;

namespace Hunker.Reporting;

/// <summary>
/// Tells what a path names: a plain file, a folder, a device, a named pipe or a socket. .NET's own file API
/// reports a device or a pipe as a file, so on Unix the kind is read from the file mode that the runtime's own
/// native layer returns for <c>stat</c> (links followed).
/// </summary>
/// <remarks>
/// Only the first two fields of the runtime's portable file status are read (its flags and its mode, whose
/// type bits have the POSIX values on every Unix the runtime supports); the buffer is larger than the whole
/// status so that fields added later have room. Should that native call be missing, anything that exists and
/// is not a folder is <see cref="FileKind.Unknown"/>, which callers treat as a file not to be replaced.
/// </remarks>
public static class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int FifoType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int DirectoryType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularFileType = 0x8000;
    private const int SocketType = 0xC000;

    /// <summary>The kind of what <paramref name="fullPath"/> names, links followed.</summary>
    public static FileKind Of(string fullPath)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        if (OperatingSystem.IsWindows())
        {
            return OfOnWindows(fullPath);
        }

        int mode;
        try
        {
            if (NativeStat(fullPath, out var status) != 0)
            {
                return !Path.Exists(fullPath) || IsDanglingLink(fullPath) ? FileKind.Missing : FileKind.Unreachable;
            }

            mode = status.Mode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(fullPath) ? FileKind.Directory
                : IsDanglingLink(fullPath) || !Path.Exists(fullPath) ? FileKind.Missing
                : FileKind.Unknown;
        }

        return (mode & TypeMask) switch
        {
            RegularFileType => FileKind.RegularFile,
            DirectoryType => FileKind.Directory,
            CharacterDeviceType => FileKind.CharacterDevice,
            BlockDeviceType => FileKind.BlockDevice,
            FifoType => FileKind.Fifo,
            SocketType => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>True when the last part of <paramref name="fullPath"/> is a symbolic link, whatever it points to.</summary>
    public static bool IsLink(string fullPath)
    {
        try
        {
            return new FileInfo(fullPath).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A link whose last target does not exist. (.NET's own existence checks answer true for such a link.)
    private static bool IsDanglingLink(string fullPath)
    {
        try
        {
            return IsLink(fullPath) && File.ResolveLinkTarget(fullPath, returnFinalTarget: true) is { Exists: false };
        }
        catch (IOException)
        {
            // A loop of links leads nowhere but is no missing file either.
            return false;
        }
    }

    // Windows has no pipes or devices among ordinary paths; its device names (NUL, CON, COM1 …) come back from
    // the full-path step as \\.\NAME.
    private static FileKind OfOnWindows(string fullPath) =>
        fullPath.StartsWith(@"\\.\", StringComparison.Ordinal) ? FileKind.CharacterDevice
        : Directory.Exists(fullPath) ? FileKind.Directory
        : File.Exists(fullPath) ? FileKind.RegularFile
        : FileKind.Missing;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out StatusHead status);

    /// <summary>The head of the runtime's portable file status; the rest of the buffer is room to spare.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatusHead
    {
        public int Flags;
        public int Mode;
    }
}
