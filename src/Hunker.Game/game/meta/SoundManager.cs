using Hunker.Engine.Audio;
using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Meta;

/// <summary>
/// Plays short sounds by name: character sounds (footsteps, gunshots) on the audio source the caller passes,
/// interface sounds (clicks, weapon selection) on its own interface source. A name that is not in the lists
/// plays nothing and reports nothing; until the first frame has read the lists, nothing plays.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live sound manager of the scene.</summary>
    public static SoundManager? Instance;

    /// <summary>The source interface sounds play on.</summary>
    public AudioSource? uiSource;

    /// <summary>Character sounds: footsteps and each weapon definition's firing sound, keyed by the definition's asset name.</summary>
    public List<SoundProperties> characterSoundsList = [];

    /// <summary>Interface sounds ("Click", "Weapon Select").</summary>
    public List<SoundProperties> uiSoundsList = [];

    private Dictionary<string, AudioClip>? characterSounds;
    private Dictionary<string, AudioClip>? uiSounds;

    /// <summary>Plays the character sound <paramref name="name"/> once on <paramref name="source"/>, over whatever it already plays.</summary>
    public void PlayCharacterSound(AudioSource source, string name)
    {
        if (source is not null && characterSounds is not null && characterSounds.TryGetValue(name, out var clip))
        {
            source.PlayOneShot(clip);
        }
    }

    /// <summary>Plays the interface sound <paramref name="name"/> once on the interface source, over whatever it already plays.</summary>
    public void PlayUISound(string name)
    {
        if (uiSource is not null && uiSounds is not null && uiSounds.TryGetValue(name, out var clip))
        {
            uiSource.PlayOneShot(clip);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <summary>Reads both lists into their name maps, in list order.</summary>
    protected override void Start()
    {
        characterSounds = Read(characterSoundsList, "character");
        uiSounds = Read(uiSoundsList, "interface");
    }

    private Dictionary<string, AudioClip> Read(List<SoundProperties> list, string kind)
    {
        var map = new Dictionary<string, AudioClip>(list.Count, StringComparer.Ordinal);
        foreach (var entry in list)
        {
            if (entry.sound is null)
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
