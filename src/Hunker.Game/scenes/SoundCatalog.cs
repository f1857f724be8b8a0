using System.Diagnostics;
using System.Text.Json;
using Hunker.Engine.Audio;
using Hunker.Engine.Audio.Synthesis;
using Hunker.Engine.Content;
using Hunker.Game.Combat;

namespace Hunker.Game.Scenes;

/// <summary>
/// The game's sounds, synthesised from the recipes of content/sounds.json once per resource store: every call of
/// <see cref="Load"/> on the same store returns the same clips. The file has three parts: "character" (the
/// firing sound of every weapon of content/weapons.json, keyed by its asset name, "FootStep" and the fight's
/// cues "Enemy Aim", "Out Of Ammo" and "Reload"), "interface" ("Click", "Weapon Select", "Denied" and "Last
/// Enemy") and "music" (the gameplay scene's loop). A wrong file, a weapon without a
/// firing sound or a sound for no weapon stops the program with one line naming the file, the field and the problem.
/// </summary>
public sealed class SoundCatalog
{
    /// <summary>Resource path of the sound recipes.</summary>
    public const string ResourcePath = "sounds";

    /// <summary>The character sound of a footfall.</summary>
    public const string FootStep = "FootStep";

    /// <summary>The character sound of an enemy's warning before it fires.</summary>
    public const string EnemyAim = "Enemy Aim";

    /// <summary>The character sound of the gun in hand running dry.</summary>
    public const string OutOfAmmo = "Out Of Ammo";

    /// <summary>The character sound of a reload.</summary>
    public const string Reload = "Reload";

    /// <summary>The interface sound of the last enemy left.</summary>
    public const string LastEnemy = "Last Enemy";

    /// <summary>The interface sound of a button.</summary>
    public const string Click = "Click";

    /// <summary>The interface sound of taking up a weapon.</summary>
    public const string WeaponSelect = "Weapon Select";

    /// <summary>The interface sound of a refused press (a buy the player cannot afford).</summary>
    public const string Denied = "Denied";

    /// <summary>The name of the music clip.</summary>
    public const string MusicName = "Music";

    private static readonly string[] InterfaceNames = [Click, WeaponSelect, Denied, LastEnemy];

    // The character sounds besides the guns' firing sounds.
    private static readonly string[] CueNames = [FootStep, EnemyAim, OutOfAmmo, Reload];

    private readonly Dictionary<string, AudioClip> _character;
    private readonly Dictionary<string, AudioClip> _interface;

    private SoundCatalog(List<AudioClip> character, List<AudioClip> ui, AudioClip music, TimeSpan renderTime)
    {
        CharacterClips = character;
        InterfaceClips = ui;
        Music = music;
        RenderTime = renderTime;
        _character = ByName(character);
        _interface = ByName(ui);
    }

    /// <summary>The character sounds in file order, each clip named as the sound.</summary>
    public IReadOnlyList<AudioClip> CharacterClips { get; }

    /// <summary>The interface sounds in file order, each clip named as the sound.</summary>
    public IReadOnlyList<AudioClip> InterfaceClips { get; }

    /// <summary>The music: one seamless loop, to be played looping.</summary>
    public AudioClip Music { get; }

    /// <summary>How long reading and synthesising took (the debug log reports it at start).</summary>
    public TimeSpan RenderTime { get; }

