using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// Plays short sounds by name: character sounds (footsteps, gunshots) on the audio source the caller passes,
/// interface sounds (clicks, weapon selection) on its own interface source. It starts the scene's music on its
/// first frame unless the player has muted the sound ("Music" above 0), and pauses or resumes the scene's
/// long-running sources when the menu mutes or unmutes. A name that is not in the lists plays nothing and
/// reports nothing; until the first frame has read the lists, nothing plays.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live sound manager of the scene.</summary>
    public static SoundManager? Instance;

    /// <summary>A long-running source of the scene (the player's), paused and resumed with the music.</summary>
    public AudioSource? playerSource;

    /// <summary>A long-running source of the scene (the enemies'), paused and resumed with the music.</summary>
    public AudioSource? enemySource;

    /// <summary>The music source; started on the first frame when the sound is not muted.</summary>
    public AudioSource? mainSource;

    /// <summary>The source interface sounds play on.</summary>
    public AudioSource? uiSource;

    /// <summary>Character sounds: footsteps and each weapon definition's firing sound, keyed by the definition's asset name.</summary>
    public List<SoundProperties> characterSoundsList = [];

    /// <summary>Interface sounds ("Click", "Weapon Select", "Denied").</summary>
    public List<SoundProperties> uiSoundsList = [];

#pragma warning disable IDE1006 // the design's own names for these fields
    private Dictionary<string, AudioClip>? characterSounds;
    private Dictionary<string, AudioClip>? uiSounds;
#pragma warning restore IDE1006

    /// <summary>True when the music is not muted; set on the first frame, and again when <see cref="PauseAllAudio"/> mutes or unmutes.</summary>
    public bool audioEnabled;

    // The music's own volume as the scene set it, which the player's music volume scales; and the player's
    // effects volume, which scales every one-shot.
    private float _musicBase = 1f;
    private float _effectsVolume = 1f;

    /// <summary>
    /// Sets the player's music volume (scaling the music source's own volume, at once) and effects volume (for the
    /// sounds started from now on), both in [0, 1]. The mute stays apart: it pauses everything whatever these are.
    /// </summary>
    public void SetVolumes(float music, float effects)
    {
        _effectsVolume = Math.Clamp(effects, 0f, 1f);
        if (mainSource is not null)
        {
            mainSource.Volume = _musicBase * Math.Clamp(music, 0f, 1f);
        }
    }

    /// <summary>Plays the character sound <paramref name="name"/> once on <paramref name="source"/>, over whatever it already plays.</summary>
    public void PlayCharacterSound(AudioSource source, string name)
    {
        if (source is not null && characterSounds is not null && name is not null && characterSounds.TryGetValue(name, out var clip))
        {
            source.PlayOneShot(clip, _effectsVolume);
        }
    }

    /// <summary>Plays the interface sound <paramref name="name"/> once on the interface source, over whatever it already plays.</summary>
    public void PlayUISound(string name)
    {
        if (uiSource is not null && uiSounds is not null && name is not null && uiSounds.TryGetValue(name, out var clip))
        {
            uiSource.PlayOneShot(clip, _effectsVolume);
        }
    }

    /// <summary>
    /// Mutes (true) or unmutes (false) the scene's long-running sources: pauses, or resumes, the music, the
    /// player's and the enemies' source, in that order. The interface source is left alone. The menu's music
    /// toggle calls it after setting the engine's global audio pause to the same value.
    /// </summary>
    /// <remarks>
    /// Music that was never started, because the scene began muted, starts when unmuted: resuming alone would
    /// leave the player who unmutes in silence until the next scene.
    /// </remarks>
    public void PauseAllAudio(bool value)
    {
        audioEnabled = !value;
        if (value)
        {
            mainSource?.Pause();
            playerSource?.Pause();
            enemySource?.Pause();
            return;
        }

        if (mainSource is not null)
        {
            if (mainSource.IsPlaying || mainSource.IsPaused)
            {
                mainSource.UnPause();
            }
            else
            {
                mainSource.Play();
            }
        }

        playerSource?.UnPause();
        enemySource?.UnPause();
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>First frame: starts the music unless muted, then reads both lists into their name maps, in list order.</summary>
    protected override void Start()
    {
        _musicBase = mainSource?.Volume ?? 1f;
        SetVolumes(StoredPercent(PrefKeys.MusicVolume), StoredPercent(PrefKeys.EffectsVolume));
        audioEnabled = Runtime.Prefs.GetInt(PrefKeys.Music, 0) <= 0;
        if (audioEnabled)
        {
            mainSource?.Play();
        }

        characterSounds = Read(characterSoundsList, "character");
        uiSounds = Read(uiSoundsList, "interface");
    }

    // A stored volume in percent as a fraction; 100 % when none is stored.
    private float StoredPercent(string key) => Math.Clamp(Runtime.Prefs.GetInt(key, 100), 0, 100) / 100f;

    private Dictionary<string, AudioClip> Read(List<SoundProperties> list, string kind)
    {
        var map = new Dictionary<string, AudioClip>(list.Count, StringComparer.Ordinal);
        foreach (var entry in list)
        {
            if (entry?.sound is null || entry.name is null)
            {
                continue;
            }

            // The first entry of a name wins; a repeat is a slip in the scene's lists, worth one line.
            if (!map.TryAdd(entry.name, entry.sound))
            {
                Runtime.Log.Warning($"The {kind} sound \"{entry.name}\" is listed twice; the first entry plays.");
            }
        }

        return map;
    }
}
