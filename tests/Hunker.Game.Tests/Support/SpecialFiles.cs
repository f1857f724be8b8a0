using System.Diagnostics;
using System.Net.Sockets;
using Hunker.Reporting;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// Makes the special files that output targets are tried on, inside a test's own folder: named pipes, a private
/// character device (a copy of the null device's node, so nothing of the system's is ever at stake), sockets
/// and links.
/// </summary>
internal static class SpecialFiles
{
    /// <summary>
    /// Makes what <paramref name="kind"/> names at <paramref name="path"/> ("pipe", "device", "folder", "socket",
    /// "loop" (a link to itself), "file"). Dispose what it returns at the end: a socket's file goes with its socket.
    /// </summary>
    public static IDisposable? Make(string kind, string path)
    {
        Socket? listening = null;
        switch (kind)
        {
            case "pipe":
                Tool("mkfifo", path);
                break;
            case "device":
                // Major 1, minor 3: the null device, so whatever is written is thrown away.
                Tool("mknod", path, "c", "1", "3");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "loop":
                File.CreateSymbolicLink(path, System.IO.Path.GetFileName(path));
                break;
            case "socket":
                listening = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                listening.Bind(new UnixDomainSocketEndPoint(path));
                break;
            default:
                File.WriteAllText(path, "keep");
                break;
        }

        Assert.NotEqual(FileKind.Missing, FileKinds.Of(path));
        return listening;
    }

    /// <summary>Reads a named pipe to its end on another thread, as a program at its other end would.</summary>
    public static Task<string> ReadPipe(string path) => Task.Run(() => File.ReadAllText(path));

    private static void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{name} failed: {error}");
    }
}
