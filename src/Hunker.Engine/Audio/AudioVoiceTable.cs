namespace Hunker.Engine.Audio;

/// <summary>
/// Fixed-capacity bookkeeping of voice slots and their handles for an <see cref="IAudioDevice"/>.
/// A handle packs the slot and the slot's generation; releasing a slot moves its generation on, so
/// every handle given out for it before goes stale. Allocates only in the constructor.
/// </summary>
public sealed class AudioVoiceTable
{
    /// <summary>The most slots a table can have.</summary>
    public const int MaxCapacity = SlotMask;

    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;
    private const int GenerationMask = int.MaxValue >> SlotBits;

    private readonly int[] _generation;
    private readonly bool[] _inUse;
    private readonly int[] _free;
    private int _freeCount;

    /// <summary>Creates a table of <paramref name="capacity"/> slots (1 to <see cref="MaxCapacity"/>).</summary>
    public AudioVoiceTable(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(capacity, MaxCapacity);
        Capacity = capacity;
        _generation = new int[capacity];
        _inUse = new bool[capacity];
        _free = new int[capacity];

        // Slot 0 on top of the stack, so voices fill the table from the front.
        for (var i = 0; i < capacity; i++)
        {
            _free[i] = capacity - 1 - i;
        }

        _freeCount = capacity;
    }

    /// <summary>Number of slots.</summary>
    public int Capacity { get; }

    /// <summary>Number of slots in use.</summary>
    public int Count => Capacity - _freeCount;

    /// <summary>Takes a free slot; returns its new handle, or 0 (and slot -1) when every slot is in use.</summary>
    public int Allocate(out int slot)
    {
        if (_freeCount == 0)
        {
            slot = -1;
            return 0;
        }

        slot = _free[--_freeCount];
        _inUse[slot] = true;
        return GetHandle(slot);
    }

    /// <summary>Finds the slot of a live handle; false for 0, stale or foreign handles.</summary>
    public bool TryGetSlot(int handle, out int slot)
    {
        slot = (handle & SlotMask) - 1;
        if (handle <= 0 || slot < 0 || slot >= Capacity || !_inUse[slot] || GetHandle(slot) != handle)
        {
            slot = -1;
            return false;
        }

        return true;
    }

    /// <summary>True when the slot holds a live voice.</summary>
    public bool IsInUse(int slot) => (uint)slot < (uint)Capacity && _inUse[slot];

    /// <summary>The current handle of a slot.</summary>
    public int GetHandle(int slot) => (_generation[slot] << SlotBits) | (slot + 1);

    /// <summary>Frees a slot; handles given out for it so far go stale. Freeing a free slot does nothing.</summary>
    public void Release(int slot)
    {
        if (!IsInUse(slot))
        {
            return;
        }

        _inUse[slot] = false;
        _generation[slot] = (_generation[slot] + 1) & GenerationMask;
        _free[_freeCount++] = slot;
    }
}
