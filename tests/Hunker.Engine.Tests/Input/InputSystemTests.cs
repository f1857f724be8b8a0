/*
 * Drives the input system with scripted key, button and axis changes and checks what the actions
 * report. A test changes Devices, calls Step on the runtime to run one frame, then reads the
 * action state from Input; a device change shows in the actions after the next step. The
 * constructor sets the shared bindings on the runtime's own map. Fire and Confirm share the South
 * button there, which the test of consumed presses depends on.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Input;

/// <summary>Actions read from scripted devices, frame by frame.</summary>
public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so device state and overrides
    /// in this runtime do not leak from one test to the next; Dispose ends it.
    /// </summary>
    private readonly GameRuntime _rt = TestRuntime.Create();

    public InputSystemTests()
    {
        var map = _rt.Input.Map;
        // Fire has a key, a button and an axis, so a test can hold one of its controls while
        // another is released or consumed.
        map.SetDefaults(InputAction.Fire, InputSource.Of(Key.Space), InputSource.Of(GamepadButton.South), InputSource.Of(GamepadAxis.RightTrigger, positive: true));
        map.SetDefaults(InputAction.Confirm, InputSource.Of(Key.Enter), InputSource.Of(GamepadButton.South));
        // Up is the negative half of LeftY, so scripted pushes have to be negated to reach it.
        map.SetDefaults(InputAction.NavigateUp, InputSource.Of(Key.Up), InputSource.Of(GamepadAxis.LeftY, positive: false));
    }

    private InputDevices Devices => _rt.Input.Devices;

    private InputSystem Input => _rt.Input;

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_key_is_pressed_in_one_frame_down_while_held_and_released_in_the_frame_it_goes_up()
    {
        var seen = new List<string>();
        // Runs one frame and records Fire as three flags: P for pressed, D for down, R for
        // released, with a dash where a flag is off.
        void Frame()
        {
            _rt.Step(TestRuntime.Dt);
            seen.Add($"{(Input.WasPressed(InputAction.Fire) ? "P" : "-")}{(Input.IsDown(InputAction.Fire) ? "D" : "-")}{(Input.WasReleased(InputAction.Fire) ? "R" : "-")}");
        }

        Devices.SetKey(Key.Space, true);
        Frame();
        Frame();
        Devices.SetKey(Key.Space, false);
        Frame();
        Frame();

        // A tap shorter than a frame: pressed, never down, and a release nobody waits for.
        Devices.TapKey(Key.Space);
        Frame();
        Frame();

        // The press frame shows P and D together and the release frame shows R alone. The tap
        // gives P without D, and no R follows in the next frame.
        Assert.Equal(["PD-", "-D-", "--R", "---", "P--", "---"], seen);
    }

    [Fact]
    public void Gamepad_buttons_count_on_any_pad_and_a_disconnect_lets_go_of_them()
    {
        // Slots 0 and 2 leave a gap at 1, so the count of 2 has to come from the connected pads
        // and not from the highest slot.
        Devices.ConnectGamepad(0, "first");
        Devices.ConnectGamepad(2, "third");
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.GamepadConnectedThisFrame);
        Assert.Equal(2, Devices.ConnectedGamepads);

        Devices.SetGamepadButton(2, GamepadButton.South, true);
        _rt.Step(TestRuntime.Dt);
        // The connected mark lasts for a single frame, so this second step has already cleared it.
        Assert.False(Input.GamepadConnectedThisFrame);
        Assert.True(Input.WasPressed(InputAction.Fire));
        Assert.True(Input.LastUsedGamepad);

        // The script does not let go of South first. The disconnect itself has to release it, or
        // Fire would stay down with no pad left to end it.
        Devices.DisconnectGamepad(2);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.GamepadDisconnectedThisFrame);
        Assert.False(Input.IsDown(InputAction.Fire));
        Assert.True(Input.WasReleased(InputAction.Fire));

        // Nothing is reported for a pad that is not there; the keyboard takes over the last-used mark.
        Devices.SetGamepadButton(2, GamepadButton.South, true);
        Devices.TapKey(Key.Enter);
        _rt.Step(TestRuntime.Dt);
        Assert.False(Input.IsDown(InputAction.Fire));
        Assert.False(Input.LastUsedGamepad);
    }

    /// <summary>
    /// Press and release have separate thresholds. In the first row 0.6 presses, 0.4 keeps the
    /// action down, 0.3 lets go and 0.7 presses anew. The second row narrows the limits: 0.49 is
    /// too little and 0.5 is enough to press, while 0.36 still holds and 0.34 releases.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.6f, 0.4f, 0.3f, 0.7f }, "-,PD,D,-,PD")]
    [InlineData(new[] { 0.49f, 0.5f, 0.36f, 0.34f }, "-,PD,D,-")]
    public void An_axis_counts_past_the_press_threshold_and_lets_go_below_the_release_threshold(float[] pushes, string expected)
    {
        Devices.ConnectGamepad(1);
        var seen = new List<string>();
        foreach (var push in pushes)
        {
            // The same push goes to the negative half of the stick and to the trigger, so
            // NavigateUp and Fire must agree in every frame whichever direction an axis is bound
            // in.
            Devices.SetGamepadAxis(1, GamepadAxis.LeftY, -push);
            Devices.SetGamepadAxis(1, GamepadAxis.RightTrigger, push);
            _rt.Step(TestRuntime.Dt);
            Assert.Equal(Input.IsDown(InputAction.NavigateUp), Input.IsDown(InputAction.Fire));
            var state = (Input.WasPressed(InputAction.NavigateUp) ? "P" : string.Empty) + (Input.IsDown(InputAction.NavigateUp) ? "D" : string.Empty);
            seen.Add(state.Length == 0 ? "-" : state);
        }

        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_consumed_press_counts_for_no_action_until_its_control_is_let_go()
    {
        Devices.ConnectGamepad(0);
        Devices.SetGamepadButton(0, GamepadButton.South, true);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.WasPressed(InputAction.Confirm) && Input.WasPressed(InputAction.Fire));

        // Consuming works through the control and not just the named action: Confirm is consumed,
        // and Fire goes quiet as well because both were pressed by South.
        Input.Consume(InputAction.Confirm);
        Assert.False(Input.WasPressed(InputAction.Fire));
        Assert.False(Input.IsDown(InputAction.Fire));

        // Still held next frame: the A that confirmed a menu does not start firing.
        _rt.Step(TestRuntime.Dt);
        Assert.False(Input.IsDown(InputAction.Fire));

        // The trigger is another control: firing with it is not held back.
        Devices.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.IsDown(InputAction.Fire));
        // The trigger goes back to rest so that the checks below can be met by South alone.
        Devices.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0f);

        // The step between release and press lets the system see South up, which ends the consumed
        // hold. The press after it then counts as a new one.
        Devices.SetGamepadButton(0, GamepadButton.South, false);
        _rt.Step(TestRuntime.Dt);
        Devices.SetGamepadButton(0, GamepadButton.South, true);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.WasPressed(InputAction.Fire));
        Assert.True(Input.IsDown(InputAction.Fire));
    }

    [Fact]
    public void Releasing_everything_lets_go_of_held_keys_and_buttons()
    {
        Devices.ConnectGamepad(0);
        Devices.SetKey(Key.Space, true);
        Devices.SetGamepadButton(0, GamepadButton.South, true);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.IsDown(InputAction.Fire));

        // Space and South both hold Fire down, so the action is released only if both are let go.
        // The pad itself stays connected.
        Devices.ReleaseAll();
        _rt.Step(TestRuntime.Dt);
        Assert.False(Input.IsDown(InputAction.Fire));
        Assert.True(Input.WasReleased(InputAction.Fire));
        Assert.False(Devices.IsKeyDown(Key.Space));
        Assert.True(Devices.IsGamepadConnected(0));
    }

    [Fact]
    public void The_first_press_of_a_frame_is_offered_for_binding_and_a_rebound_action_follows_its_new_control()
    {
        Devices.ConnectGamepad(0);
        // Two controls go down in the same frame, the key first, to see which one is offered.
        Devices.TapKey(Key.K);
        Devices.SetGamepadButton(0, GamepadButton.West, true);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.TryGetPressedSource(out var first));
        Assert.Equal(InputSource.Of(Key.K), first);
        // Consuming the offered source uncovers the next one within the same frame, with no step
        // between.
        Input.Consume(first);
        Assert.True(Input.TryGetPressedSource(out var second));
        Assert.Equal(InputSource.Of(GamepadButton.West), second);

        // Held West was pressed before the override; it counts as down at once, but not as a new press.
        Input.Map.Override(InputAction.Fire, second);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.IsDown(InputAction.Fire));
        Assert.False(Input.WasPressed(InputAction.Fire));
        // Space is a default of Fire, but the override hides it, so pressing it gives no new
        // press. It stays held for the last check.
        Devices.SetKey(Key.Space, true);
        _rt.Step(TestRuntime.Dt);
        Assert.False(Input.WasPressed(InputAction.Fire));

        Input.Map.ClearOverride(InputAction.Fire);
        // West is let go while the defaults return, so Fire can be down only through Space, still
        // held from before. A held control is not a fresh press, hence no source is offered in
        // this frame.
        Devices.SetGamepadButton(0, GamepadButton.West, false);
        _rt.Step(TestRuntime.Dt);
        Assert.True(Input.IsDown(InputAction.Fire));
        Assert.False(Input.TryGetPressedSource(out _));
    }
}
