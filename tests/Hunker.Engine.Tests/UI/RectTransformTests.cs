/*
 * Checks how RectTransform turns anchors, pivot, offsets and scale into rectangles, mostly on the
 * 1280×720 canvas that UiFixture builds. Each test makes its own runtime, sets layout properties
 * and reads back the derived values, with the parent's rectangle as the frame of reference. Canvas
 * rectangles are compared exactly, while the offset arithmetic goes through AssertNear to allow
 * for float rounding.
 */
using System.Numerics;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The second case ends with its minimum corner beyond its maximum, (5, 5) against (-5, -5), so
    /// a size of (-10, -10) must be kept and not clamped to zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> OffsetCases => new()
    {
        // pivot, anchored position, size delta, new offset min, new offset max
        { new(0.5f, 0.5f), new(10f, 20f), new(100f, 50f), new(-30f, -5f), new(40f, 60f) },
        { new(0f, 1f), new(-7f, 3f), new(0f, 0f), new(5f, 5f), new(-5f, -5f) },
        { new(0.25f, 0.8f), new(0f, 0f), new(200f, 10f), new(0f, 0f), new(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(OffsetCases))]
    public void Offsets_and_anchored_position_with_size_describe_the_same_rectangle(Vector2 pivot, Vector2 position, Vector2 size, Vector2 newMin, Vector2 newMax)
    {
        using var rt = NewRuntime();
        var rect = rt.CreateObject("R").AddComponent<RectTransform>();
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        // The pivot splits the size around the anchored position: in the first case (10, 20) -
        // (100, 50) * 0.5 gives a minimum of (-40, -5), which leaves the maximum at (60, 45).
        AssertNear(position - (size * pivot), rect.OffsetMin);
        AssertNear(position + (size * (Vector2.One - pivot)), rect.OffsetMax);

        // Moving one corner leaves the other where it was; the pair then reads back exactly.
        var max = rect.OffsetMax;
        rect.OffsetMin = newMin;
        AssertNear(newMin, rect.OffsetMin);
        AssertNear(max, rect.OffsetMax);
        rect.OffsetMax = newMax;
        AssertNear(newMin, rect.OffsetMin);
        AssertNear(newMax, rect.OffsetMax);
        AssertNear(newMax - newMin, rect.SizeDelta);
        AssertNear(newMin + ((newMax - newMin) * pivot), rect.AnchoredPosition);
    }

    [Fact]
    public void Anchors_pivot_and_scale_place_nested_rectangles_on_the_canvas()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);

        // A 400×200 panel centred on the 1280×720 canvas, at half scale about its centre.
        var panel = Rect(canvas, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 200f));
        panel.Scale = new Vector2(0.5f);
        // LocalRect leaves out the panel's own scale, while CanvasRect applies it about the pivot
        // at (640, 360).
        Assert.Equal(new Rect(440f, 260f, 400f, 200f), panel.LocalRect);
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), panel.CanvasRect);

        // A child stretched over the panel's right half, 10 units inset, inherits the half scale.
        var child = rt.CreateObject("Child", panel.Transform).AddComponent<RectTransform>();
        child.SetAnchors(new Vector2(0.5f, 0f), Vector2.One);
        child.OffsetMin = new Vector2(10f, 10f);
        child.OffsetMax = new Vector2(-10f, -10f);
        // The anchors span x 200 to 400 and y 0 to 200 of the unscaled panel, and the inset cuts
        // 10 from each side. On the canvas the corner is 540 + 210 * 0.5 = 645 and 310 + 10 * 0.5
        // = 315.
        Assert.Equal(new Rect(210f, 10f, 180f, 180f), child.LocalRect);
        Assert.Equal(new Rect(645f, 315f, 90f, 90f), child.CanvasRect);
        Assert.Equal(new ScreenRect(645f, 315f, 90f, 90f), child.ScreenRect);
        Assert.Same(canvas, child.Canvas);

        child.StretchOverParent();
        Assert.Equal(panel.CanvasRect, child.CanvasRect);
    }

    [Fact]
    public void A_plain_object_between_rectangles_passes_its_parent_rectangle_through()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var panel = Box(canvas, "Panel", 100f, 100f, 300f, 200f);
        // Group has no RectTransform, so Inner has to look past it to Panel for the rectangle it
        // stretches over.
        var group = rt.CreateObject("Group", panel.Transform);
        var inner = rt.CreateObject("Inner", group.Transform).AddComponent<RectTransform>();
        inner.StretchOverParent();

        Assert.Equal(panel.CanvasRect, inner.CanvasRect);
    }

    [Fact]
    public void A_widget_gets_one_rect_transform_on_demand()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var obj = rt.CreateObject("Icon", canvas.Transform);
        var image = obj.AddComponent<Image>();
        // Has to run before image.Rect is read, because that read adds the component.
        Assert.Null(obj.GetComponent<RectTransform>());

        var rect = image.Rect;

        Assert.Same(rect, obj.GetComponent<RectTransform>());
        Assert.Same(rect, image.Rect);
        // The defaults give a centred 100×100 box: (1280 - 100) / 2 = 590 and (720 - 100) / 2 =
        // 310.
        Assert.Equal(new Rect(590f, 310f, 100f, 100f), rect.CanvasRect);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
