using Hunker.Cli;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Services;
using Hunker.Sdk.Ads;
using Hunker.Sdk.Analytics;

namespace Hunker.Hosting;

/// <summary>
/// Makes the run's ad network and analytics SDK from the command line and hands them to the game: the simulated
/// ad network fills by <c>--ads</c> (seeded by <c>--seed</c>) and reports its start after <c>--ad-latency</c>;
/// the analytics SDK appends its lines to analytics.jsonl in the data folder (a write the disk refuses is logged
/// once for each run of failures, and the first line written after them is logged too). The ads are drawn in the
/// game's window by the presenter on the same object.
/// </summary>
public static class ServicesHosting
{
    /// <summary>Creates the persistent SDK host of <paramref name="runtime"/> for the options given; the analytics log
    /// is written through <paramref name="files"/> (the machine's file system when null).</summary>
    public static SdkHost Create(GameRuntime runtime, CommandLineOptions options, string dataDir, DebugLog log, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkOptions
        {
            FillMode = options.Ads switch
            {
                AdNetworkMode.NoFill => AdFillMode.NoFill,
                AdNetworkMode.Flaky => AdFillMode.Flaky,
                _ => AdFillMode.Fill,
            },
            Seed = unchecked((int)(options.Seed ?? 1UL)),
            InitializationLatencySeconds = options.AdLatencySeconds,

            // Nothing reads the record of calls in a run; kept, it would grow for as long as the game runs.
            RecordCalls = false,
        });
        var fileSystem = files ?? PhysicalFileSystem.Instance;
        var analytics = new JsonlAnalyticsSdk(
            Path.Combine(dataDir, JsonlAnalyticsSdk.FileName),
            () => DateTimeOffset.Now,
            problem => log.Warning($"Analytics: {problem}"),
            fileSystem.OpenAppend,
            recovered => log.Info($"Analytics: {recovered}"));
        var host = SdkHost.Create(runtime, network, network, analytics);
        host.Owner.AddComponent<AdPresenter>();
        return host;
    }
}
