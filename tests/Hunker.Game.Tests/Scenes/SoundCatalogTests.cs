/*
 * Checks the shipped sound recipes by loading them into clips and measuring the samples, and
 * checks the loader's error messages by feeding it damaged copies of the content. The tests on
 * good content share one lazily loaded catalog and store, which they only read. The error tests
 * each build a temporary content folder with both sounds.json and weapons.json, because the loader
 * checks the two against each other, and expect the load to throw a ContentException. Small
 * helpers at the end reduce a clip to one number, so that loudness and likeness can be compared.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

/// <summary>The shipped sound recipes: every sound the game names, each gun its own, and clear errors for a wrong file.</summary>
public sealed class SoundCatalogTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a static Lazy keeps the recipes
    /// from being loaded again each time. The store is kept beside the catalog because a second
    /// load gives the same catalog only for the same store.
    /// </summary>
    private static readonly Lazy<(SoundCatalog Sounds, ResourceStore Store)> Shipped = new(() =>
    {
        var store = new ResourceStore(GameHarness.ShippedContentRoot);
        return (SoundCatalog.Load(store), store);
    });

    [Fact]
    public void The_shipped_recipes_give_every_sound_the_game_names_once_per_store()
    {
        var (sounds, store) = Shipped.Value;
        var weapons = WeaponCatalog.Load(store);

        // The comparison includes order: the guns as weapons.json lists them, then the four fixed
        // sounds.
        Assert.Equal([.. weapons.Select(w => w.name), "FootStep", "Enemy Aim", "Out Of Ammo", "Reload"], sounds.CharacterClips.Select(c => c.Name));
        Assert.Equal(["Click", "Weapon Select", "Denied", "Last Enemy"], sounds.InterfaceClips.Select(c => c.Name));
        Assert.Same(sounds, SoundCatalog.Load(store));
        Assert.Same(sounds.FindCharacter("Sniper"), sounds.CharacterClips.Single(c => c.Name == "Sniper"));
        // Lookup is case-sensitive, and the two groups are separate: a character sound is not
        // found among the interface sounds.
        Assert.Null(sounds.FindCharacter("sniper"));
        Assert.Null(sounds.FindInterface("FootStep"));

        foreach (var clip in sounds.CharacterClips.Concat(sounds.InterfaceClips).Append(sounds.Music))
        {
            Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
            var peak = Peak(clip);
            Assert.True(peak is > 0.2f and < 1f, $"{clip.Name} peaks at {peak}: silent or clipping");
        }
    }

    [Fact]
    public void Short_sounds_end_in_silence_and_the_music_is_a_seamless_loop_of_16_to_32_seconds()
    {
        var (sounds, _) = Shipped.Value;

        foreach (var clip in sounds.CharacterClips.Concat(sounds.InterfaceClips))
        {
            Assert.True(clip.Length < 3f, $"{clip.Name} lasts {clip.Length} s");
            // The last sample must be exactly zero, since a clip cut off at any other level ends
            // in an audible click.
            Assert.Equal(0f, clip.Samples[^1]);
        }

        var music = sounds.Music;
        Assert.InRange(music.Length, 16f, 32f);
        var samples = music.Samples;
        var largest = 0f;
        // The largest step between neighbouring samples is the yardstick for the wrap from last to
        // first: if it is 0.2, the wrap may jump by at most 0.1.
        for (var i = 1; i < samples.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(MathF.Abs(samples[^1] - samples[0]) <= largest * 0.5f, "the loop jumps where it wraps");
    }

    [Fact]
    public void Every_gun_sounds_different_by_length_or_brightness()
    {
        var (sounds, store) = Shipped.Value;
        var guns = WeaponCatalog.Load(store).Select(w => sounds.FindCharacter(w.name)!).ToList();

        for (var a = 0; a < guns.Count; a++)
        {
            for (var b = a + 1; b < guns.Count; b++)
            {
                var (lengthA, lengthB) = (guns[a].Length, guns[b].Length);
                var (brightA, brightB) = (Brightness(guns[a]), Brightness(guns[b]));
                // One clear difference is enough. Lengths of 0.5 s and 0.6 s give 1.2, so
                // brightness must then decide; 0.5 s and 0.65 s give 1.3 and pass.
                var apart = Ratio(lengthA, lengthB) > 1.25f || Ratio(brightA, brightB) > 1.25f;
                Assert.True(apart, $"{guns[a].Name} ({lengthA:0.00} s, {brightA:0.000}) and {guns[b].Name} ({lengthB:0.00} s, {brightB:0.000}) are too alike");
            }
        }
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and the start of the expected message.
    /// Voices and tracks are counted from 0 but steps from 1, rests included, so H1 after eight
    /// entries is step 9. Some rows span a line break and depend on the file's exact indentation.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "\"wave\": \"sine\", \"frequency\": 230", "\"wave\": \"sine\", \"freq\": 230", "content/sounds.json: character.Pistol.voices[1].freq: is not a known field" },
        { "\"Sniper\": {", "\"Snipr\": {", "content/sounds.json: character.Snipr: names no weapon of content/weapons.json" },
        { "\"Click\": {", "\"Clack\": {", "content/sounds.json: interface.Clack: is not an interface sound of the game" },
        { "\"FootStep\": {", "\"Footstep\": {", "content/sounds.json: character.Footstep: names no weapon" },
        { "\"tempo\": 96", "\"tempo\": \"fast\"", "content/sounds.json: music.tempo: must be a number" },
        { "\"A1 . A1 A1 A1 . A1 A1 A1 . A1 A1 A1 . A1 A1\",", "\"A1 . A1 A1 A1 . A1 A1 H1 . A1 A1 A1 . A1 A1\",", "content/sounds.json: music.tracks[3].steps: step 9 'H1' is not" },
        { "\"sustain\": 0.7, \"release\": 1.2 },\n              \"filter\": { \"type\": \"lowpass\", \"cutoff\": 1100", "\"sustain\": 0.7 },\n              \"filter\": { \"type\": \"lowpass\", \"cutoff\": 1100", "content/sounds.json: music.tracks[4].instrument.voices[0].envelope: release must be above 0" },
        { "\"mix\": 0.12 }\n    }", "\"mix\": 0.12 }\n    },\n    \"Click\": { \"voices\": [] }", "content/sounds.json: interface.Click: is listed twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_wrong_recipe_is_reported_in_one_line_naming_file_and_field(string find, string replace, string expectedStart)
    {
        using var folder = new TempFolder();
        File.Copy(Path.Combine(GameHarness.ShippedContentRoot, "weapons.json"), folder.File("weapons.json"));
        var text = File.ReadAllText(Path.Combine(GameHarness.ShippedContentRoot, "sounds.json"));
        // Without this check, a reworded recipe file would leave the replacement with nothing to
        // change, and the test would fail for a misleading reason.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(folder.File("sounds.json"), text.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => SoundCatalog.Load(new ResourceStore(folder.Path)));

        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_weapon_without_a_firing_sound_is_named()
    {
        using var folder = new TempFolder();
        File.Copy(Path.Combine(GameHarness.ShippedContentRoot, "sounds.json"), folder.File("sounds.json"));
        var weapons = File.ReadAllText(Path.Combine(GameHarness.ShippedContentRoot, "weapons.json"));
        // This text closes the last weapon, the list and the root. The replacement closes the
        // weapon with a comma, adds Rocket and closes the rest again.
        const string End = "    }\n  ]\n}";
        Assert.Contains(End, weapons, StringComparison.Ordinal);
        File.WriteAllText(folder.File("weapons.json"), weapons.Replace(End, """
                },
                { "asset": "Rocket", "weaponName": "Rocket", "bulletSpeed": 30, "fireRate": 2, "bulletSpread": 0, "timeToAim": 1,
                  "damage": 200, "maxAmmo": 1, "reloadTime": 5 }
              ]
            }
            """, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => SoundCatalog.Load(new ResourceStore(folder.Path)));

        Assert.Equal("content/sounds.json: character: has no firing sound for the weapon \"Rocket\" of content/weapons.json (each weapon's \"asset\" needs one)", error.Message);
    }

    /// <summary>
    /// Larger over smaller, so argument order does not matter; the floor prevents division by zero.
    /// </summary>
    private static float Ratio(float a, float b) => MathF.Max(a, b) / MathF.Max(1e-6f, MathF.Min(a, b));

    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    // Brightness of the first 0.1 s: the share of the energy in sample-to-sample differences (rises with pitch and hiss).
    private static float Brightness(AudioClip clip)
    {
        // 4410 samples are 0.1 s only at 44100 Hz mono, the format asserted above. A shorter clip
        // is used whole.
        var samples = clip.Samples[..Math.Min(clip.Samples.Length, 4410)];
        double energy = 0, differences = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            energy += samples[i] * samples[i];
            var d = samples[i] - samples[i - 1];
            differences += d * d;
        }

        // The 4 scales the result: samples alternating between +a and -a differ by 2a, so each
        // squared difference is 4a² and the share is 1, while a constant level gives 0. An
        // all-zero stretch gives NaN, which fails the comparison and leaves length to decide.
        return (float)(differences / (4 * energy));
    }
}
