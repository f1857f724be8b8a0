namespace Hunker.Engine.Audio;

/// <summary>
/// The audio device of the headless host and of tests: it makes no sound and does no I/O, but keeps
/// each voice's position in unscaled time, so a non-looping voice finishes after its clip's length
/// (divided by its pitch) and a paused voice, or every voice under the global pause, holds still. It
/// keeps a bounded record of the play requests it was given (volume and pan included), oldest first, and
/// each live voice's volume and pan as last set.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>Lowest pitch a voice plays at; lower requests are raised to it.</summary>
    public const float MinPitch = 0.05f;

    /// <summary>Highest pitch a voice plays at; higher requests are lowered to it.</summary>
    public const float MaxPitch = 20f;

    private readonly AudioVoiceTable _voices;
    private readonly AudioClip?[] _clip;
    private readonly double[] _position;
    private readonly float[] _volume;
    private readonly float[] _pitch;
    private readonly float[] _pan;
    private readonly bool[] _loop;
    private readonly bool[] _paused;
    private readonly AudioRequestLog _requests;
    private double _clock;
    private bool _disposed;

    /// <summary>Creates a device with room for <paramref name="maxVoices"/> voices at once that remembers the last <paramref name="logCapacity"/> play requests.</summary>
    public NullAudioDevice(int maxVoices = 64, int logCapacity = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(logCapacity, 0);
        _voices = new AudioVoiceTable(maxVoices);
        _clip = new AudioClip?[maxVoices];
        _position = new double[maxVoices];
        _volume = new float[maxVoices];
        _pitch = new float[maxVoices];
        _pan = new float[maxVoices];
        _loop = new bool[maxVoices];
        _paused = new bool[maxVoices];
        _requests = new AudioRequestLog(logCapacity);
    }

    /// <inheritdoc/>
    public string Name => "null";

    /// <summary>True until disposed: the null device always "opens".</summary>
    public bool IsAvailable => !_disposed;

    /// <summary>True while the global pause holds every voice.</summary>
    public bool IsGloballyPaused { get; private set; }

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Number of voices playing or paused.</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>The most recent play requests, oldest first (at most the log capacity given at construction).</summary>
    public IReadOnlyList<AudioPlayRequest> Requests => _requests;

    /// <summary>Every play request since construction or <see cref="ClearLog"/>, including those the log no longer holds.</summary>
    public int TotalPlayRequests { get; private set; }

    /// <summary>Play requests that got handle 0 because every voice was in use or the device was disposed.</summary>
    public int RefusedPlayRequests { get; private set; }

    /// <summary>Seconds of unscaled time passed to <see cref="Update"/> so far.</summary>
    public double Clock => _clock;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = ClampVolume(volume);
        pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
        pan = ClampPan(pan);

        var handle = 0;
        if (!_disposed)
        {
            handle = _voices.Allocate(out var slot);
            if (handle != 0)
            {
                _clip[slot] = clip;
                _position[slot] = 0;
                _volume[slot] = volume;
                _pitch[slot] = pitch;
                _pan[slot] = pan;
                _loop[slot] = loop;
                _paused[slot] = false;
            }
        }

        if (handle == 0)
        {
            RefusedPlayRequests++;
        }

        Record(new AudioPlayRequest(clip.Name, volume, pitch, loop, handle, _clock, pan));
        return handle;
    }

    /// <inheritdoc/>
    public void Stop(int handle)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            Retire(slot);
        }
    }

    /// <inheritdoc/>
    public void Pause(int handle)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            _paused[slot] = true;
        }
    }

    /// <inheritdoc/>
    public void Resume(int handle)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            _paused[slot] = false;
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int handle, float volume)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            _volume[slot] = ClampVolume(volume);
        }
    }

    /// <inheritdoc/>
    public void SetPan(int handle, float pan)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            _pan[slot] = ClampPan(pan);
        }
    }

    /// <inheritdoc/>
    public bool IsPlaying(int handle) => _voices.TryGetSlot(handle, out var slot) && !_paused[slot];

    /// <inheritdoc/>
    public bool IsPaused(int handle) => _voices.TryGetSlot(handle, out var slot) && _paused[slot];

    /// <inheritdoc/>
    public void SetGlobalPause(bool paused) => IsGloballyPaused = paused;

    /// <inheritdoc/>
    public void SetMasterVolume(float volume) => MasterVolume = ClampVolume(volume);

    /// <summary>Reads a live voice's state; false for a stale or zero handle.</summary>
    public bool TryGetVoice(int handle, out NullVoiceInfo voice)
    {
        if (!_voices.TryGetSlot(handle, out var slot))
        {
            voice = default;
            return false;
        }

        voice = new NullVoiceInfo(_clip[slot]!, (float)_position[slot], _volume[slot], _pitch[slot], _loop[slot], _paused[slot], _pan[slot]);
        return true;
    }

    /// <summary>Forgets the recorded play requests and the counts.</summary>
    public void ClearLog()
    {
        _requests.Clear();
        TotalPlayRequests = 0;
        RefusedPlayRequests = 0;
    }

    /// <inheritdoc/>
    public void Update(float unscaledDeltaTime)
    {
        if (_disposed || !float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime <= 0f)
        {
            return;
        }

        _clock += unscaledDeltaTime;
        if (IsGloballyPaused)
        {
            return;
        }

        for (var slot = 0; slot < _voices.Capacity; slot++)
        {
            if (!_voices.IsInUse(slot) || _paused[slot])
            {
                continue;
            }

            var length = (double)_clip[slot]!.Length;
            var position = _position[slot] + ((double)unscaledDeltaTime * _pitch[slot]);
            if (_loop[slot])
            {
                _position[slot] = length > 0 ? position % length : 0;
            }
            else if (position >= length)
            {
                Retire(slot);
            }
            else
            {
                _position[slot] = position;
            }
        }
    }

    /// <summary>Stops every voice; afterwards the device plays nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        for (var slot = 0; slot < _voices.Capacity; slot++)
        {
            Retire(slot);
        }

        _disposed = true;
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static float ClampPan(float pan) => float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);

    private void Retire(int slot)
    {
        _clip[slot] = null;
        _voices.Release(slot);
    }

    private void Record(AudioPlayRequest request)
    {
        TotalPlayRequests++;
        _requests.Add(request);
    }
}
