using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// A headless runtime with the shipped content and the game's build list, stepped at a fixed 1/60 s.
/// Exceptions thrown by components fail the test at the end of their frame. The game's instances are emptied
/// before the runtime is made and after it is disposed.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Step = 1f / 60f;

    public GameHarness(string? dataDirectory = null, string? contentRoot = null, IFileSystem? files = null)
    {
        GameInstances.ResetAll();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = contentRoot ?? ShippedContentRoot,
            ThrowOnErrors = true,
            FileSystem = files,
        });
        Content = GameContent.Load(Runtime.Resources);
        GameScenes.Install(Runtime, Content);
    }

    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public GameRuntime Runtime { get; }

    public GameContent Content { get; }

    /// <summary>Loads a scene by build index and steps the frame that activates it and the one after (first frames).</summary>
    public void Load(int buildIndex)
    {
        Runtime.Scenes.LoadScene(buildIndex);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Runtime.Step(Step);
        }

        Assert.Fail($"Not reached within {maxFrames} frames: {what}");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameInstances.ResetAll();
    }
}
