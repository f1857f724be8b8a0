using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Engine.Rendering.Pictures;

/// <summary>
/// Draws the meshes of a model into a picture without a graphics device: every enabled
/// <see cref="MeshRenderer"/> on the active objects under a root, seen orthographically from one direction,
/// framed to fit, lit by a studio rig (key, fill, sky/ground ambient, rim and a highlight), antialiased by
/// supersampling, on a transparent background with an optional dark outline and soft drop shadow. Each
/// sample's ray is cast exactly against each primitive in the primitive's own space. The result depends only
/// on the model and the options. An instance keeps its working buffers between pictures; it is not for use
/// from two threads at once.
/// </summary>
public sealed class PictureRenderer
{
    private const int MaxSupersampling = 8;

    // Sample rows per unit of parallel work.
    private const int BandRows = 16;

    private readonly List<PicturePart> _parts = [];
    private readonly List<int> _opaque = [];
    private readonly List<int> _translucent = [];
    private readonly Action<int> _renderBand;
    private readonly PictureEffects _effects = new();
    private float[] _depth = [];
    private int[] _hit = [];
    private float[] _samples = [];
    private View _view;
    private LightRig _rig;

    /// <summary>A renderer with empty buffers; they grow to the largest picture drawn.</summary>
    public PictureRenderer()
    {
        _renderBand = RenderBand;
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
    public byte[] RenderPixels(SceneObject root, PictureOptions options)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentException($"A picture must be at least 1x1 pixels, not {options.Width}x{options.Height}.", nameof(options));
        }

        Collect(root);
        var width = options.Width;
        var height = options.Height;
        var image = _effects.BeginImage(width, height);
        if (_parts.Count > 0 && TryFrame(options, out var view))
        {
            _view = view;
            _rig = new LightRig(options.Lighting);
            Prepare(view);
            var bands = (view.SampleHeight + BandRows - 1) / BandRows;
            Parallel.For(0, bands, _renderBand);
            Downsample(view, image, width, height);
        }

