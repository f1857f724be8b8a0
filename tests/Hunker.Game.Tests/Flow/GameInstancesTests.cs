/*
 * Checks the GameInstances list of classes that hold a static instance, and the reset that empties
 * them. One test looks for known managers in the list; the other loads the gameplay scene, resets
 * and requires null from each entry.
 */
using Hunker.Game.Combat;
using Hunker.Game.Flow;
using Hunker.Game.Meta;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Flow;

public sealed class GameInstancesTests
{
    [Fact]
    public void The_reset_finds_the_managers_of_every_room()
    {
        var owners = GameInstances.All.Select(i => i.Owner).ToList();

        Assert.Contains(typeof(Player), owners);
        Assert.Contains(typeof(LevelsManager), owners);
        Assert.Contains(typeof(SoundManager), owners);
        Assert.Contains(typeof(RIDOZ), owners);
        Assert.Contains(typeof(ServicesRoot), owners);
    }

    [Fact]
    public void A_booted_game_keeps_no_instance_after_the_reset()
    {
        using var game = new GameHarness();
        game.Load(GameScenes.GameplayIndex);
        // Without an instance set beforehand, the check after the reset would prove nothing.
        Assert.Contains(GameInstances.All, i => i.Get() is not null);

        GameInstances.ResetAll();

        Assert.All(GameInstances.All, i => Assert.True(i.Get() is null, $"{i.Owner.Name}.Instance is still set"));
    }
}
