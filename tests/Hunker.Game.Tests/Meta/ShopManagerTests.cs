/*
 * Drives the shop through a real runtime with a silent audio device and checks selling,
 * previewing, wearing, the tabs and what is kept between launches. Each test builds a ShopFixture
 * over the class's temp folder, which loads a one-scene menu and steps it, then presses buttons by
 * name and reads back cards, preview models, preferences and coins. ShopManager.Instance and
 * CoinsManager.Instance are shared by the whole process, so the fixture resets the instances
 * before building and after disposing, and two fixtures must not be alive together. State passes
 * from one fixture to the next only through the folder, which is how a second launch is acted out.
 */
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Engine.Physics;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Meta;

public sealed class ShopManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so every case starts from
    /// its own empty store. The fixture, a local of the test method, is disposed before this folder
    /// is.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_first_run_locks_all_but_the_first_of_each_list_and_wears_skin_0_holding_the_pistol()
    {
        using var f = new ShopFixture(_data.Path);
        var prefs = f.Runtime.Prefs;

        // The -1 default tells a stored 0 from a key that was never written, so these two lines
        // prove that the first run wrote both values.
        Assert.Equal(0, prefs.GetInt(ShopManager.FirstRunKey, -1));
        Assert.Equal(0, prefs.GetInt(PrefKeys.PlayerSkin, -1));
        Assert.Equal(1, prefs.GetInt("Pistol", 0));
        foreach (var (type, data) in f.Lists)
        {
            for (var i = 0; i < data.Length; i++)
            {
                // With i > 0 as the expected value, position 0 must be open and all later
                // positions locked, and the card, the data and the price tag must agree on it.
                Assert.Equal(i > 0, f.Locked(type, i));
                Assert.Equal(i > 0, !data[i].isUnlocked);
                Assert.Equal(i > 0, f.Card(type, i).GetComponent<ShopItem>()!.priceTag!.ActiveSelf);
                Assert.Equal(data[i].itemName, f.Card(type, i).GetComponent<ShopItem>()!.itemNameText!.Text);
                if (i > 0)
                {
                    // An item's name is also its ownership key. Locked items are stored as an
                    // explicit 0, since a missing key would read as -1 here.
                    Assert.Equal(0, prefs.GetInt(data[i].itemName, -1));
                }
            }
        }

        Assert.Equal(0, f.SelectedCard(ItemType.Skin));
        // The pistol is in the model's hands, yet no gun card is marked: a mark stands for a
        // selection, and only the worn skin counts as selected at the start.
        Assert.Equal(-1, f.SelectedCard(ItemType.Gun));
        Assert.Equal(0, f.ShownSkin());
        Assert.Equal(0, f.Shop.selectedSkinIndex);
        Assert.Equal(0, f.HeldGun(0));
        Assert.False(f.Shop.buyButton.Owner.ActiveSelf);
    }

    [Fact]
    public void The_preview_models_are_the_players_skins_standing_idle_with_every_gun_and_nothing_of_the_fight()
    {
        using var f = new ShopFixture(_data.Path);
        var weapons = WeaponCatalog.Load(f.Runtime.Resources);

        // Models and skin data share one index, so ShownSkin can be compared directly with a
        // position in skinsData.
        Assert.Equal(f.Shop.skinsData.Length, f.Shop.skinsMesh.Length);
        foreach (var model in f.Shop.skinsMesh)
        {
            var guns = model.GetComponent<PlayerMesh>()!.weaponsParent;
            Assert.Equal(weapons.Count, guns.ChildCount);
            for (var i = 0; i < guns.ChildCount; i++)
            {
                // Guns hang under the model in catalogue order. HeldGun relies on this when it
                // returns a child index as a gun position.
                Assert.Equal(weapons[i].name, guns.GetChild(i).Name);
            }

            // Inactive children are searched too, because all guns but the held one are switched
            // off and would otherwise escape the check.
            Assert.Null(model.GetComponentInChildren<Weapon>(includeInactive: true));
            Assert.Null(model.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.NotEqual("Player", model.Tag);
        }

        // Model 0 is the one on show after a first run, so its animator is the one that can be
        // expected to have entered the idle state.
        var shown = f.Shop.skinsMesh[0].GetComponent<Animator>()!;
        Assert.True(shown.GetBool(CharacterControllers.Idle));
        Assert.Equal(CharacterControllers.Idle, shown.CurrentStateName);
    }

    [Theory]
    [InlineData(ItemType.Gun, 1, 0)] // the coins exactly cover the price
    [InlineData(ItemType.Gun, 4, -1)] // one coin short
    [InlineData(ItemType.Skin, 2, 0)]
    [InlineData(ItemType.Skin, 2, -1)]
    public void An_item_sells_when_the_coins_cover_its_cost_and_not_one_coin_below(ItemType type, int position, int spare)
    {
        using var f = new ShopFixture(_data.Path);
        var item = f.Data(type)[position];
        // Coins are set relative to the price: spare 0 gives exactly the cost and -1 gives cost -
        // 1, so the rows hold whatever the shipped prices are.
        f.SetCoins(item.cost + spare);
        f.Open(type);

        Assert.True(f.Click(ShopManager.ItemButtonName(type, position)));
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));
        // The expected price is formatted with the invariant culture, so the result doesn't depend
        // on the machine's regional settings.
        Assert.Equal(item.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), f.BuyCost);
        Assert.True(f.Click(ShopBuilder.BuyButtonName));

        var sold = spare >= 0;
        // A sale leaves cost + 0 - cost = 0 coins; a refused one leaves the cost - 1 that was put
        // in.
        Assert.Equal(sold ? 0 : item.cost - 1, CoinsManager.Instance!.GetTotalCoins());
        Assert.Equal(sold, item.isUnlocked);
        Assert.Equal(sold ? 1 : 0, f.Runtime.Prefs.GetInt(item.itemName, 0));
        Assert.Equal(!sold, f.Locked(type, position));
        Assert.Equal(sold, f.Card(type, position).GetComponent<ShopItem>()!.ownedMark!.ActiveSelf);
        Assert.Equal(!sold, f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));
        // Only a bought skin changes the stored skin. A gun sale or a refusal leaves the 0 written
        // by the first run.
        Assert.Equal(sold && type == ItemType.Skin ? position : 0, f.Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, -1));
    }

    [Fact]
    public void The_buy_button_buys_only_the_last_selection_and_a_bought_skin_is_worn_at_once()
    {
        using var f = new ShopFixture(_data.Path);
        var skins = f.Shop.skinsData;
        // The total has to cover skin 3, or the purchase below is refused and the test fails for
        // the wrong reason.
        f.SetCoins(5000);
        f.Open(ItemType.Gun);
        f.Click(ShopManager.ItemButtonName(ItemType.Gun, 3));
        f.Open(ItemType.Skin);
        f.Click(ShopManager.ItemButtonName(ItemType.Skin, 1));
        // Two selections are now stale: gun 3, dropped by the change of tab, and skin 1, replaced
        // within the same page. Neither may be sold by the press that follows.
        f.Click(ShopManager.ItemButtonName(ItemType.Skin, 3));

        Assert.True(f.Click(ShopBuilder.BuyButtonName));

        Assert.True(skins[3].isUnlocked);
        Assert.False(skins[1].isUnlocked);
        Assert.False(f.Shop.gunsData[3].isUnlocked);
        // Exactly one price is taken off, which rules out a hidden charge for the stale
        // selections.
        Assert.Equal(5000 - skins[3].cost, CoinsManager.Instance!.GetTotalCoins());
        Assert.Equal(3, f.Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, -1));

        // Closing the shop keeps the bought skin on.
        f.Shop.SetPlayerSkinOnShopExit();
        Assert.Equal(3, f.ShownSkin());
    }

    [Fact]
    public void A_locked_skin_is_previewed_without_being_worn_and_the_worn_one_returns_on_close()
    {
        // "Shadow" is the ownership key of the skin at position 1, which the last part of this
        // test selects as already owned. Renaming that item in the content means changing it here
        // too.
        using var f = new ShopFixture(_data.Path, prefs: p => LaterRun(p, "Shadow", 1));
        f.Open(ItemType.Skin);

        f.Click(ShopManager.ItemButtonName(ItemType.Skin, 2));
        Assert.Equal(2, f.ShownSkin());
        Assert.Equal(2, f.SelectedCard(ItemType.Skin));
        // The model and the mark have moved to 2 while the stored skin stays 0: a preview lives in
        // the shop only, and closing goes back to the stored value.
        Assert.Equal(0, f.Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, -1));
        Assert.True(f.Shop.buyButton.Owner.ActiveSelf);

        f.Shop.SetPlayerSkinOnShopExit();
        Assert.Equal(0, f.ShownSkin());
        Assert.Equal(0, f.Shop.selectedSkinIndex);

        // An owned skin (bought in an earlier session) is worn as soon as it is chosen, with nothing to buy.
        f.Click(ShopManager.ItemButtonName(ItemType.Skin, 1));
        // No buy press comes before this; selecting an owned skin is enough to store it.
        Assert.Equal(1, f.Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, -1));
        Assert.False(f.Shop.buyButton.Owner.ActiveSelf);
        f.Shop.SetPlayerSkinOnShopExit();
        Assert.Equal(1, f.ShownSkin());
    }

    [Fact]
    public void A_skin_chosen_holds_the_gun_previewed_but_leaving_a_tab_clears_its_selection_and_preview()
    {
        using var f = new ShopFixture(_data.Path);
        f.Open(ItemType.Gun);
        f.Click(ShopManager.ItemButtonName(ItemType.Gun, 2));
        // Skin 0 is worn, so its model is the one that shows the gun being previewed.
        Assert.Equal(2, f.HeldGun(0));
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));

        // Within a page, the skin previewed holds the gun previewed.
        f.Shop.SelectItem(1, f.Card(ItemType.Skin, 1), f.Shop.skinItems, f.Shop.skinsData);
        Assert.Equal(1, f.ShownSkin());
        // Gun 2 carries over because SelectItem was called directly. Reaching the skin card by a
        // press means opening the skins tab, which drops the gun preview.
        Assert.Equal(2, f.HeldGun(1));
        f.Shop.SetPlayerSkinOnShopExit();

        // The skins tab: the gun's "Buy", its mark and its preview are gone; the worn skin holds the first gun.
        Assert.True(f.Click(ShopBuilder.SkinsTabButtonName));
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));
        Assert.Equal(-1, f.SelectedCard(ItemType.Gun));
        Assert.Equal(0, f.HeldGun(0));
        Assert.Equal(0, f.ShownSkin());

        // A locked skin chosen there holds the first gun, and going back to the guns tab puts the worn skin back.
        f.Click(ShopManager.ItemButtonName(ItemType.Skin, 3));
        // The pair is the model shown and the gun that model holds: skin 3 with gun 0, not the gun
        // 2 previewed earlier.
        Assert.Equal((3, 0), (f.ShownSkin(), f.HeldGun(3)));
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));
        Assert.True(f.Click(ShopBuilder.GunsTabButtonName));
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.BuyButtonName));
        // The mark returns to card 0 together with the model, because 0 is still the stored skin;
        // skin 3 was never bought.
        Assert.Equal((0, 0), (f.ShownSkin(), f.SelectedCard(ItemType.Skin)));

        // The tab already open clears nothing; nothing of the previews is stored.
        f.Click(ShopManager.ItemButtonName(ItemType.Gun, 2));
        Assert.True(f.Click(ShopBuilder.GunsTabButtonName));
        Assert.Equal((2, 2), (f.HeldGun(0), f.SelectedCard(ItemType.Gun)));
        Assert.Equal(0, f.Runtime.Prefs.GetInt(f.Shop.gunsData[2].itemName, 0));
        Assert.Equal(0, f.Runtime.Prefs.GetInt(PrefKeys.PlayerSkin, -1));
    }

    [Fact]
    public void A_buy_out_of_reach_is_dimmed_with_the_coins_missing_and_the_ad_offer_and_a_press_says_so_and_sells_nothing()
    {
        using var f = new ShopFixture(_data.Path);
        var rifle = f.Shop.gunsData[2];
        // Being 120 short of the price is what makes the label below read "120 more".
        f.SetCoins(rifle.cost - 120);
        f.Open(ItemType.Gun);
        var face = f.Shop.buyButton.TargetGraphic!;
        // Taken before anything is selected, as the reference for both the dimmed state and the
        // later return to normal.
        var bright = face.Color;

        f.Click(ShopManager.ItemButtonName(ItemType.Gun, 2));

        Assert.NotEqual(bright, face.Color);
        Assert.Equal(f.Shop.unaffordableColor, face.Color);
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.MissingTextName));
        Assert.Equal("120 more", f.Shop.missingText!.Text);
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.WatchAdButtonName));
        // The notice belongs to a refused press. Selecting an item out of reach brings up the
        // missing amount and the ad button only.
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.NoticeName));

        // Drops the sound of selecting the card, so the list below holds only what the buy press
        // causes.
        f.ClearSounds();
        Assert.True(f.Click(ShopBuilder.BuyButtonName));
        Assert.Equal([ShopManager.ClickSound, ShopManager.DeniedSound], f.Sounds);
        Assert.True(f.Runtime.UI.IsShown(ShopBuilder.NoticeName));
        Assert.Equal(rifle.cost - 120, CoinsManager.Instance!.GetTotalCoins());
        Assert.False(rifle.isUnlocked);
        Assert.Equal(0, f.Runtime.Prefs.GetInt(rifle.itemName, 0));

        // The line goes after a while; coins from elsewhere (an ad) bring the item within reach at once.
        f.Frames((int)(f.Shop.noticeSeconds / GameHarness.Step) + 2);
        // The cast in the wait above drops the fraction of a frame, and the two extra frames carry
        // it past the end: a quotient of 90.5 gives 90 + 2 = 92 frames.
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.NoticeName));
        f.SetCoins(rifle.cost);
        // The card is not selected again; one stepped frame is enough for the open offer to pick
        // up the new total.
        f.Frames(1);
        Assert.Equal(bright, face.Color);
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.MissingTextName));
        Assert.False(f.Runtime.UI.IsShown(ShopBuilder.WatchAdButtonName));
        Assert.True(f.Click(ShopBuilder.BuyButtonName));
        Assert.True(rifle.isUnlocked);
        Assert.Equal(0, CoinsManager.Instance!.GetTotalCoins());
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_and_a_hidden_page_takes_no_press()
    {
        using var f = new ShopFixture(_data.Path);
        f.Open(ItemType.Gun);
        // Tab 0 is guns and tab 1 is skins, the same numbers ShopFixture.Open passes to OpenTab.
        var (guns, skins) = (f.Shop.tabs[0], f.Shop.tabs[1]);
        Assert.True(guns.ActiveSelf);
        Assert.False(skins.ActiveSelf);

        Assert.True(f.Click(ShopBuilder.SkinsTabButtonName));
        Assert.False(guns.ActiveSelf);
        Assert.True(skins.ActiveSelf);
        // Click returns false when the named button can't be pressed, so a test has to open an
        // item's page before pressing its card.
        Assert.False(f.Click(ShopManager.ItemButtonName(ItemType.Gun, 1)));
        Assert.True(f.Click(ShopManager.ItemButtonName(ItemType.Skin, 1)));

        Assert.True(f.Click(ShopBuilder.GunsTabButtonName));
        Assert.True(guns.ActiveSelf);
        Assert.False(skins.ActiveSelf);
    }

    [Fact]
    public void A_second_launch_keeps_what_was_bought_without_running_the_first_run_reset_again()
    {
        // A block rather than a using declaration: the first runtime must be gone before the
        // second one opens the same folder and takes over the shared instances.
        using (var first = new ShopFixture(_data.Path))
        {
            // Has to cover gun 1 and skin 1 together, since both are bought from this one total.
            first.SetCoins(1000);
            first.Open(ItemType.Gun);
            first.Click(ShopManager.ItemButtonName(ItemType.Gun, 1));
            first.Click(ShopBuilder.BuyButtonName);
            first.Open(ItemType.Skin);
            first.Click(ShopManager.ItemButtonName(ItemType.Skin, 1));
            first.Click(ShopBuilder.BuyButtonName);
        }

        using var second = new ShopFixture(_data.Path);

        // A new run starts from the file's flags; the stored keys raise them again.
        Assert.True(second.Shop.gunsData[1].isUnlocked);
        Assert.True(second.Shop.skinsData[1].isUnlocked);
        Assert.False(second.Locked(ItemType.Gun, 1));
        Assert.False(second.Locked(ItemType.Skin, 1));
        // Gun 2 was not bought and stays locked, so the unlocked items above come from their own
        // keys and not from a general unlock.
        Assert.True(second.Locked(ItemType.Gun, 2));
        Assert.Equal(1, second.Runtime.Prefs.GetInt(second.Shop.gunsData[1].itemName, 0));
        Assert.Equal(1000 - second.Shop.gunsData[1].cost - second.Shop.skinsData[1].cost, CoinsManager.Instance!.GetTotalCoins());
        // Skin 1 was put on by its purchase, so the next launch shows and marks it without any
        // press.
        Assert.Equal(1, second.ShownSkin());
        Assert.Equal(1, second.SelectedCard(ItemType.Skin));
    }

    [Fact]
    public void A_stored_skin_that_names_no_model_shows_skin_0_with_a_warning()
    {
        using var f = new ShopFixture(_data.Path, prefs: p => LaterRun(p, PrefKeys.PlayerSkin, 42));

        // 42 lies beyond the models, so using it as an index would fail. The shop falls back to 0
        // for both the model and the selection.
        Assert.Equal(0, f.ShownSkin());
        Assert.Equal(0, f.Shop.selectedSkinIndex);
        Assert.Contains(f.Runtime.Log.GetRecentLines(), line => line.Contains("stored skin 42", StringComparison.Ordinal));
    }

    // A store as an earlier session of the shop left it (past the first-run reset), with one key set.
    private static void LaterRun(PreferenceStore prefs, string key, int value)
    {
        // 0 marks the first-run reset as done, the same value the first run itself leaves. Without
        // it the shop would reset and overwrite the keys set here.
        prefs.SetInt(ShopManager.FirstRunKey, 0);
        prefs.SetInt(PrefKeys.PlayerSkin, 0);
        // Written last so that the key may be PlayerSkin itself, as with 42, and replace the 0
        // above.
        prefs.SetInt(key, value);
    }
}

