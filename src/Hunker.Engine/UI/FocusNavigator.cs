using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus (<see cref="UiSystem.Focus"/>): which <see cref="FocusScope"/> holds the keyboard,
/// which of its controls is focused, and what the menu actions do to it.
/// </summary>
/// <remarks>
/// <para>The active scope is the shown scope drawn on top: the one whose first widget comes latest in the draw
/// order (a higher canvas, or later in its canvas). Its candidates are its buttons that can be clicked and are
/// <see cref="Button.Navigable"/>, and its sliders that can be dragged, shown, with a rectangle, and not covered
/// at their centre by anything else (as a finger would find them).</para>
/// <para>Each frame, at the start, the menu actions go to the active scope: its bound actions (<see cref="FocusScope.Bind"/>,
/// Back first of all) press their buttons, which take the focus; Confirm presses the focused button; the four directions move the
/// focus to the nearest candidate that way (a focused slider takes left and right as a step of its value);
/// FocusNext and FocusPrevious walk the candidates in hierarchy order, wrapping (FocusNext with Shift held walks
/// back). Presses go through the same path as a click. While a scope is active it takes these actions whether
/// or not they change anything, so nothing under the menu reacts to them. After the frame's layout the focus
/// is checked: a newly shown scope starts at its default, and a focused control that went hands over.</para>
/// <para>Nothing here allocates per frame.</para>
/// </remarks>
public sealed class FocusNavigator
{
    // How much a candidate's sideways offset weighs against its distance in the direction of travel.
    private const float SidewaysWeight = 3f;

    private readonly UiSystem _ui;
    private readonly GameRuntime _runtime;
    private readonly List<FocusScope> _scopes = [];

    // The walk over a scope's candidates keeps its state here, so that it needs no closure.
    private WalkMode _mode;
    private Component? _current;
    private ScreenRect _from;
    private InputAction _direction;
    private Component? _best;
    private float _bestScore;
    private Component? _first;
    private Component? _last;
    private Component? _previous;
    private Component? _next;
    private bool _passedCurrent;

    internal FocusNavigator(UiSystem ui, GameRuntime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    private enum WalkMode
    {
        First,
        Nearest,
        Direction,
        Order,
    }

    /// <summary>The scope that holds the keyboard, as of the last layout (or the last menu action), or null.</summary>
    public FocusScope? ActiveScope { get; private set; }

    /// <summary>The focused control of the active scope, or null.</summary>
    public Component? Current => ActiveScope?.Focused;

    /// <summary>The focus ring's colour (default white).</summary>
    public Color HighlightColor { get; set; } = Color.White;

    /// <summary>The dark edge around the focus ring (default black at 60 %).</summary>
    public Color HighlightHaloColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>The focus ring's thickness in canvas units (default 4).</summary>
    public float HighlightWidth { get; set; } = 4f;

    /// <summary>How far outside the control the focus ring runs, in canvas units (default 5).</summary>
    public float HighlightGap { get; set; } = 5f;

    /// <summary>
    /// Where and how to draw the focus ring now: around the focused control's graphic (a button's target graphic,
    /// else its own rectangle) on a screen-space canvas. False when nothing is focused.
    /// </summary>
    public bool TryGetHighlight(out FocusHighlight highlight)
    {
        highlight = default;
        if (Current is not { } control || UiSystem.RootCanvasOf(control.Owner) is not { RenderMode: CanvasRenderMode.ScreenSpace } canvas)
        {
            return false;
        }

        var graphic = control is Button { TargetGraphic: { } image } ? image : null;
        var obj = graphic is not null && graphic.Owner.ActiveInHierarchy ? graphic.Owner : control.Owner;
        var rect = UiSystem.RectOf(obj).ScreenRect;
        if (!(rect.Width > 0f) || !(rect.Height > 0f))
        {
            return false;
        }

        var scale = canvas.ScaleFactor;
        var radius = (graphic?.CornerRadius ?? 0f) * scale;
        highlight = new FocusHighlight(rect, radius, HighlightGap * scale, HighlightWidth * scale, HighlightColor, HighlightHaloColor, canvas);
        return true;
    }

    /// <summary>Moves the focus of the active scope one step in <paramref name="direction"/> (one of the Navigate actions); false when it did not move.</summary>
    public bool Move(InputAction direction)
    {
        if (direction is not (InputAction.NavigateUp or InputAction.NavigateDown or InputAction.NavigateLeft or InputAction.NavigateRight))
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a direction.");
        }

        if (!TryBegin(out var scope, out var current))
        {
            return false;
        }

        _mode = WalkMode.Direction;
        _direction = direction;
        _from = UiSystem.RectOf(current.Owner).ScreenRect;
        return Finish(scope, Walk(scope));
    }

