using Hunker.Engine.Objects;

namespace Hunker.Engine.Events;

/// <summary>
/// An event that passes one float to its listeners. Listeners run synchronously in the order they were added; a listener whose
/// owner (a component or scene object) has been destroyed is skipped. The owner is the listener's target
/// when that is a component, or the one given explicitly.
/// </summary>
public sealed class FloatEvent
{
    private readonly ListenerList<Action<float>> _listeners = new();

    /// <summary>Number of listeners registered (including those whose owner has died but not yet been dropped).</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; its owner is the delegate's target when that is a component or scene object.</summary>
    public void AddListener(Action<float> listener) => _listeners.Add(null, listener);

    /// <summary>Adds a listener tied to <paramref name="owner"/>: it is skipped once the owner is destroyed.</summary>
    public void AddListener(ILifetime owner, Action<float> listener) => _listeners.Add(owner, listener);

    /// <summary>Removes the earliest registration of <paramref name="listener"/>; true when one was found.</summary>
    public bool RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>
    /// Drops the listeners whose owner has been destroyed (they are skipped anyway), so that an event that outlives
    /// a scene lets that scene go; returns how many there were. Adding a listener or raising the event does the same.
    /// </summary>
    public int RemoveDeadListeners() => _listeners.RemoveDead();

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every live listener, in registration order.</summary>
    public void Invoke(float value)
    {
        var count = _listeners.BeginRaise();
        try
        {
            for (var i = 0; i < count; i++)
            {
                _listeners.Get(i)?.Invoke(value);
            }
        }
        finally
        {
            _listeners.EndRaise();
        }
    }
}
