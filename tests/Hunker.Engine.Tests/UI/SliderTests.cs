/*
 * Checks the slider's value from three sides: assignment in code, the change event with the fill
 * and handle anchors, and pointer drags through the UI system. Whichever way a value arrives, it
 * is expected to be clamped to the range, and rounded when WholeNumbers is set, before it is
 * stored. The anchors then show that value as a fraction of the range.
 */
using System.Numerics;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Halves round away from zero: 4.5 becomes 5, where rounding to even would give 4, and -0.5
    /// becomes -1. NaN has to end as a usable number, here 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.5f, 5f)]
    [InlineData(0f, 10f, true, 4.49f, 4f)]
    [InlineData(-1f, 1f, true, -0.5f, -1f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    public void The_value_is_clamped_to_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var rt = NewRuntime();
        var slider = rt.CreateObject("S").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Changes_are_announced_once_and_the_fill_and_handle_follow()
    {
        using var rt = NewRuntime();
        var slider = rt.CreateObject("S").AddComponent<Slider>();
        var fill = rt.CreateObject("Fill", slider.Transform).AddComponent<RectTransform>();
        var handle = rt.CreateObject("Handle", slider.Transform).AddComponent<RectTransform>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 4f;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The repeated 1 is silent, 9 is announced as the clamped 4, and the silent 2 is heard
        // only once the lower maximum forces it to 1.
        slider.Value = 1f;
        slider.Value = 1f;
        slider.Value = 9f;
        slider.SetValueWithoutNotify(2f);
        slider.MaxValue = 1f; // clamps the value down

        Assert.Equal([1f, 4f, 1f], heard);
        Assert.Equal(new Vector2(1f, 0.5f), fill.AnchorMax);
        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 0.5f), fill.AnchorMax);
        // Both handle anchors move together, so the handle travels without stretching.
        Assert.Equal(0.25f, handle.AnchorMin.X);
        Assert.Equal(0.25f, handle.AnchorMax.X);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_x_across_the_slider()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        var background = ImageBox(canvas, "Volume", 100f, 100f, 400f, 40f);
        var slider = background.Owner.AddComponent<Slider>();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var fill = ImageBox(background, "Fill", 0f, 0f, 0f, 40f).Rect;
        fill.StretchOverParent();
        slider.FillRect = fill;

        // The press lands on the fill, a child, and still drives the slider.
        rt.UI.PointerDown(At(100f + 12f, 120f));
        // 12 of 400 units is 0.03 of the way, or 0.3 on a range of 10, which rounds to 0.
        Assert.Equal(0f, slider.Value);
        rt.UI.PointerMove(At(100f + 140f, 120f)); // 0.35 of the way: 3.5 rounds to 4
        Assert.Equal(4f, slider.Value);
        rt.UI.PointerMove(At(900f, 600f)); // past the end, even off the slider
        Assert.Equal(10f, slider.Value);
        rt.UI.PointerUp(At(900f, 600f));
        rt.UI.PointerMove(At(100f, 120f)); // released: no more drag
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);

        slider.Interactable = false;
        rt.UI.PointerDown(At(110f, 120f));
        // Were the slider still listening, this point would give 20 / 400 * 10 = 0.5, far from the
        // 10 that must remain.
        rt.UI.PointerMove(At(120f, 120f));
        Assert.Equal(10f, slider.Value);
    }
}
