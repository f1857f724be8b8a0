using Hunker.Engine.Input;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// Marks a screen or panel that the keyboard and gamepad work: while it is shown and drawn above every other
/// shown scope it holds the focus, one of its buttons or sliders, which the navigation actions move, Confirm
/// presses and the renderer highlights. Put it on the panel's root object; its controls are the buttons and
/// sliders under it (not those under a scope of their own).
/// </summary>
/// <remarks>
/// <para>Each time the scope is shown its focus starts over at <see cref="DefaultFocus"/> (or, when that cannot
/// be pressed, the first control that can); when the focused control goes (hidden, locked, covered), the focus
/// moves to the default again or to the control nearest to it. A scope whose controls can all not be pressed
/// still holds the keyboard, so nothing beneath it is worked blind — a splash screen, an ad counting down.</para>
/// <para><see cref="Bind"/> gives actions to buttons while the scope is on top: Back to its close button,
/// Pause to a pause panel's resume. Each press works through the same path as a click.</para>
/// </remarks>
public sealed class FocusScope : Component
{
    private readonly Button?[] _bindings = new Button?[InputActions.Count];
    private Component? _focused;

    /// <summary>The control focused when the scope is shown (a button or a slider under the scope), or null for the first.</summary>
    public Component? DefaultFocus { get; set; }

    /// <summary>The button that Back presses while the scope is on top (the panel's close or cancel), or null.</summary>
    public Button? BackButton
    {
        get => _bindings[(int)InputAction.Back];
        set => _bindings[(int)InputAction.Back] = value;
    }

    /// <summary>The focused button or slider, or null (none yet, or none can be pressed).</summary>
    public Component? Focused => _focused is { IsAlive: true } ? _focused : null;

    /// <summary>True after the last frame's layout found the scope shown and drawn.</summary>
    internal bool WasShown { get; set; }

    /// <summary>Where the focus last was, in window pixels, so a control that goes hands the focus to its neighbour.</summary>
    internal ScreenRect LastRect { get; set; }

    /// <summary>True when <see cref="LastRect"/> holds a place.</summary>
    internal bool HasLastRect { get; set; }

    /// <summary>Makes <paramref name="action"/> press <paramref name="button"/> while the scope is on top; null unbinds it.</summary>
    public void Bind(InputAction action, Button? button) => _bindings[(int)action] = button;

    /// <summary>The button <paramref name="action"/> presses while the scope is on top, or null.</summary>
    public Button? BoundButton(InputAction action) => _bindings[(int)action];

    /// <summary>
    /// Moves the focus to <paramref name="control"/> (a button or slider under the scope) now; null clears it, so the
    /// default is taken again at the next layout. False, with nothing changed, when it is not one of the scope's.
    /// </summary>
    public bool Focus(Component? control)
    {
        if (control is null)
        {
            ResetFocus();
            return true;
        }

        if (control is not (Button or Slider) || !control.IsAlive || !control.Owner.Transform.IsChildOf(Transform))
        {
            return false;
        }

        SetFocused(control);
        return true;
    }

    /// <summary>Forgets the focus, so that the default is taken again when the scope is next on top.</summary>
    public void ResetFocus()
    {
        _focused = null;
        HasLastRect = false;
    }

    /// <summary>Sets the focus without checks (the navigator has made them).</summary>
    internal void SetFocused(Component control)
    {
        _focused = control;
        LastRect = UiSystem.RectOf(control.Owner).ScreenRect;
        HasLastRect = true;
    }

    /// <summary>Forgets a focused control that went, keeping where it was.</summary>
    internal void DropFocused() => _focused = null;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        ResetFocus();
        Runtime.UI.Focus.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Runtime.UI.Focus.Remove(this);
        WasShown = false;
    }
}
