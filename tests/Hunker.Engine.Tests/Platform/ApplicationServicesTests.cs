/*
 * Exercises the application-level services: quitting, pausing, opening web addresses, the wall
 * clock and the usage-reporting defaults. Each test gets a fresh service object built on a manual
 * clock, a launcher that only records, and a log that reads the same clock. Outcomes are read from
 * the service's own state, from the launcher's calls and from the log's warning count.
 */
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Platform;

namespace Hunker.Engine.Tests.Platform;

public sealed class ApplicationServicesTests : IDisposable
{
    private static readonly DateTime Start = new(2024, 3, 1, 23, 59, 30);

    private readonly ManualWallClock _clock = new(Start);
    private readonly RecordingLauncher _launcher = new();
    private readonly DebugLog _log;
    private readonly ApplicationServices _services;

    public ApplicationServicesTests()
    {
        // The log asks for the time through a delegate, so it follows the clock when a test moves
        // it.
        _log = new DebugLog(() => _clock.Now);
        _services = new ApplicationServices(_log, _clock, _launcher);
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Quit_sets_the_flag_and_raises_the_event_once()
    {
        var raised = 0;
        _services.QuitRequestedEvent += () => raised++;

        Assert.False(_services.QuitRequested);
        _services.Quit();
        _services.Quit();

        Assert.True(_services.QuitRequested);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Pause_changes_are_raised_only_when_the_state_changes()
    {
        var changes = new List<bool>();
        _services.PauseChanged += changes.Add;

        // The service starts unpaused, so this call changes nothing and must raise nothing. Four
        // calls therefore give two events, true and then false.
        _services.SetPaused(false);
        _services.SetPaused(true);
        _services.SetPaused(true);
        Assert.True(_services.IsPaused);
        _services.SetPaused(false);

        Assert.Equal([true, false], changes);
        Assert.False(_services.IsPaused);
    }

    [Fact]
    public void OpenUrl_launches_good_addresses_and_logs_refusals()
    {
        Assert.True(_services.OpenUrl("https://example.com/privacy"));
        Assert.False(_services.OpenUrl("file:///etc/passwd"));

        // One recorded call after two requests shows that the file address was refused before it
        // reached the launcher.
        var call = Assert.Single(_launcher.Calls);
        Assert.Equal(["https://example.com/privacy"], call.Arguments);
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("file:///etc/passwd", _log.GetRecentLines()[^1], StringComparison.Ordinal);

        // A launcher that reports failure must make a valid address return false as well, and adds
        // a second warning.
        _launcher.Succeeds = false;
        Assert.False(_services.OpenUrl("https://example.com/privacy"));
        Assert.Equal(2, _log.WarningCount);
    }

    [Fact]
    public void The_wall_clock_can_be_moved_and_replaced()
    {
        _clock.Advance(TimeSpan.FromSeconds(45));
        // 23:59:30 plus 45 seconds crosses midnight, so the date has to change along with the
        // time.
        Assert.Equal(new DateTime(2024, 3, 2, 0, 0, 15), _services.Clock.Now);

        _clock.Now = Start;
        Assert.Equal(Start, _services.Clock.Now);

        var other = new ManualWallClock(new DateTime(2030, 1, 1));
        _services.Clock = other;
        Assert.Same(other, _services.Clock);
    }

    [Fact]
    public void Usage_reporting_starts_with_the_engine_defaults()
    {
        var usage = _services.Usage;

        // The order follows the tuple of properties below; the one false is LimitUserTracking.
        Assert.Equal(
            (true, true, true, false, true),
            (usage.InitializeOnStartup, usage.CollectionEnabled, usage.PerformanceReporting, usage.LimitUserTracking, usage.DeviceStatistics));
    }
}
