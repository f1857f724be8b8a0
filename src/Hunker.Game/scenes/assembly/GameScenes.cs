using System.Numerics;
using Hunker.Engine.Audio;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Flow;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Services;
using Hunker.Game.Scenes.Art;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>The game's build list and how each scene is assembled from content.</summary>
public static class GameScenes
{
    /// <summary>The first scene (build index 0).</summary>
    public const string Splash = "VA_VuvuzoRozere";

    /// <summary>The main menu (build index 1).</summary>
    public const string Menu = "Menu";

    /// <summary>The gameplay scene (build index 2).</summary>
    public const string Gameplay = "Gameplay";

    /// <summary>Build index of the gameplay scene.</summary>
    public const int GameplayIndex = 2;

    /// <summary>Name of the parent of the level roots.</summary>
    public const string LevelsParentName = "Levels";

    /// <summary>Name of the fire control: held to stand and fire, released to take cover.</summary>
    public const string FireButtonName = "Fire Button";

    /// <summary>The player's health at full.</summary>
    public const float PlayerHealth = 100f;

    /// <summary>The player's run speed to cover, world units per second (the run lasts 1.5 s).</summary>
    public const float PlayerRunSpeed = 5f;

    // Canvases draw in sort order: world-space bars (0), the hurt overlay, the hit feedback, the HUD and
    // controls, the weapon choice panel (one above the HUD), the pause and end panels, the victory flourish,
    // the dialogs. The hurt overlay tints the scene, never the display drawn over it.
    private const int HurtSortOrder = 4;
    private const int FeedbackSortOrder = 6;
    private const int HudSortOrder = 10;
    private const int MenuSortOrder = 10;
    private const int ShopSortOrder = 12;
    private const int PanelsSortOrder = 20;
    private const int FlourishSortOrder = 21;
    private const int DialogSortOrder = 30;

    private const float FireButtonSize = 200f;

    private static readonly Color HealthColor = new(0.30f, 0.78f, 0.36f);

    /// <summary>
    /// Installs the build list on <paramref name="runtime"/>, after bringing the stored progress into range
    /// for the content's levels (before any scene reads it).
    /// </summary>
    public static void Install(GameRuntime runtime, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        StoredProgress.Check(runtime.Prefs, content.Levels.Count, runtime.Log);
        runtime.Scenes.SetBuildList(
        [
            new SceneDefinition(Splash, ctx => BuildSplash(ctx)),
            new SceneDefinition(Menu, ctx => BuildMenu(ctx, content)),
            new SceneDefinition(Gameplay, ctx => BuildGameplay(ctx.Runtime, content.Levels)),
        ]);
        InputSetup.Install(runtime);
        GameSettings.Check(runtime.Prefs, runtime.Log);
        GameSettings.Apply(runtime);
    }

    // The first scene: the services' and the game's persistent objects, the splash screen, which loads the menu
    // behind it while the services start, and the privacy spawner with the first-run consent panel above it. Its
    // camera clears to the splash's background colour, so the frames before the splash is shown match it.
    private static void BuildSplash(SceneBuildContext ctx)
    {
        var runtime = ctx.Runtime;
        ServicesBootstrap.Create(runtime);
        ServicesRoot.Create(runtime);

        // The splash is spawned a moment after the first frame; until then the screen shows its background colour,
        // and its pictures are being drawn.
        var look = ServicesUISettingsLoader.Load(runtime.Resources);
        var camera = AddCamera(runtime, new Vector3(0f, 2f, -8f), new Vector3(0f, 1f, 0f));
        camera.Background = look.SplashScreenBGColor with { A = 1f };
        foreach (var picture in (ReadOnlySpan<Sprite?>)[look.SplashScreenGameLogo, look.SplashScreenBGSprite, look.SplashProgressBarBGSprite, look.SplashProgressBarFillSprite])
        {
            picture?.Prepare();
        }

        SplashTemplates.AddSplash(runtime, UiKit.Canvas(runtime, "Splash Canvas", SplashTemplates.CanvasSortOrder, clearOfBanner: false));
        PrivacyTemplates.AddSpawner(runtime, UiKit.Canvas(runtime, "Privacy Canvas", PrivacyTemplates.CanvasSortOrder));
    }

