using System.Diagnostics.CodeAnalysis;

namespace Hunker.Cli;

/// <summary>The outcome of <see cref="DataDirectory.Resolve(string?)"/>: a usable folder, or one line saying why not.</summary>
public sealed class DataDirectoryResult
{
    private DataDirectoryResult(string? path, string? error)
    {
        Path = path;
        Error = error;
    }

    /// <summary>The full path of the data folder, which exists and takes files; set exactly when <see cref="Succeeded"/> is true.</summary>
    public string? Path { get; }

    /// <summary>One line for standard error; set exactly when <see cref="Succeeded"/> is false.</summary>
    public string? Error { get; }

    /// <summary>True when the folder is ready.</summary>
    [MemberNotNullWhen(true, nameof(Path))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Path is not null;

    /// <summary>A result naming the ready folder at <paramref name="path"/>.</summary>
    public static DataDirectoryResult Success(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new DataDirectoryResult(path, null);
    }

    /// <summary>A result carrying the one-line <paramref name="error"/>.</summary>
    public static DataDirectoryResult Failure(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        return new DataDirectoryResult(null, error);
    }
}