    /// <summary>Moves the focus of the active scope to the next candidate in hierarchy order (or the previous one), wrapping; false when it did not move.</summary>
    public bool Step(bool backwards)
    {
        if (!TryBegin(out var scope, out _))
        {
            return false;
        }

        _mode = WalkMode.Order;
        Walk(scope);
        var target = backwards ? _previous ?? _last : _next ?? _first;
        return Finish(scope, target);
    }

    /// <summary>Clicks the focused button as a finger would; false when nothing is focused or it did not click.</summary>
    public bool Press()
    {
        _ui.Layout();
        Refresh();
        return Current is Button button && _ui.Click(button.Owner);
    }

    internal void Add(FocusScope scope)
    {
        if (!_scopes.Contains(scope))
        {
            _scopes.Add(scope);
        }
    }

    internal void Remove(FocusScope scope)
    {
        _scopes.Remove(scope);
        if (ActiveScope == scope)
        {
            ActiveScope = null;
        }
    }

    /// <summary>After a layout: finds the active scope, starts newly shown scopes at their default and replaces a focused control that went.</summary>
    /// <remarks>The active scope is the shown one drawn on top: on the canvas drawn last, and on one canvas the one
    /// later in the depth-first order the widgets are drawn in. It is worked out from the hierarchy, not from a draw
    /// list, so a headless runtime, which never collects one, has its focus too.</remarks>
    internal void Refresh()
    {
        FocusScope? top = null;
        var topCanvas = -1;
        for (var i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            var canvas = scope.IsActiveAndEnabled && UiSystem.IsShown(scope.Owner) && HasDrawnWidget(scope.Owner, isTop: true)
                ? _ui.CanvasDrawRank(scope.Owner)
                : -1;
            var shown = canvas >= 0;
            if (shown && !scope.WasShown)
            {
                scope.ResetFocus();
            }

            scope.WasShown = shown;
            if (shown && (top is null || canvas > topCanvas || (canvas == topCanvas && DrawnAfter(scope.Owner.Transform, top.Owner.Transform))))
            {
                top = scope;
                topCanvas = canvas;
            }
        }

        ActiveScope = top;
        if (top is null)
        {
            return;
        }

        if (top.Focused is { } focused && !IsCandidate(focused, top, checkCover: false))
        {
            top.DropFocused();
        }

        if (top.Focused is null && PickDefault(top) is { } picked)
        {
            top.SetFocused(picked);
        }
    }

