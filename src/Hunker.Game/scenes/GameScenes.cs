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
        AddCamera(ctx.Runtime, new Vector3(0f, 2f, -8f), new Vector3(0f, 1f, 0f));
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
