/*
 * Checks how input bindings are parsed, stored and written back, with no device or runtime
 * involved. Text becomes sources through TryParse, sources go into an InputMap as defaults or as
 * an override that hides them, and Format or ToString turns them back into text. Tests that need a
 * map create their own, so no bindings carry over between tests. The last test covers the helpers
 * that name actions and convert between weapon slots and actions.
 */
using Hunker.Engine.Input;

namespace Hunker.Engine.Tests.Input;

/// <summary>Bindings as data: the two layers and the text form a stored override is kept in.</summary>
public sealed class InputMapTests
{
    /// <summary>
    /// Kind and name are matched without regard to case or surrounding blanks, so " KEY : escape "
    /// is written back as "key:Escape". Digit7 and 7 are two spellings of one key, and the shorter
    /// one is written.
    /// </summary>
    [Theory]
    [InlineData("key:Space", "key:Space", "Space")]
    [InlineData(" KEY : escape ", "key:Escape", "Esc")]
    [InlineData("key:7", "key:7", "7")]
    [InlineData("key:Digit7", "key:7", "7")]
    [InlineData("key:KeypadEnter", "key:KeypadEnter", "Keypad Enter")]
    [InlineData("pad:South", "pad:South", "A")]
    [InlineData("pad:rightshoulder", "pad:RightShoulder", "RB")]
    [InlineData("axis:LeftY-", "axis:LeftY-", "Left stick up")]
    [InlineData("axis:RightTrigger+", "axis:RightTrigger+", "RT")]
    public void A_control_reads_from_its_text_form_and_writes_it_back(string text, string written, string shown)
    {
        Assert.True(InputSource.TryParse(text, out var source));
        Assert.Equal(written, source.ToString());
        Assert.Equal(shown, source.DisplayName);
        // The written form must parse to an equal source, or a stored override would come back as
        // a different control.
        Assert.True(InputSource.TryParse(source.ToString(), out var again));
        Assert.Equal(source, again);
    }

    /// <summary>
    /// A bare number does not stand for an enum value: key:65 and pad:7 fail, although key:7 above
    /// is the digit key. An axis needs its direction sign, and None is refused as a control.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Space")]
    [InlineData("key:")]
    [InlineData("key:65")]
    [InlineData("key:None")]
    [InlineData("key:Hyper")]
    [InlineData("pad:7")]
    [InlineData("pad:None")]
    [InlineData("axis:LeftY")]
    [InlineData("axis:LeftZ+")]
    [InlineData("mouse:Left")]
    public void Anything_else_is_not_a_control(string text) => Assert.False(InputSource.TryParse(text, out _));

    [Fact]
    public void An_override_replaces_the_defaults_until_it_is_cleared()
    {
        var map = new InputMap();
        var space = InputSource.Of(Key.Space);
        var a = InputSource.Of(GamepadButton.South);
        var f = InputSource.Of(Key.F);
        // Space is repeated and the last source is empty; the map drops both and keeps the other
        // two in the order given.
        map.SetDefaults(InputAction.Fire, space, a, space, default);
        Assert.Equal([space, a], map.Get(InputAction.Fire).ToArray());
        var version = map.Version;

        map.Override(InputAction.Fire, f);
        Assert.True(map.IsOverridden(InputAction.Fire));
        Assert.Equal([f], map.Get(InputAction.Fire).ToArray());
        Assert.Equal([space, a], map.GetDefaults(InputAction.Fire).ToArray());
        Assert.True(map.Version > version);

        // An empty override unbinds the action.
        map.Override(InputAction.Pause);
        Assert.True(map.Get(InputAction.Pause).IsEmpty);

        Assert.True(map.ClearOverride(InputAction.Fire));
        // The second call returns false because no override is left on the action.
        Assert.False(map.ClearOverride(InputAction.Fire));
        Assert.Equal([space, a], map.Get(InputAction.Fire).ToArray());
        // Fire is already cleared, so this removes the empty override that Pause still holds.
        map.ClearOverrides();
        Assert.False(map.IsOverridden(InputAction.Pause));
    }

    [Fact]
    public void A_table_of_defaults_sets_every_action_and_the_actions_of_a_control_can_be_found()
    {
        var map = new InputMap();
        var esc = InputSource.Of(Key.Escape);
        // Confirm is bound first and left out of the table, which shows that a table replaces the
        // defaults as a whole instead of merging with them.
        map.SetDefaults(InputAction.Confirm, InputSource.Of(Key.Enter));
        map.SetDefaults(new Dictionary<InputAction, InputSource[]>
        {
            [InputAction.Pause] = [esc],
            [InputAction.Back] = [esc, InputSource.Of(Key.Backspace)],
        });

        Assert.True(map.Get(InputAction.Confirm).IsEmpty);
        var actions = new List<InputAction>();
        map.FindActions(esc, actions);
        Assert.Equal([InputAction.Pause, InputAction.Back], actions);
        Assert.True(map.IsBound(InputAction.Back, InputSource.Of(Key.Backspace)));
        Assert.Equal("key:Escape, key:Backspace", map.Format(InputAction.Back));
    }

    [Fact]
    public void A_list_in_its_text_form_reads_whole_or_not_at_all()
    {
        // One list serves three calls, so a call must replace what it holds: blank text gives an
        // empty list, and a bad entry leaves it empty even though key:Space before it was
        // readable.
        var list = new List<InputSource>();
        Assert.True(InputMap.TryParse("key:Space, pad:South,key:Space", list, out var error));
        Assert.Null(error);
        Assert.Equal("key:Space, pad:South", InputMap.Format(list.ToArray()));

        Assert.True(InputMap.TryParse("  ", list, out _));
        Assert.Empty(list);

        Assert.False(InputMap.TryParse("key:Space, pad:Banana", list, out error));
        Assert.Empty(list);
        // The message quotes the entry that failed, not the whole text.
        Assert.Contains("'pad:Banana'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_action_has_a_name_to_show_and_weapon_slots_map_both_ways()
    {
        // The cast relies on the actions being numbered from 0 without gaps up to Count.
        for (var i = 0; i < InputActions.Count; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(InputActions.DisplayName((InputAction)i)));
        }

        Assert.Equal(InputAction.Weapon4, InputActions.Weapon(4));
        Assert.Equal(9, InputActions.WeaponSlot(InputAction.Weapon9));
        // Slot numbers match the numbers in the action names, which leaves 0 as the answer for an
        // action that is no weapon slot.
        Assert.Equal(0, InputActions.WeaponSlot(InputAction.Fire));
        Assert.Equal("Weapon 3", InputActions.DisplayName(InputAction.Weapon3));
        Assert.Throws<ArgumentOutOfRangeException>(() => InputActions.Weapon(10));
    }
}
