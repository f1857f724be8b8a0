using Hunker.Cli;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Bot;
using Hunker.Game.Core;
using Hunker.Game.Services;
using Hunker.Hosting;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// The runtime as the program sets it up for a headless run with the bot, in-process so a test can step it
/// and look at it between frames: a data folder of its own, the shipped content and build list, the ad network
/// and analytics SDK of the command line, the run recorder and the bot, from the splash scene on. The consent
/// question is answered beforehand (yes). Every scene loaded is remembered weakly, with its load number.
/// </summary>
internal sealed class ProgramSession : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly List<(int Load, string Name, WeakReference Scene)> _scenes = [];

    public ProgramSession(string[]? arguments = null)
    {
        var parsed = CommandLineParser.Parse(arguments ?? ["--headless", "--autoplay", "--seed", "1", "--consent", "yes"]);
        Assert.True(parsed.Succeeded, parsed.Error);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _data.Path,
            ContentRoot = GameHarness.ShippedContentRoot,
            Seed = parsed.Options.Seed ?? 1UL,
            ThrowOnErrors = true,
        });
        GameInstances.ResetAll();
        Content = GameContent.Load(Runtime.Resources);
        CharacterCatalog.Load(Runtime.Resources);
        ServicesSettingsLoader.Load(Runtime.Resources);
        ServicesUISettingsLoader.Load(Runtime.Resources);
        GameScenes.Install(Runtime, Content);
        Runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
        Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        ServicesHosting.Create(Runtime, parsed.Options, _data.Path, Runtime.Log);
        Recorder = new RunRecorder(Runtime);
        AutoplayBot.Create(Runtime, parsed.Options.Seed ?? 1UL);
        Runtime.Scenes.SceneLoaded += Remember;
        Runtime.Scenes.LoadScene(0);
    }

    public GameRuntime Runtime { get; }

    public GameContent Content { get; }

    public RunRecorder Recorder { get; }

    /// <summary>Loads of the gameplay scene so far.</summary>
    public int GameplayLoads { get; private set; }

    /// <summary>
    /// Stores progress as if the campaign had been won, so the bot replays the last level through the menu after each
    /// level's end; with <paramref name="ownGuns"/> the player has also bought the shop's guns (the shop's first run is
    /// behind him, so it keeps them), which the last levels ask for: with the pistol alone the bot seldom wins them.
    /// </summary>
    public void CampaignWon(bool ownGuns = false)
    {
        var last = Content.Levels.Count - 1;
        Runtime.Prefs.SetInt(PrefKeys.Level, last);
        Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, last);
        if (!ownGuns)
        {
            return;
        }

        foreach (var gun in Hunker.Game.Scenes.Content.ShopCatalog.Load(Runtime.Resources).Guns)
        {
            Runtime.Prefs.SetInt(gun.itemName, 1);
        }

        Runtime.Prefs.SetInt(Hunker.Game.Meta.ShopManager.FirstRunKey, 0);
    }

    /// <summary>Steps until the gameplay scene has been loaded <paramref name="loads"/> times; fails after <paramref name="maxFrames"/>.</summary>
    public void UntilGameplayLoads(int loads, int maxFrames = 60 * 60 * 10)
    {
        for (var i = 0; i < maxFrames && GameplayLoads < loads; i++)
        {
            Runtime.Step(GameHarness.Step);
        }

        Assert.True(GameplayLoads >= loads, $"the gameplay scene was loaded {GameplayLoads} times, not {loads}");
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.Step(GameHarness.Step);
        }

        Assert.True(condition(), $"Not reached within {maxFrames} frames: {what}");
    }

    /// <summary>Fails, naming each scene and what keeps it, when a scene loaded before the active one is still in memory.</summary>
    public void AssertUnloadedScenesCollected()
    {
        var kept = UnloadedScenesStillInMemory();
        Assert.True(kept.Count == 0, "unloaded scenes still in memory: " + string.Join("; ", kept));
    }

    /// <summary>The scenes loaded so far, other than the active one, that are still in memory after full collections.</summary>
    private List<string> UnloadedScenesStillInMemory()
    {
        CollectFully();
        var active = _scenes.Count - 1;
        var alive = new List<string>();
        for (var i = 0; i < active; i++)
        {
            if (_scenes[i].Scene.IsAlive)
            {
                // The kept scene is named with what keeps it, as reached from the runtime or a static field.
                var kept = _scenes[i].Scene.Target;
                var path = kept is null ? "collected meanwhile" : RetentionPath.To(kept, Runtime);
                alive.Add($"{_scenes[i].Name} (load {_scenes[i].Load}), kept by {path}");
            }
        }

        return alive;
    }

    /// <summary>The managed heap in use after full, compacting collections.</summary>
    public static long LiveHeapBytes()
    {
        CollectFully();
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameInstances.ResetAll();
        _data.Dispose();
    }

    // Finalisers may let go of more, so the collection runs again after them.
    private static void CollectFully()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    private void Remember(Scene scene)
    {
        if (scene.Name == GameScenes.Gameplay)
        {
            GameplayLoads++;
        }

        _scenes.Add((_scenes.Count + 1, scene.Name, new WeakReference(scene)));
    }
}
