using Hunker.Engine.Objects;

namespace Hunker.Engine.Audio;

/// <summary>
/// Plays clips from its object: a main voice (<see cref="Play"/>, looping or not) and overlapping one-shots.
/// Stops when disabled or destroyed. The global audio pause holds it like every other voice. Its player is made
/// when the component wakes, so the first sound it plays in a level allocates nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioPlayer? _player;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;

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

    /// <summary>Whether the main voice starts when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main voice or a one-shot sounds.</summary>
    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>True when nothing sounds but a voice held by <see cref="Pause"/> waits for <see cref="UnPause"/>.</summary>
    public bool IsPaused => _player?.IsPaused ?? false;

    /// <summary>Starts (or restarts) the main voice.</summary>
    public void Play() => Player().Play();

    /// <summary>Plays a clip once, over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => Player().PlayOneShot(clip, volumeScale);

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
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _player?.Stop();

    /// <inheritdoc />
    protected internal override void OnDestroy() => _player?.Stop();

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
