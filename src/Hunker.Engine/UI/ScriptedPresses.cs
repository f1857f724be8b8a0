using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.UI;

/// <summary>
/// Presses of widgets by name, as a finger would make them at the centre of a widget's rectangle: a click, or a
/// hold kept until its release (a held key). A press lands only where the hit test says the widget is on top.
/// </summary>
internal sealed class ScriptedPresses(UiSystem ui, GameRuntime runtime, PointerRouter router)
{
    private readonly UiSystem _ui = ui;
    private readonly GameRuntime _runtime = runtime;
    private readonly PointerRouter _router = router;

    // Two held keys (the fire control and one more) need no new record the first time they are pressed.
    private readonly List<PointerPress> _holds = [new PointerPress(), new PointerPress()];
    private readonly PointerPress _tap = new();

    /// <summary>Lets go of destroyed widgets held by a tap or a hold; the holds stay held.</summary>
    public void ForgetDestroyed()
    {
        _tap.ForgetDestroyed();
        for (var i = 0; i < _holds.Count; i++)
        {
            _holds[i].ForgetDestroyed();
        }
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
        if (obj.IsAlive && string.Equals(obj.Name, name, StringComparison.Ordinal) && UiObjects.IsUiObject(obj))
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

    /// <summary>
    /// Presses and releases at the centre of <paramref name="obj"/>'s rectangle, as a finger would; false as
    /// <see cref="UiSystem.Click(string)"/> answers it.
    /// </summary>
    public bool Click(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!TryAim(obj, out var centre, out var hit))
        {
            return false;
        }

        _router.Start(_tap, centre, hit);
        var clicked = _router.Finish(_tap, centre, allowClick: true);
        var button = obj.GetComponent<Button>();
        return button is null || clicked == button;
    }

    /// <summary>
    /// Presses at the centre of the named object and keeps it pressed until <see cref="Release"/> (a held key). False,
    /// with nothing left pressed, when <see cref="UiSystem.Click(string)"/> would fail to press it or it is already held.
    /// </summary>
    public bool Hold(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindHold(name) is not null || !TryAim(name, out var obj, out var centre, out var hit))
        {
            return false;
        }

        var press = RentHold();
        press.Key = name;
        _router.Start(press, centre, hit);
        var button = obj.GetComponent<Button>();
        if (button is not null && press.Button != button)
        {
            _router.Finish(press, centre, allowClick: false);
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
        var press = FindHold(name);
        if (press is null)
        {
            return false;
        }

        _ui.Layout();
        var position = press.Position;
        if (Find(name) is { } obj && UiObjects.IsShown(obj) && UiObjects.RectOfUiObject(obj) is { } rect)
        {
            position = rect.ScreenRect.Center;
        }

        _router.Finish(press, position, allowClick: true);
        press.Key = null;
        return true;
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
        if (!found.IsAlive || !UiObjects.IsShown(found))
        {
            return false;
        }

        _ui.Layout();
        return TryAimNow(found, out centre, out hit);
    }

    /// <summary>True when a press at the centre of <paramref name="obj"/> would land on it now (the last layout stands).</summary>
    public bool IsReachable(SceneObject obj) => TryAimNow(obj, out _, out _);

    private bool TryAimNow(SceneObject found, out Vector2 centre, out Widget hit)
    {
        hit = null!;
        centre = UiObjects.RectOf(found).ScreenRect.Center;
        var widget = _router.Raycast(centre);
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