        return _effects.Finish(options);
    }

    /// <summary>
    /// The world-space box round everything the renderer would draw under <paramref name="root"/> (the same
    /// objects and renderers <see cref="RenderPixels"/> takes), or null when there is nothing.
    /// </summary>
    public PictureBounds? MeasureBounds(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Collect(root);
        if (_parts.Count == 0)
        {
            return null;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var part in _parts)
        {
            var (cx, hx) = part.Extent(Vector3.UnitX);
            var (cy, hy) = part.Extent(Vector3.UnitY);
            var (cz, hz) = part.Extent(Vector3.UnitZ);
            min = Vector3.Min(min, new Vector3(cx - hx, cy - hy, cz - hz));
            max = Vector3.Max(max, new Vector3(cx + hx, cy + hy, cz + hz));
        }

        return new PictureBounds(min, max);
    }

    private void Collect(SceneObject root)
    {
        _parts.Clear();
        CollectFrom(root);
    }

    private void CollectFrom(SceneObject obj)
    {
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { Enabled: true, IsAlive: true } renderer && PicturePart.TryCreate(renderer, out var part))
            {
                _parts.Add(part);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectFrom(obj.GetChild(i));
        }
    }

    // The camera's axes, the framed window and the sample grid; false when the view cannot be set up.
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
            SamplesPerUnit = pixelsPerUnit * ss,
            Supersampling = ss,
            SampleWidth = options.Width * ss,
            SampleHeight = options.Height * ss,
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

    // Sorts the parts into opaque and translucent (farthest first) and readies the sample buffers.
    private void Prepare(in View view)
    {
        var count = view.SampleWidth * view.SampleHeight;
        if (_depth.Length < count)
        {
            _depth = new float[count];
            _hit = new int[count];
            _samples = new float[count * 4];
        }

        _opaque.Clear();
        _translucent.Clear();
        for (var index = 0; index < _parts.Count; index++)
        {
            var part = _parts[index];
            part.Albedo = part.Lit ? _rig.Surface(part.Color) : part.Color;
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

    // One band of sample rows, from tracing to shading; bands share nothing they write, so they run side by
    // side and the picture is the same however they are scheduled.
    private void RenderBand(int band)
    {
        var view = _view;
        var y0 = band * BandRows;
        var y1 = Math.Min(view.SampleHeight, y0 + BandRows) - 1;
        var width = view.SampleWidth;
        var first = y0 * width;
        var count = (y1 - y0 + 1) * width;
        Array.Fill(_depth, float.PositiveInfinity, first, count);
        Array.Fill(_hit, -1, first, count);
        Array.Clear(_samples, first * 4, count * 4);

        foreach (var index in _opaque)
        {
            var part = _parts[index];
            if (!SampleRect(view, part, y0, y1, out var x0, out var x1, out var r0, out var r1))
            {
                continue;
            }

            var (origin, stepX, stepY, dir) = LocalRays(view, part, x0, r0);
            for (var y = r0; y <= r1; y++)
            {
                var o = origin;
                var row = y * width;
                for (var x = x0; x <= x1; x++)
                {
                    var t = part.Intersect(o, dir);
                    if (t < _depth[row + x])
                    {
                        _depth[row + x] = t;
                        _hit[row + x] = index;
                    }

                    o += stepX;
                }

                origin += stepY;
            }
        }

        var rig = _rig;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var s = (y * width) + x;
                var index = _hit[s];
                if (index < 0)
                {
                    continue;
                }

                var color = ShadeHit(view, _parts[index], rig, x, y, _depth[s]);
                var k = s * 4;
                _samples[k] = color.X;
                _samples[k + 1] = color.Y;
                _samples[k + 2] = color.Z;
                _samples[k + 3] = 1f;
            }
        }

        // Translucent parts over the opaque ones, farthest first.
        foreach (var index in _translucent)
        {
            var part = _parts[index];
            if (!SampleRect(view, part, y0, y1, out var x0, out var x1, out var r0, out var r1))
            {
                continue;
            }

            var (origin, stepX, stepY, dir) = LocalRays(view, part, x0, r0);
            for (var y = r0; y <= r1; y++)
            {
                var o = origin;
                var row = y * width;
                for (var x = x0; x <= x1; x++)
                {
                    var t = part.Intersect(o, dir);
                    if (t < _depth[row + x])
                    {
                        var color = ShadeHit(view, part, rig, x, y, t);
                        var k = (row + x) * 4;
                        var a = part.Alpha;
                        var keep = 1f - a;
                        _samples[k] = (color.X * a) + (_samples[k] * keep);
                        _samples[k + 1] = (color.Y * a) + (_samples[k + 1] * keep);
                        _samples[k + 2] = (color.Z * a) + (_samples[k + 2] * keep);
                        _samples[k + 3] = a + (_samples[k + 3] * keep);
                    }

                    o += stepX;
                }

                origin += stepY;
            }
        }
    }

    private static Vector3 ShadeHit(in View view, in PicturePart part, in LightRig rig, int x, int y, float t)
    {
        if (!part.Lit)
        {
            return part.Albedo;
        }

        var world = SampleOrigin(view, x, y) + (view.Forward * t);
        var local = Vector3.Transform(world, part.ToLocal);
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

    private void Downsample(in View view, float[] image, int width, int height)
    {
        var ss = view.Supersampling;
        var inv = 1f / (ss * ss);
        var sw = view.SampleWidth;
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < ss; sy++)
                {
                    var k = ((((py * ss) + sy) * sw) + (px * ss)) * 4;
                    for (var sx = 0; sx < ss; sx++, k += 4)
                    {
                        r += _samples[k];
                        g += _samples[k + 1];
                        b += _samples[k + 2];
                        a += _samples[k + 3];
                    }
                }

                var o = ((py * width) + px) * 4;
                image[o] = r * inv;
                image[o + 1] = g * inv;
                image[o + 2] = b * inv;
                image[o + 3] = a * inv;
            }
        }
    }

    // The sample rectangle a part can cover within rows y0..y1; false when it is off them.
    private static bool SampleRect(in View view, in PicturePart part, int y0, int y1, out int x0, out int x1, out int r0, out int r1)
    {
        var (cr, hr) = part.Extent(view.Right);
        var (cu, hu) = part.Extent(view.Up);
        var s = view.SamplesPerUnit;
        var halfW = view.SampleWidth * 0.5f;
        var halfH = view.SampleHeight * 0.5f;
        x0 = (int)Math.Clamp(MathF.Floor(((cr - hr - view.CenterR) * s) + halfW - 0.5f), -1f, view.SampleWidth);
        x1 = (int)Math.Clamp(MathF.Ceiling(((cr + hr - view.CenterR) * s) + halfW - 0.5f), -1f, view.SampleWidth);
        r0 = (int)Math.Clamp(MathF.Floor(((view.CenterU - (cu + hu)) * s) + halfH - 0.5f), -1f, view.SampleHeight);
        r1 = (int)Math.Clamp(MathF.Ceiling(((view.CenterU - (cu - hu)) * s) + halfH - 0.5f), -1f, view.SampleHeight);
        x0 = Math.Max(0, x0);
        x1 = Math.Min(view.SampleWidth - 1, x1);
        r0 = Math.Max(y0, r0);
        r1 = Math.Min(y1, r1);
        return x0 <= x1 && r0 <= r1;
    }

    // The world point on the start plane where sample (x, y)'s ray begins.
    private static Vector3 SampleOrigin(in View view, int x, int y)
    {
        var r = view.CenterR + ((x + 0.5f - (view.SampleWidth * 0.5f)) / view.SamplesPerUnit);
        var u = view.CenterU - ((y + 0.5f - (view.SampleHeight * 0.5f)) / view.SamplesPerUnit);
        return (view.Right * r) + (view.Up * u) + (view.Forward * view.StartF);
    }

    // The ray of sample (x0, y0) in the part's space, the steps to the next sample along a row and down a
    // column, and the ray's direction.
    private static (Vector3 Origin, Vector3 StepX, Vector3 StepY, Vector3 Direction) LocalRays(in View view, in PicturePart part, int x0, int y0)
    {
        var origin = Vector3.Transform(SampleOrigin(view, x0, y0), part.ToLocal);
        var stepX = Vector3.TransformNormal(view.Right / view.SamplesPerUnit, part.ToLocal);
        var stepY = Vector3.TransformNormal(-view.Up / view.SamplesPerUnit, part.ToLocal);
        var dir = Vector3.TransformNormal(view.Forward, part.ToLocal);
        return (origin, stepX, stepY, dir);
    }

    private struct View
    {
        public Vector3 Right;
        public Vector3 Up;
        public Vector3 Forward;
        public float CenterR;
        public float CenterU;
        public float StartF;
        public float SamplesPerUnit;
        public int Supersampling;
        public int SampleWidth;
        public int SampleHeight;
        public float Bevel;
    }
}
