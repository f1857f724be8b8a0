using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

public sealed class SplashSceneTests
{
    // The splash is spawned a moment after the first frame: the frames before it show the splash's own background
    // colour, not a sky, so the screen does not flash another colour before the splash appears.
    [Fact]
    public void The_first_scene_clears_to_the_splash_background_before_the_splash_is_shown()
    {
        using var session = new ProgramSession();
        session.Runtime.Step(1f / 60f);

        Assert.Equal(GameScenes.Splash, session.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(ServicesUISettingsLoader.Load(session.Runtime.Resources).SplashScreenBGColor with { A = 1f }, session.Runtime.MainCamera!.Background);
    }
}
