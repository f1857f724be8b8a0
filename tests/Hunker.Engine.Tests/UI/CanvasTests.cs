/*
 * Checks how canvases map to the window and the world: scale factors, the reserved band at the
 * top, drawn rectangles, world corners and pointer hits. Each test builds canvases in a fresh
 * runtime, sets the window size or canvas settings, and reads the results back directly or through
 * a collected draw list. The expected numbers rest on a reference size of 1280 × 720, at which one
 * canvas unit is one pixel. Screen rectangles count Y downwards from the window top, while anchors
 * and positions count it upwards.
 */
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The scale is (width / 1280)^(1 - match) × (height / 720)^match. For 800 × 600 halfway, the
    /// plain average of the two ratios would be 0.7292 rather than 0.7217, a difference the five
    /// compared decimals catch.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(800, 600, 0f, 0.625f)]         // by width: 800 / 1280
    [InlineData(800, 600, 1f, 0.8333333f)]     // by height: 600 / 720
    [InlineData(800, 600, 0.5f, 0.7216878f)]   // halfway in log space: sqrt(0.625 × 0.8333)
    [InlineData(1920, 720, 0.25f, 1.3554030f)] // 1.5^0.75 × 1^0.25
    public void Screen_space_scale_blends_width_and_height_ratios_in_log_space(int width, int height, float match, float expected)
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        canvas.MatchWidthOrHeight = match;
        rt.UI.SetScreenSize(width, height);

        Assert.Equal(expected, canvas.ScaleFactor, 5);

        // The canvas's own rectangle is the window in reference units.
        var rect = canvas.Owner.GetComponent<RectTransform>()!;
        // Dividing the window by the scale gives canvas units: 2560 pixels at scale 2 are 1280
        // units.
        Assert.Equal(width / expected, rect.CanvasRect.Width, 2);
        var screen = rect.ScreenRect;
        Assert.Equal((0f, 0f), (screen.X, screen.Y));
        Assert.Equal(width, screen.Width, 2);
        Assert.Equal(height, screen.Height, 2);
    }

    // The player's scale multiplies the window's, down to what the minimum layout size still fits (below the
    // reserved band for a canvas that keeps clear of it); a canvas that does not keep clear covers the whole window.
    [Theory]
    [InlineData(1280, 720, 1.5f, 0f, 0f, 1.5f)]
    [InlineData(1280, 720, 0.75f, 0f, 0f, 0.75f)]
    [InlineData(1280, 720, 1.5f, 1000f, 0f, 1.28f)]   // 1280 / 1000
    [InlineData(1280, 720, 1f, 0f, 700f, 0.9f)]       // 720 / (700 + 100)
    [InlineData(600, 900, 1f, 1000f, 600f, 0.6f)]     // a portrait window: 600 / 1000
    [InlineData(3440, 1440, 1f, 0f, 600f, 2.0571428f)] // a wide window: 1440 / 700
    public void The_user_scale_multiplies_the_window_scale_as_far_as_the_minimum_layout_fits(int width, int height, float user, float minW, float minH, float expected)
    {
        // The smaller of two values wins: the window scale times the player's, and the largest
        // scale at which the minimum size fits. At 1280 × 720 with a user scale of 1.5 and a
        // minimum width of 1000, 1.5 is cut to 1.28. A minimum height has the band's 100 units
        // added first, so 700 needs 800 and gives 0.9.
        using var rt = NewRuntime();
        var kept = Canvas(rt, "Kept");
        kept.KeepsClearOfReservedTop = true;
        kept.MinimumLayoutSize = new Vector2(minW, minH);
        var whole = Canvas(rt, "Whole");
        // The window and scale settings change after the canvases exist, and no layout pass is
        // asked for, so the values read below must already follow them.
        rt.UI.SetScreenSize(width, height);
        rt.UI.UserScale = user;
        rt.UI.ReservedTop = 100f;

        Assert.Equal(expected, kept.ScaleFactor, 4);
        var keptRect = kept.Owner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(0f, keptRect.X, 2);
        // The band is given in canvas units, so its height in pixels grows with the canvas's own
        // scale: 100 units at 1.28 are 128 pixels. The canvas begins there and still reaches the
        // window's bottom.
        Assert.Equal(100f * expected, keptRect.Y, 2);
        Assert.Equal(width, keptRect.Width, 2);
        Assert.Equal(height, keptRect.Bottom, 2);
        // Anchored to the top with no offset, so its upper edge must lie on the lower edge of the
        // band and not at the window top.
        var top = Rect(kept, "Top", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(10f, 10f)).ScreenRect;
        Assert.Equal(100f * expected, top.Y, 2);
        var wholeRect = whole.Owner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(0f, wholeRect.Y, 2);
        Assert.Equal(height, wholeRect.Height, 2);
    }

    /// <summary>
    /// All three images ask to extend under the band, but only the one that touches the canvas top
    /// does. The card starts 10 units lower and stays at 60 + 10 = 70; the lower one sits on the
    /// bottom edge at 720 - 100 = 620.
    /// </summary>
    [Fact]
    public void A_backdrop_reaching_the_top_of_a_canvas_below_the_band_is_drawn_up_to_the_window_top()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        canvas.KeepsClearOfReservedTop = true;
        rt.UI.ReservedTop = 60f;
        var backdrop = rt.CreateObject("Backdrop", canvas.Transform).AddComponent<Image>();
        backdrop.Rect.StretchOverParent();
        var card = Rect(canvas, "Card", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(100f, 100f)).Owner.AddComponent<Image>();
        var lower = Rect(canvas, "Lower", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(100f, 100f)).Owner.AddComponent<Image>();
        backdrop.ExtendsUnderReservedTop = card.ExtendsUnderReservedTop = lower.ExtendsUnderReservedTop = true;

        var items = new List<UiDrawItem>();
        rt.UI.CollectDrawList(items);
        // Keyed by widget name, so this also throws if a widget is drawn twice.
        var drawn = items.ToDictionary(i => i.Widget.Name, i => i.Rect);
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), drawn["Backdrop"]);
        Assert.Equal(70f, drawn["Card"].Y, 2);
        Assert.Equal(620f, drawn["Lower"].Y, 2);

        // The layout and the pointer keep to the canvas: a press in the band meets nothing.
        Assert.Equal(60f, backdrop.Rect.ScreenRect.Y, 2);
        // This point lies inside the backdrop as drawn but above its layout rectangle, so
        // extending the picture does not extend what can be pressed.
        Assert.Null(rt.UI.Raycast(new Vector2(640f, 30f)));
        Assert.Same(backdrop, rt.UI.Raycast(new Vector2(10f, 300f)));
    }

    /// <summary>
    /// Values outside 0.75 to 1.5 are moved to the nearer end. NaN has no nearer end and becomes
    /// the neutral value: 1 for the scale, 0 for the reserved band.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(float.NaN, 1f)]
    public void The_user_scale_is_kept_in_its_range(float set, float kept)
    {
        using var rt = NewRuntime();
        rt.UI.UserScale = set;
        rt.UI.ReservedTop = float.NaN;
        Assert.Equal((kept, 0f), (rt.UI.UserScale, rt.UI.ReservedTop));
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void The_players_interface_scale_multiplies_a_screen_space_canvas_but_not_a_world_space_one(float userScale)
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        rt.UI.SetScreenSize(2560, 1440);
        rt.UI.UserScale = userScale;

        // The window is twice the reference size in both directions, so the match setting makes no
        // difference. With a user scale of 1.5 the factor is 3, and the canvas is 2560 / 3 units
        // wide.
        Assert.Equal(2f * userScale, canvas.ScaleFactor, 5);
        Assert.Equal(2560f / (2f * userScale), canvas.Owner.GetComponent<RectTransform>()!.CanvasRect.Width, 2);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // The same canvas, switched over, drops both the window's factor and the player's.
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_hud_fits_the_window(int width, int height)
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt, "HUD");
        Corner(canvas, "Coins", new Vector2(0f, 1f), new Vector2(24f, -24f), label: true);
        Corner(canvas, "Pause", new Vector2(1f, 1f), new Vector2(-24f, -24f), label: false);
        Corner(canvas, "Level", new Vector2(0f, 0f), new Vector2(24f, 24f), label: true);
        Corner(canvas, "Fire", new Vector2(1f, 0f), new Vector2(-24f, 24f), label: false);
        var bar = rt.CreateObject("Bar", canvas.Transform).AddComponent<Image>();
        bar.Rect.StretchOverParent();
        // Offsets are measured from the anchors with positive pointing right and up, so an inset
        // of 12 on all sides needs a positive minimum and a negative maximum.
        bar.Rect.OffsetMin = new Vector2(12f, 12f);
        bar.Rect.OffsetMax = new Vector2(-12f, -12f);
        var dialog = Rect(canvas, "Dialog", new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 300f)).Owner.AddComponent<Image>();
        rt.UI.SetScreenSize(width, height);

        var items = new List<UiDrawItem>();
        rt.UI.CollectDrawList(items);

        // Four corners with a box and a text each make eight, and the bar and the dialog make ten.
        // The count guards the loop below, which would pass on an empty list.
        Assert.Equal(10, items.Count);
        foreach (var item in items)
        {
            var r = item.Rect;
            // The slack of 0.01 pixel allows for rounding where a scale such as 0.7217 does not
            // give whole pixels.
            Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.Right <= width + 0.01f && r.Bottom <= height + 0.01f, $"{item.Widget.Name} at {r} leaves {width}x{height}");
            Assert.True(r.Width > 0f && r.Height > 0f, item.Widget.Name);
        }

        var scale = canvas.ScaleFactor;
        var d = dialog.Rect.ScreenRect;
        // The dialog is anchored to the middle, so it stays centred in any window while its size
        // follows the scale: 600 units are about 433 pixels at 800 × 600.
        Assert.True(Vector2.Distance(new Vector2(width / 2f, height / 2f), d.Center) < 0.01f, $"dialog centre {d.Center}");
        Assert.Equal(600f * scale, d.Width, 2);
        Assert.Equal(300f * scale, d.Height, 2);
    }

    [Fact]
    public void World_space_corners_follow_the_canvas_transform()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt, "Health");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var root = canvas.Owner.GetComponent<RectTransform>()!;
        root.SizeDelta = new Vector2(200f, 100f); // 2 × 1 world units at 0.01 per unit
        var fill = rt.CreateObject("Fill", canvas.Transform).AddComponent<Image>();
        fill.Rect.StretchOverParent();
        // Must follow the stretch, which sets the anchors to cover the whole parent.
        fill.Rect.AnchorMax = new Vector2(0.5f, 1f); // left half
        Span<Vector3> corners = stackalloc Vector3[4];

        canvas.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.True(rt.UI.TryGetWorldCorners(fill.Rect, corners));
        // Corners run bottom left, top left, top right, bottom right. The canvas is 2 × 1 around
        // (1, 2, 3), so it spans X 0 to 2 and Y 1.5 to 2.5, and its left half ends at X 1.
        AssertCorners(corners, new(0f, 1.5f, 3f), new(0f, 2.5f, 3f), new(1f, 2.5f, 3f), new(1f, 1.5f, 3f));

        // A quarter turn about +Y takes +X to -Z; the canvas's position stays its pivot.
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.True(rt.UI.TryGetWorldCorners(fill.Rect, corners));
        // The left edge was one unit towards -X from the pivot, so the turn puts it one unit
        // towards +Z, at Z 4. The right edge of the fill lies on the turning axis and does not
        // move.
        AssertCorners(corners, new(1f, 1.5f, 4f), new(1f, 2.5f, 4f), new(1f, 2.5f, 3f), new(1f, 1.5f, 3f));

        // Screen-space rectangles have no world corners.
        var hud = Canvas(rt, "HUD");
        Assert.False(rt.UI.TryGetWorldCorners(ImageBox(hud, "Icon", 0f, 0f, 10f, 10f).Rect, corners));
    }

    [Fact]
    public void A_world_space_canvas_projects_through_its_camera_and_takes_the_pointer()
    {
        using var rt = NewRuntime();
        var cameraObj = rt.CreateObject("Camera");
        // Nothing hands this camera to the canvas; the tag marks it as the main one. It stays at
        // the origin and looks along +Z, so Z 5 is ahead of it and Z -5 behind.
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        var canvas = Canvas(rt, "Sign");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(0f, 0f, 5f);
        canvas.Owner.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200f, 200f);
        var clicks = new List<string>();
        var button = ButtonBox(canvas, "Sign Button", 0f, 0f, 200f, 200f, clicks);

        // 2 world units at 5 ahead with a 90° view: 720 × 2 / (2 × 5) = 144 pixels, centred.
        var r = button.Owner.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new Vector2(640f, 360f), r.Center);
        Assert.Equal(144f, r.Height, 2);
        Assert.Equal(144f, r.Width, 2);

        Assert.True(rt.UI.Click("Sign Button"));
        // The button reaches 72 pixels to either side of the centre, so 80 is just outside.
        Assert.Null(rt.UI.Raycast(new Vector2(640f + 80f, 360f)));
        // One entry: the click reached the handler once, and a raycast alone presses nothing.
        Assert.Equal(["Sign Button"], clicks);

        // Behind the camera it neither projects nor takes the pointer.
        canvas.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Equal(default, button.Owner.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Null(rt.UI.Raycast(new Vector2(640f, 360f)));
    }

    /// <summary>
    /// Sizes that would make the scale zero or infinite are refused with an exception, while the
    /// match value is merely limited to its range: 3 becomes 1.
    /// </summary>
    [Fact]
    public void Canvas_settings_reject_what_cannot_scale()
    {
        using var rt = NewRuntime();
        var canvas = Canvas(rt);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0f, 720f));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.WorldUnitsPerPixel = 0f);
        canvas.MatchWidthOrHeight = 3f;
        Assert.Equal(1f, canvas.MatchWidthOrHeight);

        // A minimised window counts as one pixel rather than dividing by zero.
        rt.UI.SetScreenSize(0, 0);
        // With the match left at 1 only the height counts, so one pixel gives about 1 / 720.
        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0f);
    }

    /// <summary>
    /// Either form adds two drawn widgets, which the item count in the HUD test relies on: an image
    /// with a label on the same object, or an image with a label on a child. The button component
    /// itself draws nothing.
    /// </summary>
    private static void Corner(Canvas canvas, string name, Vector2 anchor, Vector2 position, bool label)
    {
        var rect = Rect(canvas, name, anchor, position, new Vector2(220f, 72f));
        rect.Owner.AddComponent<Image>();
        if (label)
        {
            rect.Owner.AddComponent<Label>().Text = name;
        }
        else
        {
            rect.Owner.AddComponent<Button>();
            var caption = rect.Runtime.CreateObject(name + " Text", rect.Transform).AddComponent<Label>();
            // The caption has its own rectangle, so it has to be stretched to cover the button; a
            // label on the box's own object shares the box's rectangle.
            caption.Rect.StretchOverParent();
        }
    }

    /// <summary>
    /// Compares corner by corner in order, so a changed winding or starting corner fails too. The
    /// tolerance takes up the rounding of the quarter turn, whose sine and cosine are not exact in
    /// floats.
    /// </summary>
    private static void AssertCorners(Span<Vector3> actual, params Vector3[] expected)
    {
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
