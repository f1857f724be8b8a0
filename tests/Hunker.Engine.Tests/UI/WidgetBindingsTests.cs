/*
 * Drives the bindings from key to widget: a test changes a key on the input devices, steps the
 * runtime so that the frame acts on it, then reads what the HUD's widgets wrote to the shared log.
 * The constructor binds Fire as a hold and Weapon1 as a tap, and single tests replace or remove
 * those bindings. xUnit creates the class anew for each test, so runtime, log and HUD start fresh.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

/// <summary>Actions that press widgets by name, as a finger would.</summary>
public sealed class WidgetBindingsTests : IDisposable
{
    private readonly GameRuntime _rt = NewRuntime();
    private readonly List<string> _log = [];
    private readonly Canvas _hud;

    public WidgetBindingsTests()
    {
        MenuKeys.Install(_rt);
        _rt.Input.Map.SetDefaults(InputAction.Weapon1, InputSource.Of(Key.Digit1));
        _hud = Canvas(_rt, "HUD");
        // Carries both a handler, which logs down and up separately, and a Button, whose IsPressed
        // shows the held state. Card and Spare log only completed clicks.
        HandlerBox(_hud, "Fire", 1000f, 100f, 200f, 200f, _log).Owner.AddComponent<Button>();
        ButtonBox(_hud, "Card", 100f, 100f, 100f, 100f).onClick.AddListener(() => _log.Add("Card"));
        ButtonBox(_hud, "Spare", 300f, 100f, 100f, 100f).onClick.AddListener(() => _log.Add("Spare"));
        _rt.UI.Bindings.BindHold(InputAction.Fire, "Fire");
        _rt.UI.Bindings.BindTap(InputAction.Weapon1, "Card", "Spare");
    }

    private InputDevices Devices => _rt.Input.Devices;

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_hold_presses_while_the_action_is_down_and_keeps_trying_until_its_widget_shows()
    {
        var fire = _rt.UI.Find("Fire")!;
        fire.SetActive(false);
        Devices.SetKey(Key.Space, true);
        Frames(2);
        Assert.Empty(_log);

        // The key has stayed down since before the widget showed, so the press must come from the
        // held state and not from a new key event. Two frames still log a single down.
        fire.SetActive(true);
        Frames(2);
        Assert.Equal(["Fire down"], _log);
        Assert.True(fire.GetComponent<Button>()!.IsPressed);

        Devices.SetKey(Key.Space, false);
        Frames(1);
        Assert.Equal(["Fire down", "Fire up"], _log);

        // A tap shorter than a frame is a press and a release in that frame.
        Devices.TapKey(Key.Space);
        Frames(1);
        Assert.Equal(["Fire down", "Fire up", "Fire down", "Fire up"], _log);
    }

    [Fact]
    public void A_toggle_holds_from_one_press_to_the_next_or_until_its_widget_goes()
    {
        // Takes the place of the constructor's hold on the same action; with the hold still
        // active, the first tap would also log an up.
        _rt.UI.Bindings.BindToggle(InputAction.Fire, "Fire");
        Tap(Key.Space);
        Frames(10);
        Assert.Equal(["Fire down"], _log);
        Tap(Key.Space);
        Assert.Equal(["Fire down", "Fire up"], _log);

        Tap(Key.Space);
        _rt.UI.Find("Fire")!.SetActive(false);
        // The release arrives with the next frame, although the widget is already inactive.
        Frames(1);
        Assert.Equal(["Fire down", "Fire up", "Fire down", "Fire up"], _log);

        // Let go by its widget's going, the next press holds again once the widget is back.
        _rt.UI.Find("Fire")!.SetActive(true);
        Tap(Key.Space);
        Assert.Equal(["Fire down", "Fire up", "Fire down", "Fire up", "Fire down"], _log);
    }

    [Fact]
    public void A_tap_clicks_its_widget_or_else_its_fallback_and_does_nothing_under_a_menu()
    {
        Tap(Key.Digit1);
        _rt.UI.Find("Card")!.GetComponent<Button>()!.Interactable = false;
        Tap(Key.Digit1);
        Assert.Equal(["Card", "Spare"], _log);

        var menu = ImageBox(Canvas(_rt, "Menu", sortOrder: 3), "Small Menu", 600f, 600f, 50f, 50f);
        // The 50×50 menu covers neither Card nor Spare, so it is the FocusScope on the higher
        // canvas that stops the tap, even though Spare could still be clicked. The frame that
        // follows lets the scope take effect first.
        menu.Owner.AddComponent<FocusScope>();
        Frames(1);
        Tap(Key.Digit1);
        Assert.Equal(["Card", "Spare"], _log);
    }

    [Fact]
    public void Rebinding_a_held_action_lets_go_of_its_widget_and_focus_loss_releases_it()
    {
        Devices.SetKey(Key.Space, true);
        Frames(1);
        _rt.UI.Bindings.BindHold(InputAction.Fire, "Card");
        // Space is still down, so one frame both releases Fire and presses Card without a new key
        // press. Card logs nothing yet, because a click needs the release.
        Frames(1);
        Assert.Equal(["Fire down", "Fire up"], _log);
        Assert.True(_rt.UI.Find("Card")!.GetComponent<Button>()!.IsPressed);

        Devices.ReleaseAll();
        Frames(1);
        Assert.False(_rt.UI.Find("Card")!.GetComponent<Button>()!.IsPressed);
        // Letting go through ReleaseAll counts as an ordinary release, so Card's click completes.
        Assert.Equal(["Fire down", "Fire up", "Card"], _log);
        Assert.True(_rt.UI.Bindings.Unbind(InputAction.Fire));
        // Only the Weapon1 tap remains, which also shows that rebinding Fire replaced its entry
        // and did not add a second.
        Assert.Equal(1, _rt.UI.Bindings.Count);
    }

    private void Tap(Key key)
    {
        Devices.TapKey(key);
        Frames(1);
    }

    private void Frames(int n) => _rt.StepFrames(n);
}
