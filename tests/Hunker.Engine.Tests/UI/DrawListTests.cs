/*
 * Checks what the UI reports about a whole scene: the draw list, the JSON dump and the memory that
 * a frame allocates. Scenes are built with the fixture's helpers in canvas units with y up, while
 * draw items and the dump give window rectangles with y down, so expected y values are flipped
 * against a height of 720. Collecting the draw list also stamps DrawOrder on the widgets, which
 * the first test reads back after the call.
 */
using System.Text;
using System.Text.Json;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;

namespace Hunker.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the
/// allocation measurements apart.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DrawListTests
{
    [Fact]
    public void Widgets_draw_by_canvas_order_then_depth_first_and_hidden_ones_are_left_out()
    {
        using var rt = NewRuntime();
        var overlay = Canvas(rt, "Overlay", sortOrder: 5);
        ImageBox(overlay, "Toast", 0f, 0f, 10f, 10f);
        var hud = Canvas(rt, "HUD");
        var panel = ImageBox(hud, "Panel", 0f, 0f, 200f, 200f);
        panel.Owner.AddComponent<Label>().Text = "Title";
        ImageBox(panel, "Icon", 10f, 10f, 20f, 20f);
        var hidden = ImageBox(hud, "Hidden", 0f, 0f, 10f, 10f);
        hidden.Owner.SetActive(false);
        var off = ImageBox(hud, "Off", 0f, 0f, 10f, 10f);
        off.Enabled = false;
        ImageBox(hud, "Last", 0f, 0f, 10f, 10f);
        // With order -1 this canvas would come first in the list if its Enabled flag were ignored.
        var disabledCanvas = Canvas(rt, "Closed", sortOrder: -1);
        ImageBox(disabledCanvas, "Behind", 0f, 0f, 10f, 10f);
        disabledCanvas.Enabled = false;
        // The list starts with a stale item to prove that collecting clears it rather than
        // appending.
        var items = new List<UiDrawItem> { default };

        rt.UI.CollectDrawList(items);

        Assert.Equal(["Panel:Image", "Panel:Label", "Icon:Image", "Last:Image", "Toast:Image"], items.Select(i => $"{i.Widget.Name}:{i.Widget.GetType().Name}"));
        Assert.Equal([hud, hud, hud, hud, overlay], items.Select(i => i.Canvas));
        Assert.Equal([0, 1, 2, 3, 4], items.Select(i => i.Widget.DrawOrder));
        // Widgets left out of the list report -1, so a DrawOrder of 0 or more means drawn.
        Assert.Equal(-1, hidden.DrawOrder);
        Assert.Equal(-1, off.DrawOrder);
        // The y is flipped: 720 - 10 - 20 = 690.
        Assert.Equal(new ScreenRect(10f, 690f, 20f, 20f), items[2].Rect);
    }

    [Fact]
    public void The_dump_lists_the_widget_tree_with_window_rectangles()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt, "HUD");
        var ok = ButtonBox(canvas, "Ok", 100f, 20f, 200f, 60f);
        Box(ok, "Ok Text", 0f, 0f, 200f, 60f).Owner.AddComponent<Label>().Text = "Play";
        var hiddenRoot = rt.CreateObject("World");
        var dialog = ImageBox(Canvas(rt, "Dialog"), "Box", 0f, 0f, 10f, 10f);
        dialog.Owner.SetActive(false);
        // A root without a canvas, and its child, must not appear among the roots of the dump.
        rt.CreateObject("Not UI", hiddenRoot.Transform);
        ok.Interactable = false;

        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, because it holds output back
        // until it is flushed.
        using (var writer = new Utf8JsonWriter(stream))
        {
            rt.UI.WriteDump(writer);
        }

        using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray()));
        var roots = doc.RootElement;
        Assert.Equal(["HUD", "Dialog"], roots.EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        var okNode = roots[0].GetProperty("children")[0];
        Assert.Equal("Ok", okNode.GetProperty("name").GetString());
        Assert.Equal(["Image", "Button"], okNode.GetProperty("types").EnumerateArray().Select(t => t.GetString()));
        Assert.False(okNode.GetProperty("interactable").GetBoolean());
        Assert.True(okNode.GetProperty("enabled").GetBoolean());
        // Window y is 720 - 20 - 60 = 640.
        Assert.Equal([100.0, 640.0, 200.0, 60.0], okNode.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal("Play", okNode.GetProperty("children")[0].GetProperty("text").GetString());
        var boxNode = roots[1].GetProperty("children")[0];
        // Unlike the draw list, the dump keeps inactive objects and marks them.
        Assert.False(boxNode.GetProperty("active").GetBoolean());
        Assert.Equal(JsonValueKind.Null, boxNode.GetProperty("text").ValueKind);
    }

    [Fact]
    public void Layout_draw_list_and_pointer_presses_allocate_nothing_once_warm()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt, "HUD");
        var clicks = 0;
        var ok = ButtonBox(canvas, "Ok", 20f, 20f, 200f, 60f);
        ok.onClick.AddListener(() => clicks++);
        Box(ok, "Ok Text", 0f, 0f, 200f, 60f).Owner.AddComponent<Label>().Text = "OK";
        var row = Box(canvas, "Cards", 300f, 20f, 600f, 120f);
        row.Owner.AddComponent<RowLayout>().Spacing = 10f;
        for (var i = 0; i < 4; i++)
        {
            ImageBox(row, $"Card {i}", 0f, 0f, 100f, 100f).FillAmount = 0.5f;
        }

        var volume = ImageBox(canvas, "Volume", 20f, 300f, 400f, 40f).Owner.AddComponent<Slider>();
        var fire = ImageBox(canvas, "Fire", 1000f, 20f, 200f, 200f).Owner.AddComponent<PointerHandler>();
        var items = new List<UiDrawItem>();
        // One frame with a step, a collected list, a click on Ok, a drag on the slider and a held
        // and released Fire. It reuses one list, so the list's growth falls into the warm-up.
        void Frame()
        {
            rt.Step(1f / 60f);
            rt.UI.CollectDrawList(items);
            rt.UI.PointerDown(At(100f, 50f));
            rt.UI.PointerUp(At(100f, 50f));
            rt.UI.PointerDown(At(100f, 320f));
            rt.UI.PointerMove(At(300f, 320f));
            rt.UI.PointerUp(At(300f, 320f));
            rt.UI.Hold("Fire");
            rt.UI.Release("Fire");
        }

        const int FramesPerRound = 10;
        ThreadAllocations.AssertNone(() =>
        {
            for (var i = 0; i < FramesPerRound; i++)
            {
                Frame();
            }
        });

        // Shows that the measured frames did real work: Ok is clicked once per frame, in warm-up
        // rounds as well as measured ones.
        Assert.Equal((ThreadAllocations.DefaultWarmUpRounds + ThreadAllocations.DefaultRounds) * FramesPerRound, clicks);
        Assert.False(fire.IsHeld);
        // The drag ends at x 300 on a track from 20 to 420, and (300 - 20) / 400 = 0.7.
        Assert.Equal(0.7f, volume.Value, 3);
    }
}
