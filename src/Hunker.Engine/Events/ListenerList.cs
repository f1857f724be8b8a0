using Hunker.Engine.Objects;

namespace Hunker.Engine.Events;

/// <summary>
/// The listeners of one event, in registration order, each tied to an owner. Safe against changes made by
/// the listeners themselves while the event is being raised: listeners added during a raise are first
/// called by the next raise; listeners removed during a raise are not called again.
/// </summary>
/// <remarks>
/// An entry whose owner has been destroyed is dropped (and its delegate, which holds the owner, let go) when the
/// list is next raised or added to, or by <see cref="RemoveDead"/>: a list that outlives a scene must not keep
/// that scene's components reachable.
/// </remarks>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private Entry[] _entries = new Entry[4];
    private int _count;
    private int _raiseDepth;
    private bool _needsCompaction;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (!_entries[i].Removed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Add(ILifetime? owner, TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        RemoveDead();
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_count++] = new Entry(listener, owner ?? listener.Target as ILifetime);
    }

    /// <summary>Removes the earliest registration equal to <paramref name="listener"/>.</summary>
    public bool Remove(TDelegate listener)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Removed && e.Listener.Equals(listener))
            {
                e.Removed = true;
                _needsCompaction = true;
                CompactIfIdle();
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            _entries[i].Removed = true;
        }

        _needsCompaction = true;
        CompactIfIdle();
    }

    /// <summary>
    /// Drops the entries whose owner has been destroyed; during a raise they are marked and dropped when it ends.
    /// Returns how many were found.
    /// </summary>
    public int RemoveDead()
    {
        var dead = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Removed && e.Owner is { IsAlive: false })
            {
                e.Removed = true;
                dead++;
            }
        }

        if (dead > 0)
        {
            _needsCompaction = true;
            CompactIfIdle();
        }

        return dead;
    }

    /// <summary>The number of entries a raise must visit (fixed at its start).</summary>
    public int BeginRaise()
    {
        _raiseDepth++;
        return _count;
    }

    /// <summary>The listener at <paramref name="index"/>, or null when removed or its owner is destroyed.</summary>
    public TDelegate? Get(int index)
    {
        ref var e = ref _entries[index];
        if (e.Removed)
        {
            return null;
        }

        if (e.Owner is { IsAlive: false })
        {
            // Dead owners never come back; drop the entry once the raise is over.
            e.Removed = true;
            _needsCompaction = true;
            return null;
        }

        return e.Listener;
    }

    public void EndRaise()
    {
        _raiseDepth--;
        CompactIfIdle();
    }

    private void CompactIfIdle()
    {
        if (_raiseDepth > 0 || !_needsCompaction)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (!_entries[read].Removed)
            {
                _entries[write++] = _entries[read];
            }
        }

        Array.Clear(_entries, write, _count - write);
        _count = write;
        _needsCompaction = false;
    }

    private struct Entry(TDelegate listener, ILifetime? owner)
    {
        public readonly TDelegate Listener = listener;
        public readonly ILifetime? Owner = owner;
        public bool Removed;
    }
}
