using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Scenes;
using Hunker.Engine.Timing;
using Hunker.Engine.UI;

namespace Hunker.Game.Services;

/// <summary>
/// The splash screen of the first scene. At start it covers the screen with the splash (background, logo,
/// loading bar) styled from the services' UI settings, loads the next scene in the background with its activation
/// held back, and lets it in once the ad SDK and the analytics SDK have both reported ready. Meanwhile the bar
/// creeps up to just above <see cref="MaxFillLimit"/> and waits there, so it never reaches the end before the
/// services are ready. On request it also covers the screen for a number of seconds (before an app-open ad).
/// </summary>
/// <remarks>
/// <para>The ad SDK is not waited for when the services settings switch ads off (it never reports then), nor once
/// <see cref="AdSdkWaitSeconds"/> of real time have passed since the services were told to start
/// (<see cref="OVEventManager.InitializeServices"/>) without its report: the next scene is then let in as soon as
/// the analytics SDK is ready. The wait counts from the services' start, not from the splash's, because a first
/// run holds the services back behind the consent panel for as long as the player takes to answer it.
/// <see cref="OVEventManager.AllSDKsLoaded"/> is raised only when both SDKs really reported ready.</para>
/// <para>The spawned splash is a child of this component's object, so the manager sits under a screen-filling
/// canvas. The splash is never hidden by the start-up load: it goes with its scene when the next scene comes in.</para>
/// </remarks>
public sealed class OVSplashScreenManager : Component
{
    /// <summary>Seconds of real time after the services' start within which the ad SDK must report ready to be waited for.</summary>
    public const float AdSdkWaitSeconds = 10f;

    /// <summary>The bar's value once the SDKs are ready, shown while the next scene comes in.</summary>
    public const float ReadyFill = 0.95f;

    /// <summary>Seconds the full-looking bar stays up before the next scene is let in.</summary>
    public const float ReadyHold = 0.2f;

    /// <summary>The line logged as the next scene is let in.</summary>
    public const string NextSceneReadyLine = "RIDOZ: Next scene is ready.";

    /// <summary>The splash in portrait layout.</summary>
    public ObjectTemplate? SplashScreenPortraitTemplate;

    /// <summary>The splash in landscape layout.</summary>
    public ObjectTemplate? SplashScreenLandscapeTemplate;

#pragma warning disable IDE0044 // Tuning values of the component, kept as fields beside the rest of its state.
#pragma warning disable IDE1006 // the design's own names for these fields
    private SceneObject? SplashScreenObject;
    private Slider? loadingBar;
    private int NextSceneIndex = 1;
    private bool AdSdkReady;
    private bool AnalyticsSdkReady;
    private bool SDksReady;
    private bool showingSplashScreen;
    private float MaxFillLimit_RIDOZ = 0.42f;
    private float LoadingFinishTime = 5f;
    private SceneLoadOperation? async;
#pragma warning restore IDE1006
#pragma warning restore IDE0044

    // Real time at which the services were told to start; NaN until then.
    private double _servicesStartedAt = double.NaN;

    /// <summary>The spawned splash, once the first show has spawned it.</summary>
    public SceneObject? SplashScreen => SplashScreenObject;

    /// <summary>The spawned splash's loading bar.</summary>
    public Slider? LoadingBar => loadingBar;

    /// <summary>True while the start-up load or a timed show is running.</summary>
    public bool ShowingSplashScreen => showingSplashScreen;

    /// <summary>The background load of the next scene, once the start show has begun it.</summary>
    public SceneLoadOperation? NextSceneLoad => async;

    /// <summary>The bar's value above which it stops rising until the SDKs are ready.</summary>
    public float MaxFillLimit => MaxFillLimit_RIDOZ;

    /// <summary>
    /// On its first frame the manager listens for the start show, the timed show and the services' start (from
    /// which the wait for the ad SDK is counted).
    /// </summary>
    protected override void Start()
    {
        if (OVEventManager.Instance is not { IsAlive: true } hub)
        {
            Runtime.Log.Warning("RIDOZ: The services event hub is missing, so the splash screen will not be shown.");
            return;
        }

        hub.ShowSplashScreenAtStart.AddListener(this, ShowSplashScreen);
        hub.ShowSplashScreenForInterval.AddListener(this, ShowSplashScreenTimed);
        hub.InitializeServices.AddListener(this, NoteServicesStarting);
    }