    // The main menu over its 3D backdrop: the worn skin standing on a level's scenery, the menu on the left, the
    // shop panel (with the preview models, which are also the backdrop's character) and the chapter list above,
    // the dialogs on top.
    private static void BuildMenu(SceneBuildContext ctx, GameContent content)
    {
        var runtime = ctx.Runtime;

        // A run may start here (a copy of a persistent object removes itself when the first one is live).
        ServicesBootstrap.Create(runtime);
        ServicesRoot.Create(runtime);
        var weapons = WeaponCatalog.Load(runtime.Resources);
        var shop = ShopCatalog.Load(runtime.Resources);
        WeaponPictures.Apply(runtime, weapons, shop);
        SoundSetup.AddSoundManager(runtime, SoundCatalog.Load(runtime.Resources), weapons, null, null);

        var preview = MenuStage.Build(runtime, content.Levels[0]);
        var menuCanvas = UiKit.Canvas(runtime, "Menu Canvas", MenuSortOrder);
        var shopCanvas = UiKit.Canvas(runtime, "Shop Canvas", ShopSortOrder);
        var manager = ShopBuilder.Build(runtime, shopCanvas, shop, weapons, preview);
        MenuBuilder.Build(runtime, menuCanvas, content.Chapters, ShopBuilder.PanelOf(manager));
        var scope = new SaveScope(content.Levels.Count, weapons, shop);
        StatsBuilder.Build(runtime, scope);
        SettingsBuilder.Build(runtime, scope);

        var dialogs = UiKit.Canvas(runtime, "Dialog Canvas", DialogSortOrder);
        DialogTemplates.AddDialog(dialogs);
        DialogTemplates.AddMessageDialog(dialogs);
        PrivacyTemplates.AddSpawner(runtime, UiKit.Canvas(runtime, "Privacy Canvas", PrivacyTemplates.CanvasSortOrder));
    }

    /// <summary>
    /// Assembles the gameplay scene from <paramref name="levels"/> (in play order) into the scene being built:
    /// the services, the level roots, the managers in the order they need, the player, the enemy roster, the
    /// pool and the heads-up display. The shipped scene uses the content's levels; benchmarks build their own.
    /// </summary>
    public static void BuildGameplay(GameRuntime runtime, IReadOnlyList<LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(levels);

        // The hubs are live before any game component of the scene is created.
        ServicesBootstrap.Create(runtime);
        ServicesRoot.Create(runtime);
        SoundSetup.ApplyStoredMute(runtime);

        // The guns and the shop's items are shared by every scene of the run. Guns bought in an earlier session
        // count here too when the run starts straight in a level, before any shop has been built.
        var weapons = WeaponCatalog.Load(runtime.Resources);
        var shop = ShopCatalog.Load(runtime.Resources);
        shop.RaiseFromStore(runtime.Prefs);
        WeaponPictures.Apply(runtime, weapons, shop);

        // The sound manager wakes before the other components, so the sounds they ask for on their first frame play.
        var sound = SoundSetup.AddSoundManager(runtime, SoundCatalog.Load(runtime.Resources), weapons, null, null);

        var navigation = runtime.CreateObject("Navigation");
        var surface = navigation.AddComponent<NavSurface>();
        surface.Settings = new NavBuildSettings { CellSize = 0.1f, AgentRadius = 0.4f, AgentHeight = 2f };

        var levelsParent = runtime.CreateObject(LevelsParentName);
        var records = new List<Level>(levels.Count);
        var characters = CharacterCatalog.Load(runtime.Resources);
        foreach (var level in levels)
        {
            // Every level is in the scene, but only the one played has its scenery (made as it is selected).
            var root = LevelBuilder.BuildPoints(runtime, levelsParent.Transform, level);
            var kinds = level.Enemies.Select(kind => Math.Max(characters.KindIndex(kind), 0)).ToArray();
            records.Add(new Level
            {
                obj = root,
                time = level.Time,
                starGoals = [.. level.Stars],
                enemyKinds = kinds,
                BuildScenery = () => LevelBuilder.BuildScenery(runtime, root.Transform, level),
            });
        }

        // The HUD comes before the level manager: first frames run in creation order, so its victory listener is
        // added before the level's advance and the completion report names the level just played. It reads the
        // level's time and the roster only on its first frame, when every manager has woken.
        var hud = UiKit.Canvas(runtime, "HUD Canvas", HudSortOrder);
        var panels = UiKit.Canvas(runtime, "Panels Canvas", PanelsSortOrder);
        var ui = HudBuilder.Build(runtime, hud);
        MovePanels(ui, panels);
        FeedbackBuilder.Build(runtime, ui, FeedbackSortOrder, FlourishSortOrder);
        ThreatHudBuilder.AddThreatView(runtime);
        ThreatHudBuilder.AddCaptionLine(hud);
        SettingsBuilder.Build(runtime, new SaveScope(levels.Count, weapons, shop));

        // Components wake in the order they are added, so the order below is the order the managers need:
        // the level first (the camera, the player and the roster read it), the camera before the roster
        // (enemy health bars are drawn for it), the player before the loadout bar (which reads his weapons).
        var manager = runtime.CreateObject("Levels Manager").AddComponent<LevelsManager>();
        manager.surface = surface;
        manager.levelsParent = levelsParent;
        manager.levelsData = records;

        // The stars' scorer listens for the win from its creation, before the HUD refills the countdown.
        manager.Owner.AddComponent<LevelStars>();

        var camera = AddCamera(runtime, new Vector3(-0.8f, 3.2f, -7f), new Vector3(0f, 0f, 20f));
        var framing = camera.Owner.AddComponent<LevelCamera>();
        framing.hud = hud;
        SoundSetup.AddListener(camera.Owner);

        var shoot = BuildPlayer(runtime, hud, weapons);
        sound.playerSource = shoot.GetComponent<AudioSource>();
        BuildEnemies(runtime, weapons);

        var pool = runtime.CreateObject("Pool").AddComponent<Pool>();
        pool.items = CharacterTemplates.PoolItems();

        var fire = AddFireButton(hud, shoot);
        var loadout = LoadoutBuilder.AddLoadoutBar(runtime, hud, shop.Guns);

        // The camera frames the fight in what the display leaves free (it wakes once the scene is built).
        framing.hudAreas = HudAreas(ui, shoot.GetComponent<Player>()!, loadout, fire);

        // The dialogs cover everything else.
        var dialogs = UiKit.Canvas(runtime, "Dialog Canvas", DialogSortOrder);
        DialogTemplates.AddDialog(dialogs);
        DialogTemplates.AddMessageDialog(dialogs);
    }

