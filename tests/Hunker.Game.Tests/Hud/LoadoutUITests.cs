/*
 * Checks the loadout bar in two settings. The first tests use the bare bar built by the
 * constructor, with two cards and a RoutineHost that runs the reload displays. The later ones
 * build a LoadoutFixture with a real player, five weapons and the choice panel, and tap its
 * buttons by name. The fixture resets the static instances and registers its own, so such a test
 * must go through the fixture and not through _loadout. Reload displays advance only as the
 * runtime is stepped, so durations are counted in frames of a sixtieth of a second.
 */
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Hud;
using Hunker.Game.Tests.Support;
using Hunker.Testing;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hud;

public sealed class LoadoutUITests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });
    private readonly LoadoutUI _loadout;
    private readonly Component _runner;

    public LoadoutUITests()
    {
        // Static instances outlive a test, so they are cleared before the first component here is
        // created.
        GameInstances.ResetAll();
        var bar = _runtime.CreateObject("Loadout Bar");
        // The bar takes its children after the first as cards; without this caption, card 0 would
        // be skipped.
        _runtime.CreateObject("Caption", bar.Transform);
        var cards = new SceneObject[2];
        for (var i = 0; i < cards.Length; i++)
        {
            var card = _runtime.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform);
            card.AddComponent<Image>();
            // A button carries two separate states: Interactable says whether the card holds a
            // weapon, Enabled is switched off while the card reloads. It starts out as an empty
            // card.
            _runtime.CreateObject("Face", card.Transform).AddComponent<Button>().Interactable = false;
            _runtime.CreateObject(LoadoutUI.AmmoCountName, card.Transform).AddComponent<Label>();
            var reload = _runtime.CreateObject(LoadoutUI.ReloadAnimationName, card.Transform);
            reload.AddComponent<Image>();
            // Hidden at first, so a test can see the reload switch it on and off again.
            reload.SetActive(false);
            cards[i] = card;
        }

        _loadout = bar.AddComponent<LoadoutUI>();
        _loadout.loadoutCards = cards;

        // The fire control runs the reload display on its own component.
        _runner = _runtime.CreateObject("Fire Control").AddComponent<RoutineHost>();
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void The_cards_are_the_bars_children_after_the_first_and_only_the_selected_one_is_highlighted()
    {
        Assert.Equal(["0", "1"], _loadout.ButtonsParent.Select(c => c.Name));
        Assert.Same(_loadout, LoadoutUI.Instance);

        _loadout.SetSelectionUI(1);

        // The highlight is the card's own image, switched on for the selected card and off for the
        // others.
        Assert.Equal([false, true], _loadout.ButtonsParent.Select(c => c.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void Weapons_are_recorded_while_a_card_is_free_and_the_ammunition_label_shows_the_count()
    {
        _loadout.SelectWeapon(0, false);
        _loadout.SelectWeapon(3, true);
        // The bar has two cards, so this third weapon finds no free one and is dropped.
        _loadout.SelectWeapon(4, true);
        Assert.Equal([0, 3], _loadout.selectedWeapons);

        // No label is set yet, and the call must get by without one. The same count is sent again
        // below and must still reach the new label, although the number has not changed.
        _loadout.UpdateAmmoCount(12);
        var label = _loadout.ButtonsParent[0].FindChild(LoadoutUI.AmmoCountName)!.GetComponent<Label>()!;
        _loadout.ammoCountText = label;
        _loadout.UpdateAmmoCount(12);
        Assert.Equal("12", label.Text);
        _loadout.UpdateAmmoCount(1000);
        Assert.Equal("1000", label.Text);
    }

    [Fact]
    public void A_reload_locks_its_card_drains_the_bar_in_game_time_and_stands_still_at_time_scale_0()
    {
        var button = _loadout.GetButton(1)!;
        var bar = _loadout.GetProgressBar(1)!;
        _runner.StartRoutine(_loadout.ReloadWeapon(1, 1f));
        _runtime.Step(Step);
        Assert.False(button.Enabled);
        Assert.True(bar.ActiveSelf);

        // With the step above, 31 of the 60 frames have passed, so the fill should be just under a
        // half.
        Frames(30);
        var half = bar.GetComponent<Image>()!.FillAmount;
        Assert.InRange(half, 0.4f, 0.6f);

        _runtime.Time.TimeScale = 0f;
        // Two seconds of frames, more than the reload has left, so a display running on real time
        // would have finished.
        Frames(120);
        Assert.Equal(half, bar.GetComponent<Image>()!.FillAmount);
        Assert.False(button.Enabled);

        _runtime.Time.TimeScale = 1f;
        // About 29 frames are left of the reload; 40 see it through.
        Frames(40);
        Assert.True(button.Enabled);
        Assert.False(bar.ActiveSelf);
        Assert.True(_loadout.GetButton(0)!.Enabled);
    }

    [Fact]
    public void A_cards_display_runs_again_after_it_finished_and_after_its_routine_was_stopped()
    {
        var button = _loadout.GetButton(0)!;
        // 0.2 seconds are 12 frames, so the 30 below carry the display past its end.
        var first = _loadout.ReloadWeapon(0, 0.2f);
        _runner.StartRoutine(first);
        Frames(30);
        Assert.True(button.Enabled);

        var stopped = _runner.StartRoutine(_loadout.ReloadWeapon(0, 5f));
        Frames(5);
        _runner.StopRoutine(stopped);
        Frames(5);
        // A stopped routine never reaches its closing step, so the card stays locked until
        // something else frees it.
        Assert.False(button.Enabled);

        var again = _loadout.ReloadWeapon(0, 0.2f);
        // The card's one display object is used again, after a normal end as well as after a stop.
        // It must therefore start from the beginning each time and not carry on with the 5 second
        // run.
        Assert.Same(first, again);
        _runner.StartRoutine(again);
        Frames(30);
        Assert.True(button.Enabled);
        Assert.False(_loadout.GetProgressBar(0)!.ActiveSelf);
    }

    [Fact]
    public void A_card_asked_to_reload_while_its_display_runs_gets_a_display_of_its_own()
    {
        var running = _loadout.ReloadWeapon(1, 1f);
        _runner.StartRoutine(running);
        Frames(2);

        // The first display is still running and cannot be restarted underneath its runner, so the
        // card has to hand out another object.
        var second = _loadout.ReloadWeapon(1, 0.1f);

        Assert.NotSame(running, second);
    }

    [Fact]
    public void Looking_up_a_card_that_does_not_exist_finds_nothing_and_a_reload_of_it_ends_quietly()
    {
        Assert.Null(_loadout.GetButton(5));
        Assert.Null(_loadout.GetProgressBar(-1));

        // No assertion follows: the runtime is set to throw on errors, so a failure inside the
        // routine would surface while the frames are stepped.
        _runner.StartRoutine(_loadout.ReloadWeapon(5, 0.1f));
        Frames(20);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_default_weapon_takes_the_first_card_and_the_others_stay_blank(bool pictures)
    {
        using var f = new LoadoutFixture(unlocked: 3, pictures: pictures);

        Assert.Equal([0], f.Loadout.selectedWeapons);
        Assert.True(f.Loadout.GetButton(0)!.Interactable);
        // In the case without pictures both sides are null, and the card must still work.
        Assert.Same(f.Definitions[0].weaponImage, f.Picture(0).Sprite);
        // The full magazine of Gun 0, as the fixture defines it.
        Assert.Equal("12", f.AmmoLabel(0).Text);
        Assert.True(f.IconShown(0));
        Assert.Equal([true, false, false, false], f.Loadout.ButtonsParent.Select(c => c.GetComponent<Image>()!.Enabled));
        // Three guns are unlocked, but owning one does not fill a card; it has to be picked first.
        for (var card = 1; card < 4; card++)
        {
            Assert.False(f.Loadout.GetButton(card)!.Interactable);
            Assert.Equal(string.Empty, f.AmmoLabel(card).Text);
            Assert.False(f.IconShown(card));
        }

        // Placed by the player, not picked: the continue button stays hidden.
        Assert.False(f.Loadout.continueBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_bar_is_built_whole_four_cards_named_by_index_after_a_first_child_that_is_not_a_card()
    {
        using var f = new LoadoutFixture();
        var loadout = f.Loadout;

        Assert.Equal(["0", "1", "2", "3"], loadout.ButtonsParent.Select(c => c.Name));
        Assert.Equal(loadout.ButtonsParent, loadout.loadoutCards);
        Assert.Equal(3, loadout.ChooseWeaponCards.Length);
        // The very same array, so a gun unlocked later in the shop data is seen by the bar.
        Assert.Same(f.Guns, loadout.shopItemsData);
        Assert.Equal(LoadoutBuilder.ContinueButtonName, loadout.continueBtn!.Owner.Name);
        for (var i = 0; i < 4; i++)
        {
            // LoadoutCardName is the name of the button inside the card, not of the card itself,
            // which is named by its bare index. Taps therefore go to the button.
            Assert.Equal(LoadoutBuilder.LoadoutCardName(i), loadout.GetButton(i)!.Owner.Name);
            Assert.NotNull(loadout.GetProgressBar(i)!.GetComponent<Image>());
            // The ammunition label must stay the first label in the card, where a search through
            // the children finds it.
            Assert.Same(f.AmmoLabel(i), f.Card(i).GetComponentInChildren<Label>(includeInactive: true));
        }

        // Every card and the choice window lie inside the 1280 x 720 screen; the bar sits in its lower left.
        f.Runtime.UI.Layout();
        var screen = new Hunker.Engine.UI.Rect(0f, 0f, 1280f, 720f);
        foreach (var card in loadout.ButtonsParent)
        {
            // Canvas Y grows upwards, unlike the screen's, so a top edge below 200 keeps the card
            // near the bottom.
            var rect = card.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"card {card.Name} at {rect}");
            Assert.True(rect.Max.X < 700f && rect.Max.Y < 200f, $"card {card.Name} at {rect}");
        }
    }

    [Fact]
    public void Tapping_a_filled_card_selects_it_and_puts_its_weapon_in_hand_with_its_own_ammunition_label()
    {
        using var f = new LoadoutFixture(unlocked: 3);
        // Which gun is offered depends on the draw, so it is read from the choice card before the
        // tap instead of being assumed.
        var weapon = f.Offers()[0];
        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(0)));
        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));

        Assert.True(f.Click(LoadoutBuilder.LoadoutCardName(1)));

        Assert.Equal([false, true, false, false], f.Loadout.ButtonsParent.Select(c => c.GetComponent<Image>()!.Enabled));
        Assert.Equal(weapon, f.Shoot.selectedWeapon);
        Assert.Equal(1, f.Shoot.selectedWeaponBtnIndex);
        Assert.Same(f.AmmoLabel(1), f.Loadout.ammoCountText);
        f.Loadout.UpdateAmmoCount(7);
        Assert.Equal("7", f.AmmoLabel(1).Text);
        // The count goes only to the label of the selected card; card 0 keeps its own 12.
        Assert.Equal("12", f.AmmoLabel(0).Text);

        // An empty card cannot be tapped; nor can a card whose name is not its index.
        Assert.False(f.Click(LoadoutBuilder.LoadoutCardName(2)));
        f.Card(0).Name = "first";
        // The tap reaches the button and reports true, but the card's index is read from its name,
        // and "first" is not a number. Hand and highlight stay with card 1.
        Assert.True(f.Click(LoadoutBuilder.LoadoutCardName(0)));
        Assert.Equal(weapon, f.Shoot.selectedWeapon);
        Assert.Equal([false, true, false, false], f.Loadout.ButtonsParent.Select(c => c.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void A_two_second_reload_is_half_drained_after_one_second_stands_still_while_paused_and_then_frees_the_card()
    {
        using var f = new LoadoutFixture(unlocked: 2);
        Assert.True(f.Click(LoadoutBuilder.ChoiceCardName(0)));
        Assert.True(f.Click(LoadoutBuilder.ContinueButtonName));
        var bar = f.Loadout.GetProgressBar(1)!.GetComponent<Image>()!;

        f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(1, 2f));
        // Checked before any frame is stepped: starting the routine runs its first part at once,
        // so the card is locked and the bar full straight away.
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(f.Click(LoadoutBuilder.LoadoutCardName(1)));

        // 60 of the 120 frames, so half the bar is left.
        f.Frames(60);
        Assert.InRange(bar.FillAmount, 0.47f, 0.53f);

        f.Runtime.Time.TimeScale = 0f;
        var paused = bar.FillAmount;
        f.Frames(90);
        Assert.Equal(paused, bar.FillAmount);
        Assert.False(f.Loadout.GetButton(1)!.Enabled);

        f.Runtime.Time.TimeScale = 1f;
        // The remaining 60 frames and two to spare for rounding.
        f.Frames(62);
        Assert.False(bar.Owner.ActiveSelf);
        Assert.True(f.Click(LoadoutBuilder.LoadoutCardName(1)));
    }

    [Fact]
    public void The_next_level_frees_every_reloading_card_at_once_and_later_reloads_run_their_full_time()
    {
        using var f = new LoadoutFixture(unlocked: 2);
        f.Click(LoadoutBuilder.ChoiceCardName(0));
        f.Click(LoadoutBuilder.ContinueButtonName);
        f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(0, 3f));
        f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(1, 3f));
        f.Frames(10);

        // Invoked directly, without the fixture's NextLevel and its extra frame, so the cards have
        // to be free when the call returns.
        f.Hub.OnNextLevel.Invoke();

        Assert.All([0, 1], card =>
        {
            Assert.True(f.Loadout.GetButton(card)!.Enabled);
            Assert.False(f.Loadout.GetProgressBar(card)!.ActiveSelf);
        });
        // Both 3 second routines were only 10 frames in, and must not lock their cards again on
        // the frames that follow.
        f.Frames(10);
        Assert.True(f.Loadout.GetButton(0)!.Enabled);
        Assert.True(f.Loadout.GetButton(1)!.Enabled);

        // A level that starts with no reload running: a second later the stop is lifted all the same, so a new
        // reload runs to its end.
        f.Frames(200);
        f.Hub.OnNextLevel.Invoke();
        f.Frames(70);
        f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(0, 0.5f));
        // The new reload takes 30 frames: after 20 the card must still be locked, after 40 it is
        // free. A stop still in force would have freed it early.
        f.Frames(20);
        Assert.False(f.Loadout.GetButton(0)!.Enabled);
        f.Frames(20);
        Assert.True(f.Loadout.GetButton(0)!.Enabled);
    }

    [Fact]
    public void The_next_level_shows_the_full_magazine_on_every_card_not_the_count_it_was_put_away_with()
    {
        using var f = new LoadoutFixture(unlocked: 2);
        f.Click(LoadoutBuilder.ChoiceCardName(0));
        f.Click(LoadoutBuilder.ContinueButtonName);
        f.Click(LoadoutBuilder.LoadoutCardName(1));
        f.Loadout.UpdateAmmoCount(17); // shots fired with the gun of card 1
        // Putting the gun away leaves its label at 17, which is the stale count the next level has
        // to replace.
        f.Click(LoadoutBuilder.LoadoutCardName(0));
        Assert.Equal("17", f.AmmoLabel(1).Text);

        f.NextLevel();

        // Full magazines again: 30 for Gun 1 and 12 for Gun 0, while the empty card 2 still shows
        // no icon.
        Assert.Equal("30", f.AmmoLabel(1).Text);
        Assert.Equal("12", f.AmmoLabel(0).Text);
        Assert.True(f.IconShown(0) && f.IconShown(1));
        Assert.False(f.IconShown(2));
    }

    [Fact]
    public void A_revive_frees_a_card_whose_reload_ended_with_the_players_death()
    {
        using var f = new LoadoutFixture(unlocked: 1);
        f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(0, 1f));
        f.Frames(5);

        // Switching the player's object off ends the routines running on it. Even after 120
        // frames, twice the reload time, nothing has unlocked the card.
        f.Shoot.Owner.SetActive(false);
        f.Frames(120);
        Assert.False(f.Loadout.GetButton(0)!.Enabled);
        Assert.True(f.Loadout.GetProgressBar(0)!.ActiveSelf);

        // The player's object is still off here, so the bar itself must free the card, within this
        // call.
        f.Hub.OnContinueGameAfterAd.Invoke();

        Assert.True(f.Loadout.GetButton(0)!.Enabled);
        Assert.False(f.Loadout.GetProgressBar(0)!.ActiveSelf);
    }

    [Fact]
    public void Card_taps_ammunition_updates_and_reloads_allocate_nothing_once_warm()
    {
        using var f = new LoadoutFixture(unlocked: 2);
        f.Click(LoadoutBuilder.ChoiceCardName(0));
        f.Click(LoadoutBuilder.ContinueButtonName);
        var card = LoadoutBuilder.LoadoutCardName(1);

        // The cycle has to leave the bar as it found it, so that it can be repeated and measured.
        ThreadAllocations.AssertNone(() => Cycle(f, card));

        static void Cycle(LoadoutFixture f, string card)
        {
            Assert.True(f.Click(card));
            for (var ammo = 30; ammo >= 0; ammo--)
            {
                f.Loadout.UpdateAmmoCount(ammo);
            }

            // The reload takes 18 frames and 30 are stepped below, so the card accepts the tap
            // that opens the next cycle.
            f.Shoot.StartRoutine(f.Loadout.ReloadWeapon(1, 0.3f));
            f.Loadout.SetSelectionUI(0);
            // Covers the refused tap as well, since the card is locked while it reloads.
            Assert.False(f.Click(card));
            f.Frames(30);
        }
    }

    /// <summary>
    /// An empty component that only serves as the owner of the reload routines, so the bare bar
    /// needs no fire control.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _runtime.Step(Step);
        }
    }
}
