using System.Numerics;
using System.Text.Json;
using Hunker.Engine.Events;
using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// The user interface of a runtime (<see cref="GameRuntime.UI"/>): the window size, the layout pass, pointer
/// routing, scripted presses by name, keyboard and gamepad focus (<see cref="Focus"/>), actions bound to widgets
/// (<see cref="Bindings"/>), the draw list and the widget dump.
/// </summary>
/// <remarks>
/// <para>Canvases take part while enabled on active objects, in <see cref="Canvas.SortOrder"/> order (equal orders
/// in the order they were enabled); inside a canvas, widgets draw depth first in hierarchy order, so children draw
/// over their parent and later siblings over earlier ones.</para>
/// <para>The runtime runs <see cref="Layout"/> every frame after the late per-frame calls; pointer input, scripted
/// presses, <see cref="Raycast"/> and <see cref="CollectDrawList"/> run it again first, so they always see the
/// current layout. None of these allocate once warm.</para>
/// <para>A press goes to the topmost widget that takes the pointer. From that widget up its parents, the first
/// enabled <see cref="PointerHandler"/> hears the down (and later the up, wherever the release is), the first
/// enabled <see cref="Button"/> takes the press (it becomes pressed only when interactable), and the first enabled,
/// interactable <see cref="Slider"/> follows the pointer's x until release. A release over the pressed button's
/// rectangle clicks it if it is still active, enabled and interactable. Exceptions thrown by listeners are reported
/// like those of components: logged and counted, never passed to the host.</para>
/// </remarks>
public sealed class UiSystem
{
    /// <summary>The smallest <see cref="UserScale"/>.</summary>
    public const float MinUserScale = 0.75f;

