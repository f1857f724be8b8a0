using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Hud;

namespace Hunker.Game.Tests.Hud;

public sealed class LoadoutUITests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });
    private readonly LoadoutUI _loadout;
    private readonly Component _runner;

    public LoadoutUITests()
    {
        LoadoutUI.Instance = null;
        var bar = _runtime.CreateObject("Loadout Bar");
        _runtime.CreateObject("Caption", bar.Transform);
        var cards = new SceneObject[2];
        for (var i = 0; i < cards.Length; i++)
        {
            var card = _runtime.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Transform);
            card.AddComponent<Image>();
            _runtime.CreateObject("Face", card.Transform).AddComponent<Button>().Interactable = false;
            _runtime.CreateObject(LoadoutUI.AmmoCountName, card.Transform).AddComponent<Label>();
            var reload = _runtime.CreateObject(LoadoutUI.ReloadAnimationName, card.Transform);
            reload.AddComponent<Image>();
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

        Assert.Equal([false, true], _loadout.ButtonsParent.Select(c => c.GetComponent<Image>()!.Enabled));
    }

    [Fact]
    public void Weapons_are_recorded_while_a_card_is_free_and_the_ammunition_label_shows_the_count()
    {
        _loadout.SelectWeapon(0, false);
        _loadout.SelectWeapon(3, true);
        _loadout.SelectWeapon(4, true);
        Assert.Equal([0, 3], _loadout.selectedWeapons);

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

        Frames(30);
        var half = bar.GetComponent<Image>()!.FillAmount;
        Assert.InRange(half, 0.4f, 0.6f);

        _runtime.Time.TimeScale = 0f;
        Frames(120);
        Assert.Equal(half, bar.GetComponent<Image>()!.FillAmount);
        Assert.False(button.Enabled);

        _runtime.Time.TimeScale = 1f;
        Frames(40);
        Assert.True(button.Enabled);
        Assert.False(bar.ActiveSelf);
        Assert.True(_loadout.GetButton(0)!.Enabled);
    }

    [Fact]
    public void A_cards_display_runs_again_after_it_finished_and_after_its_routine_was_stopped()
    {
        var button = _loadout.GetButton(0)!;
        var first = _loadout.ReloadWeapon(0, 0.2f);
        _runner.StartRoutine(first);
        Frames(30);
        Assert.True(button.Enabled);

        var stopped = _runner.StartRoutine(_loadout.ReloadWeapon(0, 5f));
        Frames(5);
        _runner.StopRoutine(stopped);
        Frames(5);
        Assert.False(button.Enabled);

        var again = _loadout.ReloadWeapon(0, 0.2f);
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

        var second = _loadout.ReloadWeapon(1, 0.1f);

        Assert.NotSame(running, second);
    }

    [Fact]
    public void Looking_up_a_card_that_does_not_exist_finds_nothing_and_a_reload_of_it_ends_quietly()
    {
        Assert.Null(_loadout.GetButton(5));
        Assert.Null(_loadout.GetProgressBar(-1));

        _runner.StartRoutine(_loadout.ReloadWeapon(5, 0.1f));
        Frames(20);
    }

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