    /// <summary>At the start of a frame: hands this frame's menu actions to the active scope (see the class remarks).</summary>
    internal void HandleInput(InputSystem input)
    {
        if (_scopes.Count == 0 || !AnyPressed(input))
        {
            return;
        }

        _ui.Layout();
        Refresh();
        if (ActiveScope is not { } scope)
        {
            return;
        }

        for (var a = 0; a < InputActions.Count; a++)
        {
            var action = (InputAction)a;
            if (scope.BoundButton(action) is not { IsAlive: true } bound || !input.WasPressed(action))
            {
                continue;
            }

            // The focus goes to the button the action pressed, so the player sees what was pressed (and is there
            // when a dialog it opened closes again).
            var focusable = IsCandidate(bound, scope, checkCover: false);
            if (_ui.Click(bound.Owner))
            {
                input.Consume(action);
                if (focusable)
                {
                    scope.SetFocused(bound);
                }

                return;
            }
        }

        if (input.WasPressed(InputAction.Confirm))
        {
            input.Consume(InputAction.Confirm);
            if (scope.Focused is Button button)
            {
                _ui.Click(button.Owner);
            }

            return;
        }

        for (var a = InputAction.NavigateUp; a <= InputAction.NavigateRight; a++)
        {
            if (!input.WasPressed(a))
            {
                continue;
            }

            input.Consume(a);
            if (scope.Focused is Slider slider && a is InputAction.NavigateLeft or InputAction.NavigateRight)
            {
                Nudge(slider, a == InputAction.NavigateRight ? 1 : -1);
            }
            else
            {
                Move(a);
            }

            return;
        }

        if (input.WasPressed(InputAction.FocusNext))
        {
            input.Consume(InputAction.FocusNext);
            Step(backwards: input.Devices.IsKeyDown(Key.LeftShift) || input.Devices.IsKeyDown(Key.RightShift));
        }
        else if (input.WasPressed(InputAction.FocusPrevious))
        {
            input.Consume(InputAction.FocusPrevious);
            Step(backwards: true);
        }
    }