    // Spawns the splash once, in the layout the services settings ask for, stretched over this object and styled
    // from the UI settings.
    private void CheckSplashScreen()
    {
        if (SplashScreenObject is { IsAlive: true })
        {
            return;
        }

        var portrait = RIDOZ.Instance!.Settings.isPortrait;
        var template = portrait ? SplashScreenPortraitTemplate : SplashScreenLandscapeTemplate;
        if (template is null)
        {
            Runtime.Log.Warning($"RIDOZ: The splash screen has no {(portrait ? "portrait" : "landscape")} layout; the next scene loads without it.");
            return;
        }

        var obj = Runtime.Spawn(template, Transform);
        SplashScreenObject = obj;
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.StretchOverParent();
        rect.Scale = Vector2.One;
        obj.Transform.LocalScale = Vector3.One;

        var data = obj.GetComponent<OVSplashScreenData>();
        if (data is null)
        {
            Runtime.Log.Warning($"RIDOZ: The splash layout '{template.Name}' has no splash data; it is shown as it is.");
            return;
        }

        var ui = RIDOZ.Instance.UISettings;
        OVSDKUISettings.Paint(data.Background, ui.SplashScreenBGSprite, ui.SplashScreenBGColor);
        if (data.Logo is { } logo)
        {
            if (ui.SplashScreenGameLogo is { } picture)
            {
                logo.Sprite = picture;
                logo.PreserveAspect = true;
                logo.Owner.SetActive(true);
            }
            else
            {
                logo.Owner.SetActive(false);
            }
        }

        OVSDKUISettings.Paint(data.ProgressBGBar, ui.SplashProgressBarBGSprite, ui.SplashProgressBarBGColor);
        OVSDKUISettings.Paint(data.ProgressFillBar, ui.SplashProgressBarFillSprite, ui.SplashProgressBarFillColor);
        if (data.ProgressBarText is { } text)
        {
            text.Color = ui.SplashProgressBarTextColor;
            if (!string.IsNullOrEmpty(ui.SplashFont))
            {
                text.Font = ui.SplashFont;
            }
        }

        loadingBar = data.LoadingBar;
    }

    // The start show: the splash goes up, the SDKs' reports are listened for and the next scene starts loading.
    private void ShowSplashScreen()
    {
        CheckSplashScreen();
        SDksReady = false;
        var hub = OVEventManager.Instance!;
        hub.AdSdkLoaded.AddListener(this, OnAdSdkLoaded);
        hub.AnalyticsSdkLoaded.AddListener(this, OnAnalyticsSdkLoaded);
        if (showingSplashScreen)
        {
            return;
        }

        showingSplashScreen = true;
        SetBar(0f);
        SplashScreenObject?.SetActive(true);
        StartRoutine(LoadNextScene());
    }

    private void OnAdSdkLoaded()
    {
        AdSdkReady = true;
        SDksReady = AnalyticsSdkReady;
    }

    private void OnAnalyticsSdkLoaded()
    {
        AnalyticsSdkReady = true;
        SDksReady = AdSdkReady;

        // The analytics SDK reports inside the services' start; should that start have been missed, its report
        // starts the wait for the ad SDK instead.
        if (double.IsNaN(_servicesStartedAt))
        {
            _servicesStartedAt = Time.UnscaledTime;
        }
    }

    private void NoteServicesStarting()
    {
        if (double.IsNaN(_servicesStartedAt))
        {
            _servicesStartedAt = Time.UnscaledTime;
        }
    }

    // The loading routine: the next scene loads held back while the bar rises to its limit; once the SDKs are
    // ready the bar shows nearly full and, a moment later, the next scene may come in.
    private IEnumerator<Wait> LoadNextScene()
    {
        var t = 0f;
        async = Runtime.Scenes.LoadSceneAsync(NextSceneIndex);
        async.AllowSceneActivation = false;
        while (true)
        {
            if (SDksReady)
            {
                OVEventManager.Instance!.AllSDKsLoaded.Invoke();
                break;
            }

            if (AnalyticsSdkReady && WhyNotWaitForAds() is { } reason)
            {
                Runtime.Log.Info(reason);
                break;
            }

            if (t <= MaxFillLimit_RIDOZ)
            {
                t += Time.DeltaTime / LoadingFinishTime;
                SetBar(t);
            }

            yield return Wait.NextFrame;
        }

        SetBar(ReadyFill);
        yield return Wait.Seconds(ReadyHold);
        showingSplashScreen = false;
        Runtime.Log.Info(NextSceneReadyLine);
        async.AllowSceneActivation = true;
    }

    // Why the next scene need not wait for the ad SDK's report any longer, or null while it should.
    private string? WhyNotWaitForAds()
    {
        if (!RIDOZ.Instance!.Settings.enableAds)
        {
            return "RIDOZ: Ads are switched off; the next scene does not wait for the ad SDK.";
        }

        if (!double.IsNaN(_servicesStartedAt) && Time.UnscaledTime - _servicesStartedAt >= AdSdkWaitSeconds)
        {
            return "RIDOZ: The ad SDK has not reported ready within 10 s; the next scene goes on without it.";
        }

        return null;
    }

    // The timed show: the splash covers the screen for the given seconds, unless a show is running already.
    private void ShowSplashScreenTimed(float time)
    {
        CheckSplashScreen();
        if (showingSplashScreen)
        {
            return;
        }

        showingSplashScreen = true;
        SetBar(0f);
        SplashScreenObject?.SetActive(true);
        StartRoutine(ShowSplashForTime(time));
    }

    // The bar fills over the given seconds; the frame after it is full the splash is hidden. A time that is not
    // positive shows the splash for one frame.
    private IEnumerator<Wait> ShowSplashForTime(float time)
    {
        var t = 0f;
        while (true)
        {
            t += time > 0f ? Time.DeltaTime / time : float.PositiveInfinity;
            SetBar(t);
            yield return Wait.NextFrame;
            if (t > 1f)
            {
                SplashScreenObject?.SetActive(false);
                showingSplashScreen = false;
                yield break;
            }
        }
    }

    private void SetBar(float value)
    {
        if (loadingBar is { IsAlive: true } bar)
        {
            bar.Value = value;
        }
    }
}
