/*
 * Checks that what the UI remembers about its canvases between passes is renewed after a change.
 * Each test runs one pass so that there is something remembered, changes the scene, runs a second
 * pass and compares. One test reads the order of root canvases from the draw list, the other the
 * rectangles that a newly added row layout moves.
 */
using System.Numerics;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

/// <summary>
/// The UI works out the canvases' draw order, and which canvases have layouts to apply, once and again only after
/// something changed: every such change made after a pass shows in the next one.
/// </summary>
public class CanvasOrderTests
{
    /// <summary>
    /// Each key selects a case in the test's switch, and the names are the canvases expected in the
    /// draw list. "nothing" matches no case and gives the order before any change.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", ["Back", "Front", "Other"] },
        { "a sort order raised", ["Front", "Other", "Back"] },
        { "a canvas disabled", ["Front", "Other"] },
        { "a canvas enabled again, after one of its order", ["Front", "Back", "Other"] },
        { "a canvas moved under another", ["Back", "Front"] },
        { "a disabled canvas added above one", ["Back", "Other"] },
        { "the disabled canvas above one destroyed", ["Back", "Front", "Other"] },
        { "the never enabled canvas above one destroyed", ["Back", "Inner", "Front", "Other"] },
        { "a new canvas", ["Back", "New", "Front", "Other"] },
    };

    // Back (order 0), Front and Other (order 1), and Inner inside the canvas of an inactive object: the root
    // canvases of the draw list, in order, after a first pass and a change. A disabled canvas hides what lies
    // below it, canvases included.
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_draw_order_follows_changes_made_after_a_pass(string change, string[] expected)
    {
        using var rt = NewRuntime();
        var back = Canvas(rt, "Back");
        ImageBox(back, "Back Image", 0f, 0f, 10f, 10f);
        var front = Canvas(rt, "Front", sortOrder: 1);
        ImageBox(front, "Front Image", 0f, 0f, 10f, 10f);
        var other = Canvas(rt, "Other", sortOrder: 1);
        ImageBox(other, "Other Image", 0f, 0f, 10f, 10f);
        var holder = rt.CreateObject("Holder");
        // Deactivated before it gets its canvas, so that canvas is never enabled, and neither is
        // Inner below it.
        holder.SetActive(false);
        var outer = holder.AddComponent<Canvas>();
        var inner = rt.CreateObject("Inner", holder.Transform).AddComponent<Canvas>();
        ImageBox(inner, "Inner Image", 0f, 0f, 10f, 10f);
        var items = new List<UiDrawItem>();
        // This first pass matters: without it the second would work everything out anew and could
        // not show a stale order.
        rt.UI.CollectDrawList(items);

        switch (change)
        {
            case "a sort order raised":
                back.SortOrder = 2;
                break;
            case "a canvas disabled":
                back.Enabled = false;
                break;
            case "a canvas enabled again, after one of its order":
                back.Enabled = false;
                // A pass while Back is disabled makes the UI see it gone; otherwise switching it
                // off and on would leave no difference between passes. Back then returns after
                // Front, which now shares its order 0, although Back was created first.
                rt.UI.Layout();
                back.Enabled = true;
                front.SortOrder = 0;
                break;
            case "a canvas moved under another":
                other.Transform.SetParent(front.Transform);
                break;
            case "a disabled canvas added above one":
                var parent = rt.CreateObject("Parent");
                front.Transform.SetParent(parent.Transform);
                // Takes in the move under a plain parent, leaving the added canvas as the one
                // change for the next pass. That canvas is disabled from the outset, so the change
                // has to be noticed without it ever being enabled.
                rt.UI.Layout();
                parent.AddComponent(new Canvas { Enabled = false });
                break;
            case "the disabled canvas above one destroyed":
                var cover = rt.CreateObject("Cover");
                front.Transform.SetParent(cover.Transform);
                var covering = cover.AddComponent(new Canvas { Enabled = false });
                rt.UI.Layout();
                rt.Destroy(covering);
                // Destroy takes effect at the end of a frame, so a step is needed. Only the canvas
                // component goes; the Cover object stays and Front shows again.
                rt.Step(1f / 60f);
                break;
            case "the never enabled canvas above one destroyed":
                rt.Destroy(outer);
                rt.Step(1f / 60f);
                // With the outer canvas gone, activating the holder makes Inner a root canvas. It
                // has order 0 and comes after Back.
                holder.SetActive(true);
                break;
            case "a new canvas":
                ImageBox(Canvas(rt, "New"), "New Image", 0f, 0f, 10f, 10f);
                break;
        }

        rt.UI.CollectDrawList(items);
        // Each canvas has an image, since one without widgets would not appear in the list. Items
        // name their root canvas, so Other's image counts as Front's once it is moved below Front.
        Assert.Equal(expected, items.Select(i => i.Canvas.Name).Distinct());
    }

    [Fact]
    public void A_layout_added_under_a_canvas_that_had_none_is_applied_by_the_next_layout_pass()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var box = Box(canvas, "Box", 0f, 0f, 300f, 100f);
        var a = ImageBox(box, "A", 0f, 0f, 50f, 50f).Rect;
        var b = ImageBox(box, "B", 0f, 0f, 50f, 50f).Rect;
        rt.UI.Layout();
        // Both boxes have the same place and size, so any later difference comes from the row
        // layout.
        Assert.Equal(a.LocalRect, b.LocalRect);

        box.Owner.AddComponent<RowLayout>();
        rt.UI.Layout();

        Assert.NotEqual(a.LocalRect, b.LocalRect);
        // The "with" binds before the minus: A's corner takes B's Y, so only the horizontal
        // distance is compared. It is 50, the width of A.
        Assert.Equal(new Vector2(50f, 0f), b.LocalRect.Min - a.LocalRect.Min with { Y = b.LocalRect.Min.Y });
    }
}
