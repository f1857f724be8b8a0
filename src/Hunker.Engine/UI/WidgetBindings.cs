using Hunker.Engine.Input;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// Actions that press widgets by name (<see cref="UiSystem.Bindings"/>), so keys and gamepad buttons drive the
/// controls a finger does, through the same presses (<see cref="UiSystem.Click(string)"/>,
/// <see cref="UiSystem.Hold"/>, <see cref="UiSystem.Release"/>). An action has at most one binding; binding it
/// again replaces the old one. The names are looked up when the action is used, so bindings made once serve
/// every scene that has such widgets.
/// </summary>
/// <remarks>
/// Run each frame after the menus have had their actions (<see cref="FocusNavigator"/>). A tap clicks its widget,
/// or the fallback when the widget cannot be clicked (not shown, covered, not interactable); it does nothing while
/// a focus scope holds the keyboard, and a tap that clicked takes the press (<see cref="InputSystem.Consume(InputAction)"/>).
/// A hold presses its widget while the action is down and releases it when the action goes up; one that found no
/// widget to press keeps trying while the action is down, so holding fire before the fire control shows still
/// fires once it does. A toggle presses its widget at one press of the action and releases it at the next, or when
/// the widget is no longer shown. Nothing here allocates per frame.
/// </remarks>
public sealed class WidgetBindings
{
    private readonly UiSystem _ui;
    private readonly Binding?[] _bindings = new Binding?[InputActions.Count];

    // Widgets still held by an action whose binding was replaced or removed; released on the next update.
    private readonly List<string> _orphanedHolds = [];

    internal WidgetBindings(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>Number of bound actions.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var b in _bindings)
            {
                n += b is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Makes <paramref name="action"/> hold <paramref name="widget"/> while it is down.</summary>
    public void BindHold(InputAction action, string widget) => Add(action, WidgetBindingKind.Hold, widget, null);

    /// <summary>Makes each press of <paramref name="action"/> hold <paramref name="widget"/> or let it go again.</summary>
    public void BindToggle(InputAction action, string widget) => Add(action, WidgetBindingKind.Toggle, widget, null);

    /// <summary>
    /// Makes <paramref name="action"/> click <paramref name="widget"/> when pressed; when that widget cannot be
    /// clicked, <paramref name="fallback"/> is clicked instead.
    /// </summary>
    public void BindTap(InputAction action, string widget, string? fallback = null) => Add(action, WidgetBindingKind.Tap, widget, fallback);

    /// <summary>The binding of <paramref name="action"/>; false when it has none.</summary>
    public bool TryGet(InputAction action, out WidgetBindingKind kind, out string widget, out string? fallback)
    {
        if (_bindings[Index(action)] is { } b)
        {
            kind = b.Kind;
            widget = b.Widget;
            fallback = b.Fallback;
            return true;
        }

        kind = default;
        widget = string.Empty;
        fallback = null;
        return false;
    }

    /// <summary>Removes the binding of <paramref name="action"/>; false when it had none.</summary>
    public bool Unbind(InputAction action)
    {
        var i = Index(action);
        if (_bindings[i] is not { } b)
        {
            return false;
        }

        Orphan(b);
        _bindings[i] = null;
        return true;
    }

    /// <summary>Removes every binding.</summary>
    public void Clear()
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i] is { } b)
            {
                Orphan(b);
                _bindings[i] = null;
            }
        }
    }

    /// <summary>Releases every widget an action is holding.</summary>
    public void ReleaseAll()
    {
        foreach (var b in _bindings)
        {
            if (b is { Holding: true })
            {
                _ui.Release(b.Widget);
                b.Holding = false;
                b.Held = null;
            }
        }
    }

    /// <summary>Presses, clicks and releases the widgets of this frame's actions (see the class remarks).</summary>
    internal void Update(InputSystem input)
    {
        if (_orphanedHolds.Count > 0)
        {
            foreach (var widget in _orphanedHolds)
            {
                _ui.Release(widget);
            }

            _orphanedHolds.Clear();
        }

        var menuOpen = _ui.Focus.ActiveScope is not null;
        for (var i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i] is not { } b)
            {
                continue;
            }

            var action = (InputAction)i;
            if (b.Kind == WidgetBindingKind.Tap)
            {
                if (!menuOpen && input.WasPressed(action) && (_ui.Click(b.Widget) || (b.Fallback is not null && _ui.Click(b.Fallback))))
                {
                    input.Consume(action);
                }

                continue;
            }

            if (b.Kind == WidgetBindingKind.Toggle)
            {
                UpdateToggle(b, input.WasPressed(action));
                continue;
            }

            var down = input.IsDown(action);
            if (!b.Holding && (down || input.WasPressed(action)))
            {
                b.Holding = _ui.Hold(b.Widget);
            }

            // A tap shorter than a frame holds and lets go in the same frame.
            if (b.Holding && !down)
            {
                _ui.Release(b.Widget);
                b.Holding = false;
            }
        }
    }

    private void UpdateToggle(Binding b, bool pressed)
    {
        if (b.Holding && (pressed || b.Held is not { ActiveInHierarchy: true } || !UiSystem.IsShown(b.Held)))
        {
            _ui.Release(b.Widget);
            b.Holding = false;
            b.Held = null;
        }
        else if (pressed && !b.Holding && _ui.Hold(b.Widget))
        {
            b.Holding = true;
            b.Held = _ui.Find(b.Widget);
        }
    }

    private static int Index(InputAction action)
    {
        var i = (int)action;
        if ((uint)i >= InputActions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(action), action, "Not an input action.");
        }

        return i;
    }

    private void Add(InputAction action, WidgetBindingKind kind, string widget, string? fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(widget);
        var i = Index(action);
        if (_bindings[i] is { } old)
        {
            Orphan(old);
        }

        _bindings[i] = new Binding(kind, widget, kind == WidgetBindingKind.Tap ? fallback : null);
    }

    private void Orphan(Binding binding)
    {
        if (binding.Holding)
        {
            _orphanedHolds.Add(binding.Widget);
        }
    }

    private sealed class Binding(WidgetBindingKind kind, string widget, string? fallback)
    {
        public WidgetBindingKind Kind { get; } = kind;

        public string Widget { get; } = widget;

        public string? Fallback { get; } = fallback;

        public bool Holding { get; set; }

        // The object a toggle holds, so that its going can be seen without a search each frame.
        public SceneObject? Held { get; set; }
    }
}