    /// <summary>The sounds of <paramref name="resources"/>, synthesised on the first call.</summary>
    /// <exception cref="ContentException">content/sounds.json (or content/weapons.json, which it is checked against) is missing or wrong.</exception>
    public static SoundCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(file => Parse(file, WeaponCatalog.Load(resources)));
        return resources.Load<SoundCatalog>(ResourcePath);
    }

    /// <summary>The character sound called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public AudioClip? FindCharacter(string name) => _character.GetValueOrDefault(name);

    /// <summary>The interface sound called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public AudioClip? FindInterface(string name) => _interface.GetValueOrDefault(name);

    private static Dictionary<string, AudioClip> ByName(List<AudioClip> clips)
    {
        var map = new Dictionary<string, AudioClip>(clips.Count, StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            map.Add(clip.Name, clip);
        }

        return map;
    }

    private static SoundCatalog Parse(ContentNode file, IReadOnlyList<WeaponData> weapons)
    {
        var clock = Stopwatch.StartNew();
        file.RejectUnknown("character", "interface", "music");

        // Every recipe is read and checked first, in file order, so the first mistake in the file is the one reported.
        var characterNode = file.Get("character");
        var character = ReadSection(characterNode, name => IsCharacterName(name, weapons)
            ? null
            : $"names no weapon of content/weapons.json; the character sounds are \"{FootStep}\", \"{EnemyAim}\", \"{OutOfAmmo}\", \"{Reload}\" and one firing sound for each weapon's \"asset\"");
        foreach (var weapon in weapons)
        {
            Require(characterNode, character, weapon.name, $"has no firing sound for the weapon \"{weapon.name}\" of content/weapons.json (each weapon's \"asset\" needs one)");
        }

        foreach (var name in CueNames)
        {
            Require(characterNode, character, name, $"has no \"{name}\"");
        }

        var interfaceNode = file.Get("interface");
        var ui = ReadSection(interfaceNode, name => Array.IndexOf(InterfaceNames, name) >= 0
            ? null
            : $"is not an interface sound of the game (they are \"{Click}\", \"{WeaponSelect}\", \"{Denied}\" and \"{LastEnemy}\")");
        foreach (var name in InterfaceNames)
        {
            Require(interfaceNode, ui, name, $"has no \"{name}\"");
        }

        var musicNode = file.Get("music");
        var musicRecipe = RecipeReader.ReadMusic(musicNode);

        // Then everything is synthesised side by side; each clip depends on its recipe alone.
        var sounds = new List<Recipe>(character.Count + ui.Count);
        sounds.AddRange(character);
        sounds.AddRange(ui);
        var clips = new AudioClip?[sounds.Count + 1];
        var failures = new string?[clips.Length];
        var synthesizer = new Synthesizer();
        Parallel.For(0, clips.Length, i =>
        {
            try
            {
                clips[i] = i < sounds.Count
                    ? synthesizer.Render(sounds[i].Name, sounds[i].Sound)
                    : synthesizer.RenderMusic(MusicName, musicRecipe);
            }
            catch (ArgumentException ex)
            {
                // A recipe the synthesiser refuses beyond the reader's checks is still a content error naming the field.
                failures[i] = ex.Message;
            }
        });

        for (var i = 0; i < failures.Length; i++)
        {
            if (failures[i] is { } failure)
            {
                throw (i < sounds.Count ? sounds[i].Node : musicNode).Error(failure);
            }
        }

        var characterClips = new List<AudioClip>(character.Count);
        var uiClips = new List<AudioClip>(ui.Count);
        for (var i = 0; i < sounds.Count; i++)
        {
            (i < character.Count ? characterClips : uiClips).Add(clips[i]!);
        }

        return new SoundCatalog(characterClips, uiClips, clips[^1]!, clock.Elapsed);
    }

    private static bool IsCharacterName(string name, IReadOnlyList<WeaponData> weapons)
    {
        if (Array.IndexOf(CueNames, name) >= 0)
        {
            return true;
        }

        foreach (var weapon in weapons)
        {
            if (string.Equals(weapon.name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    // The recipes of one part of the file, in file order; `problemOf` says why a name does not belong there.
    private static List<Recipe> ReadSection(ContentNode section, Func<string, string?> problemOf)
    {
        if (section.Element.ValueKind != JsonValueKind.Object)
        {
            throw section.Error("must be an object of recipes keyed by the sound's name");
        }

        // A name given twice is refused when the file is parsed.
        var recipes = new List<Recipe>();
        foreach (var property in section.Element.EnumerateObject())
        {
            var node = new ContentNode(section.File, $"{section.Path}.{property.Name}", property.Value);
            if (problemOf(property.Name) is { } problem)
            {
                throw node.Error(problem);
            }

            recipes.Add(new Recipe(property.Name, node, RecipeReader.ReadSound(node)));
        }

        return recipes;
    }

    private static void Require(ContentNode section, List<Recipe> recipes, string name, string problem)
    {
        foreach (var recipe in recipes)
        {
            if (recipe.Name == name)
            {
                return;
            }
        }

        throw section.Error(problem);
    }

    /// <summary>One sound of the file: its name, where it stands and what it is made of.</summary>
    private readonly record struct Recipe(string Name, ContentNode Node, SoundRecipe Sound);
}
