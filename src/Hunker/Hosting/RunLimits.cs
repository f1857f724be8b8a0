using Hunker.Engine.Runtime;
using Hunker.Reporting;

namespace Hunker.Hosting;

/// <summary>
/// Decides when the frame loop ends and remembers why: the game asked to quit, the <c>--quit-after</c> time
/// is up, or the <c>--quit-after-levels</c> count is reached. A host asks <see cref="ShouldStop"/> before
/// every frame; a loop that ends for any other reason (the window was closed) keeps the reason "quit".
/// </summary>
public sealed class RunLimits
{
    // Loop time is a sum of float steps; a hair of tolerance keeps "5 s at 1/60 s" from running a 301st frame.
    private const double TimeTolerance = 1e-9;

    private readonly GameRuntime _runtime;
    private readonly double? _quitAfterSeconds;
    private readonly Func<double> _loopSeconds;
    private readonly Func<bool> _quitAfterLevelsReached;

    /// <summary>
    /// Creates the limits of one run. <paramref name="loopSeconds"/> reads the loop time the way the host
    /// counts it; <paramref name="quitAfterLevelsReached"/> says whether enough levels have ended.
    /// </summary>
    public RunLimits(GameRuntime runtime, double? quitAfterSeconds, Func<double> loopSeconds, Func<bool> quitAfterLevelsReached)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(loopSeconds);
        ArgumentNullException.ThrowIfNull(quitAfterLevelsReached);
        _runtime = runtime;
        _quitAfterSeconds = quitAfterSeconds;
        _loopSeconds = loopSeconds;
        _quitAfterLevelsReached = quitAfterLevelsReached;
    }

    /// <summary>Why the loop ended, one of <see cref="ReportExitReasons"/>; "quit" until a limit is met.</summary>
    public string ExitReason { get; private set; } = ReportExitReasons.Quit;

    /// <summary>True when the loop must end now; called by the host before every frame.</summary>
    public bool ShouldStop()
    {
        if (_runtime.App.QuitRequested)
        {
            ExitReason = ReportExitReasons.Quit;
            return true;
        }

        if (_quitAfterSeconds is { } limit && _loopSeconds() >= limit - TimeTolerance)
        {
            ExitReason = ReportExitReasons.QuitAfter;
            return true;
        }

        if (_quitAfterLevelsReached())
        {
            ExitReason = ReportExitReasons.QuitAfterLevels;
            return true;
        }

        return false;
    }
}
