/*
 * Drives the weapon choice panel through LoadoutFixture, whose argument is the number of unlocked
 * weapons. At a level start the panel opens only if an unlocked weapon is not yet taken and a
 * loadout card is free; it then stops time until the continue button is clicked. Offers gives the
 * weapon index on the three choice cards, with -1 for an empty one, and picks are added to
 * selectedWeapons behind the default weapon 0. Taking a weapon empties its card, so tests read the
 * offers before they click.
 */
using Hunker.Engine.UI;
using Hunker.Game.Hud;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

public sealed class WeaponChoiceTests
{
    /// <summary>
    /// Zero unlocked weapons has to behave like one: the default weapon 0 is in the loadout either
    /// way and there is nothing else to offer.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_only_the_default_weapon_unlocked_the_panel_never_opens_and_time_runs(int unlocked)
    {
        using var f = new LoadoutFixture(unlocked);

        // The second pass repeats the checks after a level change, since the panel gets a new
        // chance to open there.
        for (var level = 0; level < 2; level++)
        {
            Assert.False(f.PanelOpen);
            Assert.Equal(1f, f.TimeScale);
            Assert.Equal([-1, -1, -1], f.Offers());
            f.NextLevel();
        }

        Assert.Equal([0], f.Loadout.selectedWeapons);
        Assert.True(f.Loadout.GetButton(0)!.Interactable);
        Assert.All([1, 2, 3], card => Assert.False(f.Loadout.GetButton(card)!.Interactable));
    }

    [Fact]
    public void The_panel_stops_time_and_offers_different_unlocked_weapons_other_than_the_default_one()
    {
        using var f = new LoadoutFixture(unlocked: 4);

        Assert.True(f.PanelOpen);
        Assert.Equal(0f, f.TimeScale);
        var offers = f.Offers();
        // Sorted before comparing because the order is shuffled. Four unlocked weapons less the
        // default one fill the three cards exactly, so the set is known even though the order is
        // not.
        Assert.Equal([1, 2, 3], offers.Order());
        for (var i = 0; i < offers.Length; i++)
        {
            var card = f.Choice(i);
            Assert.Same(f.Definitions[offers[i]].weaponImage, card.weaponImage!.Sprite);
            Assert.Equal(f.Definitions[offers[i]].maxAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture), card.ammoCountText!.Text);
            Assert.True(f.Runtime.UI.IsShown(LoadoutBuilder.ChoiceCardName(i)));
        }

        // The shuffle is undone: the player's weapons are in their fixed order again.
        Assert.Equal([0, 1, 2, 3, 4], f.Shoot.weapons.Select(w => w.weaponData.index));
        Assert.False(f.Runtime.UI.IsShown(LoadoutBuilder.ContinueButtonName));

