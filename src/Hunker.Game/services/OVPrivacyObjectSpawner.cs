using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Services;

/// <summary>
/// Shows the privacy panel of its scene whenever <see cref="OVEventManager.OpenPrivacyPolicy"/> is raised: the
/// first time it spawns the panel for the scene and orientation (the first-run panel in the splash scene, the
/// menu panel elsewhere), styled from the services' look; afterwards it reopens that same panel. In the splash
/// scene it also switches the engine's built-in usage analytics off when it is created.
/// </summary>
/// <remarks>The spawner sits under a screen-filling canvas; the panel is stretched over the spawner's object.</remarks>
public sealed class OVPrivacyObjectSpawner : Component
{
    /// <summary>The first-run panel, portrait layout.</summary>
    public ObjectTemplate PortraitStartUI = null!;

    /// <summary>The first-run panel, landscape layout.</summary>
    public ObjectTemplate LandscapeStartUI = null!;

    /// <summary>The menu panel, portrait layout.</summary>
    public ObjectTemplate PortraitMenuUI = null!;

    /// <summary>The menu panel, landscape layout.</summary>
    public ObjectTemplate LandscapeMenuUI = null!;

    // The panel this spawner spawned, once it has.
#pragma warning disable IDE1006 // the design's own names for these fields
    private SceneObject? PrivacyPolicyUI;
#pragma warning restore IDE1006

    // True when the spawner was created in the splash scene.
#pragma warning disable IDE1006 // the design's own names for these fields
    private bool isSplashScene;
#pragma warning restore IDE1006

    /// <inheritdoc />
    protected override void Awake()
    {
        if (!string.Equals(Runtime.Scenes.ActiveSceneName, GameScenes.Splash, StringComparison.Ordinal))
        {
            return;
        }

        Runtime.Log.Info("RIDOZ: Disabling the engine's built-in usage analytics tracking.");
        PrivacyPolicyBase.SetUsageReporting(Runtime.App.Usage, false);
        isSplashScene = true;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (OVEventManager.Instance is not { IsAlive: true } services)
        {
            Runtime.Log.Warning("RIDOZ: No services hub, so the privacy panel cannot be opened in this scene.");
            return;
        }

        services.OpenPrivacyPolicy.AddListener(this, ShowPrivacyUI);
    }

    // The listener of OpenPrivacyPolicy: reopens this spawner's panel, or spawns it the first time.
    private void ShowPrivacyUI()
    {
        if (PrivacyPolicyUI is { IsAlive: true } panel && panel.GetComponent<PrivacyPolicyBase>() is { } policy)
        {
            policy.OpenPolicyPanel();
            return;
        }

        SpawnPrivacyPolicy();
    }

    private void SpawnPrivacyPolicy()
    {
        var portrait = RIDOZ.Instance!.Settings.isPortrait;
        var template = isSplashScene
            ? (portrait ? PortraitStartUI : LandscapeStartUI)
            : (portrait ? PortraitMenuUI : LandscapeMenuUI);

        var panel = Runtime.Spawn(template, Transform);
        PrivacyPolicyUI = panel;
        var rect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.Scale = Vector2.One;
        panel.Transform.LocalScale = Vector3.One;

        if (panel.GetComponent<OVPrivacyDialogData>() is { } data)
        {
            Style(data, RIDOZ.Instance.UISettings);
        }
        else
        {
            Runtime.Log.Warning($"RIDOZ: The privacy panel '{panel.Name}' has no dialog data, so it keeps its own look.");
        }
    }

    // Styling happens once, when the panel is spawned; reopening keeps it.
    private static void Style(OVPrivacyDialogData data, OVSDKUISettings look)
    {
        OVSDKUISettings.Paint(data.Background, look.PrivacyDialogBGSprite, look.PrivacyDialogBGColor);
        OVSDKUISettings.Paint(data.AcceptButton, look.PrivacyAcceptButtonSprite, look.PrivacyAcceptButtonColor);
        if (data.CloseButton is { } close)
        {
            OVSDKUISettings.Paint(close, look.PrivacyCloseButtonSprite, look.PrivacyCloseButtonColor);
        }

        data.AcceptButtonText.Color = look.PrivacyAcceptButtonTextColor;
        data.LinkButtonText.Color = look.PrivacyLinkButtonTextColor;
        data.TitleText.Color = look.PrivacyTextColor;
        data.BodyText.Color = look.PrivacyTextColor;

        if (!string.IsNullOrEmpty(look.PrivacyFont))
        {
            data.AcceptButtonText.Font = look.PrivacyFont;
            data.LinkButtonText.Font = look.PrivacyFont;
            data.TitleText.Font = look.PrivacyFont;
            data.BodyText.Font = look.PrivacyFont;
        }
    }
}
