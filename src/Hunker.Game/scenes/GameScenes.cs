using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Navigation;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes;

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

    /// <summary>Installs the build list on <paramref name="runtime"/>.</summary>
    public static void Install(GameRuntime runtime, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        runtime.Scenes.SetBuildList(
        [
            new SceneDefinition(Splash, ctx => BuildSplash(ctx)),
            new SceneDefinition(Menu, ctx => BuildMenu(ctx)),
            new SceneDefinition(Gameplay, ctx => BuildGameplay(ctx, content)),
        ]);
    }

    private static void BuildSplash(SceneBuildContext ctx)
    {
        var runtime = ctx.Runtime;
        ServicesRoot.Create(runtime);
        runtime.CreateObject("Splash").AddComponent<SceneForwarder>().nextSceneIndex = 1;
        AddCamera(runtime, new Vector3(0f, 2f, -8f), new Vector3(0f, 1f, 0f));
    }

    private static void BuildMenu(SceneBuildContext ctx)
    {
        var runtime = ctx.Runtime;
        AddCamera(runtime, new Vector3(0f, 2f, -8f), new Vector3(0f, 1f, 0f));

        // A plain start screen until the full menu arrives: the title and a button into the stored level.
        var canvas = UiKit.Canvas(runtime, "Menu Canvas");
        UiKit.Panel(UiKit.Stretch(canvas.Transform, "Menu Background"), UiPalette.Panel with { A = 1f }, cornerRadius: 0f);
        UiKit.Text(UiKit.Rect(canvas.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 120f)), "Hunker Down", 88f, UiPalette.Title, bold: true);
        UiKit.Text(UiKit.Rect(canvas.Transform, "Subtitle", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 40f)), "Hold fire to stand and shoot. Let go to take cover.", 26f, UiPalette.Body);
        var play = UiKit.Button(UiKit.Rect(canvas.Transform, "Play Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(280f, 84f)), "Play", UiPalette.Confirm, 34f);
        play.onClick.AddListener(() => runtime.Scenes.LoadScene(GameplayIndex));
        DialogTemplates.AddDialog(canvas);
        DialogTemplates.AddMessageDialog(canvas);
    }

    private static void BuildGameplay(SceneBuildContext ctx, GameContent content)
    {
        var runtime = ctx.Runtime;

        // The hub is live before any game component of the scene is created.
        ServicesRoot.Create(runtime);

        AddCamera(runtime, new Vector3(1.4f, 3.4f, -5.2f), new Vector3(0f, 0.8f, 16f));
        var navigation = runtime.CreateObject("Navigation");
        var surface = navigation.AddComponent<NavSurface>();
        surface.Settings = new NavBuildSettings { CellSize = 0.1f, AgentRadius = 0.4f, AgentHeight = 2f };

        var levelsParent = runtime.CreateObject(LevelsParentName);
        var records = new List<Level>(content.Levels.Count);
        foreach (var level in content.Levels)
        {
            var root = LevelBuilder.Build(runtime, levelsParent.Transform, level);
            records.Add(new Level { obj = root, time = level.Time });
        }

        // Created before the player and the enemy roster, which read the live level when they are created.
        var manager = runtime.CreateObject("Levels Manager").AddComponent<LevelsManager>();
        manager.surface = surface;
        manager.levelsParent = levelsParent;
        manager.levelsData = records;

        BuildGameplayOverlay(runtime, manager);
    }

    // A thin bar over the level until the full heads-up display arrives: the level and a way back to the menu.
    private static void BuildGameplayOverlay(GameRuntime runtime, LevelsManager manager)
    {
        var canvas = UiKit.Canvas(runtime, "HUD Canvas");
        var levelRect = UiKit.Rect(canvas.Transform, "Level Label", new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(260f, 56f));
        UiKit.Panel(levelRect, UiPalette.Panel with { A = 0.75f }, cornerRadius: 14f, takesPointer: false);
        var level = UiKit.Text(UiKit.Stretch(levelRect.Owner.Transform, "Level Text"), "Level", 28f, UiPalette.Title, bold: true);
        level.Owner.AddComponent<LevelLabel>().manager = manager;
        var menu = UiKit.Button(UiKit.Rect(canvas.Transform, "Menu Button", new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(160f, 56f)), "Menu", UiPalette.Neutral, 26f);
        var dialog = DialogTemplates.AddDialog(canvas);
        DialogTemplates.AddMessageDialog(canvas);
        menu.onClick.AddListener(() => dialog.ShowDialog("Leave Level", "Go back to the menu? This level's progress is lost.", () => runtime.Scenes.LoadScene(1), null));
    }

    private static void AddCamera(GameRuntime runtime, Vector3 position, Vector3 lookAt)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = VectorMath.LookRotation(lookAt - position, Vector3.UnitY);
        obj.AddComponent<Camera>();
    }
}
