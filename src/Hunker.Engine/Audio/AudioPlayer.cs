namespace Hunker.Engine.Audio;

/// <summary>
/// The voices of one audio source: a main voice that <see cref="Play"/> (re)starts with
/// <see cref="Clip"/>, and any number of overlapping one-shot voices from <see cref="PlayOneShot"/>.
/// Pause, resume and stop act on all of them. Handles of one-shots that have finished are dropped
/// when the next one starts, so steady play allocates nothing. <see cref="Pan"/> and <see cref="Gain"/>
/// place every voice of the player in space (a spatial <see cref="AudioSource"/> sets them from where it
/// stands); each voice sounds at <see cref="Volume"/> × <see cref="Gain"/> × its one-shot scale.
/// </summary>
public sealed class AudioPlayer
{
    private readonly IAudioDevice _device;

    // Parallel lists: a one-shot's handle and its volume relative to the player's volume.
    private readonly List<int> _oneShots = new(8);
    private readonly List<float> _oneShotScales = new(8);
    private float _volume = 1f;
    private float _gain = 1f;
    private float _pan;
    private float _pitch = 1f;

    /// <summary>Creates a player on <paramref name="device"/>.</summary>
    public AudioPlayer(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
    }

    /// <summary>The clip <see cref="Play"/> starts; changing it affects the next <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1] (clamped; NaN ignored); applied at once to the voices already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>
    /// How much the player's voices are turned down for the distance they sound from, in [0, 1] (clamped; NaN
    /// ignored; default 1); applied at once to the voices already playing, on top of <see cref="Volume"/>.
    /// </summary>
    public float Gain
    {
        get => _gain;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            var gain = Math.Clamp(value, 0f, 1f);
            if (gain != _gain)
            {
                _gain = gain;
                ApplyVolume();
            }
        }
    }

    /// <summary>
    /// Where the player's voices sit between the speakers: −1 left, 0 centre (the default), +1 right (clamped;
    /// NaN ignored); applied at once to the voices already playing.
    /// </summary>
    public float Pan
    {
        get => _pan;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            var pan = Math.Clamp(value, -1f, 1f);
            if (pan == _pan)
            {
                return;
            }

            _pan = pan;
            _device.SetPan(MainVoice, _pan);
            for (var i = 0; i < _oneShots.Count; i++)
            {
                _device.SetPan(_oneShots[i], _pan);
            }
        }
    }

    /// <summary>True while the main voice or a one-shot is playing or paused (what <see cref="Gain"/> and <see cref="Pan"/> would change).</summary>
    public bool HasVoices
    {
        get
        {
            if (MainVoice != 0 && (_device.IsPlaying(MainVoice) || _device.IsPaused(MainVoice)))
            {
                return true;
            }

            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Playback-rate multiplier (1 = as recorded; non-positive or NaN values are ignored); used by voices started afterwards.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                _pitch = value;
            }
        }
    }

    /// <summary>Whether the main voice loops; used by the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Handle of the main voice; 0 before the first <see cref="Play"/> and after <see cref="Stop"/>. May be stale once it finishes.</summary>
    public int MainVoice { get; private set; }

    /// <summary>True while the main voice or any one-shot is sounding (not paused, stopped or finished).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_device.IsPlaying(MainVoice))
            {
                return true;
            }

            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (_device.IsPlaying(_oneShots[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True when nothing is sounding but a paused voice is waiting for <see cref="UnPause"/>.</summary>
    public bool IsPaused
    {
        get
        {
            if (IsPlaying)
            {
                return false;
            }

            if (_device.IsPaused(MainVoice))
            {
                return true;
            }

            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (_device.IsPaused(_oneShots[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Number of one-shot voices still playing or paused.</summary>
    public int OneShotCount
    {
        get
        {
            PruneOneShots();
            return _oneShots.Count;
        }
    }

    /// <summary>
    /// Stops the main voice and starts <see cref="Clip"/> again from its beginning, at the player's
    /// volume, pitch and loop setting. Paused one-shots resume, so the player as a whole is playing.
    /// Does nothing without a clip.
    /// </summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _device.Stop(MainVoice);
        MainVoice = _device.Play(Clip, _volume * _gain, _pitch, Loop, _pan);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _device.Resume(_oneShots[i]);
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> once on a voice of its own at the player's volume times
    /// <paramref name="volumeScale"/>, alongside whatever is already playing. Does nothing for a null clip.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 1f;
        PruneOneShots();
        var handle = _device.Play(clip, _volume * _gain * scale, _pitch, loop: false, _pan);
        if (handle != 0)
        {
            _oneShots.Add(handle);
            _oneShotScales.Add(scale);
        }
    }

    /// <summary>Holds every voice of this player where it is.</summary>
    public void Pause()
    {
        _device.Pause(MainVoice);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _device.Pause(_oneShots[i]);
        }
    }

    /// <summary>Continues every paused voice of this player.</summary>
    public void UnPause()
    {
        _device.Resume(MainVoice);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _device.Resume(_oneShots[i]);
        }
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _device.Stop(MainVoice);
        MainVoice = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _device.Stop(_oneShots[i]);
        }

        _oneShots.Clear();
        _oneShotScales.Clear();
    }

    private void ApplyVolume()
    {
        var volume = _volume * _gain;
        _device.SetVolume(MainVoice, volume);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            _device.SetVolume(_oneShots[i], volume * _oneShotScales[i]);
        }
    }

    // Drops handles of one-shots that have finished; order does not matter, so the last entry fills the gap.
    private void PruneOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var handle = _oneShots[i];
            if (_device.IsPlaying(handle) || _device.IsPaused(handle))
            {
                continue;
            }

            var last = _oneShots.Count - 1;
            _oneShots[i] = _oneShots[last];
            _oneShotScales[i] = _oneShotScales[last];
            _oneShots.RemoveAt(last);
            _oneShotScales.RemoveAt(last);
        }
    }
}
