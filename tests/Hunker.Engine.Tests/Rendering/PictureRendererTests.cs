/*
 * Builds small models from MeshRenderer parts, renders them to RGBA bytes and checks chosen
 * pixels, summed coverage or bounds against values worked out from the geometry. A test creates
 * its objects in the runtime field, adds parts through the Mesh helper and hands the root object
 * to the renderer field. Most option sets are the Bare set changed with a with expression, so one
 * effect is tested at a time. The helpers at the end turn pixel positions into byte offsets, four
 * bytes to a pixel, row by row from the top.
 */
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Rendering.Pictures;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Rendering;

public sealed class PictureRendererTests : IDisposable
{
    private static readonly Color Red = new(0.8f, 0.15f, 0.1f);

    // Bare pictures: no outline, shadow or bevel, so every covered pixel is the model's own.
    private static readonly PictureOptions Bare = new()
    {
        Width = 64,
        Height = 64,
        Margin = 0.1f,
        OutlineColor = Color.Clear,
        ShadowColor = Color.Clear,
        BevelWidth = 0f,
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects made in one case
    /// cannot reach another, and Dispose ends the runtime with the case.
    /// </summary>
    private readonly GameRuntime _runtime = new(new RuntimeOptions { ThrowOnErrors = true });
    /// <summary>
    /// One renderer serves all the calls within a test, so anything it kept from an earlier picture
    /// would show up in a later one.
    /// </summary>
    private readonly PictureRenderer _renderer = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// A unit box with a margin of 6.4 pixels leaves 64 - 12.8 = 51.2 pixels for its side. The
    /// solid samples lie just inside that square's corners and at its middle, the clear ones just
    /// outside its sides and in the picture's corners.
    /// </summary>
    [Fact]
    public void A_box_seen_from_the_front_fills_a_centred_square_in_its_shaded_colour_on_a_clear_ground()
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, Red);

        var px = _renderer.RenderPixels(root, Bare);

        // 10% margin of 64 pixels: the square runs from 6.4 to 57.6 on both axes.
        foreach (var (x, y) in new[] { (8, 8), (55, 8), (8, 55), (55, 55), (32, 32) })
        {
            Assert.Equal(255, Alpha(px, 64, x, y));
        }

        foreach (var (x, y) in new[] { (4, 32), (59, 32), (32, 4), (32, 59), (0, 0), (63, 63) })
        {
            Assert.Equal(0, Alpha(px, 64, x, y));
        }

        // Pixel 6 is covered from 6.4 to 7 and pixel 57 from 57 to 57.6, both about 0.6 or an
        // alpha near 153. Equal values on opposite sides show that the square is centred; the wide
        // range leaves room for how finely the edge is sampled.
        Assert.Equal(Alpha(px, 64, 6, 32), Alpha(px, 64, 57, 32));
        Assert.Equal(Alpha(px, 64, 32, 6), Alpha(px, 64, 32, 57));
        Assert.InRange(Alpha(px, 64, 6, 32), 100, 200);

