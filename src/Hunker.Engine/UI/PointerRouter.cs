/*
 * Finds the widget under a screen point and carries a press from Start, through Drag, to Finish.
 * The router stores nothing about a press itself: Start writes what it reached into the caller's
 * PointerPress, and Finish reads it back, so both must be given the same object. Start adds a
 * press to the button and a hold to the handler, and Finish takes them off again. Listeners run
 * inside these calls, and their exceptions are reported to the runtime so that the rest of the
 * press still runs.
 */
using System.Numerics;
using Hunker.Engine.Events;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// Routes presses to widgets: the hit test that finds the topmost widget under a point, and a press's course from
/// down to up (the handler that hears it, the button it may click, the slider it drags). Each press is kept in a
/// <see cref="PointerPress"/> of its caller's: the pointer's own, a scripted tap's or a scripted hold's.
/// </summary>
internal sealed class PointerRouter(GameRuntime runtime, UiLayoutPass layout)
{
    private readonly GameRuntime _runtime = runtime;
    private readonly UiLayoutPass _layout = layout;

    public Widget? Raycast(Vector2 position)
    {
        // Goes from the end of the sorted list, so the later canvas wins where two overlap; a
        // canvas without a hit lets the point through to the one before it.
        for (var i = _layout.Sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _layout.Sorted[i];
            if (!canvas.IsActiveAndEnabled || !_layout.ScreenToCanvas(canvas, position, out var point))
            {
                continue;
            }

            var hit = HitTest(canvas.Owner, _layout.CanvasFrame(canvas), isRoot: true, point);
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
        // The root's frame comes ready from CanvasFrame, and Raycast has already checked that its
        // canvas is enabled. Below it, a disabled nested canvas hides its whole subtree, and an
        // object without a rect hands its parent's frame on unchanged.
        if (!isRoot)
        {
            if (obj.GetComponent<Canvas>() is { Enabled: false })
            {
                return null;
            }

            if (UiObjects.RectOfUiObject(obj) is { } rect)
            {
                frame = RectFrame.Child(parentFrame, rect);
            }
        }

        // Children come before the object's own widgets because they are drawn over them. The
        // parent's rectangle is not tested first, so a child that sticks out of it can still be
        // hit.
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

    /// <summary>
    /// Begin clears the handler and button without releasing them, so a press still in progress
    /// must go through Finish before it is started again. With no hit the press is down but holds
    /// nothing.
    /// </summary>
    public void Start(PointerPress press, Vector2 position, Widget? hit)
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
        // Climbs from the hit object and keeps the nearest enabled component of each of the three
        // kinds, which may sit on different objects: an icon hit inside a button, itself inside a
        // panel with a handler, yields that button and that handler.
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

        // Tested only after the search, so a nearest button that is not interactable still shadows
        // one further up, and the press clicks neither.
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

        // Checked after the PointerDown listeners have run, as they may have changed the slider's
        // state. The value jumps to the pressed point at once, before any movement.
        if (press.Slider is { IsDraggable: true } dragged)
        {
            Drag(dragged, position);
        }
    }

    // Returns the button the release clicked, if any.
    public Button? Finish(PointerPress press, Vector2 position, bool allowClick)
    {
        Button? clicked = null;
        press.Down = false;
        press.Position = position;
        // Each reference is cleared before listeners run, so a nested Finish on this press cannot
        // release it twice.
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
            // Set before the listeners are invoked, so the button is returned even when one
            // throws.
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

    /// <summary>
    /// Tests the object's own rectangle, not the topmost widget, so something covering the button
    /// at release does not stop the click.
    /// </summary>
    private bool IsOver(SceneObject obj, Vector2 screen)
    {
        var root = UiObjects.RootCanvasOf(obj);
        return root is { IsActiveAndEnabled: true }
               && UiObjects.IsShown(obj)
               && _layout.ScreenToCanvas(root, screen, out var point)
               && _layout.FrameOf(obj, root).CanvasRect.Contains(point);
    }

    public void Drag(Slider slider, Vector2 screen)
    {
        var root = UiObjects.RootCanvasOf(slider.Owner);
        if (root is null || !_layout.ScreenToCanvas(root, screen, out var point))
        {
            return;
        }

        var r = _layout.FrameOf(slider.Owner, root).CanvasRect;
        // Written as a negation so that a NaN width is turned away too, along with zero and
        // negative ones.
        if (!(r.Width > 0f))
        {
            return;
        }

        // Only the horizontal position counts, and clamping holds the value at an end when the
        // pointer leaves the slider. With a left edge of 100 and a width of 200, a point at 150
        // gives 0.25, which on a range of 0 to 10 sets 2.5.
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
}
