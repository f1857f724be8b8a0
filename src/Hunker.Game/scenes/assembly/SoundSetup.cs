using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Visuals;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// How a scene gets its sound: the "Sound Manager" with its music and interface sources and both sound lists,
/// the global audio pause from the stored mute, and the footsteps of the characters' runs.
/// </summary>
public static class SoundSetup
{
    /// <summary>Name of the sound manager's object.</summary>
    public const string ObjectName = "Sound Manager";

    /// <summary>Name of the child that carries the music source.</summary>
    public const string MusicSourceName = "Music Source";

    /// <summary>Name of the child that carries the interface source.</summary>
    public const string InterfaceSourceName = "Interface Source";

    /// <summary>The volume of the enemies' sources; how far off each one fights turns it down further (<see cref="InTheWorld(AudioSource)"/>).</summary>
    public const float EnemyVolume = 1f;

    /// <summary>World units from the camera within which a character's sounds are at their full volume (the player's soldier is nearer).</summary>
    public const float HearingNear = 8f;

    /// <summary>World units beyond which a character's sounds grow no quieter.</summary>
    public const float HearingFar = 80f;

    /// <summary>How fast a character's sounds fade beyond <see cref="HearingNear"/>: an enemy at 25 units is at about half volume, at 40 a third.</summary>
    public const float HearingRolloff = 0.5f;

    /// <summary>How far to the side, in degrees from the camera's view line, a sound is wholly in one speaker: about where the screen's edge is.</summary>
    public const float StereoAngle = 55f;

    /// <summary>
    /// Creates the scene's "Sound Manager": its music source (the catalog's music, looping, started on the
    /// manager's first frame unless muted) and its interface source as children, the player's and the enemies'
    /// long-running sources as given (either may be null), the character sounds ("FootStep", then the firing
    /// sound of each of <paramref name="weapons"/> under its asset name, in weapon order, then the cues "Enemy
    /// Aim", "Out Of Ammo" and "Reload") and the interface sounds ("Click", "Weapon Select", "Denied", "Last Enemy").
    /// </summary>
    /// <exception cref="ContentException">A weapon has no firing sound in content/sounds.json.</exception>
    public static SoundManager AddSoundManager(GameRuntime runtime, SoundCatalog sounds, IReadOnlyList<WeaponData> weapons, AudioSource? playerSource, AudioSource? enemySource)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(weapons);

        var character = new List<SoundProperties>(weapons.Count + 4) { Entry(SoundCatalog.FootStep, sounds.FindCharacter(SoundCatalog.FootStep)) };
        foreach (var weapon in weapons)
        {
            var clip = sounds.FindCharacter(weapon.name)
                ?? throw new ContentException("content/" + SoundCatalog.ResourcePath + ".json", "character", $"has no firing sound for the weapon \"{weapon.name}\"");
            character.Add(Entry(weapon.name, clip));
        }

        foreach (var cue in (ReadOnlySpan<string>)[SoundCatalog.EnemyAim, SoundCatalog.OutOfAmmo, SoundCatalog.Reload])
        {
            character.Add(Entry(cue, sounds.FindCharacter(cue)));
        }

        var obj = runtime.CreateObject(ObjectName);
        var music = runtime.CreateObject(MusicSourceName, obj.Transform).AddComponent<AudioSource>();
        music.Clip = sounds.Music;
        music.Loop = true;
        var ui = runtime.CreateObject(InterfaceSourceName, obj.Transform).AddComponent<AudioSource>();

        var manager = obj.AddComponent<SoundManager>();
        manager.playerSource = playerSource;
        manager.enemySource = enemySource;
        manager.mainSource = music;
        manager.uiSource = ui;
        manager.characterSoundsList = character;
        manager.uiSoundsList =
        [
            Entry(SoundCatalog.Click, sounds.FindInterface(SoundCatalog.Click)),
            Entry(SoundCatalog.WeaponSelect, sounds.FindInterface(SoundCatalog.WeaponSelect)),
            Entry(SoundCatalog.Denied, sounds.FindInterface(SoundCatalog.Denied)),
            Entry(SoundCatalog.LastEnemy, sounds.FindInterface(SoundCatalog.LastEnemy)),
        ];
        return manager;
    }

    /// <summary>Sets the engine's global audio pause from the stored mute: paused when "Music" is above 0.</summary>
    public static void ApplyStoredMute(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Audio.GlobalPause = runtime.Prefs.GetInt(PrefKeys.Music, 0) > 0;
    }

    /// <summary>
    /// Gives <paramref name="character"/>, the object that carries a character's animator (a player skin, an
    /// enemy), its footsteps: an <see cref="AnimationEvents"/> that plays "FootStep" on <paramref name="source"/>
    /// and a <see cref="Footfalls"/> that calls it at the two footfalls of each run cycle.
    /// </summary>
    public static AnimationEvents AddFootsteps(SceneObject character, AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(source);
        var events = character.AddComponent<AnimationEvents>();
        events.audioSource = source;
        var footfalls = character.AddComponent<Footfalls>();
        footfalls.animator = character.GetComponent<Animator>();
        footfalls.events = events;
        return events;
    }

    /// <summary>
    /// <paramref name="template"/> with footsteps: each copy is built as before, then its root's audio source
    /// is set to <paramref name="volume"/> and the root gets <see cref="AddFootsteps"/> on that source. For a
    /// template whose root carries the animator and the audio source (the enemy).
    /// </summary>
    /// <exception cref="InvalidOperationException">A copy's root has no audio source.</exception>
    public static ObjectTemplate WithFootsteps(ObjectTemplate template, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new ObjectTemplate(template.Name, root =>
        {
            template.Build(root);
            var source = root.GetComponent<AudioSource>()
                ?? throw new InvalidOperationException($"The template '{template.Name}' makes no audio source on its root to play footsteps on.");
            source.Volume = volume;
            AddFootsteps(root, source);
        });
    }

    /// <summary>
    /// Makes <paramref name="source"/>, a character's own, sound from where the character stands: panned by its
    /// bearing from the camera's listener and turned down with its distance (<see cref="HearingNear"/>,
    /// <see cref="HearingFar"/>, <see cref="HearingRolloff"/>). Returns the source.
    /// </summary>
    public static AudioSource InTheWorld(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Spatial = true;
        source.MinDistance = HearingNear;
        source.MaxDistance = HearingFar;
        source.Rolloff = HearingRolloff;
        return source;
    }

    /// <summary><paramref name="template"/> whose copies' root audio source sounds from where the copy stands (<see cref="InTheWorld(AudioSource)"/>).</summary>
    /// <exception cref="InvalidOperationException">A copy's root has no audio source.</exception>
    public static ObjectTemplate InTheWorld(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new ObjectTemplate(template.Name, root =>
        {
            template.Build(root);
            InTheWorld(root.GetComponent<AudioSource>()
                ?? throw new InvalidOperationException($"The template '{template.Name}' makes no audio source on its root."));
        });
    }

    /// <summary>Gives the camera of <paramref name="camera"/>'s object the scene's ears, so that the characters' sounds are placed from where it looks.</summary>
    public static AudioListener AddListener(SceneObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var listener = camera.AddComponent<AudioListener>();
        listener.StereoAngle = StereoAngle;
        return listener;
    }

    private static SoundProperties Entry(string name, AudioClip? clip) => new() { name = name, sound = clip };
}
