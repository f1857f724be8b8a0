using Hunker.Engine.Audio;

namespace Hunker.Hosting;

/// <summary>
/// The window's audio device lent to one of several runtimes in turn (the game, a replay watched from it, the game
/// again): everything goes to the device, but disposing only stops the sounds this runtime started, so the device
/// stays open for the next one. The window closes the device itself.
/// </summary>
public sealed class LentAudioDevice : IAudioDevice
{
    // Handles are pruned of finished sounds once this many are kept.
    private const int PruneAt = 256;

    private readonly IAudioDevice _device;
    private readonly List<int> _started = new(PruneAt);
    private readonly Predicate<int> _finished;

    /// <summary>Lends <paramref name="device"/>.</summary>
    public LentAudioDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
        _finished = h => !_device.IsPlaying(h) && !_device.IsPaused(h);
    }

    /// <inheritdoc />
    public string Name => _device.Name;

    /// <inheritdoc />
    public bool IsAvailable => _device.IsAvailable;

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f)
    {
        var handle = _device.Play(clip, volume, pitch, loop, pan);
        if (_started.Count >= PruneAt)
        {
            _started.RemoveAll(_finished);
        }

        _started.Add(handle);
        return handle;
    }

    /// <inheritdoc />
    public void Stop(int handle) => _device.Stop(handle);

    /// <inheritdoc />
    public void Pause(int handle) => _device.Pause(handle);

    /// <inheritdoc />
    public void Resume(int handle) => _device.Resume(handle);

    /// <inheritdoc />
    public void SetVolume(int handle, float volume) => _device.SetVolume(handle, volume);

    /// <inheritdoc />
    public void SetPan(int handle, float pan) => _device.SetPan(handle, pan);

    /// <inheritdoc />
    public bool IsPlaying(int handle) => _device.IsPlaying(handle);

    /// <inheritdoc />
    public bool IsPaused(int handle) => _device.IsPaused(handle);

    /// <inheritdoc />
    public void SetGlobalPause(bool paused) => _device.SetGlobalPause(paused);

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => _device.SetMasterVolume(volume);

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime) => _device.Update(unscaledDeltaTime);

    /// <summary>Stops the sounds this runtime started; the device stays open.</summary>
    public void Dispose()
    {
        foreach (var handle in _started)
        {
            _device.Stop(handle);
        }

        _started.Clear();
        _device.SetGlobalPause(false);
    }
}
