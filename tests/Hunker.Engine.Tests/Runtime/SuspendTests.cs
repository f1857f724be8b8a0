using Hunker.Engine.Audio;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Runtime;

/// <summary>The platform's pause (focus lost, minimised) suspends the game as a phone suspends a background app.</summary>
public sealed class SuspendTests
{
    [Fact]
    public void While_suspended_game_time_and_sound_hold_and_the_games_own_choices_come_back_on_resume()
    {
        var device = new NullAudioDevice();
        using var rt = new GameRuntime(new RuntimeOptions { AudioDevice = device });
        rt.Time.TimeScale = 0.5f;
        rt.Step(0.1f);
        var gameTime = rt.Time.TimeAsDouble;

        rt.App.SetPaused(true);
        rt.Step(0.1f);
        rt.Step(0.1f);
        Assert.Equal(gameTime, rt.Time.TimeAsDouble, 6);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.Equal(0.5f, rt.Time.TimeScale);
        Assert.True(device.IsGloballyPaused);

        // A mute chosen meanwhile is kept; resuming releases only the suspension.
        rt.Audio.GlobalPause = true;
        rt.App.SetPaused(false);
        Assert.True(device.IsGloballyPaused);
        rt.Audio.GlobalPause = false;
        Assert.False(device.IsGloballyPaused);

        rt.Step(0.1f);
        Assert.Equal(gameTime + 0.05, rt.Time.TimeAsDouble, 6);
    }
}
