using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Platform;
using Hunker.Engine.Storage;

namespace Hunker.Engine.Runtime;

/// <summary>What a runtime is made with. Everything is optional; the defaults suit a headless test.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the preference file and the debug log; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of the designer data; null when the runtime has no content.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// The designer data, when it was opened before the runtime (read while the window opens, say); null makes a
    /// store over <see cref="ContentRoot"/>.
    /// </summary>
    public ResourceStore? Resources { get; init; }

    /// <summary>Seed of the runtime's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The debug log; by default a log with no console output and no file.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>The wall clock; by default the system's.</summary>
    public IWallClock? Clock { get; init; }

    /// <summary>The audio output; by default the null device.</summary>
    public IAudioDevice? AudioDevice { get; init; }

    /// <summary>The file system the preferences and the runtime's own debug log are kept on; by default the
    /// machine's. Tests pass a <see cref="FaultInjectingFileSystem"/> to fill the disk.</summary>
    public IFileSystem? FileSystem { get; init; }

    /// <summary>How web pages are opened; by default the platform's opener.</summary>
    public IProcessLauncher? ProcessLauncher { get; init; }

    /// <summary>
    /// When true an exception thrown by a component is rethrown out of <see cref="GameRuntime.Step"/> (tests);
    /// otherwise it is logged and the frame goes on.
    /// </summary>
    public bool ThrowOnErrors { get; init; }
}
