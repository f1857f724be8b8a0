/*
 * Drives keyboard focus through whole frames: a key is tapped, the runtime steps once, and the
 * test reads which control has the focus and which buttons were clicked. The constructor builds
 * the same menu for each test and steps once, so tests begin with the focus on B. Further canvases
 * are added by single tests to check which scope holds the keys. After a change to a control or a
 * scope the runtime must step before the focus is read, since it settles during the frame.
 */
using System.Text.Json;
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

/// <summary>
/// A menu worked with the keys alone. Its buttons, in canvas units (y up), in hierarchy order:
/// <code>
///   A (100,500)  B (400,500)  C (700,500)     each 200×80
///   D (100,300)  E (400,300)
///   Wide (100,100), 800×80
/// </code>
/// </summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the runtime, the click log
    /// and the buttons are never shared between cases.
    /// </summary>
    private readonly GameRuntime _rt = NewRuntime();
    /// <summary>
    /// Names of the clicked buttons in click order; an empty list proves that keys only moved the
    /// focus.
    /// </summary>
    private readonly List<string> _clicks = [];
    private readonly Dictionary<string, Button> _buttons = [];

    public FocusNavigationTests()
    {
        MenuKeys.Install(_rt);
        // Order 1 puts the menu above the HUD canvases that tests add with the default order.
        var canvas = Canvas(_rt, "Menu Canvas", sortOrder: 1);
        Menu = ImageBox(canvas, "Menu", 0f, 0f, 1280f, 720f).Owner.AddComponent<FocusScope>();
        foreach (var (name, x, y, w) in new[] { ("A", 100f, 500f, 200f), ("B", 400f, 500f, 200f), ("C", 700f, 500f, 200f), ("D", 100f, 300f, 200f), ("E", 400f, 300f, 200f), ("Wide", 100f, 100f, 800f) })
        {
            _buttons[name] = ButtonBox(Menu, name, x, y, w, 80f, _clicks);
        }

        // B is not the first control, so starting on it shows that DefaultFocus is obeyed.
        Menu.DefaultFocus = _buttons["B"];
        _rt.Step(TestRuntime.Dt);
    }

    private FocusScope Menu { get; }

    private string? Focused => _rt.UI.Focus.Current?.Name;

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Down from C reaches Wide although E's row is closer: Wide spans x 100 to 900 and lies under
    /// C, while E ends at 600. Up from Wide picks E, since both are centred on x 500. Where nothing
    /// lies in the direction, the focus stays put and does not wrap.
    /// </summary>
    [Theory]
    [InlineData("B", Key.Right, "C")]
    [InlineData("B", Key.Left, "A")]
    [InlineData("B", Key.Down, "E")]
    [InlineData("A", Key.Down, "D")]
    [InlineData("C", Key.Down, "Wide")]
    [InlineData("C", Key.Right, "C")]
    [InlineData("E", Key.Right, "C")]
    [InlineData("E", Key.Up, "B")]
    [InlineData("D", Key.Down, "Wide")]
    [InlineData("Wide", Key.Up, "E")]
    [InlineData("Wide", Key.Down, "Wide")]
    [InlineData("A", Key.Left, "A")]
    [InlineData("Wide", Key.Right, "Wide")]
    public void The_arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string expected)
    {
        Assert.Equal("B", Focused);
        // The start is set directly, so a case does not depend on the arrows that would lead
        // there.
        Assert.True(Menu.Focus(_buttons[from]));
        Tap(key);
        Assert.Equal(expected, Focused);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("button disabled")]
    [InlineData("not navigable")]
    [InlineData("hidden")]
    [InlineData("covered")]
    public void Controls_that_cannot_be_pressed_are_passed_over(string why)
    {
        var b = _buttons["B"];
        switch (why)
        {
            case "not interactable":
                b.Interactable = false;
                break;
            case "button disabled":
                b.Enabled = false;
                break;
            case "not navigable":
                b.Navigable = false;
                break;
            case "hidden":
                b.Owner.SetActive(false);
                break;
            case "covered":
                // The sticker spans 450 to 550 by 520 to 560 and so hides B's centre at (500,540),
                // though B's edges stay visible.
                ImageBox(Menu, "Sticker", 450f, 520f, 100f, 40f);
                break;
        }

        // Forgets the present choice, so that the next step has to pick a control afresh.
        Menu.ResetFocus();
        _rt.Step(TestRuntime.Dt);

        // The default cannot be pressed, so the first control that can takes the focus; B is jumped over.
        Assert.Equal("A", Focused);
        Tap(Key.Right);
        Assert.Equal("C", Focused);
        // Tab follows the hierarchy and not the position, so D comes after C.
        Tap(Key.Tab);
        Assert.Equal("D", Focused);
    }

    [Fact]
    public void Tab_walks_the_controls_in_order_and_wraps_and_shift_tab_walks_back()
    {
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }

        // Six taps from B visit all six controls and end on B again.
        Assert.Equal(["C", "D", "E", "Wide", "A", "B"], seen);
        // Shift stays down for both taps, which go from B to A and then wrap to Wide.
        _rt.Input.Devices.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("Wide", Focused);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_and_back_presses_the_scope_s_back_button_which_takes_the_key()
    {
        var gameClicks = 0;
        // This button stands for the game under the menu and counts separately, so a key that
        // leaks through the scope shows up here.
        ButtonBox(Canvas(_rt, "HUD"), "Pause Button", 0f, 0f, 50f, 50f).onClick.AddListener(() => gameClicks++);
        _rt.UI.Bindings.BindTap(InputAction.Pause, "Pause Button");
        Menu.BackButton = _buttons["Wide"];

        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Equal(["B", "Wide"], _clicks);
        Assert.Equal(0, gameClicks);
        // Pressing the back button by key also moves the focus to it.
        Assert.Equal("Wide", Focused);

        // With no menu up, Esc is the pause it is also bound to.
        Menu.Owner.SetActive(false);
        _rt.Step(TestRuntime.Dt);
        Assert.Null(_rt.UI.Focus.ActiveScope);
        Tap(Key.Escape);
        // With no scope active Enter has nothing to click, so both click records stay as Esc left
        // them.
        Tap(Key.Enter);
        Assert.Equal(1, gameClicks);
        Assert.Equal(["B", "Wide"], _clicks);
    }

    [Fact]
    public void The_scope_drawn_on_top_holds_the_keyboard_and_the_one_beneath_keeps_its_focus_for_when_it_comes_back()
    {
        Tap(Key.Down);
        Assert.Equal("E", Focused);

        var dialogCanvas = Canvas(_rt, "Dialog Canvas", sortOrder: 5);
        var dialog = ImageBox(dialogCanvas, "Dialog", 0f, 0f, 1280f, 720f);
        var dialogScope = dialog.Owner.AddComponent<FocusScope>();
        var yes = ButtonBox(dialog, "Yes", 400f, 300f, 200f, 80f, _clicks);
        var no = ButtonBox(dialog, "No", 700f, 300f, 200f, 80f, _clicks);
        // No is second in the hierarchy, so landing on it must come from DefaultFocus.
        dialogScope.DefaultFocus = no;
        dialogScope.BackButton = no;
        _rt.Step(TestRuntime.Dt);
        Assert.Same(dialogScope, _rt.UI.Focus.ActiveScope);
        Assert.Equal("No", Focused);
        Tap(Key.Left);
        Assert.Equal("Yes", Focused);

        dialog.Owner.SetActive(false);
        _rt.Step(TestRuntime.Dt);
        Assert.Same(Menu, _rt.UI.Focus.ActiveScope);
        // The menu's scope kept E while it was covered, and did not fall back to its default B.
        Assert.Equal("E", Focused);

        // Shown again, the dialog starts over at its default; a canvas switched off hides its scope the same way.
        dialog.Owner.SetActive(true);
        _rt.Step(TestRuntime.Dt);
        Assert.Equal("No", Focused);
        Tap(Key.Left);
        dialogCanvas.Enabled = false;
        _rt.Step(TestRuntime.Dt);
        Assert.Equal("E", Focused);
        dialogCanvas.Enabled = true;
        _rt.Step(TestRuntime.Dt);
        Assert.Equal("No", Focused);
        Assert.Empty(_clicks);
        _ = yes;
    }

    [Fact]
    public void A_focused_control_that_goes_hands_the_focus_to_the_nearest_one_and_an_empty_scope_still_holds_the_keys()
    {
        // Without a default, the replacement has to come from the position of the control that was
        // lost.
        Menu.DefaultFocus = null;
        Menu.Focus(_buttons["D"]);
        _buttons["D"].Interactable = false;
        _rt.Step(TestRuntime.Dt);
        // Measured between centres, A is 200 from D, E is 300 and Wide about 361.
        Assert.Equal("A", Focused);

        // A splash over the menu: nothing to press on it, and nothing under it is pressed.
        var splash = ImageBox(Canvas(_rt, "Splash Canvas", sortOrder: 9), "Splash", 0f, 0f, 1280f, 720f);
        splash.Owner.AddComponent<FocusScope>();
        ButtonBox(Canvas(_rt, "HUD"), "Pause Button", 0f, 0f, 50f, 50f, _clicks);
        _rt.UI.Bindings.BindTap(InputAction.Pause, "Pause Button");
        _rt.Step(TestRuntime.Dt);
        // The splash has no controls, so no control has the focus even though its scope is the
        // active one.
        Assert.Null(Focused);
        Tap(Key.Enter);
        Tap(Key.Right);
        // Esc is bound to the pause button, yet the empty scope takes the key and nothing is
        // clicked.
        Tap(Key.Escape);
        Assert.Empty(_clicks);

        splash.Owner.SetActive(false);
        _rt.Step(TestRuntime.Dt);
        Assert.Equal("A", Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_as_steps_of_its_value()
    {
        var track = ImageBox(Menu, "Volume", 400f, 620f, 400f, 40f);
        var slider = track.Owner.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        // One key step here is 10, a tenth of the range, so 50 goes to 60, 70 and back to 60, with
        // one event for each change.
        slider.WholeNumbers = true;
        slider.Value = 50f;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        _rt.Step(TestRuntime.Dt);

        Tap(Key.Up);
        Assert.Equal("Volume", Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal(60f, slider.Value);
        Assert.Equal([60f, 70f, 60f], heard);
        // Up and Down still leave the slider. B's centre is 100 to the side of the track's centre,
        // while C's is 200.
        Tap(Key.Down);
        Assert.Equal("B", Focused);
    }

    [Fact]
    public void The_dump_marks_the_focused_control_and_the_ring_frames_its_graphic()
    {
        // Half the canvas size in both directions, so canvas lengths are halved in the window.
        _rt.UI.SetScreenSize(640, 360);
        _rt.Step(TestRuntime.Dt);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            _rt.UI.WriteDump(writer);
        }

        var marked = new List<string>();
        Collect(JsonDocument.Parse(stream.ToArray()).RootElement, marked);
        Assert.Equal(["B"], marked);

        _buttons["B"].TargetGraphic!.CornerRadius = 10f;
        Assert.True(_rt.UI.Focus.TryGetHighlight(out var ring));
        // B is at (400,500) with size 200×80: x is 400 / 2 = 200, and y is (720 - 500 - 80) / 2 =
        // 70.
        Assert.Equal(new ScreenRect(200f, 70f, 100f, 40f), ring.Rect);
        // The radius is scaled as well, 10 / 2 = 5, and it is picked up without another step.
        Assert.Equal((5f, 2.5f, 2f), (ring.CornerRadius, ring.Gap, ring.Width));
        Assert.Equal("Menu Canvas", ring.Canvas.Name);

        // Walks the dump depth first and gathers the names of nodes that carry the focused
        // property. Where the property is present it must be true, and a node without a children
        // array would make the walk throw.
        static void Collect(JsonElement element, List<string> into)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (item.TryGetProperty("focused", out var focused))
                {
                    Assert.True(focused.GetBoolean());
                    into.Add(item.GetProperty("name").GetString()!);
                }

                Collect(item.GetProperty("children"), into);
            }
        }
    }

    /// <summary>
    /// Taps a key and runs the one frame in which it is handled, so the caller can check the
    /// outcome straight away.
    /// </summary>
    private void Tap(Key key)
    {
        _rt.Input.Devices.TapKey(key);
        _rt.Step(TestRuntime.Dt);
    }
}
