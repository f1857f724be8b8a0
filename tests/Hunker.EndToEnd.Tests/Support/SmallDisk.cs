namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// A small file system of its own (a tmpfs) mounted on a folder, which a test can fill to the last byte and free
/// again: a real full disk under the game's data folder. Mounting needs root on Linux; <see cref="Unavailable"/>
/// says why it cannot be had here. Disposing unmounts it (lazily when something still holds a file on it).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const string FillerName = "filler";

    private SmallDisk(string path)
    {
        Path = path;
    }

    /// <summary>Why no small disk can be mounted here, or null when it can (checked by mounting one).</summary>
    public static string? Unavailable { get; } = Probe();

    /// <summary>The folder the disk is mounted on.</summary>
    public string Path { get; }

    /// <summary>Mounts a disk of <paramref name="kilobytes"/> on a new folder <paramref name="name"/> in
    /// <paramref name="parent"/>.</summary>
    public static SmallDisk Mount(string parent, string name, int kilobytes = 1024)
    {
        var path = System.IO.Path.Combine(parent, name);
        Directory.CreateDirectory(path);
        var problem = TryMount(path, kilobytes);
        return problem is null ? new SmallDisk(path) : throw new InvalidOperationException(problem);
    }

    /// <summary>The full path of <paramref name="name"/> on the disk.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        using var stream = new FileStream(File(FillerName), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: what fitted stays, and the disk has no room left.
        }
    }

    /// <summary>Deletes what <see cref="Fill"/> wrote, freeing the disk.</summary>
    public void Free() => System.IO.File.Delete(File(FillerName));

    /// <summary>Unmounts the disk.</summary>
    public void Dispose()
    {
        var outcome = ChildProcess.Run(new Command("umount", [Path]), TimeSpan.FromSeconds(20));
        if (outcome.ExitCode != 0)
        {
            ChildProcess.Run(new Command("umount", ["-l", Path]), TimeSpan.FromSeconds(20));
        }
    }

    private static string? TryMount(string path, int kilobytes)
    {
        var outcome = ChildProcess.Run(new Command("mount", ["-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path]), TimeSpan.FromSeconds(20));
        return outcome.ExitCode == 0 ? null : $"cannot mount a tmpfs ({outcome.Stderr.Trim()})";
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small disk is a tmpfs, which only Linux mounts";
        }

        if (Tools.Missing("mount", "umount", "id") is { } missing)
        {
            return missing;
        }

        var id = ChildProcess.Run(new Command("id", ["-u"]), TimeSpan.FromSeconds(10));
        if (id.Stdout.Trim() != "0")
        {
            return "mounting a small disk (tmpfs) needs root";
        }

        var folder = Directory.CreateTempSubdirectory("hunker-disk-probe-").FullName;
        try
        {
            var problem = TryMount(folder, 64);
            if (problem is null)
            {
                ChildProcess.Run(new Command("umount", [folder]), TimeSpan.FromSeconds(20));
            }

            return problem;
        }
        finally
        {
            try
            {
                Directory.Delete(folder);
            }
            catch (IOException)
            {
                // Still mounted: a leftover empty folder harms nothing.
            }
        }
    }
}
