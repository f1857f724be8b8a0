namespace Hunker.Engine.Storage;

/// <summary>
/// The few file operations the engine's stores and logs use. The real one is <see cref="PhysicalFileSystem"/>;
/// <see cref="FaultInjectingFileSystem"/> lets tests fill the disk, take away permission or remove the folder.
/// Every member throws what the .NET file APIs throw (<see cref="IOException"/>,
/// <see cref="UnauthorizedAccessException"/>, ...); <see cref="StorageProblems.Classify"/> tells the kind.
/// </summary>
public interface IFileSystem
{
    /// <summary>True when a file (not a folder) is at <paramref name="path"/>.</summary>
    bool FileExists(string path);

    /// <summary>True when a folder is at <paramref name="path"/>.</summary>
    bool DirectoryExists(string path);

    /// <summary>Creates the folder (and any missing folders above it).</summary>
    void CreateDirectory(string path);

    /// <summary>Reads a whole file.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes <paramref name="contents"/> and flushes it to the disk.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> contents);

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/>, the old destination
    /// becoming <paramref name="backup"/> (which it replaces).</summary>
    void ReplaceFile(string source, string destination, string backup);

    /// <summary>Renames a file, replacing a file at <paramref name="destination"/> when <paramref name="overwrite"/>.</summary>
    void MoveFile(string source, string destination, bool overwrite);

    /// <summary>Renames a folder.</summary>
    void MoveDirectory(string source, string destination);

    /// <summary>Deletes a file; nothing happens when there is none.</summary>
    void DeleteFile(string path);

    /// <summary>Opens the file for appending (creating it), shared with readers and other writers.</summary>
    Stream OpenAppend(string path);

    /// <summary>The files in <paramref name="folder"/> whose names match <paramref name="pattern"/> (with the wildcards
    /// <c>*</c> and <c>?</c>), the most recently written or put there first (a copy may keep its original's write time,
    /// but gets a creation time of its own); none when the folder is missing.</summary>
    IReadOnlyList<string> FindFiles(string folder, string pattern)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var found = new DirectoryInfo(folder).GetFiles(pattern);
        Array.Sort(found, static (a, b) => Arrived(b).CompareTo(Arrived(a)));
        return Array.ConvertAll(found, static file => file.FullName);

        static DateTime Arrived(FileInfo file) => file.CreationTimeUtc > file.LastWriteTimeUtc ? file.CreationTimeUtc : file.LastWriteTimeUtc;
    }
}
