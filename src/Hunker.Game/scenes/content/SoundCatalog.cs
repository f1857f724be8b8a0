using System.Diagnostics;
using System.Text.Json;
using Hunker.Engine.Audio;
using Hunker.Engine.Audio.Synthesis;
using Hunker.Engine.Content;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The game's sounds, synthesised from the recipes of content/sounds.json once per resource store: every call of
/// <see cref="Load"/> on the same store returns the same clips. The file has three parts: "character" (the
/// firing sound of every weapon of content/weapons.json, keyed by its asset name, "FootStep" and the fight's
/// cues "Enemy Aim", "Out Of Ammo" and "Reload"), "interface" ("Click", "Weapon Select", "Denied" and "Last
/// Enemy") and "music" (the gameplay scene's loop). A wrong file, a weapon without a
/// firing sound or a sound for no weapon stops the program with one line naming the file, the field and the problem.
/// </summary>
/// <remarks>
/// Loading reads and checks every recipe (what the synthesiser would refuse is refused then) and starts the
/// synthesis on the thread pool; the clips are asked for when a scene is built, which waits for the synthesis
/// only if it is still running. The samples are the same whichever thread makes them and however long they take.
/// </remarks>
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

    private readonly Task<Clips> _synthesis;

    private SoundCatalog(Task<Clips> synthesis) => _synthesis = synthesis;

    /// <summary>The character sounds in file order, each clip named as the sound.</summary>
    public IReadOnlyList<AudioClip> CharacterClips => Ready().Character;

    /// <summary>The interface sounds in file order, each clip named as the sound.</summary>
    public IReadOnlyList<AudioClip> InterfaceClips => Ready().Interface;

    /// <summary>The music: one seamless loop, to be played looping.</summary>
    public AudioClip Music => Ready().Music;

    /// <summary>How long synthesising took.</summary>
    public TimeSpan RenderTime => Ready().RenderTime;

    /// <summary>True once every clip is synthesised (asking for one before then waits for it).</summary>
    public bool IsReady => _synthesis.IsCompleted;

    /// <summary>The sounds of <paramref name="resources"/>: their recipes are checked on the first call, which starts their synthesis.</summary>
    /// <exception cref="ContentException">content/sounds.json (or content/weapons.json, which it is checked against) is missing or wrong.</exception>
    public static SoundCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(file => Parse(file, WeaponCatalog.Load(resources)));
        return resources.Load<SoundCatalog>(ResourcePath);
    }

    /// <summary>The character sound called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public AudioClip? FindCharacter(string name) => Ready().CharacterByName.GetValueOrDefault(name);

    /// <summary>The interface sound called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public AudioClip? FindInterface(string name) => Ready().InterfaceByName.GetValueOrDefault(name);

    /// <summary>Waits until every clip is synthesised.</summary>
    /// <exception cref="ContentException">A recipe passed its checks but could not be synthesised (named by file and field).</exception>
    public void WaitUntilReady() => Ready();

    // The clips, once made; a failure of the synthesis is thrown here as the content error it is.
    private Clips Ready()
    {
        BackgroundWork.Expedite(_synthesis);
        return _synthesis.GetAwaiter().GetResult();
    }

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
        Checked(musicNode, () => Synthesizer.Validate(musicRecipe));

        var sounds = new List<Recipe>(character.Count + ui.Count);
        sounds.AddRange(character);
        sounds.AddRange(ui);
        return new SoundCatalog(BackgroundWork.Run(() => Synthesise(sounds, character.Count, musicRecipe, musicNode)));
    }

    // Everything is synthesised side by side; each clip depends on its recipe alone.
    private static Clips Synthesise(List<Recipe> sounds, int characterCount, MusicRecipe musicRecipe, ContentNode musicNode)
    {
        var clock = Stopwatch.StartNew();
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
                // What the checks let through and the synthesiser still refuses (samples that are not numbers, say)
                // is a content error naming the field all the same.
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

        var characterClips = new List<AudioClip>(characterCount);
        var uiClips = new List<AudioClip>(sounds.Count - characterCount);
        for (var i = 0; i < sounds.Count; i++)
        {
            (i < characterCount ? characterClips : uiClips).Add(clips[i]!);
        }

        return new Clips(characterClips, uiClips, clips[^1]!, ByName(characterClips), ByName(uiClips), clock.Elapsed);
    }

    // What the synthesiser would refuse, refused now as a content error naming the field.
    private static void Checked(ContentNode node, Action check)
    {
        try
        {
            check();
        }
        catch (ArgumentException ex)
        {
            throw node.Error(ex.Message);
        }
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

            var recipe = RecipeReader.ReadSound(node);
            Checked(node, () => Synthesizer.Validate(recipe));
            recipes.Add(new Recipe(property.Name, node, recipe));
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

    /// <summary>The synthesised clips, in file order and by name, and how long they took.</summary>
    private sealed record Clips(
        List<AudioClip> Character,
        List<AudioClip> Interface,
        AudioClip Music,
        Dictionary<string, AudioClip> CharacterByName,
        Dictionary<string, AudioClip> InterfaceByName,
        TimeSpan RenderTime);
}
