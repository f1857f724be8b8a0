using Hunker.Engine.Runtime;

namespace Hunker.Hosting;

/// <summary>
/// What <c>--ui-dump-every SECONDS</c> adds to <c>--ui-dump FILE</c>: the dump is written after the first frame and
/// then again at the first frame ending SECONDS of unscaled loop time after the last write, while the game runs, so that a program watching the file sees the
/// interface as it is now (which panel is open, where a button is, whether the game has seen the pointer go down).
/// Each write replaces the file whole, as the dump at exit does. A write allocates; the host calls
/// <see cref="OnFrame"/> after it has counted the frame's allocations.
/// </summary>
public sealed class PeriodicUiDump
{
    private readonly GameRuntime _runtime;
    private readonly string _path;
    private readonly double _intervalSeconds;
    private double _due;
    private bool _failed;

    /// <summary>Writes the dump of <paramref name="runtime"/> to <paramref name="path"/> every <paramref name="intervalSeconds"/>.</summary>
    public PeriodicUiDump(GameRuntime runtime, string path, double intervalSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        _runtime = runtime;
        _path = path;
        _intervalSeconds = intervalSeconds;
    }

    /// <summary>Number of dumps written so far.</summary>
    public int Writes { get; private set; }

    /// <summary>
    /// Called after every frame: writes the dump when it is due. A dump that cannot be written is one warning in the
    /// log and the end of the rewrites; the dump at exit says what is wrong in its own line.
    /// </summary>
    public void OnFrame()
    {
        var now = _runtime.Time.UnscaledTime;
        if (_failed || now < _due)
        {
            return;
        }

        // Due again one interval after this write: a frame longer than the interval writes once, not to catch up.
        _due = now + _intervalSeconds;
        if (UiDumpFile.TrySave(_runtime, _path, out var problem))
        {
            Writes++;
            return;
        }

        _failed = true;
        _runtime.Log.Warning($"The widget dump is no longer rewritten while the game runs: {problem}");
    }
}
