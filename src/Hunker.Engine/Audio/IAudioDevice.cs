namespace Hunker.Engine.Audio;

/// <summary>
/// The sound output behind the engine's audio. Voices are addressed by handles: non-zero ints that
/// carry a generation, so a handle kept after its voice stopped or finished controls nothing, even
/// once the slot is reused by a newer voice. 0 is never a live handle. Calls with a stale or zero
/// handle do nothing.
/// </summary>
/// <remarks>
/// Pausing: a voice paused with <see cref="Pause"/> reports <see cref="IsPlaying"/> false and
/// <see cref="IsPaused"/> true until <see cref="Resume"/> or <see cref="Stop"/>. The global pause
/// (<see cref="SetGlobalPause"/>) holds every voice without changing what either reports, so game
/// code that waits for a sound to finish keeps waiting while the whole game is paused.
/// </remarks>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short name of the output, for logs and reports ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>False when the output could not be opened (or has been disposed); the device then plays nothing and <see cref="Play"/> returns 0.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts a new voice playing <paramref name="clip"/> from its beginning. Volume is clamped to
    /// [0, 1]; pitch is a playback-rate multiplier (1 = as recorded) clamped to what the device
    /// supports; pan places the voice between the speakers, −1 left, 0 centre, +1 right (clamped;
    /// NaN is centre). Returns the voice's handle, or 0 when nothing could be started (no free voice,
    /// device unavailable).
    /// </summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f);

    /// <summary>Stops the voice for good; its handle goes stale.</summary>
    void Stop(int handle);

    /// <summary>Holds the voice at its position; it can be resumed.</summary>
    void Pause(int handle);

    /// <summary>Continues a paused voice from where it was held.</summary>
    void Resume(int handle);

    /// <summary>Changes a voice's volume (clamped to [0, 1]).</summary>
    void SetVolume(int handle, float volume);

    /// <summary>Moves a voice between the speakers: −1 left, 0 centre, +1 right (clamped; NaN is centre).</summary>
    void SetPan(int handle, float pan);

    /// <summary>True while the voice is sounding: false once stopped or finished, and while paused.</summary>
    bool IsPlaying(int handle);

    /// <summary>True while the voice is paused by <see cref="Pause"/> and can still be resumed.</summary>
    bool IsPaused(int handle);

    /// <summary>Holds (true) or releases (false) every voice at once; this is the engine's global audio pause.</summary>
    void SetGlobalPause(bool paused);

    /// <summary>Sets the volume every voice is scaled by (clamped to [0, 1]).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called by the engine once per frame with the unscaled frame time, so finished voices are retired.</summary>
    void Update(float unscaledDeltaTime);
}