/// <summary>
/// The menu cut down to the shop: the persistent services object (hub and coins keeper), the stage's preview
/// parent, and the shop built by <see cref="ShopBuilder"/> on its own canvas from the shipped content, its
/// first frame stepped. No menu is live, so the shop's call to refresh the menu's coin label finds none.
/// A test's own preferences are written before the scene is built; the coins keeper's first-run marker is
/// written beforehand so that a stored total set by a test stays.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture(string dataDirectory, Action<PreferenceStore>? prefs = null)
    {
        // Clears instances left by an earlier fixture before the new scene registers its own.
        GameInstances.ResetAll();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = GameHarness.ShippedContentRoot,
            AudioDevice = Device,
            ThrowOnErrors = true,
        });
        Runtime.Prefs.SetInt(CoinsManager.FirstRunKey, 0);
        // Runs after the coins marker is written, so a test's own preferences have the last word.
        prefs?.Invoke(Runtime.Prefs);
        // The scene is only described here; BuildScene runs once it is loaded, by which time
        // Runtime and the preferences are set.
        Runtime.Scenes.SetBuildList([new SceneDefinition("Menu", _ => BuildScene())]);
        Runtime.Scenes.LoadScene(0);
        Frames(2);
    }

    public GameRuntime Runtime { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the device already exists when it goes
    /// into the runtime options.
    /// </summary>
    public NullAudioDevice Device { get; } = new();

    /// <summary>The interface sounds played since the last <see cref="ClearSounds"/>, in order.</summary>
    public List<string> Sounds => Device.Requests.Select(r => r.ClipName).ToList();

    /// <summary>
    /// Looked up on each use, and usable only once the scene has been built.
    /// </summary>
    public ShopManager Shop => ShopManager.Instance!;

    public (ItemType Type, ShopItemData[] Data)[] Lists => [(ItemType.Gun, Shop.gunsData), (ItemType.Skin, Shop.skinsData)];

    public string BuyCost => Runtime.UI.Find(ShopManager.BuyCostTextName)!.GetComponent<Label>()!.Text;

    public ShopItemData[] Data(ItemType type) => type == ItemType.Gun ? Shop.gunsData : Shop.skinsData;

    public SceneObject Card(ItemType type, int position) => (type == ItemType.Gun ? Shop.gunItems : Shop.skinItems)[position];

    /// <summary>
    /// Reads the lock image on the card, not isUnlocked, so a test can catch the display and the
    /// data disagreeing.
    /// </summary>
    public bool Locked(ItemType type, int position) => Card(type, position).FindChild(ShopItem.LockImageName)!.ActiveSelf;

    /// <summary>The position of the card whose selection marker shows, or -1 (fails when several show).</summary>
    public int SelectedCard(ItemType type)
    {
        var cards = type == ItemType.Gun ? Shop.gunItems : Shop.skinItems;
        // Collects every marked card instead of stopping at the first, so a mark left behind on an
        // old card fails the test.
        var shown = Enumerable.Range(0, cards.Length).Where(i => cards[i].FindChild(ShopItem.SelectionUIName)!.ActiveSelf).ToArray();
        Assert.True(shown.Length <= 1, "more than one card marked as selected");
        return shown.Length == 0 ? -1 : shown[0];
    }

    /// <summary>The index of the one preview model shown (fails unless exactly one is).</summary>
    public int ShownSkin() => Assert.Single(Enumerable.Range(0, Shop.skinsMesh.Length), i => Shop.skinsMesh[i].ActiveSelf);

    /// <summary>The index of the one gun shown in the hands of preview model <paramref name="skin"/>.</summary>
    public int HeldGun(int skin)
    {
        var guns = Shop.skinsMesh[skin].GetComponent<PlayerMesh>()!.weaponsParent;
        // Assert.Single returns the element that matched, and the elements are the child positions
        // themselves; no gun or two guns shown fails here.
        return Assert.Single(Enumerable.Range(0, guns.ChildCount), i => guns.GetChild(i).ActiveSelf);
    }

    public void SetCoins(int total) => CoinsManager.Instance!.SetTotalCoins(total);

    /// <summary>Shows the shop panel, as the menu's shop button does, on the page of <paramref name="type"/>.</summary>
    public void Open(ItemType type)
    {
        ShopBuilder.PanelOf(Shop).SetActive(true);
        Shop.OpenTab(type == ItemType.Gun ? 0 : 1);
        // One frame passes between showing the page and the caller's first press.
        Frames(1);
    }

    public bool Click(string name) => Runtime.UI.Click(name);

    public void ClearSounds() => Device.ClearLog();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(GameHarness.Step);
        }
    }

    public void Dispose()
    {
        // The runtime goes first and the shared instances after it, so nothing of this scene
        // reaches the next fixture.
        Runtime.Dispose();
        GameInstances.ResetAll();
    }

    private void BuildScene()
    {
        ServicesRoot.Create(Runtime);
        var weapons = WeaponCatalog.Load(Runtime.Resources);
        var shop = ShopCatalog.Load(Runtime.Resources);
        // With a sound manager in the scene, interface sounds arrive at the device, where Sounds
        // reads them.
        SoundSetup.AddSoundManager(Runtime, SoundCatalog.Load(Runtime.Resources), weapons, null, null);
        var preview = Runtime.CreateObject("Player Preview");
        var canvas = UiKit.Canvas(Runtime, "Shop Canvas", 12);
        // The shop gets the same loaded weapon list as the sound manager, so both work from one
        // catalogue.
        ShopBuilder.Build(Runtime, canvas, shop, weapons, preview.Transform);
    }
}