        // Lit, not flat: the front face keeps the colour's hue but is not the raw colour.
        var (r, g, b) = Rgb(px, 64, 32, 32);
        // The raw red would be 0.8 * 255 + 0.5, cut to 204, so any other value shows that shading
        // was applied, while the ratios to green and blue show that the hue survived it.
        Assert.True(r > 2 * g && r > 2 * b, $"hue lost: {r},{g},{b}");
        Assert.NotEqual((byte)(Red.R * 255f + 0.5f), r);
    }

    /// <summary>
    /// Looking along (-1, -1, -1) shows the +X, +Y and +Z faces at once, one sample on each. Lit,
    /// all three must differ in brightness; with Lit off, the same samples must give the plain
    /// colour, 0.6 * 255 = 153.
    /// </summary>
    [Fact]
    public void Lighting_tells_a_boxs_faces_apart_and_leaves_unlit_meshes_flat()
    {
        var root = _runtime.CreateObject("Model");
        var box = Mesh(root, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, new Color(0.6f, 0.6f, 0.6f));
        var corner = Bare with { Width = 96, Height = 96, ViewDirection = -new Vector3(1f, 1f, 1f) };

        var px = _renderer.RenderPixels(root, corner);

        // Seen from above a corner, the top face is in the middle-top, the two sides below left and right.
        var top = Luma(px, 96, 48, 30);
        var left = Luma(px, 96, 30, 62);
        var right = Luma(px, 96, 66, 62);
        Assert.True(top > left && top > right, $"top {top}, left {left}, right {right}");
        Assert.True(MathF.Abs(left - right) > 5f, $"left {left}, right {right}");

        box.Lit = false;
        px = _renderer.RenderPixels(root, corner);
        Assert.Equal((153, 153, 153), ToInts(Rgb(px, 96, 48, 30)));
        Assert.Equal((153, 153, 153), ToInts(Rgb(px, 96, 30, 62)));
    }

    // Framed tightly (no margin, the picture's aspect that of the shape's outline), each primitive covers the
    // fraction of the picture its outline does: this checks both its ray test and its measured extent.
    [Theory]
    [InlineData(PrimitiveMesh.Box, 0f, 0f, -1f, 64, 64, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 0f, 0f, -1f, 64, 64, 0.7854f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, -1f, 1f, 64, 64, 0.7854f)]
    [InlineData(PrimitiveMesh.Cylinder, 0f, 0f, -1f, 64, 64, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 0f, -1f, 0f, 64, 64, 0.7854f)]
    [InlineData(PrimitiveMesh.Capsule, 0f, 0f, -1f, 48, 96, 0.8927f)]
    [InlineData(PrimitiveMesh.Capsule, 0f, -1f, 0f, 64, 64, 0.7854f)]
    [InlineData(PrimitiveMesh.Plane, 0f, -1f, 0f, 64, 64, 1f)]
    [InlineData(PrimitiveMesh.Plane, 0f, 1f, 0f, 64, 64, 1f)]
    public void Each_primitive_covers_the_area_of_its_outline(PrimitiveMesh mesh, float dx, float dy, float dz, int width, int height, float expected)
    {
        var root = _runtime.CreateObject("Model");
        // The plane gets a height of zero and is still expected to fill its picture when seen from
        // above or below.
        Mesh(root, mesh, Vector3.Zero, new Vector3(1f, mesh == PrimitiveMesh.Plane ? 0f : 1f, 1f), Red);
        // Up must not be parallel to the view direction, or their cross product gives no direction
        // for the picture's right. Straight up or down views therefore use Z; the slanted sphere
        // view has a dx other than 0 and keeps Y.
        var options = Bare with { Width = width, Height = height, Margin = 0f, ViewDirection = new Vector3(dx, dy, dz), Up = dy != 0f && dx == 0f ? Vector3.UnitZ : Vector3.UnitY };

        var px = _renderer.RenderPixels(root, options);

        // A disc in its bounding square covers π/4 = 0.7854. The capsule's outline at size 1 is 1
        // wide and 2 tall, a unit square plus two half discs, so (1 + 0.7854) / 2 = 0.8927 of its
        // 48 by 96 picture.
        Assert.InRange(Coverage(px) / (width * height), expected - 0.01f, expected + 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(-1f, -0.3f, 0.4f)]
    [InlineData(0.3f, -1f, 0.2f)]
    public void Framing_fits_the_whole_model_inside_the_margin_and_touches_it(float dx, float dy, float dz)
    {
        var root = _runtime.CreateObject("Model");
        // The arm is moved, turned and scaled unevenly, and its parts have offsets of their own,
        // so the framing is right only if the whole transform is applied to each part's extent.
        var arm = _runtime.CreateObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 1f, -3f);
        arm.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        arm.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
        Mesh(arm, PrimitiveMesh.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.8f, 0.4f), Red);
        Mesh(arm, PrimitiveMesh.Box, new Vector3(0.5f, 0f, 0f), new Vector3(0.3f, 0.3f, 1.5f), Red);
        Mesh(root, PrimitiveMesh.Sphere, new Vector3(-1f, 0f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Red);
        var options = Bare with { Width = 120, Height = 80, Margin = 0.1f, ViewDirection = new Vector3(dx, dy, dz) };

        // OpaqueBox counts a pixel with the faintest alpha, so a soft edge can reach one pixel
        // into the margin. That is why the limits are 7 and 112 across, 7 and 72 down, where full
        // pixels would end at 8 and 111, 8 and 71.
        var (minX, minY, maxX, maxY) = OpaqueBox(_renderer.RenderPixels(root, options), 120, 80);

        // The margin is 8 pixels (10% of the smaller side); the model fills the rest along one axis at least.
        Assert.InRange(minX, 7, 112);
        Assert.InRange(maxX, 7, 112);
        Assert.InRange(minY, 7, 72);
        Assert.InRange(maxY, 7, 72);
        var fillsWidth = minX <= 8 && maxX >= 111;
        var fillsHeight = minY <= 8 && maxY >= 71;
        Assert.True(fillsWidth || fillsHeight, $"not framed tight: {minX}..{maxX} x {minY}..{maxY}");
        // The middle of 8..111 is 59.5 and that of 8..71 is 39.5; one pixel either way is allowed
        // for the soft edges. This also holds on the axis the model does not fill.
        Assert.InRange((minX + maxX) / 2f, 58.5f, 60.5f);
        Assert.InRange((minY + maxY) / 2f, 38.5f, 40.5f);
    }

    // The picture's right is up × view direction: seen from the front (looking along -Z) the model's +X is on the
    // left, and seen from its +X side (looking along -X, as a gun is) its +Z is on the right.
    [Theory]
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f, false)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, true)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, 1f, true)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, false)]
    public void The_picture_is_oriented_by_the_view_direction(float vx, float vy, float vz, float ox, float oy, float oz, bool onTheRight)
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Red);
        // Seen from the side the pair spans -0.25 to 2.75, 3 units wide and 1.5 tall, which has
        // the picture's 2:1 shape. The height limits the scale, at 38.4 / 1.5 = 25.6 pixels a
        // unit.
        Mesh(root, PrimitiveMesh.Sphere, new Vector3(ox, oy, oz) * 2f, new Vector3(1.5f, 1.5f, 1.5f), Red);

        var px = _renderer.RenderPixels(root, Bare with { Width = 96, Height = 48, ViewDirection = new Vector3(vx, vy, vz) });

        // The big sphere fills the picture's full height on its side; the small box does not.
        var left = Alpha(px, 96, 20, 8);
        var right = Alpha(px, 96, 76, 8);
        Assert.Equal(onTheRight, right > left);
    }

    /// <summary>
    /// Each part that must be skipped stands 5 units from the box, so counting even one of them in
    /// the framing would shrink the box and change the pixels. The cases are a part under an
    /// inactive parent, a disabled renderer, a clear colour and a box with no height.
    /// </summary>
    [Fact]
    public void Inactive_objects_disabled_renderers_and_invisible_meshes_are_left_out_of_the_picture_and_its_framing()
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, Red);
        var hidden = _runtime.CreateObject("Hidden", root.Transform);
        Mesh(_runtime.CreateObject("Under Hidden", hidden.Transform), PrimitiveMesh.Sphere, new Vector3(5f, 0f, 0f), Vector3.One, Color.White);
        hidden.SetActive(false);
        Mesh(root, PrimitiveMesh.Sphere, new Vector3(-5f, 0f, 0f), Vector3.One, Color.White).Enabled = false;
        Mesh(root, PrimitiveMesh.Sphere, new Vector3(0f, 5f, 0f), Vector3.One, Color.Clear);
        Mesh(root, PrimitiveMesh.Box, new Vector3(0f, -5f, 0f), new Vector3(1f, 0f, 1f), Color.White);

        // The reference holds the visible box alone, so equal bytes prove that the other parts add
        // neither pixels nor extent.
        var reference = _runtime.CreateObject("Reference");
        Mesh(reference, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, Red);

        Assert.Equal(_renderer.RenderPixels(reference, Bare), _renderer.RenderPixels(root, Bare));
        Assert.Equal(new PictureBounds(new Vector3(-0.5f), new Vector3(0.5f)), _renderer.MeasureBounds(root));
    }

    /// <summary>
    /// Having no parts and having only inactive parts must come out alike, as zero bytes and not as
    /// an error. These options do not start from Bare, so the outline and shadow keep their
    /// defaults and must add nothing either.
    /// </summary>
    [Fact]
    public void A_model_with_nothing_to_draw_gives_a_clear_picture()
    {
        var empty = _runtime.CreateObject("Empty");
        var off = _runtime.CreateObject("Off");
        Mesh(off, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, Red);
        off.SetActive(false);

        Assert.All(_renderer.RenderPixels(empty, PictureOptions()), b => Assert.Equal(0, b));
        Assert.All(_renderer.RenderPixels(off, PictureOptions()), b => Assert.Equal(0, b));
        Assert.Null(_renderer.MeasureBounds(empty));

        static PictureOptions PictureOptions() => new() { Width = 16, Height = 8 };
    }

    [Fact]
    public void Pictures_are_the_same_every_time_whatever_was_rendered_before()
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(0.5f, 1f, 0.5f), Red);
        Mesh(root, PrimitiveMesh.Cylinder, new Vector3(0.6f, 0f, 0f), new Vector3(0.5f, 1f, 0.5f), new Color(0.2f, 0.4f, 0.9f));
        Mesh(root, PrimitiveMesh.Sphere, new Vector3(0f, 0f, 0.3f), new Vector3(0.6f, 0.6f, 0.6f), new Color(1f, 1f, 1f, 0.5f));
        var options = new PictureOptions { Width = 100, Height = 70, ViewDirection = new Vector3(-0.4f, -0.3f, -1f) };

        var first = _renderer.RenderPixels(root, options);
        // A picture of another size and sampling comes between the two equal ones, so buffers or
        // settings left over from it would make the second differ from the first.
        _renderer.RenderPixels(root, options with { Width = 300, Height = 200, Supersampling = 5 });
        var again = _renderer.RenderPixels(root, options);
        var fresh = new PictureRenderer().RenderPixels(root, options);

        Assert.Equal(first, again);
        Assert.Equal(first, fresh);
        // Three blank pictures would also be equal, so this makes sure that something was drawn.
        Assert.Contains(first, b => b != 0);
    }

    [Fact]
    public async Task A_model_taken_from_objects_draws_as_they_stood_on_any_thread_after_they_change_or_are_destroyed()
    {
        var root = _runtime.CreateObject("Model");
        var box = Mesh(root, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, Red);
        Mesh(_runtime.CreateObject("Arm", root.Transform), PrimitiveMesh.Capsule, new Vector3(0.7f, 0f, 0f), new Vector3(0.3f, 1f, 0.3f), Color.White);
        var options = Bare with { Width = 80, Height = 48, ViewDirection = new Vector3(-0.3f, -0.2f, -1f) };
        // The expected picture and bounds have to be taken while the objects still stand as they
        // are when captured; after the changes below they could no longer be had from the root.
        var expected = _renderer.RenderPixels(root, options);
        var bounds = _renderer.MeasureBounds(root);

        // Everything after this line changes or destroys the source objects, so the model can only
        // match if it holds its own copy of colours, shapes and placement.
        var model = PictureModel.Capture(root);
        box.Color = Color.White;
        root.Transform.Position = new Vector3(3f, 0f, 0f);
        _runtime.DestroyNow(root);
        // Each task has its own renderer and both read the same model at once, which shows that
        // drawing does not depend on the runtime's thread. The one minute limit below turns a hang
        // into a failure.
        var drawn = Task.WhenAll(Task.Run(() => new PictureRenderer().RenderPixels(model, options)), Task.Run(() => new PictureRenderer().RenderPixels(model, options)));

        Assert.Equal((2, bounds), (model.PartCount, model.Bounds));
        Assert.All(await drawn.WaitAsync(TimeSpan.FromMinutes(1)), px => Assert.Equal(expected, px));
        Assert.Equal(expected, _renderer.RenderPixels(model, options));
    }

    [Fact]
    public void The_outline_and_shadow_lie_outside_the_model_dark_and_the_shadow_falls_by_its_offset()
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Box, Vector3.Zero, Vector3.One, new Color(0.9f, 0.9f, 0.9f));
        var outlined = Bare with { OutlineColor = Color.Black, OutlineWidth = 2f };
        var shadowed = Bare with { ShadowColor = new Color(0f, 0f, 0f, 0.5f), ShadowOffset = new Vector2(0f, 5f), ShadowBlur = 1f };

        var plain = _renderer.RenderPixels(root, Bare);
        var outline = _renderer.RenderPixels(root, outlined);
        var shadow = _renderer.RenderPixels(root, shadowed);

        // The square runs from 6.4 to 57.6: the outline takes it to 4.4 and 59.6, black.
        Assert.Equal(0, Alpha(plain, 64, 58, 32));
        // Column 58 is clear in the plain picture and solid here, so it belongs to the outline
        // alone. Columns 59 and 4 are the outline's own soft edges, each covered by 0.6, an alpha
        // near 153.
        Assert.Equal(255, Alpha(outline, 64, 58, 32));
        Assert.Equal(255, Alpha(outline, 64, 5, 32));
        Assert.Equal((0, 0, 0), ToInts(Rgb(outline, 64, 58, 32)));
        Assert.InRange(Alpha(outline, 64, 59, 32), 120, 190);
        Assert.InRange(Alpha(outline, 64, 4, 32), 120, 190);
        Assert.Equal(0, Alpha(outline, 64, 61, 32));
        Assert.Equal(Rgb(plain, 64, 32, 32), Rgb(outline, 64, 32, 32));

        // The shadow shows below the square, not above it or beside it.
        Assert.InRange(Alpha(shadow, 64, 32, 60), 60, 140);
        Assert.Equal(0, Alpha(shadow, 64, 32, 4));
        Assert.Equal(0, Alpha(shadow, 64, 61, 20));
    }

    [Fact]
    public void A_frame_crops_the_model_to_the_given_box_and_the_bottom_can_fade_out()
    {
        var root = _runtime.CreateObject("Model");
        Mesh(root, PrimitiveMesh.Box, Vector3.Zero, new Vector3(4f, 4f, 1f), Red);
        // The box spans -2 to 2 in height and the frame 1 to 2, one unit square, so with no margin
        // the whole picture is filled at 64 pixels a unit.
        var cropped = Bare with { Margin = 0f, Frame = new PictureBounds(new Vector3(-0.5f, 1f, -0.5f), new Vector3(0.5f, 2f, 0.5f)) };

        var px = _renderer.RenderPixels(root, cropped);
        var faded = _renderer.RenderPixels(root, cropped with { FadeBottom = 0.25f });

        // The frame is the box's top quarter-strip: full everywhere but the box's top edge is the picture's top.
        Assert.Equal(255, Alpha(px, 64, 0, 63));
        Assert.Equal(255, Alpha(px, 64, 63, 1));
        // A fade of 0.25 takes the last 16 of the 64 rows: row 40 is still untouched, row 56 is
        // about half way through and row 63 is almost gone.
        Assert.Equal(255, Alpha(faded, 64, 32, 40));
        Assert.InRange(Alpha(faded, 64, 32, 56), 20, 200);
        Assert.InRange(Alpha(faded, 64, 32, 63), 0, 5);
    }

    /// <summary>
    /// The glass spans 0 to 1 across and stands nearer to the viewer than the black box, which
    /// spans -0.5 to 0.5. At 51.2 pixels a unit the three zones meet near columns 35 and 61, so the
    /// samples lie well within them. Lighting is off so that the values are exact.
    /// </summary>
    [Fact]
    public void A_translucent_mesh_blends_over_what_is_behind_it()
    {
        var root = _runtime.CreateObject("Model");
        var back = Mesh(root, PrimitiveMesh.Box, new Vector3(0f, 0f, -1f), new Vector3(1f, 1f, 0.2f), Color.Black);
        back.Lit = false;
        var glass = Mesh(root, PrimitiveMesh.Box, new Vector3(0.5f, 0f, 0f), new Vector3(1f, 1f, 0.2f), new Color(1f, 1f, 1f, 0.5f));
        glass.Lit = false;

        var px = _renderer.RenderPixels(root, Bare with { Width = 96, Height = 64 });

        // Seen from the front +X is on the left: glass alone over the clear ground, glass over the black box, the box.
        Assert.Equal((255, 255, 255, 128), Pixel(px, 96, 20, 32));
        Assert.Equal((128, 128, 128, 255), Pixel(px, 96, 48, 32));
        Assert.Equal((0, 0, 0, 255), Pixel(px, 96, 76, 32));
    }

    /// <summary>
    /// The message must name the size asked for, width first. The second half checks that Render
    /// passes the name and the size on to the sprite.
    /// </summary>
    [Fact]
    public void A_picture_must_have_pixels()
    {
        var root = _runtime.CreateObject("Model");
        var error = Assert.Throws<ArgumentException>(() => _renderer.RenderPixels(root, new PictureOptions { Width = 0, Height = 10 }));
        Assert.Contains("0x10", error.Message, StringComparison.Ordinal);

        var sprite = _renderer.Render("Box Picture", root, new PictureOptions { Width = 20, Height = 10 });
        Assert.Equal(("Box Picture", 20, 10), (sprite.Name, sprite.Width, sprite.Height));
    }

    /// <summary>
    /// Adds one more renderer on each call, so a single object can hold several parts, each placed
    /// by its own offset and size. The renderer is returned for tests that change Lit, Enabled or
    /// Color afterwards.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject obj, PrimitiveMesh mesh, Vector3 offset, Vector3 size, Color color)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Offset = offset;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>
    /// Alpha is the last of a pixel's four bytes: at (32, 32) in a picture 64 wide that is (32 * 64
    /// + 32) * 4 + 3 = 8323. The width passed must be the picture's own, or the offset lands on
    /// another pixel.
    /// </summary>
    private static byte Alpha(byte[] px, int width, int x, int y) => px[(((y * width) + x) * 4) + 3];

    private static (byte R, byte G, byte B) Rgb(byte[] px, int width, int x, int y)
    {
        var k = ((y * width) + x) * 4;
        return (px[k], px[k + 1], px[k + 2]);
    }

    private static (int, int, int, int) Pixel(byte[] px, int width, int x, int y)
    {
        var k = ((y * width) + x) * 4;
        return (px[k], px[k + 1], px[k + 2], px[k + 3]);
    }

    /// <summary>
    /// Widens the bytes so that they compare with tuples of plain int literals.
    /// </summary>
    private static (int, int, int) ToInts((byte R, byte G, byte B) c) => (c.R, c.G, c.B);

    /// <summary>
    /// The weights add up to 1, so the result stays on the 0 to 255 scale and a grey of 153 gives
    /// 153.
    /// </summary>
    private static float Luma(byte[] px, int width, int x, int y)
    {
        var (r, g, b) = Rgb(px, width, x, y);
        return (0.3f * r) + (0.59f * g) + (0.11f * b);
    }

    /// <summary>
    /// Sums alpha alone, as a count of pixels in which a half covered one counts as about a half.
    /// </summary>
    private static float Coverage(byte[] px)
    {
        var sum = 0f;
        for (var i = 3; i < px.Length; i += 4)
        {
            sum += px[i] / 255f;
        }

        return sum;
    }

    private static (int MinX, int MinY, int MaxX, int MaxY) OpaqueBox(byte[] px, int width, int height)
    {
        // The box starts inside out, so a picture with nothing drawn gives a minimum of the full
        // size and a maximum of -1, which fails the callers' range checks. Otherwise both ends are
        // inclusive.
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (Alpha(px, width, x, y) > 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return (minX, minY, maxX, maxY);
    }
}
