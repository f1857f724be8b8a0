using Hunker.Engine.Events;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// The listeners of a button's click, run in the order they were added. A listener added during a click first
/// runs on the next click; a listener removed during a click is not run by it if it has not been reached yet
/// (the same rules as <see cref="GameEvent"/>). Listeners whose owner has been destroyed are skipped.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly GameEvent _event = new();

    /// <summary>Number of listeners registered.</summary>
    public int ListenerCount => _event.ListenerCount;

    /// <summary>Adds a listener; its owner is the delegate's target when that is a component or scene object.</summary>
    public void AddListener(Action listener) => _event.AddListener(listener);

    /// <summary>Adds a listener that is skipped once <paramref name="owner"/> is destroyed.</summary>
    public void AddListener(ILifetime owner, Action listener) => _event.AddListener(owner, listener);

    /// <summary>Removes the earliest registration of <paramref name="listener"/>; true when one was found.</summary>
    public bool RemoveListener(Action listener) => _event.RemoveListener(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _event.RemoveAllListeners();

    /// <summary>Runs the listeners now, as a click does (whatever the button's state).</summary>
    public void Invoke() => _event.Invoke();
}
