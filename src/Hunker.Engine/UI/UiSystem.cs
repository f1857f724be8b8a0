using System.Numerics;
using System.Text.Json;
using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// The user interface of a runtime (<see cref="GameRuntime.UI"/>): the window size, the layout pass, pointer
/// routing, scripted presses by name, keyboard and gamepad focus (<see cref="Focus"/>), actions bound to widgets
/// (<see cref="Bindings"/>), the draw list and the widget dump.
/// </summary>
/// <remarks>
/// <para>This class is the face of several parts: <see cref="UiLayoutPass"/> (the canvases, layouts, draw list and
/// geometry), <see cref="PointerRouter"/> (hit tests and a press's course), <see cref="ScriptedPresses"/> (presses
/// by name), <see cref="FocusNavigator"/>, <see cref="WidgetBindings"/> and <see cref="UiDump"/>.</para>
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
    private readonly UiLayoutPass _layout;
    private readonly PointerRouter _router;
    private readonly ScriptedPresses _presses;
    private readonly PointerPress _pointer = new();
    private float _userScale = 1f;
    private float _reservedTop;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        _layout = new UiLayoutPass(this);
        _router = new PointerRouter(runtime, _layout);
        _presses = new ScriptedPresses(this, runtime, _router);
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

    /// <summary>The runtime whose interface this is.</summary>
    internal GameRuntime Runtime => _runtime;

    /// <summary>Counts the passes that collect the draw list; widgets remember the pass that drew them.</summary>
    internal int Pass => _layout.Pass;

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
    public void Layout() => _layout.Run(null);

    /// <summary>
    /// Lays out, then fills <paramref name="into"/> (cleared first) with every drawn widget of every active canvas
    /// in draw order, and numbers the widgets in that order (<see cref="Widget.DrawOrder"/>).
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        _layout.Run(into);
    }

    /// <summary>The topmost enabled widget that takes the pointer at a window point, or null.</summary>
    public Widget? Raycast(Vector2 position)
    {
        Layout();
        return _router.Raycast(position);
    }

    /// <summary>The pointer went down at a window point (see the class remarks for where the press goes).</summary>
    public void PointerDown(Vector2 position)
    {
        Observer?.Observe(new InputEvent(InputEventKind.PointerDown, X: position.X, Y: position.Y));
        if (_pointer.Down)
        {
            // A release the host never reported: end that press without a click before starting this one.
            _router.Finish(_pointer, _pointer.Position, allowClick: false);
        }

        Layout();
        _router.Start(_pointer, position, _router.Raycast(position));
    }

    /// <summary>The pointer moved; a slider being dragged follows it.</summary>
    public void PointerMove(Vector2 position)
    {
        Observer?.Observe(new InputEvent(InputEventKind.PointerMove, X: position.X, Y: position.Y));
        _pointer.Position = position;
        if (_pointer.Down && _pointer.Slider is { IsDraggable: true } slider)
        {
            _router.Drag(slider, position);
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
        _router.Finish(_pointer, position, allowClick: true);
    }

    /// <summary>
    /// The first object named <paramref name="name"/> that carries user interface (a rect transform, widget,
    /// button, canvas, slider, handler or layout), active or not, depth first through the active scene and then the
    /// objects kept alive across loads; null when there is none.
    /// </summary>
    public SceneObject? Find(string name) => _presses.Find(name);

    /// <summary>True when <see cref="Find"/> finds the object and it is active inside an enabled canvas.</summary>
    public bool IsShown(string name)
    {
        var obj = Find(name);
        return obj is not null && UiObjects.IsShown(obj);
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
        return _presses.Find(name) is { } obj && _presses.Click(obj);
    }

    /// <summary>
    /// Presses and releases at the centre of <paramref name="obj"/>'s rectangle, as a finger would; false as
    /// <see cref="Click(string)"/> answers it.
    /// </summary>
    public bool Click(SceneObject obj) => _presses.Click(obj);

    /// <summary>
    /// Presses at the centre of the named object and keeps it pressed until <see cref="Release"/> (a held key). False,
    /// with nothing left pressed, when <see cref="Click(string)"/> would fail to press it or it is already held.
    /// </summary>
    public bool Hold(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Observer?.Observe(new InputEvent(InputEventKind.Hold, Name: name));
        return _presses.Hold(name);
    }

    /// <summary>
    /// Releases a hold made by <see cref="Hold"/> at the object's centre (its last place if it is gone); its button
    /// clicks if the centre is still over it. False when the name is not held.
    /// </summary>
    public bool Release(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Observer?.Observe(new InputEvent(InputEventKind.Release, Name: name));
        return _presses.Release(name);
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

        var root = UiObjects.RootCanvasOf(rect.Owner);
        if (root is null || root.RenderMode != CanvasRenderMode.WorldSpace)
        {
            return false;
        }

        var r = _layout.FrameOf(rect.Owner, root).CanvasRect;
        corners4[0] = _layout.CanvasToWorld(root, r.Min);
        corners4[1] = _layout.CanvasToWorld(root, new Vector2(r.X, r.Y + r.Height));
        corners4[2] = _layout.CanvasToWorld(root, r.Max);
        corners4[3] = _layout.CanvasToWorld(root, new Vector2(r.X + r.Width, r.Y));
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
    internal int CanvasDrawRank(SceneObject obj) => _layout.CanvasDrawRank(obj);

    /// <summary>The outermost canvas on <paramref name="obj"/> or an ancestor, or null.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj) => UiObjects.RootCanvasOf(obj);

    /// <summary>The rect transform of <paramref name="obj"/>, added when it has none.</summary>
    internal static RectTransform RectOf(SceneObject obj) => UiObjects.RectOf(obj);

    /// <summary>The rect transform of a user-interface object (added when missing), or null for any other object.</summary>
    internal static RectTransform? RectOfUiObject(SceneObject obj) => UiObjects.RectOfUiObject(obj);

    /// <summary>True when the object carries a user-interface component.</summary>
    internal static bool IsUiObject(SceneObject obj) => UiObjects.IsUiObject(obj);

    internal static bool IsUiComponent(Component c) => UiObjects.IsUiComponent(c);

    /// <summary>True when the object is active and every canvas above it is enabled.</summary>
    internal static bool IsShown(SceneObject obj) => UiObjects.IsShown(obj);

    /// <summary>Where <paramref name="obj"/>'s rectangle is on <paramref name="root"/> (its outermost canvas, or null).</summary>
    internal RectFrame FrameOf(SceneObject obj, Canvas? root) => _layout.FrameOf(obj, root);

    /// <summary>The rectangle of a root canvas (see <see cref="UiLayoutPass.CanvasFrame"/>).</summary>
    internal RectFrame CanvasFrame(Canvas root) => _layout.CanvasFrame(root);

    /// <summary>A rectangle of <paramref name="root"/> in window pixels (see <see cref="RectTransform.ScreenRect"/>).</summary>
    internal ScreenRect ToScreen(Canvas? root, Rect r) => _layout.ToScreen(root, r);

    internal void AddCanvas(Canvas canvas) => _layout.AddCanvas(canvas);

    internal void RemoveCanvas(Canvas canvas) => _layout.RemoveCanvas(canvas);

    /// <summary>
    /// A canvas's sort order changed, an object moved in the hierarchy, or a canvas or layout group was added or
    /// destroyed: the draw order, and where layouts lie, are worked out again.
    /// </summary>
    internal void CanvasesMoved() => _layout.CanvasesMoved();

    /// <summary>True when a press at the centre of <paramref name="obj"/> would land on it now (the last layout stands).</summary>
    internal bool IsReachable(SceneObject obj) => _presses.IsReachable(obj);

    /// <summary>
    /// Lets go of destroyed canvases and widgets: presses still held (a key kept down across a scene load) stay
    /// held, but no longer point at the widgets of an unloaded scene. The scene manager calls this after a load
    /// has destroyed the old scene.
    /// </summary>
    internal void ForgetDestroyed()
    {
        _layout.ForgetDestroyed();
        _pointer.ForgetDestroyed();
        _presses.ForgetDestroyed();
    }

    /// <summary>Called by the runtime at the start of each frame, after the input is read: the menus' actions, then the widget bindings.</summary>
    internal void HandleInput(InputSystem input)
    {
        Focus.HandleInput(input);
        Bindings.Update(input);
    }
}
