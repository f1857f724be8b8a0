/*
 * Checks InputSetup.Defaults, the table that maps an action to the controls that trigger it. Two
 * tests read the table alone, for clashes and for gaps; the third loads the gameplay scene and
 * matches the UI's bindings against the widgets found there.
 */
using Hunker.Engine.Input;
using Hunker.Game.Core;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

public sealed class InputSetupTests
{
    // Actions that can apply at the same moment; one control must not serve two of a group. The window's actions
    // apply at every moment.
    private static readonly InputAction[][] Groups =
    [
        [InputAction.Fire, InputAction.Weapon1, InputAction.Weapon2, InputAction.Weapon3, InputAction.Weapon4, InputAction.Weapon5,
            InputAction.Weapon6, InputAction.Weapon7, InputAction.Weapon8, InputAction.Weapon9, InputAction.NextWeapon, InputAction.PreviousWeapon, InputAction.Pause],
        [InputAction.Confirm, InputAction.Back, InputAction.NavigateUp, InputAction.NavigateDown, InputAction.NavigateLeft, InputAction.NavigateRight,
            InputAction.FocusNext, InputAction.FocusPrevious],
    ];

    private static readonly InputAction[] WindowActions = [InputAction.Fullscreen, InputAction.Screenshot];

    [Fact]
    public void No_control_serves_two_actions_that_can_apply_at_once_and_the_window_s_keys_serve_nothing_else()
    {
        var defaults = InputSetup.Defaults;
        foreach (var group in Groups)
        {
            // An action without an entry adds no sources here. One control shared by two actions
            // makes the distinct count smaller, for example 12 against 13, and so does a control
            // listed twice for one action.
            var sources = group.SelectMany(a => defaults.GetValueOrDefault(a, [])).ToList();
            Assert.True(sources.Count == sources.Distinct().Count(), "a control serves two actions of: " + string.Join(", ", group));
        }

        // The indexer throws if a window action has no entry, so both must be in the table.
        var window = WindowActions.SelectMany(a => defaults[a]).ToHashSet();
        var others = defaults.Where(d => !WindowActions.Contains(d.Key)).SelectMany(d => d.Value);
        Assert.DoesNotContain(others, window.Contains);
    }

    [Fact]
    public void Every_action_has_a_key_and_every_action_of_play_and_menus_a_gamepad_control()
    {
        var defaults = InputSetup.Defaults;
        for (var i = 0; i < InputActions.Count; i++)
        {
            var action = (InputAction)i;
            var sources = defaults.GetValueOrDefault(action, []);
            // FocusPrevious is excused from having a key, but not from the gamepad check below.
            if (action != InputAction.FocusPrevious)
            {
                Assert.Contains(sources, s => s.Kind == InputSourceKind.Key);
            }

            // Window actions and weapon slots above 4 may go without a gamepad control.
            var padless = WindowActions.Contains(action) || InputActions.WeaponSlot(action) > 4;
            Assert.True(padless || sources.Any(s => s.IsGamepad), $"{action} has no gamepad control");
        }
    }

    [Fact]
    public void The_in_level_actions_press_widgets_the_gameplay_scene_has()
    {
        using var game = new GameHarness();
        game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, 0);
        game.Load(GameScenes.GameplayIndex);
        var bindings = game.Runtime.UI.Bindings;
        var bound = new List<string>();
        for (var i = 0; i < InputActions.Count; i++)
        {
            // A binding counts only if its widget exists in this scene, which leaves out actions
            // bound to widgets of other screens.
            if (bindings.TryGet((InputAction)i, out var kind, out var widget, out _) && game.Runtime.UI.Find(widget) is not null)
            {
                bound.Add($"{(InputAction)i} {kind}");
            }
        }

        // The loop goes by action number, so the expected list must keep the enum's order.
        Assert.Equal(["Fire Hold", "Weapon1 Tap", "Weapon2 Tap", "Weapon3 Tap", "Weapon4 Tap", "Pause Tap"], bound);
    }
}
