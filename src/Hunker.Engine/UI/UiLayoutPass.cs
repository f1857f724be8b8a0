using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// The layout pass of the user interface and the geometry it rests on: the root canvases in draw order, the
/// layouts applied top-down, the draw list, and where a rectangle of a canvas is in the window (and in the world,
/// for a world-space canvas).
/// </summary>
internal sealed class UiLayoutPass(UiSystem ui)
{
    private readonly UiSystem _ui = ui;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];

    // The root canvases in draw order change only when a canvas is enabled, disabled or given another sort
    // order, or an object is moved in the hierarchy; until then every pass reuses them.
    private bool _sortedValid;

    // Bumped with every change of the canvases or the hierarchy, or a layout group added or removed: a root
    // canvas remembers, as of this count, whether any layout group lies below it.
    private int _structureVersion;
    private int _order;

    /// <summary>Counts the passes that collect the draw list; widgets remember the pass that drew them.</summary>
    public int Pass { get; private set; }

    /// <summary>The root canvases in draw order, as the last pass sorted them.</summary>
    public IReadOnlyList<Canvas> Sorted => _sorted;

    /// <summary>Lets go of destroyed canvases.</summary>
    public void ForgetDestroyed()
    {
        _canvases.RemoveAll(static c => !c.IsAlive);
        _sorted.RemoveAll(static c => !c.IsAlive);
    }

    /// <summary>Where the root canvas of <paramref name="obj"/> comes in the draw order of the root canvases (later
    /// is drawn on top), or −1 when it is not drawn.</summary>
    public int CanvasDrawRank(SceneObject obj)
    {
        SortCanvases();
        return UiObjects.RootCanvasOf(obj) is { } root ? _sorted.IndexOf(root) : -1;
    }

    /// <summary>Where <paramref name="obj"/>'s rectangle is on <paramref name="root"/> (its outermost canvas, or null).</summary>
    public RectFrame FrameOf(SceneObject obj, Canvas? root)
    {
        if (root is not null && root.Owner == obj)
        {
            return CanvasFrame(root);
        }

        var parent = obj.Transform.Parent;
        var parentFrame = parent is null ? RectFrame.Empty : FrameOf(parent.Owner, root);
        var rect = UiObjects.RectOfUiObject(obj);
        return rect is null ? parentFrame : RectFrame.Child(parentFrame, rect);
    }

    /// <summary>
    /// The rectangle of a root canvas: the window in reference units (below the reserved band for a canvas that keeps
    /// clear of it), or a world-space canvas's own size.
    /// </summary>
    public RectFrame CanvasFrame(Canvas root)
    {
        if (root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root.ScaleFactor;
            var height = (_ui.ScreenHeight / scale) - (root.KeepsClearOfReservedTop ? _ui.ReservedTop : 0f);
            return RectFrame.Root(new Vector2(_ui.ScreenWidth / scale, Math.Max(0f, height)));
        }

        return RectFrame.Root(Vector2.Max(Vector2.Zero, UiObjects.RectOf(root.Owner).SizeDelta));
    }

    /// <summary>A rectangle of <paramref name="root"/> in window pixels (see <see cref="RectTransform.ScreenRect"/>).</summary>
    public ScreenRect ToScreen(Canvas? root, Rect r)
    {
        if (root is null || root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root?.ScaleFactor ?? 1f;
            return new ScreenRect(r.X * scale, _ui.ScreenHeight - ((r.Y + r.Height) * scale), r.Width * scale, r.Height * scale);
        }

        var camera = CameraOf(root);
        if (camera is null)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? r.X + r.Width : r.X, i >= 2 ? r.Y + r.Height : r.Y);
            if (!UiProjection.WorldToScreen(camera, CanvasToWorld(root, corner), _ui.ScreenWidth, _ui.ScreenHeight, out var p))
            {
                return default;
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _sortedValid = false;
        }
    }

    public void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _sortedValid = false;
        }
    }

    /// <summary>
    /// A canvas's sort order changed, an object moved in the hierarchy, or a canvas or layout group was added or
    /// destroyed: the draw order, and where layouts lie, are worked out again.
    /// </summary>
    public void CanvasesMoved()
    {
        _sortedValid = false;
        _structureVersion++;
    }

    public void Run(List<UiDrawItem>? into)
    {
        if (into is not null)
        {
            Pass++;
            _order = 0;
        }

        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (into is null && !HasLayoutGroups(canvas))
            {
                continue;
            }

            Visit(canvas.Owner, CanvasFrame(canvas), canvas, isRoot: true, into);
        }
    }

    /// <summary>A window point in a root canvas's units; false when it does not meet a world-space canvas's plane.</summary>
    public bool ScreenToCanvas(Canvas root, Vector2 screen, out Vector2 point)
    {
        if (root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root.ScaleFactor;
            point = new Vector2(screen.X / scale, (_ui.ScreenHeight - screen.Y) / scale);
            return true;
        }

        point = default;
        var camera = CameraOf(root);
        if (camera is null)
        {
            return false;
        }

        UiProjection.ScreenRay(camera, screen, _ui.ScreenWidth, _ui.ScreenHeight, out var origin, out var direction);
        var plane = root.Transform;
        var normal = plane.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        var distance = Vector3.Dot(plane.Position - origin, normal) / denominator;
        if (distance <= 0f)
        {
            return false;
        }

        var local = plane.InverseTransformPoint(origin + (direction * distance));
        var size = CanvasFrame(root).Size;
        var pivot = UiObjects.RectOf(root.Owner).Pivot;
        point = (new Vector2(local.X, local.Y) / root.WorldUnitsPerPixel) + (pivot * size);
        return true;
    }

    /// <summary>A point of a world-space canvas in the world: the canvas object's position is the canvas's pivot.</summary>
    public Vector3 CanvasToWorld(Canvas root, Vector2 point)
    {
        var size = CanvasFrame(root).Size;
        var pivot = UiObjects.RectOf(root.Owner).Pivot;
        var local = (point - (pivot * size)) * root.WorldUnitsPerPixel;
        return root.Transform.TransformPoint(new Vector3(local, 0f));
    }

    // Whether any layout group (enabled or not, on an active object or not) lies below the root canvas; looked
    // for again only after the structure changed.
    private bool HasLayoutGroups(Canvas canvas)
    {
        if (canvas.LayoutScanVersion != _structureVersion)
        {
            canvas.LayoutScanVersion = _structureVersion;
            canvas.HasLayoutGroups = AnyLayoutGroup(canvas.Owner);
        }

        return canvas.HasLayoutGroups;
    }

    private static bool AnyLayoutGroup(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup && !components[i].IsDestroyed)
            {
                return true;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (AnyLayoutGroup(obj.GetChild(i)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Root canvases in draw order; insertion sort keeps equal orders in enabling order without allocating.</summary>
    public void SortCanvases()
    {
        if (_sortedValid)
        {
            return;
        }

        _sortedValid = true;
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || UiObjects.RootCanvasOf(canvas.Owner) != canvas)
            {
                continue;
            }

            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            _sorted.Insert(at, canvas);
        }
    }

    private void Visit(SceneObject obj, RectFrame parentFrame, Canvas root, bool isRoot, List<UiDrawItem>? into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var frame = parentFrame;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() is { Enabled: false })
            {
                return;
            }

            if (UiObjects.RectOfUiObject(obj) is { } rect)
            {
                frame = RectFrame.Child(parentFrame, rect);
            }
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } layout)
            {
                layout.Apply(frame.Size);
            }
        }

        var screenRect = default(ScreenRect);
        var haveScreenRect = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsActiveAndEnabled: true } widget)
            {
                continue;
            }

            if (into is not null)
            {
                widget.SetDrawOrder(Pass, _order++);
                if (!haveScreenRect)
                {
                    screenRect = ToScreen(root, frame.CanvasRect);
                    haveScreenRect = true;
                }

                into.Add(new UiDrawItem(widget, widget.ExtendsUnderReservedTop ? UnderBand(root, screenRect) : screenRect, ColorOf(widget), root));
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Visit(obj.GetChild(i), frame, root, isRoot: false, into);
        }
    }

    // A backdrop whose top meets the top of a canvas that keeps clear of the band, drawn up to the window's top.
    private ScreenRect UnderBand(Canvas root, ScreenRect r)
    {
        if (!root.KeepsClearOfReservedTop || root.RenderMode != CanvasRenderMode.ScreenSpace || !(_ui.ReservedTop > 0f))
        {
            return r;
        }

        var bandBottom = _ui.ReservedTop * root.ScaleFactor;
        return r.Y <= bandBottom + 0.5f ? new ScreenRect(r.X, 0f, r.Width, r.Height + MathF.Max(0f, r.Y)) : r;
    }

    private Camera? CameraOf(Canvas root) =>
        root.WorldCamera is { IsActiveAndEnabled: true } camera ? camera : _ui.Runtime.MainCamera;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The widget's colour times the tint of the button that targets it, if any.</summary>
    private static Color ColorOf(Widget widget)
    {
        var button = widget.TintedBy;
        if (button is null || !button.IsAlive || button.TargetGraphic != widget)
        {
            button = widget is Image ? widget.Owner.GetComponent<Button>() : null;
            if (button is not null && button.TargetGraphic != widget)
            {
                button = null;
            }
        }

        return button is null ? widget.Color : Multiply(widget.Color, button.CurrentTint);
    }
}
