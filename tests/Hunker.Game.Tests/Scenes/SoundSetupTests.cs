/*
 * Covers how a scene gets its sound: the manager filled from the catalogs, the stored mute applied
 * to the runtime, and footsteps tied to the run animation. Each test gets its own runtime over the
 * shipped content, with a NullAudioDevice whose Requests list is the evidence: a sound counts as
 * played when a request with its clip name appears there. The footstep tests first register a
 * silent FootStep clip through Manager, then advance time with Frames and compare the number of
 * requests with the contact times of the run cycle.
 */
using Hunker.Engine.Animation;
using Hunker.Engine.Audio;
using Hunker.Engine.Content;
using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

/// <summary>The scene's sound manager from the catalog, the stored mute, and the footsteps of a running character.</summary>
public sealed class SoundSetupTests : IDisposable
{
    /// <summary>
    /// Animation time is counted in whole frames of this length, so 42 frames are 0.7 s and 84 are
    /// 1.4 s.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly NullAudioDevice _device = new();
    private readonly GameRuntime _runtime;

    public SoundSetupTests()
    {
        // Static instances such as SoundManager.Instance outlive a runtime, so they are reset
        // before this test's runtime is created.
        GameInstances.ResetAll();
        _runtime = new GameRuntime(new RuntimeOptions { ContentRoot = GameHarness.ShippedContentRoot, ThrowOnErrors = true, AudioDevice = _device });
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void The_sound_manager_gets_every_sound_by_its_name_and_starts_the_music_looping()
    {
        var sounds = SoundCatalog.Load(_runtime.Resources);
        var weapons = WeaponCatalog.Load(_runtime.Resources);
        var player = _runtime.CreateObject("Player").AddComponent<AudioSource>();

        var manager = SoundSetup.AddSoundManager(_runtime, sounds, weapons, player, null);
        _runtime.Step(Step);

        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(SoundSetup.ObjectName, manager.Owner.Name);
        // The comparison covers order as well as content: footsteps first, then one entry per
        // weapon in catalog order, then the three fixed sounds.
        Assert.Equal(["FootStep", .. weapons.Select(w => w.name), "Enemy Aim", "Out Of Ammo", "Reload"], manager.characterSoundsList.Select(e => e.name));
        Assert.All(manager.characterSoundsList, e => Assert.Same(sounds.FindCharacter(e.name), e.sound));
        Assert.Equal(["Click", "Weapon Select", "Denied", "Last Enemy"], manager.uiSoundsList.Select(e => e.name));
        Assert.Same(player, manager.playerSource);
        Assert.Null(manager.enemySource);
        // Assert.Single also proves that adding the manager and running one frame plays nothing
        // besides the music.
        var music = Assert.Single(_device.Requests);
        Assert.Equal(("Music", true), (music.ClipName, music.Loop));

        manager.PlayCharacterSound(player, weapons[^1].name);
        manager.PlayUISound("Click");
        // Skip(1) passes over the music request, leaving the two sounds asked for here, in the
        // order they were asked for.
        Assert.Equal([weapons[^1].name, "Click"], _device.Requests.Skip(1).Select(r => r.ClipName));
    }

    [Fact]
    public void A_weapon_the_recipes_do_not_cover_is_a_content_error_naming_it()
    {
        var sounds = SoundCatalog.Load(_runtime.Resources);
        WeaponData[] weapons = [new() { name = "Rocket", weaponName = "Rocket" }];

        var error = Assert.Throws<ContentException>(() => SoundSetup.AddSoundManager(_runtime, sounds, weapons, null, null));

        // The whole message is compared, so a change to its path, section or wording fails here.
        Assert.Equal("content/sounds.json: character: has no firing sound for the weapon \"Rocket\"", error.Message);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_global_pause_follows_the_stored_mute(int? music, bool paused)
    {
        // Starting from the opposite of the expected value makes a call that does nothing fail in
        // each case: with no stored value the pause starts true and must become false.
        _runtime.Audio.GlobalPause = !paused;
        if (music is { } value)
        {
            _runtime.Prefs.SetInt(PrefKeys.Music, value);
        }

        SoundSetup.ApplyStoredMute(_runtime);

        Assert.Equal(paused, _runtime.Audio.GlobalPause);
    }

    [Fact]
    public void A_running_character_steps_twice_a_cycle_and_stops_stepping_in_any_other_pose_or_when_time_stands_still()
    {
        var (character, source) = Runner();

        // The run cycle lasts 0.66 s; its feet come down at 0.5 and 0 (= 1): at 0.33 s, 0.66 s, 0.99 s, 1.32 s.
        Frames(84); // 1.4 s
        // The fifth contact would come at 1.65 s, so 1.4 s lies clear of both the fourth and the
        // fifth.
        Assert.Equal(4, Steps(source));

        _runtime.Time.TimeScale = 0f;
        // The frames still run, but at scale 0 they add no game time, so the run cycle must not
        // reach another contact.
        Frames(60);
        Assert.Equal(4, Steps(source));

        _runtime.Time.TimeScale = 1f;
        var animator = character.GetComponent<Animator>()!;
        animator.SetBool(CharacterControllers.Run, false);
        animator.SetBool(CharacterControllers.Crouch, true);
        // These 120 frames are 2 s, about three run cycles, long enough for several extra steps if
        // the crouch pose still made them.
        Frames(120);
        Assert.Equal(4, Steps(source));

        animator.SetBool(CharacterControllers.Crouch, false);
        animator.SetBool(CharacterControllers.Run, true);
        Frames(42); // 0.7 s: one cycle, two steps
        // The count is a running total over the whole test: the four earlier steps plus two new
        // ones.
        Assert.Equal(6, Steps(source));
        Assert.All(_device.Requests.Where(r => r.ClipName == "FootStep"), r => Assert.Equal(0.5f, r.Volume));
    }

    [Fact]
    public void A_template_with_footsteps_gives_each_copy_its_steps_on_its_own_source_at_the_given_volume()
    {
        Manager();
        var template = new ObjectTemplate("Soldier", root =>
        {
            root.AddComponent<AudioSource>();
            root.AddComponent<Animator>().Controller = CharacterControllers.Soldier();
        });

        // Nothing sets the Run parameter on this copy, yet 42 frames must bring the two steps of
        // one cycle.
        var copy = _runtime.Spawn(SoundSetup.WithFootsteps(template, SoundSetup.EnemyVolume));
        Frames(42);

        Assert.Equal("Soldier", copy.Name);
        // The source must be the one on the spawned copy, so that several copies of one template
        // do not share a source.
        Assert.Same(copy.GetComponent<AudioSource>(), copy.GetComponent<AnimationEvents>()!.audioSource);
        Assert.Equal(2, _device.Requests.Count(r => r.ClipName == "FootStep"));
        Assert.All(_device.Requests.Where(r => r.ClipName == "FootStep"), r => Assert.Equal(SoundSetup.EnemyVolume, r.Volume));
    }

    /// <summary>
    /// Counts the FootStep requests of the whole device, not just those of this source, which works
    /// because a test has one stepping character. Any other device gives -1, which no expected
    /// count matches.
    /// </summary>
    private static int Steps(AudioSource source) => source.Runtime.Audio.Device is NullAudioDevice device ? device.Requests.Count(r => r.ClipName == "FootStep") : -1;

    private void Manager()
    {
        var manager = _runtime.CreateObject("Sound Manager").AddComponent<SoundManager>();
        manager.characterSoundsList = [new SoundProperties { name = "FootStep", sound = AudioClip.CreateSilent("FootStep", 0.05f) }];
    }

    // A soldier with the game's controller, running from its first frame, whose steps play at half volume.
    private (SceneObject Character, AudioSource Source) Runner()
    {
        Manager();
        var player = _runtime.CreateObject("Player");
        var source = player.AddComponent<AudioSource>();
        source.Volume = 0.5f;
        // The animator sits on a child while the source sits on the player, so AddFootsteps is
        // handed the source explicitly. The child is what the method returns as Character.
        var skin = _runtime.CreateObject("Skin", player.Transform);
        var animator = skin.AddComponent<Animator>();
        animator.Controller = CharacterControllers.Soldier();
        SoundSetup.AddFootsteps(skin, source);
        animator.SetBool(CharacterControllers.Run, true);
        return (skin, source);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _runtime.Step(Step);
        }
    }
}
