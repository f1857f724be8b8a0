using System.Collections.Concurrent;
using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// Draws the meshes of a model into a picture without a graphics device: every enabled
/// <see cref="MeshRenderer"/> on the active objects under a root, seen orthographically from one direction,
/// framed to fit, lit by a studio rig (key, fill, sky/ground ambient, rim and a highlight), antialiased, on a
/// transparent background with an optional dark outline and soft drop shadow. Each ray is cast exactly against
/// each primitive in the primitive's own space. One ray through each pixel's middle finds where the picture is
/// smooth; the pixels at edges (a change of part, a crease in the shading, a translucent or very thin part)
/// are supersampled. The result depends only on the model and the options. An instance keeps its working
/// buffers between pictures; it is not for use from two threads at once.
/// </summary>
public sealed class PictureRenderer
{
    private const int MaxSupersampling = 8;

    // Pixel rows per unit of parallel work.
    private const int BandRows = 4;

    // A step in shaded colour between neighbouring pixels above which both are supersampled.
    private const float Crease = 0.05f;

    // Parts thinner than this many pixels may slip between pixel middles, so their pixels are all supersampled.
    private const float ThinPixels = 2f;

    private readonly List<PicturePart> _parts = [];
    private readonly List<int> _opaque = [];
    private readonly List<int> _translucent = [];
    private readonly Action<int> _traceBand;
    private readonly Action<int> _refineBand;
    private readonly PictureEffects _effects = new();
    private float[] _pixelDepth = [];
    private int[] _pixelHit = [];
    private float[] _pixelColor = [];
    private bool[] _edge = [];
    private readonly ConcurrentBag<BandSamples> _bandSamples = [];
    private float[] _image = [];
    private View _view;
    private LightRig _rig;

    /// <summary>A renderer with empty buffers; they grow to the largest picture drawn.</summary>
    public PictureRenderer()
    {
        _traceBand = TraceBand;
        _refineBand = RefineBand;
    }