    // The pause and end panels and their backdrop go on a canvas of their own above the controls, so that they
    // cover the fire control and the loadout bar (built later) and the backdrop takes every press meant for them.
    private static void MovePanels(UIManager ui, Canvas panels)
    {
        var parent = panels.Transform;
        ui.endBG?.Transform.SetParent(parent, false);
        ui.endPanelVictory?.Transform.SetParent(parent, false);
        ui.endPanelDefeat?.Transform.SetParent(parent, false);
        ui.CoinsGroup?.Transform.SetParent(parent, false);
        ui.Owner.GetComponent<CampaignComplete>()?.panel?.Transform.SetParent(parent, false);
        ui.pausePanel?.Transform.SetParent(parent, false);
    }

    // The player's object: the fire control's component before the player's, so that its first-frame
    // listener of the next level runs first and its Awake has run when the player collects the weapons.
    private static PlayerShoot BuildPlayer(GameRuntime runtime, Canvas hud, IReadOnlyList<WeaponData> weapons)
    {
        var start = runtime.CreateObject("Player Start");
        start.Transform.Position = LevelLayout.PlayerStart;

        var obj = runtime.CreateObject("Player");
        obj.Transform.Position = LevelLayout.PlayerStart;
        SoundSetup.InTheWorld(obj.AddComponent<AudioSource>());
        var shoot = obj.AddComponent<PlayerShoot>();
        var player = obj.AddComponent<Player>();
        player.skins = CharacterTemplates.AddPlayerSkins(runtime, obj, weapons);
        var source = obj.GetComponent<AudioSource>()!;
        foreach (var skin in player.skins)
        {
            SoundSetup.AddFootsteps(skin, source);
        }
        player.startPos = start.Transform;
        player.maxHealth = PlayerHealth;
        player.moveSpeed = PlayerRunSpeed;
        player.healthUI = AddPlayerHealthBar(hud);
        player.hurtUI = CharacterTemplates.AddHurtOverlay(UiKit.Canvas(runtime, "Hurt Canvas", HurtSortOrder, clearOfBanner: false));
        return shoot;
    }

