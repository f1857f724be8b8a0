namespace Hunker.Engine.Platform;

/// <summary>Starts a program with a list of arguments, each passed as it is (no shell, no command line
/// to split). Tests substitute one that records what it was asked.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts <paramref name="fileName"/> with <paramref name="arguments"/> and does not wait for
    /// it. Returns false, without throwing, when the program could not be started.</summary>
    bool Launch(string fileName, IReadOnlyList<string> arguments);
}