    /// <summary>The largest <see cref="UserScale"/>.</summary>
    public const float MaxUserScale = 1.5f;

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];

    // The root canvases in draw order change only when a canvas is enabled, disabled or given another sort
    // order, or an object is moved in the hierarchy; until then every pass reuses them.
    private bool _sortedValid;

    // Bumped with every change of the canvases or the hierarchy, or a layout group added or removed: a root
    // canvas remembers, as of this count, whether any layout group lies below it.
    private int _structureVersion;
    // Two held keys (the fire control and one more) need no new record the first time they are pressed.
    private readonly List<PointerPress> _holds = [new PointerPress(), new PointerPress()];
    private readonly PointerPress _pointer = new();
    private readonly PointerPress _tap = new();
    private int _order;
    private float _userScale = 1f;
    private float _reservedTop;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Focus = new FocusNavigator(this, runtime);
        Bindings = new WidgetBindings(this);
    }

    /// <summary>Keyboard and gamepad focus: the focus scope that holds the keyboard and its focused control.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Input actions that press widgets by name (the fire control, the loadout cards, the pause button).</summary>
    public WidgetBindings Bindings { get; }

    /// <summary>Width of the window in pixels (headless default 1280).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Height of the window in pixels (headless default 720).</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>
    /// The player's interface scale, 0.75 to 1.5 (default 1; out of range is clamped, not a number counts as 1). It
    /// multiplies the scale of every screen-space canvas, as far as each canvas's
    /// <see cref="Canvas.MinimumLayoutSize"/> still fits the window.
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinUserScale, MaxUserScale);
    }

    /// <summary>
    /// Height of a band along the top of the window, in canvas units, kept for something drawn above the interface
    /// (a banner): screen-space canvases that <see cref="Canvas.KeepsClearOfReservedTop"/> lay out in the window
    /// below it. 0 (the default) keeps nothing; negative or not a number counts as 0.
    /// </summary>
    public float ReservedTop
    {
        get => _reservedTop;
        set => _reservedTop = value > 0f ? value : 0f;
    }

    /// <summary>Where the pointer was last pressed, moved or released, in window pixels.</summary>
    public Vector2 PointerPosition => _pointer.Position;

    /// <summary>Hears the pointer, the screen size and presses of widgets by name (a recorder of runs); null for none.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>True between <see cref="PointerDown"/> and <see cref="PointerUp"/>.</summary>
    public bool IsPointerDown => _pointer.Down;

    /// <summary>Counts the passes that collect the draw list; widgets remember the pass that drew them.</summary>
    internal int Pass { get; private set; }

    /// <summary>Sets the window size, which the host does every frame; sizes below one pixel count as one (a minimised window).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (Math.Max(1, width) != ScreenWidth || Math.Max(1, height) != ScreenHeight)
        {
            Observer?.Observe(new InputEvent(InputEventKind.ScreenSize, Slot: Math.Max(1, width), Code: Math.Max(1, height)));
        }

        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// Applies the layouts of every active canvas, top-down. A canvas with no layout group anywhere below it has
    /// nothing to apply and is not walked, so a thousand world-space health bars cost nothing here.
    /// </summary>
    public void Layout() => RunPass(null);

    /// <summary>
    /// Lays out, then fills <paramref name="into"/> (cleared first) with every drawn widget of every active canvas
    /// in draw order, and numbers the widgets in that order (<see cref="Widget.DrawOrder"/>).
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        RunPass(into);
    }

    /// <summary>The topmost enabled widget that takes the pointer at a window point, or null.</summary>
    public Widget? Raycast(Vector2 position)
    {
        Layout();
        return RaycastNow(position);
    }

    /// <summary>The pointer went down at a window point (see the class remarks for where the press goes).</summary>
    public void PointerDown(Vector2 position)
    {
        Observer?.Observe(new InputEvent(InputEventKind.PointerDown, X: position.X, Y: position.Y));
        if (_pointer.Down)
        {
            // A release the host never reported: end that press without a click before starting this one.
            Finish(_pointer, _pointer.Position, allowClick: false);
        }

        Layout();
        Start(_pointer, position, RaycastNow(position));
    }

    /// <summary>The pointer moved; a slider being dragged follows it.</summary>
    public void PointerMove(Vector2 position)
    {
        Observer?.Observe(new InputEvent(InputEventKind.PointerMove, X: position.X, Y: position.Y));
        _pointer.Position = position;
        if (_pointer.Down && _pointer.Slider is { IsDraggable: true } slider)
        {
            Drag(slider, position);
        }
    }

    /// <summary>The pointer went up at a window point: the press's handler hears the up; its button clicks if the point is over it.</summary>
    public void PointerUp(Vector2 position)
    {
        Observer?.Observe(new InputEvent(InputEventKind.PointerUp, X: position.X, Y: position.Y));
        if (!_pointer.Down)
        {
            return;
        }

        Layout();
        Finish(_pointer, position, allowClick: true);
    }

    /// <summary>
    /// The first object named <paramref name="name"/> that carries user interface (a rect transform, widget,
    /// button, canvas, slider, handler or layout), active or not, depth first through the active scene and then the
    /// objects kept alive across loads; null when there is none.
    /// </summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindIn(_runtime.Scenes.ActiveScene.Roots, name) ?? FindIn(_runtime.Scenes.PersistentScene.Roots, name);
    }

    /// <summary>True when <see cref="Find"/> finds the object and it is active inside an enabled canvas.</summary>
    public bool IsShown(string name)
    {
        var obj = Find(name);
        return obj is not null && IsShown(obj);
    }

    /// <summary>
    /// Presses and releases at the centre of the named object's rectangle, as a finger would. False when it is not
    /// found or not shown, when something else covers its centre (the widget hit must be the object's, a child's, or
    /// an ancestor's under a caption that lets the pointer through), or, for an object with a button, when the
    /// button did not click (not interactable or disabled).
    /// </summary>
    public bool Click(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Observer?.Observe(new InputEvent(InputEventKind.Click, Name: name));
        return Find(name) is { } obj && Click(obj);
    }

    /// <summary>
    /// Presses and releases at the centre of <paramref name="obj"/>'s rectangle, as a finger would; false as
    /// <see cref="Click(string)"/> answers it.
    /// </summary>
    public bool Click(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!TryAim(obj, out var centre, out var hit))
        {
            return false;
        }

        Start(_tap, centre, hit);
        var clicked = Finish(_tap, centre, allowClick: true);
        var button = obj.GetComponent<Button>();
        return button is null || clicked == button;
    }

    /// <summary>
    /// Presses at the centre of the named object and keeps it pressed until <see cref="Release"/> (a held key). False,
    /// with nothing left pressed, when <see cref="Click(string)"/> would fail to press it or it is already held.
    /// </summary>
    public bool Hold(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Observer?.Observe(new InputEvent(InputEventKind.Hold, Name: name));
        if (FindHold(name) is not null || !TryAim(name, out var obj, out var centre, out var hit))
        {
            return false;
        }

        var press = RentHold();
        press.Key = name;
        Start(press, centre, hit);
        var button = obj.GetComponent<Button>();
        if (button is not null && press.Button != button)
        {
            Finish(press, centre, allowClick: false);
            press.Key = null;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Releases a hold made by <see cref="Hold"/> at the object's centre (its last place if it is gone); its button
    /// clicks if the centre is still over it. False when the name is not held.
    /// </summary>
    public bool Release(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Observer?.Observe(new InputEvent(InputEventKind.Release, Name: name));
        var press = FindHold(name);
        if (press is null)
        {
            return false;
        }

        Layout();
        var position = press.Position;
        if (Find(name) is { } obj && IsShown(obj) && RectOfUiObject(obj) is { } rect)
        {
            position = rect.ScreenRect.Center;
        }

        Finish(press, position, allowClick: true);
        press.Key = null;
        return true;
    }

    /// <summary>
    /// The world-space corners of a rectangle on a world-space canvas, in the order lower-left, upper-left,
    /// upper-right, lower-right; false when the rectangle is not on a world-space canvas.
    /// </summary>
    public bool TryGetWorldCorners(RectTransform rect, Span<Vector3> corners4)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (corners4.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners4));
        }

        var root = RootCanvasOf(rect.Owner);
        if (root is null || root.RenderMode != CanvasRenderMode.WorldSpace)
        {
            return false;
        }

        var r = FrameOf(rect.Owner, root).CanvasRect;
        corners4[0] = CanvasToWorld(root, r.Min);
        corners4[1] = CanvasToWorld(root, new Vector2(r.X, r.Y + r.Height));
        corners4[2] = CanvasToWorld(root, r.Max);
        corners4[3] = CanvasToWorld(root, new Vector2(r.X + r.Width, r.Y));
        return true;
    }

    /// <summary>
    /// Writes the widget tree as a JSON array: every object carrying user interface in the loaded scenes, with its
    /// name, component types, activity, enabled and interactable flags, text, slider value, rectangle in window pixels
    /// ([x, y, w, h], top-left origin), <c>"focused": true</c> on the control that has the keyboard focus, and its
    /// user-interface children nested. Allocates; meant for once at exit.
    /// </summary>
    public void WriteDump(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Layout();
        Focus.Refresh();
        UiDump.Write(_runtime, writer);
    }

    /// <summary>Where the root canvas of <paramref name="obj"/> comes in the draw order of the root canvases (later
    /// is drawn on top), or −1 when it is not drawn.</summary>
    internal int CanvasDrawRank(SceneObject obj)
    {
        SortCanvases();
        return RootCanvasOf(obj) is { } root ? _sorted.IndexOf(root) : -1;
    }

    /// <summary>The outermost canvas on <paramref name="obj"/> or an ancestor, or null.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }

    /// <summary>The rect transform of <paramref name="obj"/>, added when it has none.</summary>
    internal static RectTransform RectOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>The rect transform of a user-interface object (added when missing), or null for any other object.</summary>
    internal static RectTransform? RectOfUiObject(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            return rect;
        }

        return obj.IsAlive && IsUiObject(obj) ? obj.AddComponent<RectTransform>() : null;
    }

    /// <summary>True when the object carries a user-interface component.</summary>
    internal static bool IsUiObject(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && IsUiComponent(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool IsUiComponent(Component c) =>
        c is RectTransform or Widget or Canvas or Button or Slider or PointerHandler or LayoutGroup;

    /// <summary>Where <paramref name="obj"/>'s rectangle is on <paramref name="root"/> (its outermost canvas, or null).</summary>
    internal RectFrame FrameOf(SceneObject obj, Canvas? root)
    {
        if (root is not null && root.Owner == obj)
        {
            return CanvasFrame(root);
        }

        var parent = obj.Transform.Parent;
        var parentFrame = parent is null ? RectFrame.Empty : FrameOf(parent.Owner, root);
        var rect = RectOfUiObject(obj);
        return rect is null ? parentFrame : RectFrame.Child(parentFrame, rect);
    }

    /// <summary>
    /// The rectangle of a root canvas: the window in reference units (below the reserved band for a canvas that keeps
    /// clear of it), or a world-space canvas's own size.
    /// </summary>
    internal RectFrame CanvasFrame(Canvas root)
    {
        if (root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root.ScaleFactor;
            var height = (ScreenHeight / scale) - (root.KeepsClearOfReservedTop ? ReservedTop : 0f);
            return RectFrame.Root(new Vector2(ScreenWidth / scale, Math.Max(0f, height)));
        }

        return RectFrame.Root(Vector2.Max(Vector2.Zero, RectOf(root.Owner).SizeDelta));
    }

    /// <summary>A rectangle of <paramref name="root"/> in window pixels (see <see cref="RectTransform.ScreenRect"/>).</summary>
    internal ScreenRect ToScreen(Canvas? root, Rect r)
    {
        if (root is null || root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root?.ScaleFactor ?? 1f;
            return new ScreenRect(r.X * scale, ScreenHeight - ((r.Y + r.Height) * scale), r.Width * scale, r.Height * scale);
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
            if (!UiProjection.WorldToScreen(camera, CanvasToWorld(root, corner), ScreenWidth, ScreenHeight, out var p))
            {
                return default;
            }

            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _sortedValid = false;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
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
    internal void CanvasesMoved()
    {
        _sortedValid = false;
        _structureVersion++;
    }

    /// <summary>
    /// Lets go of destroyed canvases and widgets: presses still held (a key kept down across a scene load) stay
    /// held, but no longer point at the widgets of an unloaded scene. The scene manager calls this after a load
    /// has destroyed the old scene.
    /// </summary>
    internal void ForgetDestroyed()
    {
        _canvases.RemoveAll(static c => !c.IsAlive);
        _sorted.RemoveAll(static c => !c.IsAlive);
        _pointer.ForgetDestroyed();
        _tap.ForgetDestroyed();
        for (var i = 0; i < _holds.Count; i++)
        {
            _holds[i].ForgetDestroyed();
        }
    }

    /// <summary>True when the object is active and every canvas above it is enabled.</summary>
    internal static bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var anyCanvas = false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                if (!canvas.Enabled)
                {
                    return false;
                }

                anyCanvas = true;
            }
        }

        return anyCanvas;
    }

    private static SceneObject? FindIn(IReadOnlyList<SceneObject> roots, string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.IsAlive && string.Equals(obj.Name, name, StringComparison.Ordinal) && IsUiObject(obj))
        {
            return obj;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            var found = FindIn(obj.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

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

    private void RunPass(List<UiDrawItem>? into)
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
    private void SortCanvases()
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
            if (!canvas.IsActiveAndEnabled || RootCanvasOf(canvas.Owner) != canvas)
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

            if (RectOfUiObject(obj) is { } rect)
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
        if (!root.KeepsClearOfReservedTop || root.RenderMode != CanvasRenderMode.ScreenSpace || !(ReservedTop > 0f))
        {
            return r;
        }

        var bandBottom = ReservedTop * root.ScaleFactor;
        return r.Y <= bandBottom + 0.5f ? new ScreenRect(r.X, 0f, r.Width, r.Height + MathF.Max(0f, r.Y)) : r;
    }

    private Widget? RaycastNow(Vector2 position)
    {
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !ScreenToCanvas(canvas, position, out var point))
            {
                continue;
            }

            var hit = HitTest(canvas.Owner, CanvasFrame(canvas), isRoot: true, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Visits in reverse draw order (last drawn first), so the first hit is the topmost.</summary>
    private static Widget? HitTest(SceneObject obj, RectFrame parentFrame, bool isRoot, Vector2 point)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var frame = parentFrame;
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() is { Enabled: false })
            {
                return null;
            }

            if (RectOfUiObject(obj) is { } rect)
            {
                frame = RectFrame.Child(parentFrame, rect);
            }
        }

        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(obj.GetChild(i), frame, isRoot: false, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = obj.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Widget { IsActiveAndEnabled: true, RaycastTarget: true } widget && frame.CanvasRect.Contains(point))
            {
                return widget;
            }
        }

        return null;
    }

    private Camera? CameraOf(Canvas root) =>
        root.WorldCamera is { IsActiveAndEnabled: true } camera ? camera : _runtime.MainCamera;

    /// <summary>A window point in a root canvas's units; false when it does not meet a world-space canvas's plane.</summary>
    private bool ScreenToCanvas(Canvas root, Vector2 screen, out Vector2 point)
    {
        if (root.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = root.ScaleFactor;
            point = new Vector2(screen.X / scale, (ScreenHeight - screen.Y) / scale);
            return true;
        }

        point = default;
        var camera = CameraOf(root);
        if (camera is null)
        {
            return false;
        }

        UiProjection.ScreenRay(camera, screen, ScreenWidth, ScreenHeight, out var origin, out var direction);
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
        var pivot = RectOf(root.Owner).Pivot;
        point = (new Vector2(local.X, local.Y) / root.WorldUnitsPerPixel) + (pivot * size);
        return true;
    }

    /// <summary>A point of a world-space canvas in the world: the canvas object's position is the canvas's pivot.</summary>
    private Vector3 CanvasToWorld(Canvas root, Vector2 point)
    {
        var size = CanvasFrame(root).Size;
        var pivot = RectOf(root.Owner).Pivot;
        var local = (point - (pivot * size)) * root.WorldUnitsPerPixel;
        return root.Transform.TransformPoint(new Vector3(local, 0f));
    }

    private bool TryAim(string name, out SceneObject obj, out Vector2 centre, out Widget hit)
    {
        var found = Find(name);
        obj = found!;
        centre = default;
        hit = null!;
        return found is not null && TryAim(found, out centre, out hit);
    }

    private bool TryAim(SceneObject found, out Vector2 centre, out Widget hit)
    {
        centre = default;
        hit = null!;
        if (!found.IsAlive || !IsShown(found))
        {
            return false;
        }

        Layout();
        return TryAimNow(found, out centre, out hit);
    }

    /// <summary>True when a press at the centre of <paramref name="obj"/> would land on it now (the last layout stands).</summary>
    internal bool IsReachable(SceneObject obj) => TryAimNow(obj, out _, out _);

    private bool TryAimNow(SceneObject found, out Vector2 centre, out Widget hit)
    {
        hit = null!;
        centre = RectOf(found).ScreenRect.Center;
        var widget = RaycastNow(centre);
        // The press must land on the object, one of its children, or (for a caption that lets the pointer
        // through) the object it belongs to; anything else covers it.
        if (widget is null
            || !(widget.Owner.Transform.IsChildOf(found.Transform) || found.Transform.IsChildOf(widget.Owner.Transform)))
        {
            return false;
        }

        hit = widget;
        return true;
    }

    /// <summary>Called by the runtime at the start of each frame, after the input is read: the menus' actions, then the widget bindings.</summary>
    internal void HandleInput(InputSystem input)
    {
        Focus.HandleInput(input);
        Bindings.Update(input);
    }

    private void Start(PointerPress press, Vector2 position, Widget? hit)
    {
        press.Begin(position);
        if (hit is null)
        {
            return;
        }

        PointerHandler? handler = null;
        Button? button = null;
        Slider? slider = null;
        var searching = 3;
        for (var t = hit.Owner.Transform; t is not null && searching > 0; t = t.Parent)
        {
            var components = t.Owner.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case PointerHandler { IsActiveAndEnabled: true } h when handler is null:
                        handler = h;
                        searching--;
                        break;
                    case Button { IsActiveAndEnabled: true } b when button is null:
                        button = b;
                        searching--;
                        break;
                    case Slider { IsActiveAndEnabled: true } s when slider is null:
                        slider = s;
                        searching--;
                        break;
                }
            }
        }

        if (button is { Interactable: true })
        {
            press.Button = button;
            button.AddPress();
        }

        if (slider is { Interactable: true })
        {
            press.Slider = slider;
        }

        if (handler is not null)
        {
            press.Handler = handler;
            handler.AddHold();
            Raise(handler.PointerDown, handler, "PointerDown");
        }

        if (press.Slider is { IsDraggable: true } dragged)
        {
            Drag(dragged, position);
        }
    }

    // Returns the button the release clicked, if any.
    private Button? Finish(PointerPress press, Vector2 position, bool allowClick)
    {
        Button? clicked = null;
        press.Down = false;
        press.Position = position;
        if (press.Handler is { } handler)
        {
            press.Handler = null;
            handler.RemoveHold();
            if (handler.IsAlive)
            {
                Raise(handler.PointerUp, handler, "PointerUp");
            }
        }

        if (press.Button is { } button)
        {
            press.Button = null;
            button.RemovePress();
            if (allowClick && button.IsClickable && IsOver(button.Owner, position))
            {
                clicked = button;
                try
                {
                    button.onClick.Invoke();
                }
#pragma warning disable CA1031 // A failing listener is reported like a failing component; the host goes on.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    _runtime.ReportException(ex, button, "onClick");
                }
            }
        }

        press.Slider = null;
        return clicked;
    }

    private bool IsOver(SceneObject obj, Vector2 screen)
    {
        var root = RootCanvasOf(obj);
        return root is { IsActiveAndEnabled: true }
               && IsShown(obj)
               && ScreenToCanvas(root, screen, out var point)
               && FrameOf(obj, root).CanvasRect.Contains(point);
    }

    private void Drag(Slider slider, Vector2 screen)
    {
        var root = RootCanvasOf(slider.Owner);
        if (root is null || !ScreenToCanvas(root, screen, out var point))
        {
            return;
        }

        var r = FrameOf(slider.Owner, root).CanvasRect;
        if (!(r.Width > 0f))
        {
            return;
        }

        var t = Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
        try
        {
            slider.Set(slider.MinValue + ((slider.MaxValue - slider.MinValue) * t), notify: true);
        }
#pragma warning disable CA1031 // A failing listener is reported like a failing component; the host goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _runtime.ReportException(ex, slider, "onValueChanged");
        }
    }

    private void Raise(GameEvent e, Component source, string what)
    {
        try
        {
            e.Invoke();
        }
#pragma warning disable CA1031 // A failing listener is reported like a failing component; the host goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _runtime.ReportException(ex, source, what);
        }
    }

    private PointerPress? FindHold(string name)
    {
        for (var i = 0; i < _holds.Count; i++)
        {
            if (_holds[i].Down && string.Equals(_holds[i].Key, name, StringComparison.Ordinal))
            {
                return _holds[i];
            }
        }

        return null;
    }

    private PointerPress RentHold()
    {
        for (var i = 0; i < _holds.Count; i++)
        {
            if (!_holds[i].Down)
            {
                return _holds[i];
            }
        }

        var press = new PointerPress();
        _holds.Add(press);
        return press;
    }
}
