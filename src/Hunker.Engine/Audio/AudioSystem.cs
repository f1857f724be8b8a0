namespace Hunker.Engine.Audio;

/// <summary>
/// The engine's audio: owns the <see cref="IAudioDevice"/>, holds the global pause and the master
/// volume, knows the scene's <see cref="AudioListener"/> and its spatial sources, and runs the per-frame
/// update. Sources play through <see cref="AudioPlayer"/>s made by <see cref="CreatePlayer"/>.
/// </summary>
/// <remarks>
/// At the end of every frame, once everything has moved, each spatial source that is sounding is placed
/// again from the listener (pan and distance), so a voice follows its source and the camera.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioSource> _spatial = [];
    private bool _globalPause;
    private bool _suspended;
    private float _masterVolume = 1f;

    /// <summary>Takes ownership of <paramref name="device"/>; disposing the system disposes it.</summary>
    public AudioSystem(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
    }

    /// <summary>The output every voice plays through.</summary>
    public IAudioDevice Device { get; }

    /// <summary>True when the device could be opened; otherwise the game runs silent.</summary>
    public bool IsAvailable => Device.IsAvailable;

    /// <summary>
    /// The global audio pause: while true every voice holds where it is (voices started meanwhile wait
    /// too); setting it back to false lets them all continue.
    /// </summary>
    public bool GlobalPause
    {
        get => _globalPause;
        set
        {
            _globalPause = value;
            Device.SetGlobalPause(_globalPause || _suspended);
        }
    }

    /// <summary>
    /// Whether the application is suspended (paused by the platform: the window lost focus or was minimised).
    /// While true every voice holds, as under <see cref="GlobalPause"/>, which keeps its own value: when the
    /// application resumes, what the game chose comes back.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            _suspended = value;
            Device.SetGlobalPause(_globalPause || _suspended);
        }
    }

    /// <summary>Volume every voice is scaled by, in [0, 1] (values outside are clamped; NaN is ignored).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _masterVolume = Math.Clamp(value, 0f, 1f);
            Device.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>The listener spatial sources are heard by: the one enabled last that is still enabled, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Number of spatial sources on active objects.</summary>
    public int SpatialSourceCount => _spatial.Count;

    /// <summary>Creates a player for one audio source.</summary>
    public AudioPlayer CreatePlayer() => new(Device);

    /// <summary>
    /// Called by the engine once per frame with the unscaled frame time: places the spatial sources that are
    /// sounding from the listener, then lets the device move on.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        var listener = Listener;
        for (var i = 0; i < _spatial.Count; i++)
        {
            _spatial[i].Place(listener, onlyWhenSounding: true);
        }

        Device.Update(unscaledDeltaTime);
    }

    /// <summary>Disposes the device.</summary>
    public void Dispose() => Device.Dispose();

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    // Each source keeps its place in the list, so adding and removing take the same time however many there are.
    internal void AddSpatial(AudioSource source)
    {
        if (source.SpatialIndex >= 0)
        {
            return;
        }

        source.SpatialIndex = _spatial.Count;
        _spatial.Add(source);
    }

    // Order does not matter, so the last entry fills the gap.
    internal void RemoveSpatial(AudioSource source)
    {
        var index = source.SpatialIndex;
        if (index < 0)
        {
            return;
        }

        var last = _spatial[^1];
        _spatial[index] = last;
        last.SpatialIndex = index;
        _spatial.RemoveAt(_spatial.Count - 1);
        source.SpatialIndex = -1;
    }
}
