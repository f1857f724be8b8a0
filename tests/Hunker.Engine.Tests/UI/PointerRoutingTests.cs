/*
 * Checks which widget receives a press and what becomes of that press until it is released. Scenes
 * are small overlapping boxes, and the fixture's helpers write clicks and handler events into
 * lists that the tests compare in order. Presses come in by position through PointerDown,
 * PointerUp and Tap, or by widget name through Click, Hold and Release. A press belongs to the
 * widget it began on, so a release is judged against that widget and not only by where it happens.
 */
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The press at (50,50) lies inside both A, 0 to 100, and B, 25 to 125. B wins because it was
    /// made later and is drawn above A; the other scenes add something on top or take B out of the
    /// way.
    /// </summary>
    [Theory]
    [InlineData("overlap", "B")]
    [InlineData("child over parent", "Child")]
    [InlineData("not a raycast target", "A")]
    [InlineData("inactive", "A")]
    [InlineData("widget disabled", "A")]
    [InlineData("higher sort order created first", "Top")]
    [InlineData("equal sort order enabled later", "Later")]
    [InlineData("upper canvas disabled", "B")]
    [InlineData("label over a button", "B")]
    [InlineData("nothing there", null)]
    public void The_press_goes_to_the_topmost_widget_that_takes_the_pointer(string scene, string? expected)
    {
        using var rt = NewRuntime();
        var log = new List<string>();
        // Made before the main canvas on purpose, so that only its sort order can put it on top.
        Canvas? upper = null;
        if (scene == "higher sort order created first" || scene == "upper canvas disabled")
        {
            upper = Canvas(rt, "Upper", sortOrder: 1);
            HandlerBox(upper, "Top", 40f, 40f, 20f, 20f, log);
        }

        var canvas = Canvas(rt);
        HandlerBox(canvas, "A", 0f, 0f, 100f, 100f, log);
        var b = HandlerBox(canvas, "B", 25f, 25f, 100f, 100f, log);
        var press = At(50f, 50f);
        switch (scene)
        {
            case "child over parent":
                // Placed relative to B, so it spans 45 to 55 and contains the press.
                HandlerBox(b, "Child", 20f, 20f, 10f, 10f, log);
                break;
            case "not a raycast target":
                b.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "inactive":
                b.Owner.SetActive(false);
                break;
            case "widget disabled":
                // Only the image is switched off. The handler beside it is still enabled, but it
                // has no graphic left to be hit through.
                b.GetComponent<Image>()!.Enabled = false;
                break;
            case "equal sort order enabled later":
                HandlerBox(Canvas(rt, "Second"), "Later", 40f, 40f, 20f, 20f, log);
                break;
            case "upper canvas disabled":
                upper!.Enabled = false;
                break;
            case "label over a button":
                // The label covers all of B and is drawn above it, yet it does not take the
                // pointer, so B is still hit.
                Box(b, "Caption", 0f, 0f, 100f, 100f).Owner.AddComponent<Label>().Text = "Caption";
                break;
            case "nothing there":
                press = At(500f, 500f);
                break;
        }

        Assert.Equal(expected, rt.UI.Raycast(press)?.Name);
        rt.UI.PointerDown(press);
        // Just one handler hears the press, and it is the widget that Raycast named.
        Assert.Equal(expected is null ? [] : [expected + " down"], log);
    }

    /// <summary>
    /// Non-interactable and disabled differ only when nested. A button that is not interactable
    /// stops the press, so neither the outer button nor Under is clicked. A disabled button
    /// component is passed over on the way up, so Outer gets the click. An inactive object or an
    /// image that is no raycast target covers nothing, and the press falls through to Under.
    /// </summary>
    [Theory]
    [InlineData("clickable", new[] { "Over" }, ButtonVisualState.Normal)]
    [InlineData("not interactable", new string[0], ButtonVisualState.Disabled)]
    [InlineData("component disabled", new string[0], ButtonVisualState.Disabled)]
    [InlineData("object inactive", new[] { "Under" }, ButtonVisualState.Normal)]
    [InlineData("image not a raycast target", new[] { "Under" }, ButtonVisualState.Normal)]
    [InlineData("inner disabled in an outer button", new[] { "Outer" }, ButtonVisualState.Disabled)]
    [InlineData("inner not interactable in an outer button", new string[0], ButtonVisualState.Disabled)]
    public void Interactable_and_enabled_each_stop_the_click_and_the_widget_still_covers_what_is_under_it(string scene, string[] expectedClicks, ButtonVisualState expectedState)
    {
        using var rt = NewRuntime();
        var clicks = new List<string>();
        var canvas = Canvas(rt);
        ButtonBox(canvas, "Under", 0f, 0f, 200f, 200f, clicks);
        Button over;
        if (scene.StartsWith("inner", StringComparison.Ordinal))
        {
            var outer = ButtonBox(canvas, "Outer", 25f, 25f, 150f, 150f, clicks);
            // Nested at 25 inside 25, Over takes up the same 50 to 150 square as in the flat
            // scenes, so one tap position serves them all.
            over = ButtonBox(outer, "Over", 25f, 25f, 100f, 100f, clicks);
        }
        else
        {
            over = ButtonBox(canvas, "Over", 50f, 50f, 100f, 100f, clicks);
        }

        switch (scene)
        {
            case "not interactable" or "inner not interactable in an outer button":
                over.Interactable = false;
                break;
            case "component disabled" or "inner disabled in an outer button":
                over.Enabled = false;
                break;
            case "object inactive":
                over.Owner.SetActive(false);
                break;
            case "image not a raycast target":
                over.GetComponent<Image>()!.RaycastTarget = false;
                break;
        }

        rt.UI.Tap(At(100f, 100f));

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(expectedState, over.VisualState);
        Assert.False(over.IsPressed);
    }

    [Fact]
    public void The_visual_state_and_tint_follow_press_and_interactable()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var button = ButtonBox(canvas, "Ok", 0f, 0f, 100f, 100f);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f);
        var items = new List<UiDrawItem>();

        rt.UI.PointerDown(At(50f, 50f));
        Assert.True(button.IsPressed);
        Assert.Equal(ButtonVisualState.Pressed, button.VisualState);
        rt.UI.CollectDrawList(items);
        // The tint is multiplied into the image's colour: 0.78 × 1 and 0.78 × 0.5 = 0.39.
        Assert.Equal(new Color(0.78f, 0.39f, 0f), items[0].Color);

        // Disabled takes precedence over Pressed here, as the pointer has not been released yet.
        button.Interactable = false;
        rt.UI.CollectDrawList(items);
        Assert.Equal(ButtonVisualState.Disabled, button.VisualState);
        Assert.Equal(new Color(0.6f, 0.3f, 0f, 0.5f), items[0].Color);

        rt.UI.PointerUp(At(50f, 50f));
        button.Interactable = true;
        rt.UI.CollectDrawList(items);
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);
        // The tint goes into the draw item only; image.Color was never changed, so the plain
        // colour comes back.
        Assert.Equal(image.Color, items[0].Color);
    }

    /// <summary>
    /// A button clicks only if the release falls on it while it can still be pressed. The handler
    /// gets one up for each press that ends, however it ends, so game code that reacts to holding
    /// does not get stuck.
    /// </summary>
    [Theory]
    [InlineData("release inside", true, "down,up")]
    [InlineData("release outside", false, "down,up")]
    [InlineData("press outside, release inside", false, "")]
    [InlineData("deactivated while held", false, "down,up")]
    [InlineData("made not interactable while held", false, "down,up")]
    [InlineData("second press without a release", false, "down,up,down")]
    public void A_release_ends_the_press_that_began_it(string scene, bool clicked, string handlerLog)
    {
        using var rt = NewRuntime();
        var clicks = new List<string>();
        var log = new List<string>();
        var canvas = Canvas(rt);
        var button = ButtonBox(canvas, "Ok", 0f, 0f, 100f, 100f, clicks);
        // Sits on the same object as the button, so one press reaches both and their different
        // rules can be compared.
        var handler = button.Owner.AddComponent<PointerHandler>();
        handler.PointerDown.AddListener(() => log.Add("down"));
        handler.PointerUp.AddListener(() => log.Add("up"));
        var inside = At(50f, 50f);
        var outside = At(300f, 300f);

        rt.UI.PointerDown(scene == "press outside, release inside" ? outside : inside);
        // Both must be held after a press inside. In the scene that starts outside, the later
        // release on the button must not count as a click.
        Assert.Equal(scene != "press outside, release inside", handler.IsHeld && button.IsPressed);
        switch (scene)
        {
            case "release outside":
                rt.UI.PointerMove(outside);
                rt.UI.PointerUp(outside);
                break;
            case "deactivated while held":
                // Whether the up comes with the deactivation or with the release, the log must
                // hold exactly one.
                button.Owner.SetActive(false);
                rt.UI.PointerUp(inside);
                break;
            case "made not interactable while held":
                button.Interactable = false;
                rt.UI.PointerUp(inside);
                break;
            case "second press without a release":
                // A new press first ends the old one, with an up but no click, and then begins
                // again, which leaves the handler held.
                rt.UI.PointerDown(inside);
                break;
            default:
                rt.UI.PointerUp(inside);
                break;
        }

        Assert.Equal(clicked ? ["Ok"] : [], clicks);
        Assert.Equal(handlerLog, string.Join(',', log));
        Assert.Equal(scene == "second press without a release", handler.IsHeld);
    }

    [Fact]
    public void Listeners_changed_during_a_click_take_effect_as_the_event_reaches_them()
    {
        using var rt = NewRuntime();
        var log = new List<string>();
        var button = ButtonBox(Canvas(rt), "Ok", 0f, 0f, 100f, 100f);
        // The delegates are kept in variables because removal needs one equal to the delegate that
        // was added.
        Action second = () => log.Add("second");
        Action added = () => log.Add("added");
        var changed = false;
        button.onClick.AddListener(() =>
        {
            log.Add("first");
            // Without this guard each click would add the listener once more, and the second click
            // would no longer leave a single new entry.
            if (!changed)
            {
                changed = true;
                button.onClick.RemoveListener(second);
                button.onClick.AddListener(added);
            }
        });
        button.onClick.AddListener(second);

        // Removed before it was reached: not run; added during the click: first runs on the next one.
        rt.UI.Click("Ok");
        Assert.Equal(["first"], log);
        rt.UI.Click("Ok");
        Assert.Equal(["first", "first", "added"], log);

        button.onClick.RemoveAllListeners();
        // The result tells that the press landed, not that a listener ran.
        Assert.True(rt.UI.Click("Ok"));
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    /// <summary>
    /// Covered fails because its centre (250,25) lies under Cover, which spans 190 to 390. Panel
    /// succeeds without a click, since it is an image with no button. Ok Text succeeds through its
    /// parent: the press at its centre goes past the label and lands on Ok.
    /// </summary>
    [Theory]
    [InlineData("Ok", true, 1)]
    [InlineData("Missing", false, 0)]
    [InlineData("Covered", false, 0)]
    [InlineData("Off", false, 0)]
    [InlineData("Hidden", false, 0)]
    [InlineData("Panel", true, 0)]
    [InlineData("Ok Text", true, 1)]
    public void Click_by_name_presses_the_centre_and_says_whether_it_worked(string name, bool expected, int okClicks)
    {
        using var rt = NewRuntime();
        var clicks = new List<string>();
        var canvas = Canvas(rt);
        var ok = ButtonBox(canvas, "Ok", 0f, 0f, 100f, 50f, clicks);
        Box(ok, "Ok Text", 0f, 0f, 100f, 50f).Owner.AddComponent<Label>().Text = "OK";
        ButtonBox(canvas, "Covered", 200f, 0f, 100f, 50f, clicks);
        ImageBox(canvas, "Cover", 190f, 0f, 200f, 100f);
        ButtonBox(canvas, "Off", 400f, 0f, 100f, 50f, clicks).Interactable = false;
        ButtonBox(canvas, "Hidden", 600f, 0f, 100f, 50f, clicks).Owner.SetActive(false);
        ImageBox(canvas, "Panel", 0f, 300f, 100f, 100f);

        Assert.Equal(expected, rt.UI.Click(name));
        Assert.Equal(okClicks, clicks.Count(c => c == "Ok"));
        // Together with the count above, this shows that no button other than Ok was clicked.
        Assert.Equal(okClicks, clicks.Count);
        // IsShown is about being visible only, so Covered and Off count as shown although they
        // cannot be clicked.
        Assert.Equal(name is not ("Missing" or "Hidden"), rt.UI.IsShown(name));
    }

    [Fact]
    public void Hold_and_release_by_name_act_like_a_held_key_beside_the_pointer()
    {
        using var rt = NewRuntime();
        var log = new List<string>();
        var clicks = new List<string>();
        var canvas = Canvas(rt);
        var fire = HandlerBox(canvas, "Fire", 1000f, 100f, 150f, 150f, log);
        ButtonBox(canvas, "Ok", 0f, 0f, 100f, 50f, clicks);

        Assert.True(rt.UI.Hold("Fire"));
        // A second hold of the same name is refused and sends no further down event, as the log
        // below confirms.
        Assert.False(rt.UI.Hold("Fire"));
        Assert.True(fire.IsHeld);

        // The pointer works on its own while the key is held.
        rt.UI.Tap(At(50f, 25f));
        Assert.Equal(["Ok"], clicks);
        Assert.True(fire.IsHeld);

        Assert.True(rt.UI.Release("Fire"));
        Assert.False(rt.UI.Release("Fire"));
        Assert.False(fire.IsHeld);
        Assert.Equal(["Fire down", "Fire up"], log);

        // A held button clicks on release; a name that cannot be pressed is not held.
        Assert.True(rt.UI.Hold("Ok"));
        // Holding alone does not click: the one entry is from the pointer's tap, and the second
        // comes with the release.
        Assert.Equal(["Ok"], clicks);
        Assert.True(rt.UI.Release("Ok"));
        Assert.Equal(["Ok", "Ok"], clicks);
        Assert.False(rt.UI.Hold("Missing"));
        Assert.False(rt.UI.Release("Missing"));
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_release_still_completes()
    {
        using var rt = NewRuntime();
        var log = new List<string>();
        var fire = HandlerBox(Canvas(rt), "Fire", 0f, 0f, 100f, 100f, log);
        // Added after the fixture's logging listener, so the down is logged before this one
        // throws.
        fire.PointerDown.AddListener(() => throw new InvalidOperationException("boom"));

        rt.UI.Tap(At(50f, 50f));

        Assert.Equal(["Fire down", "Fire up"], log);
        Assert.False(fire.IsHeld);
        // The failure does not escape from Tap; it is counted and kept for the next frame.
        Assert.Equal(1, rt.ErrorCount);

        // In test mode the runtime rethrows what was reported at the end of its next frame.
        var ex = Assert.Throws<InvalidOperationException>(() => rt.Step(1f / 60f));
        Assert.Contains("boom", ex.Message, StringComparison.Ordinal);
    }
}
