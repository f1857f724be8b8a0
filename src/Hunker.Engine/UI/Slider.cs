using System.Numerics;
using Hunker.Engine.Events;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by dragging the pointer across the slider's rectangle (left is the
/// minimum). The slider keeps its fill and handle in place: the fill's <see cref="RectTransform.AnchorMax"/>.x and
/// the handle's anchors' x are the normalised value.
/// </summary>
public sealed class Slider : Component
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    /// <summary>The value at the left end (default 0).</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value at the right end (default 1).</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range and rounded when <see cref="WholeNumbers"/> is set.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value mapped to 0..1 across the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the value is rounded to whole numbers (halves away from zero).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Raised with the new value each time it changes (not when it is set to what it already is).</summary>
#pragma warning disable IDE1006, CA1707 // The lowerCamelCase name is the one game code uses.
    public FloatEvent onValueChanged { get; } = new();
#pragma warning restore IDE1006, CA1707

    /// <summary>The fill whose right anchor follows the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle whose horizontal anchors follow the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Whether dragging changes the value (default true); code can always set it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True when a drag can change the value now: active, enabled and interactable.</summary>
    public bool IsDraggable => IsActiveAndEnabled && Interactable;

    /// <summary>Sets the value (clamped, rounded) without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Moves the fill and the handle to the current value.</summary>
    internal void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (_fillRect is { IsAlive: true } fill)
        {
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }

        if (_handleRect is { IsAlive: true } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    /// <summary>Whether setting would change the value; used by drags so only real changes raise the event.</summary>
    internal bool Set(float value, bool notify)
    {
        var v = Constrain(value);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }

        return changed;
    }

    private float Constrain(float value)
    {
        if (float.IsNaN(value))
        {
            value = _minValue;
        }

        var lo = Math.Min(_minValue, _maxValue);
        var hi = Math.Max(_minValue, _maxValue);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        }

        return v;
    }
}
