using System.Numerics;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Builds and draws the UI's shapes through raylib's immediate-mode batch: rounded rectangles, outlines,
/// pies and partial rectangles, each with a one-pixel anti-aliased edge (the shape's colour fading to
/// transparent across the edge, so corners look smooth without multisampling), and textured polygons for
/// sprites. A shape is built in the widget's own pixel frame (0..width, 0..height, y down) and mapped to the
/// window either by the widget's window rectangle or, on a world-space canvas, by its four projected
/// corners. The outlines and edge normals of whole rounded rectangles and bands on upright frames are kept by size
/// (a panel that only moves is not built again), and a filled one goes to the graphics as a few large pieces
/// rather than a fan of thin triangles. All buffers are reused; drawing allocates nothing.
/// </summary>
internal sealed class UiShapes
{
    private const int MaxPoints = 512;
    private const int KeptShapes = 96;
    private const int KeptPoints = 4 * 30;
    private const float Epsilon = 1e-3f;

    private readonly Vector2[] _local = new Vector2[MaxPoints];
    private readonly Vector2[] _scratch = new Vector2[MaxPoints];
    private readonly Vector2[] _screen = new Vector2[MaxPoints];
    private readonly Vector2[] _normal = new Vector2[MaxPoints];
    private readonly Vector2[] _innerLocal = new Vector2[MaxPoints];
    private readonly Vector2[] _innerScreen = new Vector2[MaxPoints];
    private readonly Vector2[] _innerNormal = new Vector2[MaxPoints];
    private readonly Vector2[] _cornerCentres = new Vector2[4];
    private int _count;

    // The colour raylib's batch holds for the next vertex, once this shape has set one.
    private Color _color;
    private bool _colorSet;

    // Set while the shape is a whole rounded rectangle (AddRoundedRect, nothing clipped): its points per corner.
    private int _cornerPoints;

    // AddRoundedRect's outline, built into the local points only when something needs them (a clip, a plain fill):
    // a whole rounded rectangle on an upright frame is filled from the geometry kept for its size.
    private bool _outlinePending;
    private float _outlineX;
    private float _outlineY;
    private float _outlineWidth;
    private float _outlineHeight;
    private float _outlineRadius;
    private int _outlineSegments;

    // Outlines with their edge normals for the sizes drawn lately, relative to the frame's top-left corner. A
    // panel drawn at the same size frame after frame (wherever it is) is not built again; slots are made up front
    // and reused, least recently used first, so a new size allocates nothing.
    private readonly Dictionary<GeometryKey, Geometry> _kept = new(KeptShapes);
    private readonly Geometry[] _slots = new Geometry[KeptShapes];
    private long _use;
    private Vector2 _size;
    private Vector2 _q0;
    private Vector2 _q1;
    private Vector2 _q2;
    private Vector2 _q3;
    private Vector2 _saved0;
    private Vector2 _saved1;
    private Vector2 _saved2;
    private Vector2 _saved3;
    private Vector2 _savedSize;

