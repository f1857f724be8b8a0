using Hunker.Engine.Audio;
using Hunker.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The window host's sound output, through raylib's mixer. A clip is converted once to a 16-bit
/// sound; each one-shot voice plays an alias of it (so voices of one clip overlap) taken from a pool
/// that finished voices return to, so steady play loads nothing new. A looping voice plays a music
/// stream of the clip, which wraps around without a gap and is refilled by <see cref="Update"/>.
/// Handles, pausing and the global pause follow <see cref="IAudioDevice"/>; voices started under the
/// global pause wait, silent, until it is released. Each voice is panned on its own, so one-shots of
/// the same clip from two places sound from two places.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Lowest pitch a voice plays at; lower requests are raised to it.</summary>
    public const float MinPitch = 0.05f;

    /// <summary>Highest pitch a voice plays at; higher requests are lowered to it.</summary>
    public const float MaxPitch = 8f;

    private readonly DebugLog _log;
    private readonly AudioVoiceTable _voices;
    private readonly Dictionary<AudioClip, RaylibClipAudio> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _reportedClips = new(ReferenceEqualityComparer.Instance);

    // Per voice slot.
    private readonly RaylibClipAudio?[] _voiceClip;
    private readonly int[] _voiceNative;     // alias or stream index in the clip's pools; -1 for a silent voice
    private readonly bool[] _voiceLoop;      // looping voices play streams, the others aliases
    private readonly bool[] _voicePaused;    // paused by Pause(handle)
    private readonly bool[] _voiceStarted;   // false until the mixer was first told to play it
    private readonly float[] _voiceVolume;
    private readonly float[] _voicePitch;
    private readonly float[] _voicePan;

    private bool _globalPause;
    private bool _disposed;

    private RaylibAudioDevice(DebugLog log, int maxVoices)
    {
        _log = log;
        _voices = new AudioVoiceTable(maxVoices);
        _voiceClip = new RaylibClipAudio?[maxVoices];
        _voiceNative = new int[maxVoices];
        _voiceLoop = new bool[maxVoices];
        _voicePaused = new bool[maxVoices];
        _voiceStarted = new bool[maxVoices];
        _voiceVolume = new float[maxVoices];
        _voicePitch = new float[maxVoices];
        _voicePan = new float[maxVoices];
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <inheritdoc/>
    public bool IsAvailable => !_disposed;

    /// <summary>Number of voices playing, paused or waiting for the global pause to end.</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>
    /// Opens the system's default sound output. When there is none, logs one line and returns a
    /// <see cref="NullAudioDevice"/>, so the game runs silent. <paramref name="status"/> is "raylib"
    /// or "unavailable", as the run report names it.
    /// </summary>
    public static IAudioDevice Open(DebugLog log, out string status, int maxVoices = 64)
    {
        ArgumentNullException.ThrowIfNull(log);
        AlsaQuiet.Install();
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs silent.");
            status = "unavailable";
            return new NullAudioDevice(maxVoices);
        }

        status = "raylib";
        return new RaylibAudioDevice(log, maxVoices);
    }

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return 0;
        }

        var handle = _voices.Allocate(out var slot);
        if (handle == 0)
        {
            return 0;
        }

        var audio = GetClipAudio(clip);
        var native = -1;
        if (clip.FrameCount > 0)
        {
            native = loop ? audio.AcquireStream() : audio.AcquireAlias();
            if (native < 0)
            {
                ReportUnplayable(clip);
            }
        }

        _voiceClip[slot] = audio;
        _voiceNative[slot] = native;
        _voiceLoop[slot] = loop;
        _voicePaused[slot] = false;
        _voiceStarted[slot] = false;
        _voiceVolume[slot] = ClampVolume(volume);
        _voicePitch[slot] = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
        _voicePan[slot] = ClampPan(pan);
        ApplyRunState(slot);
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
            _voicePaused[slot] = true;
            ApplyRunState(slot);
        }
    }

    /// <inheritdoc/>
    public void Resume(int handle)
    {
        if (_voices.TryGetSlot(handle, out var slot))
        {
            _voicePaused[slot] = false;
            ApplyRunState(slot);
        }
    }

    /// <inheritdoc/>
    public void SetVolume(int handle, float volume)
    {
        if (!_voices.TryGetSlot(handle, out var slot))
        {
            return;
        }

        _voiceVolume[slot] = ClampVolume(volume);
        ApplyVolumeAndPitch(slot);
    }

    /// <inheritdoc/>
    public void SetPan(int handle, float pan)
    {
        if (!_voices.TryGetSlot(handle, out var slot))
        {
            return;
        }

        _voicePan[slot] = ClampPan(pan);
        ApplyVolumeAndPitch(slot);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int handle) => _voices.TryGetSlot(handle, out var slot) && !_voicePaused[slot];

    /// <inheritdoc/>
    public bool IsPaused(int handle) => _voices.TryGetSlot(handle, out var slot) && _voicePaused[slot];

    /// <inheritdoc/>
    public void SetGlobalPause(bool paused)
    {
        if (_disposed || paused == _globalPause)
        {
            return;
        }

        _globalPause = paused;
        for (var slot = 0; slot < _voices.Capacity; slot++)
        {
            if (_voices.IsInUse(slot))
            {
                ApplyRunState(slot);
            }
        }
    }

    /// <inheritdoc/>
    public void SetMasterVolume(float volume)
    {
        if (!_disposed)
        {
            Rl.SetMasterVolume(ClampVolume(volume));
        }
    }

    /// <summary>
    /// Called by the engine once per frame: refills the looping voices' streams and retires one-shots
    /// the mixer has finished. Nothing finishes while a voice is paused or under the global pause.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        if (_disposed || _globalPause)
        {
            return;
        }

        for (var slot = 0; slot < _voices.Capacity; slot++)
        {
            if (!_voices.IsInUse(slot) || _voicePaused[slot])
            {
                continue;
            }

            var native = _voiceNative[slot];
            if (_voiceLoop[slot])
            {
                if (native >= 0)
                {
                    Rl.UpdateMusicStream(_voiceClip[slot]!.GetStream(native));
                }
            }
            else if (native < 0 || !Rl.IsSoundPlaying(_voiceClip[slot]!.GetAlias(native)))
            {
                Retire(slot);
            }
        }
    }

    /// <summary>Stops every voice, frees every sound and stream, and closes the sound output.</summary>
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

        foreach (var audio in _clips.Values)
        {
            audio.Unload();
        }

        _clips.Clear();
        _disposed = true;
        Rl.CloseAudioDevice();
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static float ClampPan(float pan) => float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);

    // raylib's mixer takes pan from 0 to 1 with 0.5 the centre, and weights the left channel by it: 1 is
    // hard left and 0 hard right (measured on its output), the mirror of the engine's −1 left … +1 right.
    private static float MixerPan(float pan) => 0.5f - (pan * 0.5f);

    private RaylibClipAudio GetClipAudio(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var audio))
        {
            audio = new RaylibClipAudio(clip);
            _clips.Add(clip, audio);
        }

        return audio;
    }

    // A clip that raylib refuses plays as a silent voice, so game code that waits on it still works.
    private void ReportUnplayable(AudioClip clip)
    {
        if (_reportedClips.Add(clip))
        {
            _log.Warning($"Audio clip '{clip.Name}' could not be loaded by the sound output; it plays silent.");
        }
    }

    // Brings the mixer in line with the voice's state: it sounds only when neither paused by itself nor
    // held by the global pause; its first start happens only then, so a voice started under the global
    // pause begins from its start once the pause ends.
    private void ApplyRunState(int slot)
    {
        var native = _voiceNative[slot];
        if (native < 0)
        {
            return;
        }

        var audio = _voiceClip[slot]!;
        var run = !_voicePaused[slot] && !_globalPause;
        if (run && !_voiceStarted[slot])
        {
            _voiceStarted[slot] = true;
            ApplyVolumeAndPitch(slot);
            if (_voiceLoop[slot])
            {
                var stream = audio.GetStream(native);
                Rl.PlayMusicStream(stream);

                // Fill both halves of the stream's buffer now rather than a frame later.
                Rl.UpdateMusicStream(stream);
            }
            else
            {
                Rl.PlaySound(audio.GetAlias(native));
            }
        }
        else if (_voiceStarted[slot])
        {
            if (_voiceLoop[slot])
            {
                var stream = audio.GetStream(native);
                if (run)
                {
                    Rl.ResumeMusicStream(stream);
                }
                else
                {
                    Rl.PauseMusicStream(stream);
                }
            }
            else
            {
                var alias = audio.GetAlias(native);
                if (run)
                {
                    Rl.ResumeSound(alias);
                }
                else
                {
                    Rl.PauseSound(alias);
                }
            }
        }
    }

    private void ApplyVolumeAndPitch(int slot)
    {
        var native = _voiceNative[slot];
        if (native < 0)
        {
            return;
        }

        var audio = _voiceClip[slot]!;
        if (_voiceLoop[slot])
        {
            var stream = audio.GetStream(native);
            Rl.SetMusicVolume(stream, _voiceVolume[slot]);
            Rl.SetMusicPitch(stream, _voicePitch[slot]);
            Rl.SetMusicPan(stream, MixerPan(_voicePan[slot]));
        }
        else
        {
            var alias = audio.GetAlias(native);
            Rl.SetSoundVolume(alias, _voiceVolume[slot]);
            Rl.SetSoundPitch(alias, _voicePitch[slot]);
            Rl.SetSoundPan(alias, MixerPan(_voicePan[slot]));
        }
    }

    private void Retire(int slot)
    {
        if (!_voices.IsInUse(slot))
        {
            return;
        }

        var audio = _voiceClip[slot];
        var native = _voiceNative[slot];
        if (audio is not null && native >= 0)
        {
            if (_voiceLoop[slot])
            {
                audio.ReleaseStream(native);
            }
            else
            {
                audio.ReleaseAlias(native);
            }
        }

        _voiceClip[slot] = null;
        _voiceNative[slot] = -1;
        _voices.Release(slot);
    }
}
