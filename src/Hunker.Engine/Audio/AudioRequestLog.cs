using System.Collections;

namespace Hunker.Engine.Audio;

/// <summary>
/// The most recent play requests of a <see cref="NullAudioDevice"/>, oldest first, in a ring of fixed size: a new
/// request over a full log replaces the oldest in place, so logging one costs the same however full the log is.
/// </summary>
internal sealed class AudioRequestLog : IReadOnlyList<AudioPlayRequest>
{
    private readonly AudioPlayRequest[] _items;
    private int _start;

    /// <summary>A log of at most <paramref name="capacity"/> requests (0 keeps none).</summary>
    public AudioRequestLog(int capacity) => _items = new AudioPlayRequest[capacity];

    /// <inheritdoc />
    public int Count { get; private set; }

    /// <inheritdoc />
    public AudioPlayRequest this[int index] =>
        (uint)index < (uint)Count ? _items[(_start + index) % _items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds a request, dropping the oldest when the log is full.</summary>
    public void Add(in AudioPlayRequest request)
    {
        if (_items.Length == 0)
        {
            return;
        }

        if (Count < _items.Length)
        {
            _items[(_start + Count) % _items.Length] = request;
            Count++;
            return;
        }

        _items[_start] = request;
        _start = (_start + 1) % _items.Length;
    }

    /// <summary>Forgets every request.</summary>
    public void Clear()
    {
        Array.Clear(_items);
        _start = 0;
        Count = 0;
    }

    /// <inheritdoc />
    public IEnumerator<AudioPlayRequest> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    /// <inheritdoc />
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