    /// <summary>Creates the builder with room for the geometry it keeps.</summary>
    public UiShapes()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i] = new Geometry();
        }
    }

    /// <summary>Number of points of the shape being built.</summary>
    public int Count
    {
        get
        {
            EnsureOutline();
            return _count;
        }
    }

    /// <summary>
    /// Starts a shape on a widget of <paramref name="size"/> local pixels whose corners land on the window
    /// at top-left <paramref name="topLeft"/>, top-right, bottom-right and bottom-left.
    /// </summary>
    public void Begin(Vector2 size, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft)
    {
        _size = new Vector2(MathF.Max(size.X, Epsilon), MathF.Max(size.Y, Epsilon));
        _q0 = topLeft;
        _q1 = topRight;
        _q2 = bottomRight;
        _q3 = bottomLeft;
        _count = 0;
        _cornerPoints = 0;
        _outlinePending = false;
    }

    /// <summary>Starts a shape on an axis-aligned window rectangle.</summary>
    public void Begin(float x, float y, float width, float height) =>
        Begin(new Vector2(width, height), new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height));

    /// <summary>
    /// Narrows the frame to the local rectangle x, y, width, height, which becomes 0..width, 0..height for the
    /// shapes that follow, until <see cref="EndSubFrame"/>.
    /// </summary>
    public void BeginSubFrame(float x, float y, float width, float height)
    {
        _saved0 = _q0;
        _saved1 = _q1;
        _saved2 = _q2;
        _saved3 = _q3;
        _savedSize = _size;
        var tl = Map(new Vector2(x, y));
        var tr = Map(new Vector2(x + width, y));
        var br = Map(new Vector2(x + width, y + height));
        var bl = Map(new Vector2(x, y + height));
        Begin(new Vector2(width, height), tl, tr, br, bl);
    }

    /// <summary>Returns to the frame <see cref="BeginSubFrame"/> narrowed.</summary>
    public void EndSubFrame() => Begin(_savedSize, _saved0, _saved1, _saved2, _saved3);

    /// <summary>The window point of a local point.</summary>
    public Vector2 Map(Vector2 local)
    {
        var u = local.X / _size.X;
        var v = local.Y / _size.Y;
        var top = Vector2.Lerp(_q0, _q1, u);
        var bottom = Vector2.Lerp(_q3, _q2, u);
        return Vector2.Lerp(top, bottom, v);
    }

    /// <summary>The outline of a rectangle with rounded corners (radius clamped to half the shorter side), clockwise on screen.</summary>
    public void AddRoundedRect(float x, float y, float width, float height, float radius)
    {
        var segments = SegmentsFor(radius);
        width = MathF.Max(width, 0f);
        height = MathF.Max(height, 0f);
        var clamped = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        _cornerCentres[0] = new Vector2(x + clamped, y + clamped);
        _cornerCentres[1] = new Vector2(x + width - clamped, y + clamped);
        _cornerCentres[2] = new Vector2(x + width - clamped, y + height - clamped);
        _cornerCentres[3] = new Vector2(x + clamped, y + height - clamped);
        _cornerPoints = (clamped <= 0.5f ? 0 : segments) + 1;
        _count = _cornerPoints * 4;
        (_outlineX, _outlineY, _outlineWidth, _outlineHeight, _outlineRadius, _outlineSegments) = (x, y, width, height, radius, segments);
        _outlinePending = true;
    }

    // The local points of AddRoundedRect's outline, now that something needs them.
    private void EnsureOutline()
    {
        if (_outlinePending)
        {
            _outlinePending = false;
            BuildRoundedRect(_local, _outlineX, _outlineY, _outlineWidth, _outlineHeight, _outlineRadius, _outlineSegments);
        }
    }

    // Whether the frame is an upright rectangle of its size on the window, so a shape on it is the same at any place.
    private bool Upright() =>
        _q0.Y == _q1.Y && _q3.Y == _q2.Y && _q0.X == _q3.X && _q1.X == _q2.X
        && MathF.Abs(_q1.X - _q0.X - _size.X) < Epsilon && MathF.Abs(_q3.Y - _q0.Y - _size.Y) < Epsilon;

    // The kept geometry of `key`, or a slot to build it in (Built false).
    private Geometry Kept(in GeometryKey key)
    {
        _use++;
        if (_kept.TryGetValue(key, out var kept))
        {
            kept.Used = _use;
            return kept;
        }

        var slot = 0;
        for (var i = 1; i < _slots.Length; i++)
        {
            if (_slots[i].Used < _slots[slot].Used)
            {
                slot = i;
            }
        }

        var geometry = _slots[slot];
        if (geometry.Used > 0)
        {
            _kept.Remove(geometry.Key);
        }

        geometry.Key = key;
        geometry.Used = _use;
        geometry.Built = false;
        _kept.Add(key, geometry);
        return geometry;
    }

    /// <summary>
    /// A pie: the circle of <paramref name="radius"/> about <paramref name="center"/> from angle
    /// <paramref name="start"/> sweeping <paramref name="sweep"/> radians (positive: clockwise on screen).
    /// A sweep of a full turn or more is the whole disc.
    /// </summary>
    public void AddPie(Vector2 center, float radius, float start, float sweep)
    {
        _cornerPoints = 0;
        _outlinePending = false;
        var full = MathF.Abs(sweep) >= MathF.Tau - Epsilon;
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * SegmentsFor(radius) * 4f), 2, MaxPoints - 2);
        _count = 0;
        if (!full)
        {
            _local[_count++] = center;
        }

        var steps = full ? segments : segments + 1;
        for (var i = 0; i < steps; i++)
        {
            var angle = start + (sweep * i / segments);
            _local[_count++] = center + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    /// <summary>
    /// The part of the rectangle 0..size swept by a ray from its centre turning from <paramref name="start"/>
    /// through <paramref name="sweep"/> radians (positive: clockwise on screen) — a radial fill of a sprite.
    /// </summary>
    public void AddRectSweep(float start, float sweep)
    {
        var center = _size * 0.5f;
        sweep = Math.Clamp(sweep, -MathF.Tau, MathF.Tau);
        _cornerPoints = 0;
        _outlinePending = false;
        _count = 0;
        _local[_count++] = center;
        _local[_count++] = RayToRectEdge(center, start);

        // The corners in the order the ray meets them, then the end of the sweep.
        var direction = MathF.Sign(sweep);
        var swept = MathF.Abs(sweep);
        Span<float> cornerAngles = stackalloc float[4];
        cornerAngles[0] = MathF.Atan2(-center.Y, center.X);  // top-right
        cornerAngles[1] = MathF.Atan2(center.Y, center.X);   // bottom-right
        cornerAngles[2] = MathF.Atan2(center.Y, -center.X);  // bottom-left
        cornerAngles[3] = MathF.Atan2(-center.Y, -center.X); // top-left
        Span<float> offsets = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        for (var i = 0; i < 4; i++)
        {
            var delta = (cornerAngles[i] - start) * direction;
            delta %= MathF.Tau;
            if (delta < 0f)
            {
                delta += MathF.Tau;
            }

            offsets[i] = delta;
            order[i] = i;
        }

        // Four elements: a small insertion sort.
        for (var i = 1; i < 4; i++)
        {
            var j = i;
            while (j > 0 && offsets[order[j - 1]] > offsets[order[j]])
            {
                (order[j - 1], order[j]) = (order[j], order[j - 1]);
                j--;
            }
        }

        foreach (var index in order)
        {
            if (offsets[index] > Epsilon && offsets[index] < swept - Epsilon)
            {
                _local[_count++] = Corner(index);
            }
        }

        _local[_count++] = RayToRectEdge(center, start + sweep);
    }

    /// <summary>Keeps the part of the shape whose local x (axis 0) or y (axis 1) lies within min..max.</summary>
    public void ClipLocal(int axis, float min, float max)
    {
        EnsureOutline();
        _cornerPoints = 0;
        ClipHalfPlane(axis, min, keepAbove: true);
        ClipHalfPlane(axis, max, keepAbove: false);
    }

    /// <summary>
    /// Fills the shape (convex, or star-shaped about its first point for pies) with <paramref name="color"/>
    /// and an anti-aliased edge.
    /// </summary>
    public void Fill(Color color, bool starFromFirstPoint = false)
    {
        if (_cornerPoints > 0 && !starFromFirstPoint)
        {
            FillRoundedRect(color);
            return;
        }

        EnsureOutline();
        var count = Deduplicate(_local, _count);
        if (count < 3 || color.A == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _screen[i] = Map(_local[i]);
        }

        if (!ComputeNormals(_screen, _normal, count, outward: true))
        {
            return;
        }

        var transparent = color with { A = 0 };
        var center = starFromFirstPoint ? _screen[0] - (_normal[0] * 0.5f) : Centroid(_screen, count);
        Rlgl.CheckRenderBatchLimit(count * 8);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        BeginQuads();
        for (var i = 0; i < count; i++)
        {
            var next = i + 1 == count ? 0 : i + 1;
            var a = _screen[i] - (_normal[i] * 0.5f);
            var b = _screen[next] - (_normal[next] * 0.5f);
            var aOut = _screen[i] + (_normal[i] * 0.5f);
            var bOut = _screen[next] + (_normal[next] * 0.5f);
            Triangle(center, color, a, color, b, color);
            Quad(a, color, aOut, transparent, bOut, transparent, b, color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Fills the rounded rectangle AddRoundedRect built, with the same edge as <see cref="Fill"/>, but its inside
    /// in large pieces: a quad between the corners' centres, one along each side and a small fan in each corner.
    /// A software rasteriser pays for every triangle on every tile it touches, and the long thin triangles of a
    /// fan from the middle touch many tiles each while covering none whole. Every piece meets its neighbours on
    /// shared corners, so the inside is covered once, without seams.
    /// </summary>
    private void FillRoundedRect(Color color)
    {
        // Repeated points (a pill's corners meeting) are kept: their pieces have no area, and each takes the
        // normal of its distinct neighbours, so the edge is the one the deduplicated outline would have.
        var count = _count;
        if (count < 4 || color.A == 0)
        {
            return;
        }

        if (Upright() && count <= KeptPoints)
        {
            var kept = Kept(new GeometryKey(false, _outlineX, _outlineY, _outlineWidth, _outlineHeight, _outlineRadius, 0f));
            if (!kept.Built)
            {
                EnsureOutline();
                kept.Valid = ComputeNormals(_local, kept.Normals, count, outward: true);
                Array.Copy(_local, kept.Points, count);
                kept.Built = true;
            }

            if (!kept.Valid)
            {
                return;
            }

            for (var i = 0; i < count; i++)
            {
                _screen[i] = _q0 + kept.Points[i];
                _normal[i] = kept.Normals[i];
            }
        }
        else
        {
            EnsureOutline();
            for (var i = 0; i < count; i++)
            {
                _screen[i] = Map(_local[i]);
            }

            if (!ComputeNormals(_screen, _normal, count, outward: true))
            {
                return;
            }
        }

        var transparent = color with { A = 0 };
        var perCorner = _cornerPoints;
        Rlgl.CheckRenderBatchLimit((count * 8) + 24);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        BeginQuads();
        for (var i = 0; i < count; i++)
        {
            var next = i + 1 == count ? 0 : i + 1;
            var a = _screen[i] - (_normal[i] * 0.5f);
            var b = _screen[next] - (_normal[next] * 0.5f);
            Quad(a, color, _screen[i] + (_normal[i] * 0.5f), transparent, _screen[next] + (_normal[next] * 0.5f), transparent, b, color);
            _innerScreen[i] = a;
        }

        if (perCorner == 1)
        {
            Quad(_innerScreen[0], color, _innerScreen[1], color, _innerScreen[2], color, _innerScreen[3], color);
        }
        else
        {
            Span<Vector2> centres = stackalloc Vector2[4];
            for (var corner = 0; corner < 4; corner++)
            {
                centres[corner] = Map(_cornerCentres[corner]);
            }

            for (var corner = 0; corner < 4; corner++)
            {
                var first = corner * perCorner;
                var centre = centres[corner];
                // Two segments of the arc to a quad: raylib splits it into the same two triangles of the fan.
                var end = first + perCorner - 1;
                var s = first;
                for (; s + 2 <= end; s += 2)
                {
                    Quad(centre, color, _innerScreen[s], color, _innerScreen[s + 1], color, _innerScreen[s + 2], color);
                }

                if (s < end)
                {
                    Triangle(centre, color, _innerScreen[s], color, _innerScreen[s + 1], color);
                }

                var following = (corner + 1) & 3;
                Quad(centre, color, _innerScreen[first + perCorner - 1], color, _innerScreen[following * perCorner], color, centres[following], color);
            }

            Quad(centres[0], color, centres[1], color, centres[2], color, centres[3], color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a band of <paramref name="width"/> local pixels just inside the edge of a rounded rectangle
    /// covering the whole widget, with anti-aliased inner and outer edges.
    /// </summary>
    public void StrokeRoundedRect(float radius, float width, Color color)
    {
        if (width <= 0f || color.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, MathF.Min(_size.X, _size.Y) * 0.5f);
        width = MathF.Min(width, MathF.Min(_size.X, _size.Y) * 0.5f);

        // A band thinner than a pixel is drawn a pixel wide and fainter, which looks the same and stays stable.
        if (width < 1f)
        {
            color = color with { A = (byte)(color.A * width) };
            width = 1f;
        }

        int count;
        if (Upright())
        {
            var kept = Kept(new GeometryKey(true, 0f, 0f, _size.X, _size.Y, radius, width));
            if (!kept.Built)
            {
                kept.Count = BuildStroke(radius, width, kept.Points, kept.Normals, kept.Inner, kept.InnerNormals, identity: true);
                kept.Built = true;
            }

            count = kept.Count;
            for (var i = 0; i < count; i++)
            {
                _screen[i] = _q0 + kept.Points[i];
                _normal[i] = kept.Normals[i];
                _innerScreen[i] = _q0 + kept.Inner[i];
                _innerNormal[i] = kept.InnerNormals[i];
            }
        }
        else
        {
            count = BuildStroke(radius, width, _screen, _normal, _innerScreen, _innerNormal, identity: false);
        }

        if (count < 3)
        {
            return;
        }

        var transparent = color with { A = 0 };
        Rlgl.CheckRenderBatchLimit(count * 12);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        BeginQuads();
        for (var i = 0; i < count; i++)
        {
            var next = i + 1 == count ? 0 : i + 1;
            var oIn0 = _screen[i] - (_normal[i] * 0.5f);
            var oIn1 = _screen[next] - (_normal[next] * 0.5f);
            var oOut0 = _screen[i] + (_normal[i] * 0.5f);
            var oOut1 = _screen[next] + (_normal[next] * 0.5f);
            var iIn0 = _innerScreen[i] + (_innerNormal[i] * 0.5f);
            var iIn1 = _innerScreen[next] + (_innerNormal[next] * 0.5f);
            var iOut0 = _innerScreen[i] - (_innerNormal[i] * 0.5f);
            var iOut1 = _innerScreen[next] - (_innerNormal[next] * 0.5f);

            // Body, then the fringe outside, then the fringe towards the middle.
            Quad(oIn0, color, iIn0, color, iIn1, color, oIn1, color);
            Quad(oIn0, color, oOut0, transparent, oOut1, transparent, oIn1, color);
            Quad(iIn0, color, iOut0, transparent, iOut1, transparent, iIn1, color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The band's outer and inner outlines on the window (relative to the frame's corner when `identity`, as kept
    // geometry is) with their normals; 0 when there is no band to draw.
    private int BuildStroke(float radius, float width, Vector2[] outer, Vector2[] outerNormals, Vector2[] inner, Vector2[] innerNormals, bool identity)
    {
        var segments = SegmentsFor(radius);
        var count = BuildRoundedRect(_local, 0f, 0f, _size.X, _size.Y, radius, segments);
        var innerCount = BuildRoundedRect(_innerLocal, width, width, _size.X - (2f * width), _size.Y - (2f * width), MathF.Max(radius - width, 0f), segments, forceSegments: true);
        if (count != innerCount || count < 3 || (identity && count > KeptPoints))
        {
            return 0;
        }

        for (var i = 0; i < count; i++)
        {
            outer[i] = identity ? _local[i] : Map(_local[i]);
            inner[i] = identity ? _innerLocal[i] : Map(_innerLocal[i]);
        }

        return ComputeNormals(outer, outerNormals, count, outward: true) && ComputeNormals(inner, innerNormals, count, outward: true) ? count : 0;
    }

    /// <summary>
    /// Fills the shape (star-shaped about its first point, or convex) with a texture, each point taking the
    /// texture coordinate of its place in the widget scaled into <paramref name="uvMin"/>..<paramref name="uvMax"/>.
    /// </summary>
    public void FillTextured(Texture2D texture, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        EnsureOutline();
        var count = Deduplicate(_local, _count);
        if (count < 3 || tint.A == 0)
        {
            return;
        }

        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(texture.Id);
        BeginQuads();
        var first = _local[0];
        for (var i = 1; i + 1 < count; i++)
        {
            TexturedTriangle(first, _local[i], _local[i + 1], uvMin, uvMax, tint);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the local rectangle 0..<paramref name="size"/> as <paramref name="gradient"/>'s sprite would look on it,
    /// filtered bilinearly and tinted: flat from each edge to the first and last pixel centres, straight between
    /// the stops' centres, each colour times the tint.
    /// </summary>
    public void DrawGradientRect(SpriteGradient gradient, Vector2 size, Color tint)
    {
        if (tint.A == 0 || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var extent = gradient.Vertical ? size.Y : size.X;
        var across = gradient.Vertical ? size.X : size.Y;
        var count = gradient.Count;
        Rlgl.CheckRenderBatchLimit((count + 1) * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        BeginQuads();
        var from = 0f;
        var fromColor = Tinted(gradient.Color(0), tint);
        for (var k = 0; k <= count; k++)
        {
            var to = k == count ? extent : (gradient.Texel(k) + 0.5f) / gradient.Length * extent;
            var toColor = k == count ? fromColor : Tinted(gradient.Color(k), tint);
            if (to > from)
            {
                var a = Map(Along(gradient.Vertical, from, 0f));
                var b = Map(Along(gradient.Vertical, to, 0f));
                var c = Map(Along(gradient.Vertical, to, across));
                var d = Map(Along(gradient.Vertical, from, across));
                Quad(a, fromColor, b, toColor, c, toColor, d, fromColor);
            }

            from = to;
            fromColor = toColor;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Along(bool vertical, float along, float across) => vertical ? new Vector2(across, along) : new Vector2(along, across);

    // A texel times the tint, as the default program multiplies them, rounded to bytes.
    private static Color Tinted(Color texel, Color tint) => new(
        (byte)(((texel.R * tint.R) + 127) / 255),
        (byte)(((texel.G * tint.G) + 127) / 255),
        (byte)(((texel.B * tint.B) + 127) / 255),
        (byte)(((texel.A * tint.A) + 127) / 255));

    /// <summary>Draws the sub-rectangle local..local+size of the widget with the matching part of a texture.</summary>
    public void DrawTexturedRect(Texture2D texture, Vector2 localMin, Vector2 localMax, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (tint.A == 0 || localMax.X <= localMin.X || localMax.Y <= localMin.Y)
        {
            return;
        }

        _local[0] = localMin;
        _local[1] = new Vector2(localMax.X, localMin.Y);
        _local[2] = localMax;
        _local[3] = new Vector2(localMin.X, localMax.Y);
        _count = 4;
        _cornerPoints = 0;
        _outlinePending = false;
        FillTextured(texture, uvMin, uvMax, tint);
    }

    // Quarter-circle segments for a corner of this radius in pixels: enough that no facet shows (a chord strays from
    // the arc by at most about 0.15 px at any radius), and no more, since each segment is triangles of the fill, the
    // outline and their one-pixel edge fringes.
    private static int SegmentsFor(float radius) =>
        radius <= 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.5f), 2, 28);

    private static int BuildRoundedRect(Vector2[] into, float x, float y, float width, float height, float radius, int segments, bool forceSegments = false, Vector2[]? centres = null)
    {
        width = MathF.Max(width, 0f);
        height = MathF.Max(height, 0f);
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        if (!forceSegments && radius <= 0.5f)
        {
            segments = 0;
        }

        var count = 0;

        // Corner centres clockwise on screen from the top-left, each arc running clockwise too.
        Span<Vector2> centers =
        [
            new(x + radius, y + radius),
            new(x + width - radius, y + radius),
            new(x + width - radius, y + height - radius),
            new(x + radius, y + height - radius),
        ];
        if (centres is not null)
        {
            centers.CopyTo(centres);
        }
        for (var corner = 0; corner < 4; corner++)
        {
            var startAngle = MathF.PI + (corner * MathF.PI * 0.5f);
            for (var s = 0; s <= segments; s++)
            {
                var angle = startAngle + (segments == 0 ? MathF.PI * 0.25f : MathF.PI * 0.5f * s / segments);
                var offset = segments == 0 ? Vector2.Zero : radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                into[count++] = centers[corner] + offset;
            }
        }

        return count;
    }

    private static int Deduplicate(Vector2[] points, int count)
    {
        if (count == 0)
        {
            return 0;
        }

        var kept = 1;
        for (var i = 1; i < count; i++)
        {
            if (Vector2.DistanceSquared(points[i], points[kept - 1]) > Epsilon * Epsilon)
            {
                points[kept++] = points[i];
            }
        }

        while (kept > 1 && Vector2.DistanceSquared(points[kept - 1], points[0]) <= Epsilon * Epsilon)
        {
            kept--;
        }

        return kept;
    }

    // Miter normals of a closed polygon, pointing out of it (or into it), each about one pixel long across
    // the edge; repeated points take the normal of their distinct neighbours. False for a degenerate polygon.
    private static bool ComputeNormals(Vector2[] points, Vector2[] normals, int count, bool outward)
    {
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var next = i + 1 == count ? 0 : i + 1;
            area += (points[i].X * points[next].Y) - (points[next].X * points[i].Y);
        }

        if (MathF.Abs(area) < Epsilon)
        {
            return false;
        }

        // With y down, a positive area runs clockwise on screen, and the outside is to the left of each edge.
        var side = (area > 0f) == outward ? 1f : -1f;
        for (var i = 0; i < count; i++)
        {
            var previous = DistinctNeighbour(points, count, i, -1);
            var next = DistinctNeighbour(points, count, i, 1);
            var n0 = EdgeNormal(points[previous], points[i], side);
            var n1 = EdgeNormal(points[i], points[next], side);
            var sum = n0 + n1;
            var length = sum.Length();
            if (length < Epsilon)
            {
                normals[i] = n1;
                continue;
            }

            var bisector = sum / length;

            // Lengthen to the miter, but not without bound at sharp corners (the pie's tip).
            var cos = MathF.Max(Vector2.Dot(bisector, n1), 0.35f);
            normals[i] = bisector / cos;
        }

        return true;
    }

    private static int DistinctNeighbour(Vector2[] points, int count, int index, int step)
    {
        var j = index;
        for (var k = 1; k < count; k++)
        {
            j = (j + step + count) % count;
            if (Vector2.DistanceSquared(points[j], points[index]) > Epsilon * Epsilon)
            {
                return j;
            }
        }

        return j;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var edge = b - a;
        var length = edge.Length();
        return length < Epsilon ? Vector2.Zero : new Vector2(edge.Y, -edge.X) * (side / length);
    }

    private static Vector2 Centroid(Vector2[] points, int count)
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            sum += points[i];
        }

        return sum / count;
    }

    // Everything goes to raylib's batch as quads: a draw call keeps its texture only in quad mode (starting
    // triangles resets the call to the default texture), and a triangle is a quad with its last corner repeated.
    // raylib culls faces that run clockwise on screen, so each one is emitted the way it keeps.
    private void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        if (Cross(a, b, c) > 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(c, cc);
    }

    // A convex quad a-b-c-d given in either turning direction.
    private void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        if (Cross(a, b, c) + Cross(a, c, d) > 0f)
        {
            (b, d) = (d, b);
            (cb, cd) = (cd, cb);
        }

        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    // raylib's batch gives each vertex the colour and texture coordinates last set, so a shape sets its texture
    // coordinates once (plain shapes sample the white pixel at 0, 0) and a colour only when it changes: a third of
    // the calls into raylib per vertex, for the same vertices.
    private void BeginQuads()
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0f, 0f);
        _colorSet = false;
    }

    private void SetColor(Color color)
    {
        if (!_colorSet || color.R != _color.R || color.G != _color.G || color.B != _color.B || color.A != _color.A)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            _color = color;
            _colorSet = true;
        }
    }

    private void Vertex(Vector2 p, Color color)
    {
        SetColor(color);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void TexturedTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        var sa = Map(a);
        var sb = Map(b);
        var sc = Map(c);
        var cross = Cross(sa, sb, sc);
        if (MathF.Abs(cross) < Epsilon * Epsilon)
        {
            return;
        }

        if (cross > 0f)
        {
            (b, c) = (c, b);
            (sb, sc) = (sc, sb);
        }

        TexturedVertex(a, sa, uvMin, uvMax, tint);
        TexturedVertex(b, sb, uvMin, uvMax, tint);
        TexturedVertex(c, sc, uvMin, uvMax, tint);
        TexturedVertex(c, sc, uvMin, uvMax, tint);
    }

    private void TexturedVertex(Vector2 local, Vector2 screen, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        var uv = uvMin + ((uvMax - uvMin) * (local / _size));
        SetColor(tint);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private Vector2 Corner(int index) => index switch
    {
        0 => new Vector2(_size.X, 0f),
        1 => _size,
        2 => new Vector2(0f, _size.Y),
        _ => Vector2.Zero,
    };

    private Vector2 RayToRectEdge(Vector2 center, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(direction.X) < Epsilon ? float.MaxValue : center.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < Epsilon ? float.MaxValue : center.Y / MathF.Abs(direction.Y);
        return center + (direction * MathF.Min(tx, ty));
    }

    // One Sutherland–Hodgman pass against an axis-aligned line.
    private void ClipHalfPlane(int axis, float limit, bool keepAbove)
    {
        if (_count == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var current = _local[i];
            var next = _local[i + 1 == _count ? 0 : i + 1];
            var c = axis == 0 ? current.X : current.Y;
            var n = axis == 0 ? next.X : next.Y;
            var currentIn = keepAbove ? c >= limit : c <= limit;
            var nextIn = keepAbove ? n >= limit : n <= limit;
            if (currentIn)
            {
                _scratch[kept++] = current;
            }

            if (currentIn != nextIn && kept < MaxPoints)
            {
                var t = (limit - c) / (n - c);
                _scratch[kept++] = Vector2.Lerp(current, next, t);
            }
        }

        Array.Copy(_scratch, _local, kept);
        _count = kept;
    }

    /// <summary>What a kept outline was built for: a fill's rectangle and radius, or a band's frame size, radius and width.</summary>
    private readonly record struct GeometryKey(bool Stroke, float X, float Y, float Width, float Height, float Radius, float BandWidth);

    /// <summary>A kept outline (and a band's inner one) with normals, relative to its frame's top-left corner.</summary>
    private sealed class Geometry
    {
        public readonly Vector2[] Points = new Vector2[KeptPoints];
        public readonly Vector2[] Normals = new Vector2[KeptPoints];
        public readonly Vector2[] Inner = new Vector2[KeptPoints];
        public readonly Vector2[] InnerNormals = new Vector2[KeptPoints];
        public GeometryKey Key;
        public long Used;
        public int Count;
        public bool Built;
        public bool Valid;
    }
}