    /// <summary>Renders the model under <paramref name="root"/> into a new sprite named <paramref name="name"/>.</summary>
    public Sprite Render(string name, SceneObject root, PictureOptions options)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(options);
        return Sprite.FromPixels(name, options.Width, options.Height, RenderPixels(root, options));
    }

    /// <summary>
    /// Renders the model under <paramref name="root"/> and returns its RGBA pixels (4 bytes a pixel, rows from
    /// the top, colours not multiplied by alpha). A model with nothing to draw gives a transparent picture.
    /// </summary>
    /// <exception cref="ArgumentException">The picture's size is not at least 1×1.</exception>
    public byte[] RenderPixels(SceneObject root, PictureOptions options) => RenderPixels(PictureModel.Capture(root), options);

    /// <summary>
    /// Renders <paramref name="model"/> and returns its RGBA pixels, as <see cref="RenderPixels(SceneObject, PictureOptions)"/>
    /// does for the objects the model was taken from.
    /// </summary>
    /// <exception cref="ArgumentException">The picture's size is not at least 1×1.</exception>
    public byte[] RenderPixels(PictureModel model, PictureOptions options)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentException($"A picture must be at least 1x1 pixels, not {options.Width}x{options.Height}.", nameof(options));
        }

        // The parts are copied: each picture readies its own rays in them, and the model stays as it was taken.
        _parts.Clear();
        _parts.AddRange(model.Parts);
        var width = options.Width;
        var height = options.Height;
        var image = _effects.BeginImage(width, height);
        if (_parts.Count > 0 && TryFrame(options, out var view))
        {
            _view = view;
            _rig = new LightRig(options.Lighting);
            _image = image;
            Prepare(view);
            var bands = (height + BandRows - 1) / BandRows;
            Parallel.For(0, bands, _traceBand);
            MarkThinAndTranslucent(view);
            Parallel.For(0, bands, _refineBand);
            _image = [];
        }

        _parts.Clear();
        return _effects.Finish(options);
    }

    /// <summary>
    /// The world-space box round everything the renderer would draw under <paramref name="root"/> (the same
    /// objects and renderers <see cref="RenderPixels(SceneObject, PictureOptions)"/> takes), or null when there is nothing.
    /// </summary>
    public PictureBounds? MeasureBounds(SceneObject root) => PictureModel.Capture(root).Bounds;

    // The camera's axes and the framed window; false when the view cannot be set up.
    private bool TryFrame(PictureOptions options, out View view)
    {
        view = default;
        var forward = options.ViewDirection;
        if (!(forward.LengthSquared() > 1e-12f) || !float.IsFinite(forward.LengthSquared()))
        {
            forward = -Vector3.UnitZ;
        }

        forward = Vector3.Normalize(forward);
        var up = options.Up;
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-8f)
        {
            // Up along the view: any square direction does.
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, forward);
        }

        right = Vector3.Normalize(right);
        up = Vector3.Cross(forward, right);

        float minR, maxR, minU, maxU;
        var nearF = float.PositiveInfinity;
        foreach (var part in _parts)
        {
            var (cf, hf) = part.Extent(forward);
            nearF = MathF.Min(nearF, cf - hf);
        }

        if (options.Frame is { } frame)
        {
            (minR, maxR) = ProjectBox(frame, right);
            (minU, maxU) = ProjectBox(frame, up);
        }
        else
        {
            minR = minU = float.PositiveInfinity;
            maxR = maxU = float.NegativeInfinity;
            foreach (var part in _parts)
            {
                var (cr, hr) = part.Extent(right);
                var (cu, hu) = part.Extent(up);
                minR = MathF.Min(minR, cr - hr);
                maxR = MathF.Max(maxR, cr + hr);
                minU = MathF.Min(minU, cu - hu);
                maxU = MathF.Max(maxU, cu + hu);
            }
        }

        if (!float.IsFinite(minR + maxR + minU + maxU + nearF))
        {
            return false;
        }

        var margin = Math.Clamp(options.Margin, 0f, 0.45f) * Math.Min(options.Width, options.Height);
        var availableW = MathF.Max(1f, options.Width - (2f * margin));
        var availableH = MathF.Max(1f, options.Height - (2f * margin));
        var spanR = MathF.Max(maxR - minR, 1e-6f);
        var spanU = MathF.Max(maxU - minU, 1e-6f);
        var pixelsPerUnit = MathF.Min(availableW / spanR, availableH / spanU);

        var ss = Math.Clamp(options.Supersampling, 1, MaxSupersampling);
        view = new View
        {
            Right = right,
            Up = up,
            Forward = forward,
            CenterR = (minR + maxR) * 0.5f,
            CenterU = (minU + maxU) * 0.5f,
            StartF = nearF - 1f,
            PixelsPerUnit = pixelsPerUnit,
            Supersampling = ss,
            Width = options.Width,
            Height = options.Height,
            Bevel = MathF.Max(0f, options.BevelWidth) / pixelsPerUnit,
        };
        return true;
    }

    private static (float Min, float Max) ProjectBox(PictureBounds box, Vector3 axis)
    {
        var c = Vector3.Dot(box.Center, axis);
        var h = box.Size * 0.5f;
        var half = (MathF.Abs(h.X * axis.X) + MathF.Abs(h.Y * axis.Y) + MathF.Abs(h.Z * axis.Z));
        return (c - half, c + half);
    }

    // Sorts the parts into opaque and translucent (farthest first), readies each part's rays and the buffers.
    private void Prepare(in View view)
    {
        var pixels = view.Width * view.Height;
        if (_pixelDepth.Length < pixels)
        {
            _pixelDepth = new float[pixels];
            _pixelHit = new int[pixels];
            _pixelColor = new float[pixels * 3];
            _edge = new bool[pixels];
        }

        Array.Clear(_edge, 0, pixels);
        _opaque.Clear();
        _translucent.Clear();
        var corner = PixelPoint(view, 0f, 0f);
        var stepX = view.Right / view.PixelsPerUnit;
        var stepY = -view.Up / view.PixelsPerUnit;
        for (var index = 0; index < _parts.Count; index++)
        {
            var part = _parts[index];
            part.Albedo = part.Lit ? _rig.Surface(part.Color) : part.Color;
            part.RayCorner = Vector3.Transform(corner, part.ToLocal);
            part.RayStepX = Vector3.TransformNormal(stepX, part.ToLocal);
            part.RayStepY = Vector3.TransformNormal(stepY, part.ToLocal);
            part.RayDirection = Vector3.TransformNormal(view.Forward, part.ToLocal);
            _parts[index] = part;
            (part.Alpha < 0.999f ? _translucent : _opaque).Add(index);
        }

        // Insertion sort by the distance of each part's middle: there are few of them.
        for (var i = 1; i < _translucent.Count; i++)
        {
            var index = _translucent[i];
            var depth = _parts[index].Extent(view.Forward).Center;
            var j = i - 1;
            while (j >= 0 && _parts[_translucent[j]].Extent(view.Forward).Center < depth)
            {
                _translucent[j + 1] = _translucent[j];
                j--;
            }

            _translucent[j + 1] = index;
        }
    }

    // First pass over a band of pixel rows: the nearest opaque hit through each pixel's middle, shaded.
    // Bands write only their own rows, so they run side by side and the picture is the same however they are
    // scheduled.
    private void TraceBand(int band)
    {
        var view = _view;
        var width = view.Width;
        var y0 = band * BandRows;
        var y1 = Math.Min(view.Height, y0 + BandRows) - 1;
        var first = y0 * width;
        var count = (y1 - y0 + 1) * width;
        Array.Fill(_pixelDepth, float.PositiveInfinity, first, count);
        Array.Fill(_pixelHit, -1, first, count);

        foreach (var index in _opaque)
        {
            var part = _parts[index];
            if (!PixelRect(view, part, y0, y1, out var x0, out var x1, out var r0, out var r1))
            {
                continue;
            }

            for (var y = r0; y <= r1; y++)
            {
                var o = part.RayCorner + (part.RayStepX * (x0 + 0.5f)) + (part.RayStepY * (y + 0.5f));
                var row = y * width;
                for (var x = x0; x <= x1; x++)
                {
                    var t = part.Intersect(o, part.RayDirection);
                    if (t < _pixelDepth[row + x])
                    {
                        _pixelDepth[row + x] = t;
                        _pixelHit[row + x] = index;
                    }

                    o += part.RayStepX;
                }
            }
        }

        for (var i = first; i < first + count; i++)
        {
            var index = _pixelHit[i];
            var color = Vector3.Zero;
            if (index >= 0)
            {
                var x = i % width;
                var y = i / width;
                color = ShadeHit(view, _parts[index], _rig, x + 0.5f, y + 0.5f, _pixelDepth[i]);
            }

            _pixelColor[i * 3] = color.X;
            _pixelColor[(i * 3) + 1] = color.Y;
            _pixelColor[(i * 3) + 2] = color.Z;
        }
    }

    // Pixels that rays through their middles cannot be trusted with: those a translucent part may cover, and
    // those of parts so thin they may fall between the middles.
    private void MarkThinAndTranslucent(in View view)
    {
        for (var index = 0; index < _parts.Count; index++)
        {
            var part = _parts[index];
            var axes = part.AxisLength * view.PixelsPerUnit;
            var thinnest = part.Mesh == PrimitiveMesh.Plane ? MathF.Min(axes.X, axes.Z) : MathF.Min(axes.X, MathF.Min(axes.Y, axes.Z));
            if (part.Alpha >= 0.999f && thinnest >= ThinPixels)
            {
                continue;
            }

            if (!PixelRect(view, part, 0, view.Height - 1, out var x0, out var x1, out var r0, out var r1))
            {
                continue;
            }

            for (var y = r0; y <= r1; y++)
            {
                Array.Fill(_edge, true, (y * view.Width) + x0, x1 - x0 + 1);
            }
        }
    }

    // Second pass over a band of pixel rows: each pixel that differs from a neighbour (another part, a crease
    // in the shading) is supersampled; the others keep the colour of their middle.
    private void RefineBand(int band)
    {
        var view = _view;
        var width = view.Width;
        var height = view.Height;
        var ss = view.Supersampling;
        var y0 = band * BandRows;
        var y1 = Math.Min(height, y0 + BandRows) - 1;
        if (!_bandSamples.TryTake(out var samples))
        {
            samples = new BandSamples();
        }

        samples.Reserve(BandRows * width * ss * ss);
        var sampleDepth = samples.Depth;
        var sampleHit = samples.Hit;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                if (!_edge[i] && ss > 1)
                {
                    _edge[i] = DiffersFromNeighbours(x, y, width, height);
                }

                if (!_edge[i])
                {
                    var k = i * 4;
                    var covered = _pixelHit[i] >= 0 ? 1f : 0f;
                    _image[k] = _pixelColor[i * 3];
                    _image[k + 1] = _pixelColor[(i * 3) + 1];
                    _image[k + 2] = _pixelColor[(i * 3) + 2];
                    _image[k + 3] = covered;
                }
                else
                {
                    var first = (i - (y0 * width)) * ss * ss;
                    Array.Fill(sampleDepth, float.PositiveInfinity, first, ss * ss);
                    Array.Fill(sampleHit, -1, first, ss * ss);
                }
            }
        }

        // The samples of the edge pixels, part by part; a pixel's samples are stored together, by the pixel's
        // place in the band.
        var step = 1f / ss;
        foreach (var index in _opaque)
        {
            var part = _parts[index];
            if (!PixelRect(view, part, y0, y1, out var x0, out var x1, out var r0, out var r1))
            {
                continue;
            }

            for (var y = r0; y <= r1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = (y * width) + x;
                    if (!_edge[i])
                    {
                        continue;
                    }

                    var first = (i - (y0 * width)) * ss * ss;
                    for (var sy = 0; sy < ss; sy++)
                    {
                        var o = part.RayCorner + (part.RayStepX * (x + (0.5f * step))) + (part.RayStepY * (y + ((sy + 0.5f) * step)));
                        var across = part.RayStepX * step;
                        for (var sx = 0; sx < ss; sx++)
                        {
                            var t = part.Intersect(o, part.RayDirection);
                            var s = first + (sy * ss) + sx;
                            if (t < sampleDepth[s])
                            {
                                sampleDepth[s] = t;
                                sampleHit[s] = index;
                            }

                            o += across;
                        }
                    }
                }
            }
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                if (_edge[i])
                {
                    ResolveEdgePixel(view, samples, x, y, i, (i - (y0 * width)) * ss * ss);
                }
            }
        }

        _bandSamples.Add(samples);
    }

    private bool DiffersFromNeighbours(int x, int y, int width, int height)
    {
        var i = (y * width) + x;
        var hit = _pixelHit[i];
        for (var dy = -1; dy <= 1; dy++)
        {
            var ny = y + dy;
            if (ny < 0 || ny >= height)
            {
                continue;
            }

            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                if (nx < 0 || nx >= width || (dx == 0 && dy == 0))
                {
                    continue;
                }

                var j = (ny * width) + nx;
                if (_pixelHit[j] != hit
                    || MathF.Abs(_pixelColor[i * 3] - _pixelColor[j * 3]) > Crease
                    || MathF.Abs(_pixelColor[(i * 3) + 1] - _pixelColor[(j * 3) + 1]) > Crease
                    || MathF.Abs(_pixelColor[(i * 3) + 2] - _pixelColor[(j * 3) + 2]) > Crease)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The average of an edge pixel's samples: each shaded, translucent parts blended over it farthest first.
    private void ResolveEdgePixel(in View view, BandSamples samples, int x, int y, int i, int first)
    {
        var ss = view.Supersampling;
        var step = 1f / ss;
        var sum = Vector4.Zero;
        for (var sy = 0; sy < ss; sy++)
        {
            for (var sx = 0; sx < ss; sx++)
            {
                var s = first + (sy * ss) + sx;
                var fx = x + ((sx + 0.5f) * step);
                var fy = y + ((sy + 0.5f) * step);
                var index = samples.Hit[s];
                var depth = samples.Depth[s];
                var color = index >= 0 ? new Vector4(ShadeHit(view, _parts[index], _rig, fx, fy, depth), 1f) : Vector4.Zero;
                foreach (var glass in _translucent)
                {
                    var part = _parts[glass];
                    var o = part.RayCorner + (part.RayStepX * fx) + (part.RayStepY * fy);
                    var t = part.Intersect(o, part.RayDirection);
                    if (t < depth)
                    {
                        var a = part.Alpha;
                        color = (new Vector4(ShadeHit(view, part, _rig, fx, fy, t), 1f) * a) + (color * (1f - a));
                    }
                }

                sum += color;
            }
        }

        sum /= ss * ss;
        var k = i * 4;
        _image[k] = sum.X;
        _image[k + 1] = sum.Y;
        _image[k + 2] = sum.Z;
        _image[k + 3] = sum.W;
    }

    private static Vector3 ShadeHit(in View view, in PicturePart part, in LightRig rig, float fx, float fy, float t)
    {
        if (!part.Lit)
        {
            return part.Albedo;
        }

        var local = part.RayCorner + (part.RayStepX * fx) + (part.RayStepY * fy) + (part.RayDirection * t);
        var normal = part.WorldNormal(local, view.Bevel);

        // In the picture's frame: x right, y up, z towards the viewer. A surface seen from behind (a plane's
        // far side) is lit as its front.
        var n = new Vector3(Vector3.Dot(normal, view.Right), Vector3.Dot(normal, view.Up), -Vector3.Dot(normal, view.Forward));
        if (n.Z < 0f)
        {
            n.Z = -n.Z;
        }

        return rig.Shade(part.Albedo, n);
    }

    // The pixels a part can touch within rows y0..y1 (a pixel's margin round its outline); false when none.
    private static bool PixelRect(in View view, in PicturePart part, int y0, int y1, out int x0, out int x1, out int r0, out int r1)
    {
        var (cr, hr) = part.Extent(view.Right);
        var (cu, hu) = part.Extent(view.Up);
        var s = view.PixelsPerUnit;
        var halfW = view.Width * 0.5f;
        var halfH = view.Height * 0.5f;
        x0 = (int)Math.Clamp(MathF.Floor(((cr - hr - view.CenterR) * s) + halfW) - 1f, -1f, view.Width);
        x1 = (int)Math.Clamp(MathF.Floor(((cr + hr - view.CenterR) * s) + halfW) + 1f, -1f, view.Width);
        r0 = (int)Math.Clamp(MathF.Floor(((view.CenterU - (cu + hu)) * s) + halfH) - 1f, -1f, view.Height);
        r1 = (int)Math.Clamp(MathF.Floor(((view.CenterU - (cu - hu)) * s) + halfH) + 1f, -1f, view.Height);
        x0 = Math.Max(0, x0);
        x1 = Math.Min(view.Width - 1, x1);
        r0 = Math.Max(y0, r0);
        r1 = Math.Min(y1, r1);
        return x0 <= x1 && r0 <= r1;
    }

    // The world point on the start plane where the ray through pixel coordinates (fx, fy) begins (pixel
    // coordinates run from the picture's top left corner, one a pixel).
    private static Vector3 PixelPoint(in View view, float fx, float fy)
    {
        var r = view.CenterR + ((fx - (view.Width * 0.5f)) / view.PixelsPerUnit);
        var u = view.CenterU - ((fy - (view.Height * 0.5f)) / view.PixelsPerUnit);
        return (view.Right * r) + (view.Up * u) + (view.Forward * view.StartF);
    }

    // The nearest hits of the samples of one band's edge pixels; one set for each band running at a time.
    private sealed class BandSamples
    {
        public float[] Depth { get; private set; } = [];

        public int[] Hit { get; private set; } = [];

        public void Reserve(int count)
        {
            if (Depth.Length < count)
            {
                Depth = new float[count];
                Hit = new int[count];
            }
        }
    }

    private struct View
    {
        public Vector3 Right;
        public Vector3 Up;
        public Vector3 Forward;
        public float CenterR;
        public float CenterU;
        public float StartF;
        public float PixelsPerUnit;
        public int Supersampling;
        public int Width;
        public int Height;
        public float Bevel;
    }
}