    private static void BuildEnemies(GameRuntime runtime, IReadOnlyList<WeaponData> weapons)
    {
        var parent = runtime.CreateObject("Enemies");
        var spawn = runtime.CreateObject("Enemy Spawn");

        // Enemies appear beyond the field and face the player (−z).
        spawn.Transform.SetPositionAndRotation(LevelLayout.EnemySpawn, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var roster = runtime.CreateObject("Enemy Manager").AddComponent<EnemyManager>();
        roster.enemyTemplate = SoundSetup.InTheWorld(SoundSetup.WithFootsteps(CharacterTemplates.Enemy(weapons), SoundSetup.EnemyVolume));
        var kinds = CharacterCatalog.Load(runtime.Resources).Enemies.Count;
        roster.enemyTemplates = [roster.enemyTemplate];
        for (var kind = 1; kind < kinds; kind++)
        {
            roster.enemyTemplates.Add(SoundSetup.InTheWorld(SoundSetup.WithFootsteps(CharacterTemplates.Enemy(weapons, kind), SoundSetup.EnemyVolume)));
        }
        roster.enemyParent = parent.Transform;
        roster.enemySpawnPos = spawn.Transform;
    }

    // The player's health: a bar under the level label whose fill the player sets.
    private static HealthUI AddPlayerHealthBar(Canvas canvas)
    {
        var rect = UiKit.Rect(canvas.Transform, "Player Health", new Vector2(0f, 1f), new Vector2(24f, -84f), new Vector2(260f, 22f));
        UiKit.Panel(rect, UiPalette.Panel with { A = 0.75f }, cornerRadius: 11f, takesPointer: false);
        var fill = UiKit.Panel(UiKit.Stretch(rect.Owner.Transform, "Player Health Fill"), HealthColor, cornerRadius: 11f, takesPointer: false);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        var health = rect.Owner.AddComponent<HealthUI>();
        health.healthBar = fill;
        return health;
    }

    // The fire control: a big round button in the lower right. Pressing it stands the soldier up to fire,
    // letting go drops him into cover; the window host's Space key holds it the same way.
    private static RectTransform AddFireButton(Canvas canvas, PlayerShoot shoot)
    {
        var rect = UiKit.Rect(canvas.Transform, FireButtonName, new Vector2(1f, 0f), new Vector2(-48f, 48f), new Vector2(FireButtonSize, FireButtonSize));
        var button = UiKit.Button(rect, "FIRE", UiPalette.Decline, 40f);
        button.TargetGraphic!.CornerRadius = FireButtonSize / 2f;
        button.TargetGraphic.OutlineColor = UiPalette.Title with { A = 0.8f };
        button.TargetGraphic.OutlineWidth = 4f;
        var handler = rect.Owner.AddComponent<PointerHandler>();
        handler.PointerDown.AddListener(shoot, () => shoot.Shoot(true));
        handler.PointerUp.AddListener(shoot, () => shoot.Shoot(false));
        return rect;
    }

    // The widgets of the display that stay on screen through the fight: the top bar's badges, the pause button,
    // the player's health bar, the loadout bar and the fire control.
    private static RectTransform[] HudAreas(UIManager ui, Player player, LoadoutUI loadout, RectTransform fire)
    {
        var areas = new List<RectTransform>();
        foreach (var label in (ReadOnlySpan<Label?>)[ui.levelText, ui.timerText, ui.enemyCountText, ui.currentCoinsText])
        {
            if (label?.Transform.Parent?.Owner.GetComponent<RectTransform>() is { } badge)
            {
                areas.Add(badge);
            }
        }

        foreach (var obj in (ReadOnlySpan<Engine.Objects.SceneObject?>)[ui.pauseButton, player.healthUI?.Owner, loadout.Owner])
        {
            if (obj?.GetComponent<RectTransform>() is { } rect)
            {
                areas.Add(rect);
            }
        }

        areas.Add(fire);
        return [.. areas];
    }

    private static Camera AddCamera(GameRuntime runtime, Vector3 position, Vector3 lookAt)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = VectorMath.LookRotation(lookAt - position, Vector3.UnitY);
        return obj.AddComponent<Camera>();
    }
}
