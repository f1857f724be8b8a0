using Hunker.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hunker.Engine.Raylib;

/// <summary>
/// The native audio of one clip: the clip's sound, loaded once, with a pool of aliases of it (each
/// alias is a voice of its own sharing the sound's samples, so one-shots of the clip overlap), and a
/// pool of music streams for looping voices (a stream wraps around inside the mixer, so a loop has
/// no gap). Finished aliases and streams are handed out again; new ones are loaded only when every
/// one is busy.
/// </summary>
internal sealed class RaylibClipAudio
{
    // A music stream's half-buffer in frames: ~190 ms at 44.1 kHz. The stream is refilled once a frame, so
    // this rides out a slow frame (a first frame that makes glyph atlases, a scene load); raylib's default
    // of a thirtieth of a second stutters at the first hitch. Latency does not matter for a loop.
    private const int StreamBufferFrames = 8192;

    private readonly AudioClip _clip;
    private readonly List<Sound> _aliases = new(4);
    private readonly List<bool> _aliasBusy = new(4);
    private readonly List<Music> _streams = new(1);
    private readonly List<bool> _streamBusy = new(1);
    private Sound _sound;
    private bool _soundLoaded;
    private byte[]? _streamBytes;

    public RaylibClipAudio(AudioClip clip) => _clip = clip;

    // Set once loading failed, so a broken clip is not retried on every play.
    private bool _soundFailed;
    private bool _streamFailed;

    /// <summary>Takes an idle alias of the clip's sound; -1 when the sound cannot be loaded.</summary>
    public int AcquireAlias()
    {
        for (var i = 0; i < _aliasBusy.Count; i++)
        {
            if (!_aliasBusy[i])
            {
                _aliasBusy[i] = true;
                return i;
            }
        }

        if (!EnsureSound())
        {
            return -1;
        }

        var alias = Rl.LoadSoundAlias(_sound);
        if (!Rl.IsSoundValid(alias))
        {
            return -1;
        }

        _aliases.Add(alias);
        _aliasBusy.Add(true);
        return _aliases.Count - 1;
    }

    public Sound GetAlias(int index) => _aliases[index];

    /// <summary>Stops the alias and makes it available again.</summary>
    public void ReleaseAlias(int index)
    {
        Rl.StopSound(_aliases[index]);
        _aliasBusy[index] = false;
    }

    /// <summary>Takes an idle looping stream of the clip; -1 when the clip cannot be streamed.</summary>
    public int AcquireStream()
    {
        for (var i = 0; i < _streamBusy.Count; i++)
        {
            if (!_streamBusy[i])
            {
                _streamBusy[i] = true;
                return i;
            }
        }

        if (_streamFailed)
        {
            return -1;
        }

        // The stream decodes from this memory for as long as it is loaded, so it is pinned and kept.
        _streamBytes ??= WavEncoder.Encode(_clip, pinned: true);
        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var music = Rl.LoadMusicStreamFromMemory(".wav", _streamBytes);
        Rl.SetAudioStreamBufferSizeDefault(0);
        if (!Rl.IsMusicValid(music))
        {
            _streamFailed = true;
            return -1;
        }

        music.Looping = true;
        _streams.Add(music);
        _streamBusy.Add(true);
        return _streams.Count - 1;
    }

    public Music GetStream(int index) => _streams[index];

    /// <summary>Stops the stream (rewinding it) and makes it available again.</summary>
    public void ReleaseStream(int index)
    {
        Rl.StopMusicStream(_streams[index]);
        _streamBusy[index] = false;
    }

    /// <summary>Frees every native object of the clip: aliases before the sound they share.</summary>
    public void Unload()
    {
        foreach (var alias in _aliases)
        {
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }

        _aliases.Clear();
        _aliasBusy.Clear();
        if (_soundLoaded)
        {
            Rl.UnloadSound(_sound);
            _soundLoaded = false;
        }

        foreach (var music in _streams)
        {
            Rl.StopMusicStream(music);
            Rl.UnloadMusicStream(music);
        }

        _streams.Clear();
        _streamBusy.Clear();
        _streamBytes = null;
    }

    private bool EnsureSound()
    {
        if (_soundLoaded)
        {
            return true;
        }

        if (_soundFailed)
        {
            return false;
        }

        var wave = Rl.LoadWaveFromMemory(".wav", WavEncoder.Encode(_clip, pinned: false));
        if (!Rl.IsWaveValid(wave))
        {
            _soundFailed = true;
            return false;
        }

        _sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        if (!Rl.IsSoundValid(_sound))
        {
            _soundFailed = true;
            return false;
        }

        _soundLoaded = true;
        return true;
    }
}
