using System.Text;

namespace Hunker.Engine.Input;

/// <summary>
/// Which controls trigger which action, as data: for every action a list of <see cref="InputSource"/>s in two
/// layers, the defaults the game supplies and the player's overrides (from preferences, say). An action with
/// an override uses only the override; clearing it brings the defaults back. One control may trigger several
/// actions (Esc both pauses and goes back; a screen takes the one it handles, see <see cref="InputSystem.Consume(InputAction)"/>).
/// </summary>
/// <remarks>
/// Every change counts up <see cref="Version"/>. Reading the bindings allocates nothing; changing them does.
/// The text form of a list (<see cref="Format(InputAction)"/>, <see cref="TryParse"/>) is the sources' text
/// forms joined by commas, for example <c>key:Space, pad:South, pad:RightTrigger</c>.
/// </remarks>
public sealed class InputMap
{
    private readonly InputSource[][] _defaults = new InputSource[InputActions.Count][];
    private readonly InputSource[]?[] _overrides = new InputSource[InputActions.Count][];

    /// <summary>Creates a map with nothing bound.</summary>
    public InputMap()
    {
        for (var i = 0; i < _defaults.Length; i++)
        {
            _defaults[i] = [];
        }
    }

    /// <summary>Counts every change of the map.</summary>
    public int Version { get; private set; }

    /// <summary>The controls that trigger <paramref name="action"/> now: its override if it has one, else its defaults.</summary>
    public ReadOnlySpan<InputSource> Get(InputAction action)
    {
        var i = Index(action);
        return _overrides[i] ?? _defaults[i];
    }

    /// <summary>The defaults of <paramref name="action"/>, whether or not an override hides them.</summary>
    public ReadOnlySpan<InputSource> GetDefaults(InputAction action) => _defaults[Index(action)];

    /// <summary>True when the player's override decides the controls of <paramref name="action"/>.</summary>
    public bool IsOverridden(InputAction action) => _overrides[Index(action)] is not null;

    /// <summary>Sets the defaults of <paramref name="action"/> (empty sources are dropped, repeats kept once).</summary>
    public void SetDefaults(InputAction action, params ReadOnlySpan<InputSource> sources)
    {
        _defaults[Index(action)] = Clean(sources);
        Version++;
    }

    /// <summary>Sets the defaults of every action at once from a table; actions the table leaves out get none.</summary>
    public void SetDefaults(IReadOnlyDictionary<InputAction, InputSource[]> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        for (var i = 0; i < _defaults.Length; i++)
        {
            _defaults[i] = table.TryGetValue((InputAction)i, out var sources) ? Clean(sources) : [];
        }

        Version++;
    }

    /// <summary>Makes <paramref name="sources"/> the controls of <paramref name="action"/> instead of its defaults (empty: unbound).</summary>
    public void Override(InputAction action, params ReadOnlySpan<InputSource> sources)
    {
        _overrides[Index(action)] = Clean(sources);
        Version++;
    }

    /// <summary>Brings back the defaults of <paramref name="action"/>; false when it had no override.</summary>
    public bool ClearOverride(InputAction action)
    {
        var i = Index(action);
        if (_overrides[i] is null)
        {
            return false;
        }

        _overrides[i] = null;
        Version++;
        return true;
    }

    /// <summary>Brings back the defaults of every action.</summary>
    public void ClearOverrides()
    {
        Array.Clear(_overrides);
        Version++;
    }

    /// <summary>True when <paramref name="source"/> is among the controls of <paramref name="action"/>.</summary>
    public bool IsBound(InputAction action, InputSource source) => Get(action).Contains(source);

    /// <summary>
    /// Appends to <paramref name="into"/> every action that <paramref name="source"/> triggers now, in action
    /// order: what a settings screen checks before it binds the control to another action.
    /// </summary>
    public void FindActions(InputSource source, List<InputAction> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < _defaults.Length; i++)
        {
            if (Get((InputAction)i).Contains(source))
            {
                into.Add((InputAction)i);
            }
        }
    }

    /// <summary>The text form of the controls of <paramref name="action"/> now.</summary>
    public string Format(InputAction action) => Format(Get(action));

    /// <summary>The text form of a list of controls: their text forms joined by ", ".</summary>
    public static string Format(ReadOnlySpan<InputSource> sources)
    {
        var text = new StringBuilder();
        foreach (var source in sources)
        {
            if (text.Length > 0)
            {
                text.Append(", ");
            }

            text.Append(source.ToString());
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a list in the text form into <paramref name="into"/> (cleared first). An empty text is an empty
    /// list. False, with a one-line <paramref name="error"/> naming the first entry that is not a control and
    /// <paramref name="into"/> left empty, otherwise.
    /// </summary>
    public static bool TryParse(string? text, List<InputSource> into, out string? error)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }

        foreach (var part in text.Split(','))
        {
            if (!InputSource.TryParse(part, out var source))
            {
                into.Clear();
                error = $"'{part.Trim()}' is not a key, gamepad button or axis (examples: key:Space, pad:South, axis:LeftY-)";
                return false;
            }

            if (!into.Contains(source))
            {
                into.Add(source);
            }
        }

        return true;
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

    private static InputSource[] Clean(ReadOnlySpan<InputSource> sources)
    {
        var list = new List<InputSource>(sources.Length);
        foreach (var source in sources)
        {
            if (!source.IsNone && !list.Contains(source))
            {
                list.Add(source);
            }
        }

        return [.. list];
    }
}