        // The player stands still at the start while the panel is open.
        f.Frames(60);
        Assert.False(f.Shoot.acceptInput);
    }

    [Fact]
    public void Every_unlocked_weapon_comes_first_at_some_opening()
    {
        using var f = new LoadoutFixture(unlocked: 5);
        var first = new HashSet<int>();

        // Four weapons compete for the first place. If each came first a quarter of the time, one
        // given weapon would be absent from all 40 openings with a chance of 0.75 to the power of
        // 40, about 1 in 100,000.
        for (var opening = 0; opening < 40; opening++)
        {
            first.Add(f.Offers()[0]);
            // Closing without a pick leaves the same weapons to offer. The panel is then shown
            // before its cards are filled, and the next pass reads the new order.
            f.Loadout.CloseChooseWeaponPanel();
            f.Loadout.ShowChooseWeaponPanel();
            f.Loadout.SpawnSelectableWeapons();
        }

        Assert.Equal([1, 2, 3, 4], first.Order());
    }

    [Fact]
    public void A_pick_fills_the_next_card_and_continuing_resumes_time_and_hides_the_cards_left_empty()
    {
        using var f = new LoadoutFixture(unlocked: 4);
        // Read before the click, because taking the weapon empties the card.
        var offered = f.Offers()[1];

        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(1)));

        // The weapon goes to the first free loadout card, number 1 as the default weapon holds 0.
        // That it was also picked from choice card 1 is a coincidence of the numbers.
        Assert.Equal([0, offered], f.Loadout.selectedWeapons);
        Assert.True(f.Loadout.GetButton(1)!.Interactable);
        Assert.Same(f.Definitions[offered].weaponImage, f.Picture(1).Sprite);
        Assert.Equal(f.Definitions[offered].maxAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture), f.AmmoLabel(1).Text);
        Assert.True(f.IconShown(1));
        Assert.True(f.Choice(1).isEmpty);
        Assert.False(f.Runtime.UI.IsShown(LoadoutBuilder.ChoiceCardName(1)));
        Assert.True(f.Runtime.UI.IsShown(LoadoutBuilder.ChoiceCardName(0)));
        Assert.True(f.Runtime.UI.IsShown(LoadoutBuilder.ContinueButtonName));

        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));

        Assert.False(f.PanelOpen);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal([true, true, false, false], f.Loadout.loadoutCards.Select(c => c.ActiveSelf));
        Assert.All(f.Loadout.ChooseWeaponCards, card =>
        {
            Assert.True(card.GetComponent<WeaponCard>()!.isEmpty);
            // A listener left on a card would still fire at the next opening, next to the one
            // added for the new weapon.
            Assert.Equal(0, card.GetComponent<WeaponCard>()!.selectionButton!.onClick.ListenerCount);
        });

        // Time runs again: the player reaches cover.
        f.Frames(100);
        Assert.True(f.Shoot.acceptInput);
    }

    [Fact]
    public void Unchosen_weapons_come_back_at_the_next_level_taken_ones_never_and_a_full_loadout_keeps_it_shut()
    {
        using var f = new LoadoutFixture(unlocked: 5);
        var taken = new List<int> { 0 };

        for (var level = 0; level < 3; level++)
        {
            Assert.True(f.PanelOpen);
            var offers = f.Offers().Where(o => o >= 0).ToArray();

            // Everything unlocked and not taken is offered, up to one weapon per card, each once.
            Assert.Equal(offers.Length, offers.Distinct().Count());
            Assert.Empty(offers.Intersect(taken));
            // With weapon 0 taken at the start, the levels have 4, 3 and 2 weapons left, so 3, 3
            // and 2 cards are filled.
            Assert.Equal(Math.Min(3, 5 - taken.Count), offers.Length);

            taken.Add(f.Offers()[0]);
            Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(0)));
            Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));
            Assert.Equal(taken, f.Loadout.selectedWeapons);
            // The last level change is left to the code below, which first has to hide a card.
            if (level < 2)
            {
                f.NextLevel();
            }
        }

        // Every card holds a weapon now; one is still left to offer, so the cards are all shown again, but there
        // is no room, so the panel stays shut.
        f.Loadout.loadoutCards[3].SetActive(false);
        f.NextLevel();

        Assert.False(f.PanelOpen);
        Assert.Equal(1f, f.TimeScale);
        Assert.All(f.Loadout.loadoutCards, c => Assert.True(c.ActiveSelf));
        Assert.Equal(taken, f.Loadout.selectedWeapons);
    }

    [Fact]
    public void Surplus_cards_are_not_shown_and_cannot_be_tapped_and_the_card_on_offer_stands_in_the_middle()
    {
        using var f = new LoadoutFixture(unlocked: 2);

        Assert.Equal([1, -1, -1], f.Offers());
        for (var i = 1; i < 3; i++)
        {
            var card = f.Choice(i);
            Assert.False(card.selectionButton!.Interactable);
            Assert.All([0, 1, 2], child => Assert.False(card.Owner.GetChild(child).ActiveSelf));
            Assert.False(card.Owner.ActiveSelf);
            Assert.False(f.Click(LoadoutBuilder.ChoiceCardName(i)));
        }

        // The two empty cards are inactive and take no room in the row, so after a layout the
        // single offered card has to share the window's centre, within half a pixel.
        f.Runtime.UI.Layout();
        var window = f.Runtime.UI.Find("Choose Weapon Window")!.GetComponent<RectTransform>()!.ScreenRect;
        var offered = f.Choice(0).Owner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(window.Center.X, offered.Center.X, 0.5f);
        Assert.Equal([0], f.Loadout.selectedWeapons);
        // At the first opening the button stays hidden until a weapon is picked.
        Assert.False(f.Runtime.UI.IsShown(LoadoutBuilder.ContinueButtonName));
    }

    [Fact]
    public void Each_card_on_offer_shows_its_guns_damage_fire_rate_and_magazine_against_the_best_of_the_players_guns()
    {
        using var f = new LoadoutFixture(unlocked: 5);

        // Guns 1 to 4 of the fixture: damage 9, 16, 40, 100; 10, 6.7, 1.1 and 0.8 shots a second; magazines 30, 25, 8, 5.
        var expected = new Dictionary<int, (string Damage, string Rate, string Magazine, float DamageBar, float RateBar, float MagazineBar)>
        {
            [1] = ("9", "10/s", "30", 0.09f, 1f, 1f),
            [2] = ("16", "6.7/s", "25", 0.16f, 0.667f, 0.833f),
            [3] = ("40", "1.1/s", "8", 0.4f, 0.111f, 0.267f),
            [4] = ("100", "0.8/s", "5", 1f, 0.08f, 0.167f),
        };
        var offers = f.Offers();
        // Greater than zero leaves out both the empty mark -1 and the default weapon 0.
        Assert.Equal(3, offers.Count(o => o > 0));
        for (var i = 0; i < offers.Length; i++)
        {
            var card = f.Choice(i);
            Assert.True(card.Owner.ActiveSelf);
            var want = expected[offers[i]];
            Assert.Equal((want.Damage, want.Rate, want.Magazine), (card.damageText!.Text, card.fireRateText!.Text, card.ammoCountText!.Text));
            Assert.Equal(want.DamageBar, card.damageBar!.FillAmount, 0.01f);
            Assert.Equal(want.RateBar, card.fireRateBar!.FillAmount, 0.01f);
            Assert.Equal(want.MagazineBar, card.magazineBar!.FillAmount, 0.01f);
        }

        // A card taken leaves its slot in the row; the next level offers the two guns not taken, on two cards.
        f.Click(LoadoutBuilder.ChoiceCardName(0));
        // The emptied card stays active, although an earlier test finds it no longer shown, so the
        // remaining cards do not move under the player's finger.
        Assert.True(f.Choice(0).Owner.ActiveSelf);
        f.Click(LoadoutBuilder.ChoiceCardName(1));
        f.Click(LoadoutBuilder.ContinueButtonName);
        f.NextLevel();
        Assert.Equal(2, f.Offers().Count(o => o > 0));
        // Three of the five weapons are taken by now, so two cards are filled from the left and
        // the third is switched off.
        Assert.Equal([true, true, false], f.Loadout.ChooseWeaponCards.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void A_weapon_offered_but_not_taken_is_offered_again_while_the_taken_one_never_is()
    {
        using var f = new LoadoutFixture(unlocked: 3);
        var offers = f.Offers();
        Assert.Equal([1, 2], offers.Where(o => o >= 0).Order());

        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(1)));
        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));
        f.NextLevel();

        Assert.True(f.PanelOpen);
        // Weapon 2 or 1, whichever was passed over, moves to the first card, and nothing fills the
        // other two.
        Assert.Equal([offers[0], -1, -1], f.Offers());

        // At a later opening the player may go on without taking anything.
        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));
        Assert.Equal([0, offers[1]], f.Loadout.selectedWeapons);
        Assert.Equal([true, true, false, false], f.Loadout.loadoutCards.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void A_new_scene_starts_with_only_the_default_weapon_whatever_was_chosen_before()
    {
        using var f = new LoadoutFixture(unlocked: 3);
        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(0)));
        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(1)));
        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));
        Assert.Equal(3, f.Loadout.selectedWeapons.Count);

        f.Reload();

        Assert.Equal([0], f.Loadout.selectedWeapons);
        Assert.True(f.PanelOpen);
        // Both weapons were taken before the reload, so finding them on offer again shows that no
        // mark of being taken carries over into the new scene.
        Assert.Equal([1, 2], f.Offers().Where(o => o >= 0).Order());
        Assert.True(f.Definitions[0].spawnedAlready);
        Assert.All([1, 2, 3], card => Assert.False(f.Loadout.GetButton(card)!.Interactable));
        Assert.All([1, 2, 3], card => Assert.Equal(string.Empty, f.AmmoLabel(card).Text));
    }

    [Fact]
    public void Picks_and_the_continue_button_allocate_nothing_once_warm()
    {
        using var f = new LoadoutFixture(unlocked: 5);
        // The name is built once out here, so that making the string cannot count as an allocation
        // of the measured clicks.
        var third = LoadoutBuilder.ChoiceCardName(2);

        // Every round is the second opening of a fresh scene's panel: the first, before it, warms the scene's paths.
        void FirstOpening()
        {
            f.Reload();
            f.Click(LoadoutBuilder.ChoiceCardName(0));
            f.Click(LoadoutBuilder.ContinueButtonName);
            f.Frames(5);
            // Raised straight on the hub, after which two frames let the panel open again, ready
            // for the measured part.
            f.Hub.OnNextLevel.Invoke();
            f.Frames(2);
        }

        void SecondOpening()
        {
            // After one pick, three of the five weapons are left for three cards, so the third
            // card is sure to hold one.
            f.Click(third);
            f.Frames(3);
            f.Click(LoadoutBuilder.ContinueButtonName);
            f.Frames(3);
        }

        ThreadAllocations.AssertNone(SecondOpening, prepare: FirstOpening);

        // The clicks inside the rounds are not checked. Three weapons, the default one and a pick
        // from each opening, prove that they landed and that the measurement was not of clicks
        // that did nothing.
        Assert.Equal(3, f.Loadout.selectedWeapons.Count);
    }
}
