namespace Hunker.Engine.Audio;

/// <summary>
/// The engine's audio: owns the <see cref="IAudioDevice"/>, holds the global pause and the master
/// volume, and forwards the per-frame update. Sources play through <see cref="AudioPlayer"/>s made by
/// <see cref="CreatePlayer"/>.
/// </summary>
public sealed class AudioSystem : IDisposable
{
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

    /// <summary>Creates a player for one audio source.</summary>
    public AudioPlayer CreatePlayer() => new(Device);

    /// <summary>Called by the engine once per frame with the unscaled frame time; forwards it to the device.</summary>
    public void Update(float unscaledDeltaTime) => Device.Update(unscaledDeltaTime);

    /// <summary>Disposes the device.</summary>
    public void Dispose() => Device.Dispose();
}
