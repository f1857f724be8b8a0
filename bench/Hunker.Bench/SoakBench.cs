using Hunker.Cli;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Runtime;
using Hunker.Game.Bot;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Hosting;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// A long session in one process (<c>soak</c>): the program's headless run with the bot, set up as the program
/// sets it up (content, build list, the ad network and analytics SDK of the command line, the run recorder, the
/// bot), from a fresh install's splash screen through the menu and the whole campaign, then on, every level after
/// the last one a round trip through the menu, until the gameplay scene has been loaded 200 times. The resident
/// set and the live managed heap (after full, compacting collections) are taken on the first frame of the 20th and
/// of the 200th load; the figures of the 200th carry those of the 20th as their baseline. Flat is a ratio near 1.
/// </summary>
public static class SoakBench
{
    /// <summary>The load whose figures are the baseline: the runtime has warmed up and the campaign is behind.</summary>
    public const int StartLoad = 20;

    /// <summary>The load whose figures are compared with the baseline.</summary>
    public const int EndLoad = 200;

    // More frames than 200 loads take (a level lasts at most its countdown, about 3 minutes, when the pistol alone
    // cannot carry it; then the round trip through the menu): a run that gets stuck fails instead of hanging.
    private const long MaxFrames = EndLoad * 60L * 60 * 6;

    private const double Megabyte = 1024.0 * 1024.0;

    /// <summary>Runs the session and returns the figures of the two loads.</summary>
    public static IEnumerable<Figure> Run()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("hunker-soak-").FullName;
        try
        {
            return Play(dataDirectory);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<Figure> Play(string dataDirectory)
    {
        var parsed = CommandLineParser.Parse(["--headless", "--autoplay", "--seed", "1", "--consent", "yes", "--data-dir", dataDirectory]);
        if (!parsed.Succeeded)
        {
            throw new InvalidOperationException(parsed.Error);
        }

        var options = parsed.Options;
        using var log = new DebugLog(() => DateTime.Now, filePath: Path.Combine(dataDirectory, GameRuntime.LogFileName));
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Seed = options.Seed ?? 1UL,
            Log = log,
        });
        var content = GameContent.Load(runtime.Resources);
        CharacterCatalog.Load(runtime.Resources);
        ServicesSettingsLoader.Load(runtime.Resources);
        ServicesUISettingsLoader.Load(runtime.Resources);
        GameScenes.Install(runtime, content);

        // --consent yes, as the program stores it: the first-run question is answered, no panel is shown.
        runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
        runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        ServicesHosting.Create(runtime, options, dataDirectory, log);
        var recorder = new RunRecorder(runtime);
        AutoplayBot.Create(runtime, options.Seed ?? 1UL);

        var loads = 0;
        var measuredLoad = 0;
        runtime.Scenes.SceneLoaded += scene => loads += scene.Name == GameScenes.Gameplay ? 1 : 0;
        runtime.Scenes.LoadScene(0);
        runtime.UI.SetScreenSize(options.Width, options.Height);

        var figures = new List<Figure>();
        Sample? start = null;
        var host = new HeadlessHost();
        host.Run(
            runtime,
            () => measuredLoad >= EndLoad || host.Frames >= MaxFrames || runtime.App.QuitRequested,
            (milliseconds, allocated) =>
            {
                recorder.RecordFrame(milliseconds, allocated);
                if (loads == measuredLoad || (loads != StartLoad && loads != EndLoad))
                {
                    return;
                }

                // The first frame of the load: the scene is built and the one before it is gone.
                measuredLoad = loads;
                var sample = Sample.Take(loads, recorder.LevelRecorder.LevelsEnded);
                figures.Add(sample.Figure("rss", sample.ResidentMegabytes, start?.ResidentMegabytes));
                figures.Add(sample.Figure("live-heap", sample.HeapMegabytes, start?.HeapMegabytes));
                start ??= sample;
            });

        if (measuredLoad < EndLoad)
        {
            throw new InvalidOperationException($"the session loaded the gameplay scene {loads} times in {host.Frames} frames, not {EndLoad}");
        }

        return figures;
    }

    private sealed record Sample(int Load, int Levels, double ResidentMegabytes, double HeapMegabytes)
    {
        public static Sample Take(int load, int levels)
        {
            // Finalisers may let go of more, so the collection runs again after them.
            for (var i = 0; i < 3; i++)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
            }

            var heap = GC.GetTotalMemory(forceFullCollection: false) / Megabyte;
            return new Sample(load, levels, Environment.WorkingSet / Megabyte, heap);
        }

        public Figure Figure(string name, double value, double? baseline) => new("soak", name, value, "MB")
        {
            Baseline = baseline,
            Counts = [new("load", Load), new("levels", Levels)],
        };
    }
}
