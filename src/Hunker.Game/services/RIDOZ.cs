using Hunker.Engine.Objects;
using Hunker.Engine.Timing;
using Hunker.Game.Core;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Services;

/// <summary>
/// The services bootstrap: the one instance that lives for the whole run, hands every services component its
/// configuration, and shortly after launch decides whether the services start at once (the consent question
/// was answered on an earlier run) or the player must answer the consent panel first.
/// </summary>
/// <remarks>
/// A later copy (the first scene loaded again, or every scene that carries the services) destroys its whole
/// scene object while it is being created, so none of the components beside it wakes and its consent check
/// never runs: start-up happens once per run.
/// </remarks>
public sealed class RIDOZ : Component
{
    /// <summary>The version of the services layer.</summary>
    public const string Version = "1.1.0";

    /// <summary>Seconds between the bootstrap's first frame and its consent check.</summary>
    public const float ConsentCheckDelay = 0.1f;

    /// <summary>The live bootstrap, or null before its creation.</summary>
    public static RIDOZ? Instance;

    /// <summary>The version of the services layer, set when the component is created; nothing reads it.</summary>
    public string ridoz_version = string.Empty;

    /// <summary>The analytics SDK's own scene object: spawned, kept here and destroyed by the analytics manager.</summary>
    public SceneObject? AnalyticsObject;

    /// <summary>
    /// The services settings, read from the game's resources ("RIDOZ/OV SDK Setting") at every read: read it
    /// here each time it is needed and keep no reference.
    /// </summary>
    /// <exception cref="Hunker.Engine.Content.ContentException">The settings file is missing or wrong.</exception>
    public RIDOZ_Settings Settings => ServicesSettingsLoader.Load(Runtime.Resources);

    /// <summary>The look of the privacy panels and the splash screen, read from "RIDOZ/OV SDK UI Setting" at every read.</summary>
    /// <exception cref="Hunker.Engine.Content.ContentException">The UI settings file is missing or wrong.</exception>
    public OVSDKUISettings UISettings => ServicesUISettingsLoader.Load(Runtime.Resources);

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, raises <see cref="OVEventManager.ShowSplashScreenAtStart"/>
    /// when the active scene is the splash scene, then raises <see cref="OVEventManager.InitializeServices"/> when
    /// the first-run consent panel was accepted on an earlier run, or <see cref="OVEventManager.OpenPrivacyPolicy"/>
    /// when it was not.
    /// </summary>
    /// <remarks>Started on the bootstrap's first frame: the wait puts both raises after every services component's first frame, when all listeners are in place.</remarks>
    private IEnumerator<Wait> DelayedConsentCheck(float delay)
    {
        yield return Wait.Seconds(delay);
        var hub = OVEventManager.Instance!;
        if (string.Equals(Runtime.Scenes.ActiveSceneName, GameScenes.Splash, StringComparison.Ordinal))
        {
            hub.ShowSplashScreenAtStart.Invoke();
        }

        if (Runtime.Prefs.GetInt(PrefKeys.StartPolicyShown, 0) != 0)
        {
            hub.InitializeServices.Invoke();
        }
        else
        {
            hub.OpenPrivacyPolicy.Invoke();
        }
    }

    /// <summary>Called when the component is created: a copy removes its whole object; the first becomes the instance and outlives scene loads.</summary>
    protected override void Awake()
    {
        ridoz_version = Version;
        Instances.ClaimPersistent(ref Instance, this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>Called on the bootstrap's first frame: starts the consent check.</summary>
    protected override void Start() => StartRoutine(DelayedConsentCheck(ConsentCheckDelay));
}
