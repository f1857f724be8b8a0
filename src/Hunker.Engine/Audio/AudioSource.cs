using Hunker.Engine.Objects;

namespace Hunker.Engine.Audio;

/// <summary>
/// Plays clips from its object: a main voice (<see cref="Play"/>, looping or not) and overlapping one-shots.
/// Stops when disabled or destroyed. The global audio pause holds it like every other voice. Its player is made
/// when the component wakes, so the first sound it plays in a level allocates nothing.
/// </summary>
/// <remarks>
/// A <see cref="Spatial"/> source sounds from where its object stands: the scene's <see cref="AudioListener"/>
/// pans it by its bearing and turns it down with its distance (<see cref="MinDistance"/>,
/// <see cref="MaxDistance"/>, <see cref="Rolloff"/>), when a sound starts and again at the end of every frame
/// while it sounds. Other sources (music, the interface) play centred at their volume.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioPlayer? _player;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _spatial;
    private bool _registered;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _rolloff = 1f;

    /// <summary>The clip of the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_player is not null)
            {
                _player.Clip = value;
            }
        }
    }

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_player is not null)
            {
                _player.Volume = _volume;
            }
        }
    }

    /// <summary>Whether the main voice loops.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_player is not null)
            {
                _player.Loop = value;
            }
        }
    }

    /// <summary>Whether the source sounds from where its object stands (panned and turned down with distance from the listener); false by default.</summary>
    public bool Spatial
    {
        get => _spatial;
        set
        {
            _spatial = value;
            Register();
            if (!value && _player is not null)
            {
                _player.Pan = 0f;
                _player.Gain = 1f;
            }
        }
    }

    /// <summary>World units from the listener within which a spatial source is heard at its full volume (at least 0.01; default 1).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(value, 0.01f);
    }

    /// <summary>World units beyond which a spatial source grows no quieter (never below <see cref="MinDistance"/>; default 500).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(value, 0f);
    }

    /// <summary>How fast a spatial source fades beyond <see cref="MinDistance"/>: at 1 (the default) twice as far is half as loud; 0 does not fade.</summary>
    public float Rolloff
    {
        get => _rolloff;
        set => _rolloff = float.IsNaN(value) ? 1f : Math.Max(value, 0f);
    }

    /// <summary>Where the source's voices sit between the speakers now: −1 left, 0 centre, +1 right.</summary>
    public float Pan => _player?.Pan ?? 0f;

    /// <summary>How much the source is turned down for its distance now, from 0 to 1 (1 for a source that is not spatial).</summary>
    public float Gain => _player?.Gain ?? 1f;

    /// <summary>Place in the audio system's list of spatial sources; -1 when not in it.</summary>
    internal int SpatialIndex { get; set; } = -1;

    /// <summary>Whether the main voice starts when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main voice or a one-shot sounds.</summary>
    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>True when nothing sounds but a voice held by <see cref="Pause"/> waits for <see cref="UnPause"/>.</summary>
    public bool IsPaused => _player?.IsPaused ?? false;

    /// <summary>Starts (or restarts) the main voice.</summary>
    public void Play()
    {
        var player = Player();
        Place(Runtime.Audio.Listener, onlyWhenSounding: false);
        player.Play();
    }

    /// <summary>Plays a clip once, over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var player = Player();
        Place(Runtime.Audio.Listener, onlyWhenSounding: false);
        player.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Pauses every voice of this source.</summary>
    public void Pause() => _player?.Pause();

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => _player?.UnPause();

    /// <summary>Stops every voice of this source.</summary>
    public void Stop() => _player?.Stop();

    /// <inheritdoc />
    protected internal override void Awake() => Player();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _registered = true;
        Register();
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _registered = false;
        Register();
        _player?.Stop();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _player?.Stop();

    /// <summary>
    /// Sets the pan and distance gain of a spatial source from <paramref name="listener"/> (centred and at full
    /// volume without one). Skipped for a source that is not spatial, and, when
    /// <paramref name="onlyWhenSounding"/>, for one with nothing playing.
    /// </summary>
    internal void Place(AudioListener? listener, bool onlyWhenSounding)
    {
        if (!_spatial || _player is null || (onlyWhenSounding && !_player.HasVoices))
        {
            return;
        }

        if (listener is null)
        {
            _player.Pan = 0f;
            _player.Gain = 1f;
            return;
        }

        listener.Hear(Transform.Position, _minDistance, _maxDistance, _rolloff, out var pan, out var gain);
        _player.Pan = pan;
        _player.Gain = gain;
    }

    // In the audio system's list while spatial and enabled on an active object.
    private void Register()
    {
        if (!IsAlive)
        {
            return;
        }

        if (_spatial && _registered)
        {
            Runtime.Audio.AddSpatial(this);
        }
        else
        {
            Runtime.Audio.RemoveSpatial(this);
        }
    }

    private AudioPlayer Player()
    {
        if (_player is null)
        {
            _player = Runtime.Audio.CreatePlayer();
            _player.Clip = _clip;
            _player.Volume = _volume;
            _player.Loop = _loop;
        }

        return _player;
    }
}
