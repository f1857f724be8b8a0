using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;

namespace Hunker.Engine.UI;

/// <summary>
/// Makes its object clickable: a press on a widget of the object (or of its children) followed by a release
/// over the object's rectangle runs <see cref="onClick"/>. The target graphic is tinted by the visual state.
/// </summary>
/// <remarks>
/// A click needs the button active, enabled and interactable, both when pressed and when released. A button that
/// is not interactable still takes the press (nothing under it is pressed); a disabled button component is as if
/// absent, so a button further up the hierarchy can take the press instead. Either way the widget under the
/// pointer blocks whatever is drawn beneath it.
/// </remarks>
public sealed class Button : Component
{
    private Image? _targetGraphic;
    private int _pressCount;

    /// <summary>The listeners of a click; the game adds them with <c>onClick.AddListener(...)</c>.</summary>
#pragma warning disable IDE1006, CA1707 // The lowerCamelCase name is the one game code uses.
    public ButtonClickedEvent onClick { get; } = new();
#pragma warning restore IDE1006, CA1707

    /// <summary>Whether the button reacts to presses (default true); when false it shows the disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the keyboard and gamepad focus may rest on the button (default true). Off for a control that only a
    /// pointer should press, such as an advert's own link.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The image tinted by the state; by default the image on the same object.</summary>
    public Image? TargetGraphic
    {
        get
        {
            if (_targetGraphic is { IsAlive: true })
            {
                return _targetGraphic;
            }

            return OwnerOrNull?.GetComponent<Image>();
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintedBy == this)
            {
                _targetGraphic.TintedBy = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    /// <summary>Tint when clickable and not pressed (default white).</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while pressed (default 0.78 grey).</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint when not interactable or disabled (default 0.6 grey at half alpha).</summary>
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>True while a pointer or held key that pressed this button has not been released.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>Disabled when not interactable or the component is disabled; otherwise Pressed while pressed, else Normal.</summary>
    public ButtonVisualState VisualState =>
        !Interactable || !Enabled ? ButtonVisualState.Disabled
        : IsPressed ? ButtonVisualState.Pressed
        : ButtonVisualState.Normal;

    /// <summary>The tint of the current visual state; the target graphic is drawn in its colour times this.</summary>
    public Color CurrentTint => VisualState switch
    {
        ButtonVisualState.Disabled => DisabledColor,
        ButtonVisualState.Pressed => PressedColor,
        _ => NormalColor,
    };

    /// <summary>True when a press or release can click it now: active, enabled and interactable.</summary>
    public bool IsClickable => IsActiveAndEnabled && Interactable;

    internal void AddPress() => _pressCount++;

    internal void RemovePress() => _pressCount = Math.Max(0, _pressCount - 1);
}
