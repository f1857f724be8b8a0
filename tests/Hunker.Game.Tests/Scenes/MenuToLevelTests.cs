using Hunker.Game.Core;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

/// <summary>The shipped menu scene, pressed as a person presses it, into the gameplay scene.</summary>
public sealed class MenuToLevelTests : IDisposable
{
    private readonly GameHarness _game = new();

    // The first-run consent was answered on an earlier run, so no privacy panel covers the menu.
    public MenuToLevelTests()
    {
        _game.Runtime.Prefs.SetInt(PrefKeys.HasConsent, 1);
        _game.Runtime.Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_gun_bought_in_the_shop_is_offered_by_the_weapon_choice_of_the_level_started_from_the_menu()
    {
        var prefs = _game.Runtime.Prefs;
        prefs.SetInt(CoinsManager.FirstRunKey, 0);
        prefs.SetInt(PrefKeys.Coins, 130);
        _game.Load(1);

        Press("Shop Button");
        Press("Gun Item 2");
        Press("Buy Button");
        Assert.Equal((1, 10), (prefs.GetInt("SMG", 0), prefs.GetInt(PrefKeys.Coins, 0)));
        Assert.Equal("10", Menu.Instance!.coinsText!.Text);

        Press("Shop Close Button");
        Press("Play Button");
        Press("Chapter Button 1");
        Press("Level Button 1");
        _game.Frames(2);

        Assert.Equal(GameScenes.Gameplay, _game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, prefs.GetInt(PrefKeys.CurrentLevel, -1));
        var card = LoadoutUI.Instance!.ChooseWeaponCards[0].GetComponent<WeaponCard>()!;
        Assert.False(card.isEmpty);
        var smg = WeaponCatalog.Load(_game.Runtime.Resources).Single(w => w.name == "SMG");
        Assert.Equal(smg.maxAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture), card.ammoCountText!.Text);
        Assert.True(LoadoutUI.Instance.ChooseWeaponCards[1].GetComponent<WeaponCard>()!.isEmpty);
    }

    [Fact]
    public void The_offer_beside_a_buy_out_of_reach_asks_for_the_menus_rewarded_ad()
    {
        var prefs = _game.Runtime.Prefs;
        prefs.SetInt(CoinsManager.FirstRunKey, 0);
        prefs.SetInt(PrefKeys.Coins, 20);
        _game.Load(1);

        Press("Shop Button");
        Press("Gun Item 2");
        Press(ShopBuilder.WatchAdButtonName);

        // No ad has loaded yet in this run: the menu's own answer to a refused rewarded ad.
        Assert.True(MessageDialog.Instance!.dialogParent.ActiveSelf);
        Assert.Equal(Menu.AdsUnavailableTitle, MessageDialog.Instance!.titleLabel.Text);
        Assert.Equal(20, prefs.GetInt(PrefKeys.Coins, 0));
    }

    [Fact]
    public void On_a_first_run_only_the_first_level_can_be_started_and_the_second_is_grey()
    {
        _game.Load(1);
        Press("Play Button");
        Assert.False(_game.Runtime.UI.Click("Level Button 2"));
        Press("Level Button 1");
        _game.Frames(2);
        Assert.Equal(GameScenes.Gameplay, _game.Runtime.Scenes.ActiveSceneName);
    }

    // A tap, then a frame for what it opened to lay itself out.
    private void Press(string name)
    {
        Assert.True(_game.Runtime.UI.Click(name), $"'{name}' could not be pressed");
        _game.Frames(1);
    }
}