    /// <summary>Whether a widget at or under <paramref name="obj"/> is drawn: active, enabled, and not under a switched-off canvas.</summary>
    private static bool HasDrawnWidget(SceneObject obj, bool isTop)
    {
        if (!obj.ActiveInHierarchy || (!isTop && obj.GetComponent<Canvas>() is { Enabled: false }))
        {
            return false;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (HasDrawnWidget(obj.GetChild(i), isTop: false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in depth-first order (an object's
    /// widgets, then its children in turn): the order widgets on one canvas are drawn in.</summary>
    private static bool DrawnAfter(Transform a, Transform b)
    {
        var depthA = Depth(a);
        var depthB = Depth(b);
        while (depthA > depthB)
        {
            if (a.Parent == b)
            {
                return true;
            }

            a = a.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            if (b.Parent == a)
            {
                return false;
            }

            b = b.Parent!;
            depthB--;
        }

        if (a == b)
        {
            return false;
        }

        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }

        return a.SiblingIndex > b.SiblingIndex;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    // Where a candidate lies from the focus, in the direction of travel: how far ahead (edge to edge, 0 when
    // they overlap that way) and how far aside (0 when they overlap across it). Null when it is not that way:
    // its centre must lie past the focus's edge, so a control mostly below a wide one is not to its right.
    private static float? Score(in ScreenRect from, in ScreenRect to, InputAction direction)
    {
        var fc = from.Center;
        var tc = to.Center;
        float ahead, aside;
        switch (direction)
        {
            case InputAction.NavigateRight when tc.X >= from.Right - 0.5f:
                ahead = to.X - from.Right;
                aside = Gap(from.Y, from.Bottom, to.Y, to.Bottom);
                break;
            case InputAction.NavigateLeft when tc.X <= from.X + 0.5f:
                ahead = from.X - to.Right;
                aside = Gap(from.Y, from.Bottom, to.Y, to.Bottom);
                break;
            case InputAction.NavigateDown when tc.Y >= from.Bottom - 0.5f:
                ahead = to.Y - from.Bottom;
                aside = Gap(from.X, from.Right, to.X, to.Right);
                break;
            case InputAction.NavigateUp when tc.Y <= from.Y + 0.5f:
                ahead = from.Y - to.Bottom;
                aside = Gap(from.X, from.Right, to.X, to.Right);
                break;
            default:
                return null;
        }

        // Among equals, the one whose centre is nearest; among exact ties the first in hierarchy order stays.
        return MathF.Max(0f, ahead) + (SidewaysWeight * aside) + (0.001f * System.Numerics.Vector2.Distance(fc, tc));
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private static bool AnyPressed(InputSystem input)
    {
        for (var a = 0; a < InputActions.Count; a++)
        {
            if (input.WasPressed((InputAction)a))
            {
                return true;
            }
        }

        return false;
    }

    private bool TryBegin(out FocusScope scope, out Component current)
    {
        scope = null!;
        current = null!;
        if (ActiveScope is not { } active)
        {
            return false;
        }

        scope = active;
        if (active.Focused is { } focused && IsCandidate(focused, active, checkCover: false))
        {
            current = focused;
            _current = focused;
            return true;
        }

        // Nothing focused yet: the first step only picks the default.
        active.DropFocused();
        if (PickDefault(active) is { } picked)
        {
            active.SetFocused(picked);
        }

        return false;
    }

    private bool Finish(FocusScope scope, Component? target)
    {
        ForgetWalk();
        if (target is null || target == scope.Focused)
        {
            return false;
        }

        scope.SetFocused(target);
        return true;
    }

    private Component? PickDefault(FocusScope scope)
    {
        if (scope.DefaultFocus is { IsAlive: true } preferred && preferred.Owner.Transform.IsChildOf(scope.Transform) && IsCandidate(preferred, scope, checkCover: true))
        {
            return preferred;
        }

        _current = null;
        _mode = scope.HasLastRect ? WalkMode.Nearest : WalkMode.First;
        _from = scope.LastRect;
        var picked = Walk(scope);
        ForgetWalk();
        return picked;
    }

    // A walk's candidates are dropped once it has been decided, so that a screen that is gone is not kept alive
    // by the last walk over it.
    private void ForgetWalk()
    {
        _current = _best = _first = _last = _previous = _next = null;
    }

    private Component? Walk(FocusScope scope)
    {
        _best = null;
        _bestScore = float.MaxValue;
        _first = _last = _previous = _next = null;
        _passedCurrent = false;
        Visit(scope.Owner, scope);
        return _best;
    }

    private void Visit(SceneObject obj, FocusScope scope)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // A scope inside this one keeps its own controls.
            if (components[i] is FocusScope inner && inner != scope && inner.IsActiveAndEnabled)
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or Slider && IsCandidate(components[i], scope, checkCover: true))
            {
                Consider(components[i]);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Visit(obj.GetChild(i), scope);
        }
    }

    private void Consider(Component candidate)
    {
        if (candidate == _current)
        {
            _passedCurrent = true;
            return;
        }

        switch (_mode)
        {
            case WalkMode.First:
                _best ??= candidate;
                break;
            case WalkMode.Nearest:
            {
                var d = System.Numerics.Vector2.Distance(_from.Center, UiSystem.RectOf(candidate.Owner).ScreenRect.Center);
                if (d < _bestScore)
                {
                    _bestScore = d;
                    _best = candidate;
                }

                break;
            }

            case WalkMode.Direction:
                if (Score(_from, UiSystem.RectOf(candidate.Owner).ScreenRect, _direction) is { } score && score < _bestScore)
                {
                    _bestScore = score;
                    _best = candidate;
                }

                break;
            case WalkMode.Order:
                _first ??= candidate;
                _last = candidate;
                if (_passedCurrent)
                {
                    _next ??= candidate;
                }
                else
                {
                    _previous = candidate;
                }

                break;
        }
    }

    // A control the focus may rest on: alive, shown, pressable, with a rectangle and, when asked, not covered.
    private bool IsCandidate(Component control, FocusScope scope, bool checkCover)
    {
        var usable = control switch
        {
            Button button => button.IsClickable && button.Navigable,
            Slider slider => slider.IsDraggable,
            _ => false,
        };
        if (!usable || !UiSystem.IsShown(control.Owner) || !control.Owner.Transform.IsChildOf(scope.Transform))
        {
            return false;
        }

        var rect = UiSystem.RectOf(control.Owner).ScreenRect;
        return rect.Width > 0f && rect.Height > 0f && (!checkCover || _ui.IsReachable(control.Owner));
    }

    // A step of a tenth of the range, or of one for whole numbers.
    private void Nudge(Slider slider, int sign)
    {
        var range = slider.MaxValue - slider.MinValue;
        var step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 10f)) : range / 10f;
        try
        {
            slider.Set(slider.Value + (sign * step), notify: true);
        }
#pragma warning disable CA1031 // A failing listener is reported like a failing component; the host goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _runtime.ReportException(ex, slider, "onValueChanged");
        }
    }
}
