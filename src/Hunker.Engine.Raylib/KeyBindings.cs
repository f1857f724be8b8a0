using System.Diagnostics.CodeAnalysis;
using Hunker.Engine.UI;
using Raylib_cs;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Keys that press widgets by name, so the keyboard drives the same controls a finger does. A key has at
/// most one binding; binding it again replaces the old one. The defaults: Space holds "Fire Button", 1 to 9
/// tap "Loadout Card 1" to "Loadout Card 9", Esc taps "Pause Button" or, when that cannot be clicked,
/// "Resume Button", Enter taps "Close Ad Button" (a full-screen ad's close, once it offers it) or else
/// "Next Level Button".
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Name of the widget that Space holds by default.</summary>
    public const string FireButton = "Fire Button";

    /// <summary>Name of the widget that Esc clicks by default.</summary>
    public const string PauseButton = "Pause Button";

    /// <summary>Name of the widget that Esc clicks by default when the pause button cannot be clicked.</summary>
    public const string ResumeButton = "Resume Button";

    /// <summary>Name of the widget that Enter clicks by default.</summary>
    public const string CloseAdButton = "Close Ad Button";

    /// <summary>Name of the widget that Enter clicks by default when there is no ad to close.</summary>
    public const string NextLevelButton = "Next Level Button";

    private readonly List<Binding> _bindings = [];

    // Widgets still held by a key whose binding was replaced or removed; released on the next update.
    private readonly List<string> _orphanedHolds = [];

    /// <summary>Creates the default bindings.</summary>
    public KeyBindings()
    {
        BindHold(KeyboardKey.Space, FireButton);
        for (var i = 1; i <= 9; i++)
        {
            BindTap(KeyboardKey.One + (i - 1), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Loadout Card {i}"));
        }

        BindTap(KeyboardKey.Escape, PauseButton, ResumeButton);
        BindTap(KeyboardKey.Enter, CloseAdButton, NextLevelButton);
    }

    /// <summary>Number of bound keys.</summary>
    public int Count => _bindings.Count;

    /// <summary>Makes <paramref name="key"/> hold <paramref name="widget"/> while it is down.</summary>
    public void BindHold(KeyboardKey key, string widget) => Add(key, KeyBindingKind.Hold, widget, null);

    /// <summary>
    /// Makes <paramref name="key"/> click <paramref name="widget"/> when pressed; when that widget cannot be
    /// clicked (not shown, covered or not interactable), <paramref name="fallback"/> is clicked instead.
    /// </summary>
    public void BindTap(KeyboardKey key, string widget, string? fallback = null) => Add(key, KeyBindingKind.Tap, widget, fallback);

    /// <summary>
    /// Binds a key given by name: a raylib key name ("Space", "Escape", "R", "F1", "Left") or a single digit
    /// ("1"). False, with nothing bound, when the name is not a key.
    /// </summary>
    public bool TryBind(string keyName, KeyBindingKind kind, string widget, string? fallback = null)
    {
        if (!TryParseKey(keyName, out var key))
        {
            return false;
        }

        Add(key, kind, widget, kind == KeyBindingKind.Tap ? fallback : null);
        return true;
    }

    /// <summary>Removes the binding of <paramref name="key"/>; false when it had none.</summary>
    public bool Unbind(KeyboardKey key)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            return false;
        }

        Orphan(_bindings[index]);
        _bindings.RemoveAt(index);
        return true;
    }

    /// <summary>Removes every binding.</summary>
    public void Clear()
    {
        foreach (var b in _bindings)
        {
            Orphan(b);
        }

        _bindings.Clear();
    }

    /// <summary>The binding of <paramref name="key"/>: its kind and widget names; false when the key is not bound.</summary>
    public bool TryGet(KeyboardKey key, out KeyBindingKind kind, [NotNullWhen(true)] out string? widget, out string? fallback)
    {
        var index = IndexOf(key);
        if (index < 0)
        {
            kind = default;
            widget = null;
            fallback = null;
            return false;
        }

        var b = _bindings[index];
        kind = b.Kind;
        widget = b.Widget;
        fallback = b.Fallback;
        return true;
    }

    /// <summary>Parses a key name as <see cref="TryBind"/> takes it.</summary>
    public static bool TryParseKey(string? keyName, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (string.IsNullOrWhiteSpace(keyName))
        {
            return false;
        }

        var name = keyName.Trim();
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = KeyboardKey.Zero + (name[0] - '0');
            return true;
        }

        // Enum parsing would also take numbers ("65"); a key is named, never numbered.
        if (char.IsAsciiDigit(name[0]) || name[0] == '-' || name[0] == '+')
        {
            return false;
        }

        if (Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyboardKey.Null)
        {
            return true;
        }

        key = KeyboardKey.Null;
        return false;
    }

    /// <summary>
    /// Presses, releases and clicks the widgets of the keys whose state changed, reading presses from
    /// raylib's queue of pressed keys (so a tap shorter than a frame still counts). Call it once a frame,
    /// after input is polled, when nothing else reads that queue; the window host reads it itself and
    /// hands the presses to <see cref="Update(UiSystem, ReadOnlySpan{KeyboardKey})"/>.
    /// </summary>
    public void Update(UiSystem ui)
    {
        Span<KeyboardKey> pressed = stackalloc KeyboardKey[MaxPressesPerFrame];
        Update(ui, pressed[..ReadPressedKeys(pressed)]);
    }

    /// <summary>
    /// Called by the window host once a frame with the keys pressed since the last frame, in order:
    /// clicks the widgets of tapped keys, presses those of held keys, and releases held widgets whose key
    /// is up.
    /// </summary>
    public void Update(UiSystem ui, ReadOnlySpan<KeyboardKey> pressed)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (_orphanedHolds.Count > 0)
        {
            foreach (var widget in _orphanedHolds)
            {
                ui.Release(widget);
            }

            _orphanedHolds.Clear();
        }
        foreach (var key in pressed)
        {
            var index = IndexOf(key);
            if (index < 0)
            {
                continue;
            }

            var b = _bindings[index];
            if (b.Kind == KeyBindingKind.Tap)
            {
                if (!ui.Click(b.Widget) && b.Fallback is not null)
                {
                    ui.Click(b.Fallback);
                }
            }
            else if (!b.Holding)
            {
                b.Holding = ui.Hold(b.Widget);
            }
        }

        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.Kind != KeyBindingKind.Hold)
            {
                continue;
            }

            var down = Raylib_cs.Raylib.IsKeyDown(b.Key);
            if (down && !b.Holding)
            {
                // A key that found no widget keeps trying while it is down, so holding Space before the
                // fire control appears still fires once it shows.
                b.Holding = ui.Hold(b.Widget);
            }
            else if (!down && b.Holding)
            {
                ui.Release(b.Widget);
                b.Holding = false;
            }
        }
    }

    /// <summary>Releases every widget a key is holding (the window lost focus, so key-up events may never come).</summary>
    public void ReleaseAll(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        foreach (var b in _bindings)
        {
            if (b.Holding)
            {
                ui.Release(b.Widget);
                b.Holding = false;
            }
        }
    }

    /// <summary>Most key presses read from raylib's queue in one frame (raylib's queue holds 16).</summary>
    internal const int MaxPressesPerFrame = 16;

    /// <summary>Empties raylib's queue of pressed keys into <paramref name="into"/>; returns how many were read.</summary>
    internal static int ReadPressedKeys(Span<KeyboardKey> into)
    {
        var count = 0;
        for (var key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (count < into.Length)
            {
                into[count++] = (KeyboardKey)key;
            }
        }

        return count;
    }

    private void Add(KeyboardKey key, KeyBindingKind kind, string widget, string? fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(widget);
        if (key == KeyboardKey.Null)
        {
            throw new ArgumentOutOfRangeException(nameof(key), "No key given.");
        }

        var binding = new Binding(key, kind, widget, fallback);
        var index = IndexOf(key);
        if (index >= 0)
        {
            Orphan(_bindings[index]);
            _bindings[index] = binding;
        }
        else
        {
            _bindings.Add(binding);
        }
    }

    private void Orphan(Binding binding)
    {
        if (binding.Holding)
        {
            _orphanedHolds.Add(binding.Widget);
        }
    }

    private int IndexOf(KeyboardKey key)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Key == key)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed class Binding(KeyboardKey key, KeyBindingKind kind, string widget, string? fallback)
    {
        public KeyboardKey Key { get; } = key;

        public KeyBindingKind Kind { get; } = kind;

        public string Widget { get; } = widget;

        public string? Fallback { get; } = fallback;

        public bool Holding { get; set; }
    }
}
