/*
 * Checks SoundManager by itself against a recording audio device: which names start a clip, when
 * the music begins and what muting pauses. The constructor wires the manager by hand and steps no
 * frame, because the manager reads its lists and the mute preference in the first one. Most tests
 * therefore step once, clear the log where earlier plays would get in the way, and then act.
 * Results come from two records on the device: Requests for clips started and Calls for voices
 * paused or resumed, both in order. Clips are silent and told apart by name.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Testing;

namespace Hunker.Game.Tests.Meta;

public sealed class SoundManagerTests : IDisposable
{
    private readonly PauseRecordingDevice _device = new();
    private readonly GameRuntime _runtime;
    private readonly SoundManager _sound;
    private readonly AudioSource _shooter;

    public SoundManagerTests()
    {
        GameInstances.ResetAll();
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, AudioDevice = _device });
        var obj = _runtime.CreateObject("Sound Manager");
        _sound = obj.AddComponent<SoundManager>();
        // The sources and lists are filled in after the component is added, which is early enough
        // because nothing reads them before the first Step.
        _sound.uiSource = obj.AddComponent<AudioSource>();
        _sound.mainSource = Source("Music Source", "Music", loop: true);
        _sound.playerSource = Source("Player", "player loop", loop: true);
        _sound.enemySource = Source("Enemy", "enemy loop", loop: true);
        _sound.uiSoundsList = [Entry("Click"), Entry("Weapon Select")];
        // The second "Pistol" has another clip name, so a request's clip name shows which of the
        // two entries was played.
        _sound.characterSoundsList = [Entry("Pistol"), Entry("Pistol", clipName: "Pistol again"), Entry("FootStep")];
        _shooter = _runtime.CreateObject("Shooter").AddComponent<AudioSource>();
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Nothing_plays_before_the_first_frame_has_read_the_lists_not_even_the_music()
    {
        // No frame has been stepped, so both names are still unknown although they are in the
        // lists.
        _sound.PlayUISound("Click");
        _sound.PlayCharacterSound(_shooter, "Pistol");

        // Only the scene's own long-running sources, started by the scene, are playing.
        Assert.Equal(["player loop", "enemy loop"], _device.Requests.Select(r => r.ClipName));
        Assert.False(_sound.mainSource!.IsPlaying);
    }

    [Fact]
    public void Registered_names_play_once_each_call_overlapping_and_the_first_of_a_repeated_name_wins()
    {
        _runtime.Step(1f / 60f);
        // Removes the two loops and the music from the log, leaving only the four sounds requested
        // below.
        _device.ClearLog();

        _sound.PlayUISound("Click");
        _sound.PlayUISound("Click");
        _sound.PlayCharacterSound(_shooter, "Pistol");
        _sound.PlayCharacterSound(_shooter, "FootStep");

        Assert.Equal(["Click", "Click", "Pistol", "FootStep"], _device.Requests.Select(r => r.ClipName));
        // All four voices are live and unpaused, so the second "Click" didn't cut off the first.
        // No frame passes after the calls, so the 0.2 second clips can't have run out.
        Assert.Equal(4, _device.Requests.Count(r => _device.TryGetVoice(r.Handle, out var voice) && !voice.Paused));
        Assert.Single(_runtime.Log.GetRecentLines(), line => line.Contains("\"Pistol\" is listed twice", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a different case, a trailing space, an absent name and an empty one: names
    /// are compared exactly, and an unknown one is skipped without an error.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("Click ")]
    [InlineData("CLICK")]
    [InlineData("Rocket")]
    [InlineData("")]
    public void A_name_not_in_the_list_exactly_plays_nothing(string name)
    {
        _runtime.Step(1f / 60f);
        _device.ClearLog();

        _sound.PlayUISound(name);
        _sound.PlayCharacterSound(_shooter, name);

        Assert.Empty(_device.Requests);
    }

    [Fact]
    public void Interface_and_character_names_are_separate_lists()
    {
        _runtime.Step(1f / 60f);
        _device.ClearLog();

        // Each name is present, but only in the other list, so a lookup that fell back from one
        // list to the other would show up as a request.
        _sound.PlayUISound("Pistol");
        _sound.PlayCharacterSound(_shooter, "Click");

        Assert.Empty(_device.Requests);
    }

    /// <summary>
    /// null leaves the preference unwritten, which counts as not muted. The 3 shows that any value
    /// above 0 mutes, not just 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void The_first_frame_starts_the_music_unless_the_stored_mute_is_above_0(int? music, bool plays)
    {
        if (music is { } value)
        {
            _runtime.Prefs.SetInt(PrefKeys.Music, value);
        }

        _runtime.Step(1f / 60f);

        Assert.Equal(plays, _sound.audioEnabled);
        Assert.Equal(plays, _sound.mainSource!.IsPlaying);
        var started = _device.Requests.Where(r => r.ClipName == "Music").ToList();
        Assert.Equal(plays ? 1 : 0, started.Count);
        // Assert.All passes on an empty list, so the muted rows get through here and are judged by
        // the count above.
        Assert.All(started, r => Assert.True(r.Loop));
    }

    [Fact]
    public void Muting_pauses_music_player_and_enemy_in_that_order_and_unmuting_resumes_them_so_and_the_interface_plays_on()
    {
        _runtime.Step(1f / 60f);
        // Started before the mute, so that the test can show a running interface sound is left
        // alone.
        _sound.PlayUISound("Click");

        _sound.PauseAllAudio(true);

        Assert.Equal(["pause Music", "pause player loop", "pause enemy loop"], _device.Calls);
        Assert.False(_sound.audioEnabled);
        Assert.True(_sound.uiSource!.IsPlaying);
        _sound.PlayUISound("Weapon Select");
        Assert.Equal("Weapon Select", _device.Requests[^1].ClipName);
        Assert.True(_device.TryGetVoice(_device.Requests[^1].Handle, out var select) && !select.Paused);

        // Forgets the pauses, so the next comparison sees only what unmuting does.
        _device.Calls.Clear();
        _sound.PauseAllAudio(false);

        Assert.Equal(["resume Music", "resume player loop", "resume enemy loop"], _device.Calls);
        Assert.True(_sound.audioEnabled);
        Assert.True(_sound.mainSource!.IsPlaying && _sound.playerSource!.IsPlaying && _sound.enemySource!.IsPlaying);
    }

    [Fact]
    public void Unmuting_a_scene_that_began_muted_starts_its_music()
    {
        _runtime.Prefs.SetInt(PrefKeys.Music, 1);
        _runtime.Step(1f / 60f);
        Assert.False(_sound.mainSource!.IsPlaying);

        // The music was never started, so there is no paused voice to resume and the manager has
        // to play the source from the beginning.
        _sound.PauseAllAudio(false);

        Assert.True(_sound.mainSource.IsPlaying);
        Assert.Single(_device.Requests, r => r.ClipName == "Music");
    }

    [Fact]
    public void Missing_sources_are_skipped()
    {
        // The loops these fields pointed to go on playing in the scene; without the references the
        // manager can't reach them, so only the music appears in Calls.
        _sound.playerSource = null;
        _sound.enemySource = null;
        _sound.uiSource = null;
        _runtime.Step(1f / 60f);

        _sound.PauseAllAudio(true);
        _sound.PauseAllAudio(false);
        _sound.PlayUISound("Click");

        Assert.Equal(["pause Music", "resume Music"], _device.Calls);
    }

    [Fact]
    public void The_first_sound_a_woken_source_plays_allocates_nothing()
    {
        _runtime.Step(1f / 60f);
        // A first play outside the measurement, so that one-time costs such as compiling the
        // method aren't counted against the measured calls.
        _sound.PlayCharacterSound(_shooter, "Pistol");

        // Every round is a fresh source's first sound.
        AudioSource? fresh = null;
        // Numbers the sources so that each prepared object has its own name.
        var sources = 0;
        ThreadAllocations.AssertNone(
            () => _sound.PlayCharacterSound(fresh!, "Pistol"),
            prepare: () => fresh = _runtime.CreateObject($"Enemy {++sources}").AddComponent<AudioSource>());

        // Guards against an empty result: a call that played nothing would also allocate nothing.
        Assert.True(fresh!.IsPlaying);
    }

    /// <summary>
    /// The clip takes the entry's name unless another is given, which lets tests compare requests
    /// with the names they asked for.
    /// </summary>
    private static SoundProperties Entry(string name, string? clipName = null) =>
        new() { name = name, sound = AudioClip.CreateSilent(clipName ?? name, 0.2f) };

    private AudioSource Source(string objectName, string clipName, bool loop)
    {
        var source = _runtime.CreateObject(objectName).AddComponent<AudioSource>();
        source.Clip = AudioClip.CreateSilent(clipName, 2f);
        source.Loop = loop;
        // The music is left stopped because starting it is the manager's job and is under test.
        // The other loops start at once, which is why they are in the log before the first frame.
        if (clipName != "Music")
        {
            source.Play();
        }

        return source;
    }

    /// <summary>A null device that also writes down each pause and resume of a live voice, by the voice's clip.</summary>
    private sealed class PauseRecordingDevice : IAudioDevice
    {
        private readonly NullAudioDevice _inner = new();

        public List<string> Calls { get; } = [];

        public IReadOnlyList<AudioPlayRequest> Requests => _inner.Requests;

        public string Name => _inner.Name;

        public bool IsAvailable => _inner.IsAvailable;

        public bool TryGetVoice(int handle, out NullVoiceInfo voice) => _inner.TryGetVoice(handle, out voice);

        public void ClearLog() => _inner.ClearLog();

        public int Play(AudioClip clip, float volume, float pitch, bool loop, float pan = 0f) => _inner.Play(clip, volume, pitch, loop, pan);

        public void Stop(int handle) => _inner.Stop(handle);

        public void Pause(int handle)
        {
            // Noted before the call is passed on, while the handle can still be looked up in the
            // state the manager saw.
            Record("pause", handle);
            _inner.Pause(handle);
        }

        public void Resume(int handle)
        {
            Record("resume", handle);
            _inner.Resume(handle);
        }

        public void SetVolume(int handle, float volume) => _inner.SetVolume(handle, volume);

        public void SetPan(int handle, float pan) => _inner.SetPan(handle, pan);

        public bool IsPlaying(int handle) => _inner.IsPlaying(handle);

        public bool IsPaused(int handle) => _inner.IsPaused(handle);

        /// <summary>
        /// Passed on without a note, so Calls holds only pauses and resumes made voice by voice.
        /// </summary>
        public void SetGlobalPause(bool paused) => _inner.SetGlobalPause(paused);

        public void SetMasterVolume(float volume) => _inner.SetMasterVolume(volume);

        public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);

        public void Dispose() => _inner.Dispose();

        private void Record(string what, int handle)
        {
            // A handle with no live voice has no clip to name and leaves no entry.
            if (_inner.TryGetVoice(handle, out var voice))
            {
                Calls.Add($"{what} {voice.Clip.Name}");
            }
        }
    }
}
