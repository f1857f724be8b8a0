using Hunker.Engine.Platform;

namespace Hunker.Engine.Tests.Platform;

/// <summary>A process launcher that starts nothing and records each request.</summary>
internal sealed class RecordingLauncher : IProcessLauncher
{
    public List<(string FileName, string[] Arguments)> Calls { get; } = [];

    public bool Succeeds { get; set; } = true;

    public bool Launch(string fileName, IReadOnlyList<string> arguments)
    {
        Calls.Add((fileName, [.. arguments]));
        return Succeeds;
    }
}
