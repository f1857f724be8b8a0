/*
 * Checks AudioPlayer, which drives one main voice and any number of overlapping one-shots on an
 * audio device. The tests use NullAudioDevice, where time passes only through Update, so clip ends
 * are reached by exact steps instead of waiting. They compare the player's own view, such as
 * IsPlaying and OneShotCount, with the device's voices and its log of play requests. The last
 * tests go through AudioSystem and measure allocations over steady play.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Tests.Support;
using Hunker.Testing;

namespace Hunker.Engine.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which suits the allocation
/// measurement at the end of this class.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AudioPlayerTests
{
    /// <summary>
    /// The shot lasts 0.5 s and the music 2 s; the steps passed to Update below are chosen around
    /// these lengths.
    /// </summary>
    private static readonly AudioClip Shot = AudioClip.CreateSilent("shot", 0.5f, sampleRate: 1000);
    private static readonly AudioClip Music = AudioClip.CreateSilent("music", 2f, sampleRate: 1000);

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device) { Clip = Music, Loop = true };
        player.Play();

        player.PlayOneShot(Shot);
        device.Update(0.25f);
        player.PlayOneShot(Shot, 0.5f);

        Assert.Equal(3, device.ActiveVoiceCount);
        Assert.Equal(2, player.OneShotCount);
        Assert.True(device.IsPlaying(player.MainVoice));
        Assert.Equal([1f, 1f, 0.5f], device.Requests.Select(r => r.Volume));

        // The first shot is now at 0.55 s of its 0.5 s and the second at 0.3 s. The next step
        // takes the second to 0.6 s and ends it as well.
        device.Update(0.3f); // the first one-shot ends, the second is still going
        Assert.Equal(1, player.OneShotCount);
        device.Update(0.3f);
        Assert.Equal(0, player.OneShotCount);
        Assert.True(player.IsPlaying); // the looping main voice
    }

    [Fact]
    public void Play_restarts_the_main_voice_from_the_beginning()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device) { Clip = Music };
        player.Play();
        var first = player.MainVoice;
        device.Update(1f);

        // A restart gives the main voice a new handle and ends the old voice, so exactly one voice
        // remains and the earlier handle is dead.
        player.Play();

        Assert.False(device.IsPlaying(first));
        Assert.True(device.TryGetVoice(player.MainVoice, out var voice));
        Assert.Equal(0f, voice.Position);
        Assert.Equal(1, device.ActiveVoiceCount);
    }

    [Fact]
    public void Playing_ends_with_a_non_looping_clip_and_not_with_a_looping_one()
    {
        using var device = new NullAudioDevice();
        var once = new AudioPlayer(device) { Clip = Shot };
        var looping = new AudioPlayer(device) { Clip = Shot, Loop = true };
        once.Play();
        looping.Play();

        device.Update(0.6f);

        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Pause_and_UnPause_cover_every_voice_of_the_player()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device) { Clip = Shot };
        player.Play();
        player.PlayOneShot(Shot);
        device.Update(0.2f);

        player.Pause();
        // Longer than the clip, so a voice that was not held would have ended and the one-shot
        // count would be 0.
        device.Update(1f);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        Assert.Equal(1, player.OneShotCount);

        player.UnPause();
        Assert.True(player.IsPlaying);
        Assert.False(player.IsPaused);
        // Both voices resume from 0.2 s and reach 0.51 s, just past their end. A player whose
        // voices have run out is neither playing nor paused.
        device.Update(0.31f);
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPaused);
    }

    [Fact]
    public void Stop_silences_main_voice_and_one_shots()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device) { Clip = Music, Loop = true };
        player.Play();
        player.PlayOneShot(Shot);

        player.Stop();

        Assert.False(player.IsPlaying);
        // Handle 0 stands for no voice.
        Assert.Equal(0, player.MainVoice);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Volume_change_reaches_playing_voices_and_keeps_one_shot_scales()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device) { Clip = Music };
        player.Play();
        player.PlayOneShot(Shot, 0.5f);

        player.Volume = 0.4f;

        Assert.True(device.TryGetVoice(player.MainVoice, out var main));
        Assert.Equal(0.4f, main.Volume, 1e-6f);
        // Requests are logged in play order, so index 1 is the one-shot. Its volume is its own
        // scale times the player's: 0.5 × 0.4 = 0.2.
        Assert.True(device.TryGetVoice(device.Requests[1].Handle, out var oneShot));
        Assert.Equal(0.2f, oneShot.Volume, 1e-6f);
    }

    [Fact]
    public void Missing_clips_are_ignored()
    {
        using var device = new NullAudioDevice();
        var player = new AudioPlayer(device);

        player.Play();
        player.PlayOneShot(null);
        player.Pause();
        player.UnPause();
        player.Stop();

        Assert.Equal(0, device.TotalPlayRequests);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void System_global_pause_holds_players_and_master_volume_reaches_the_device()
    {
        using var system = new AudioSystem(new NullAudioDevice());
        var device = (NullAudioDevice)system.Device;
        var player = system.CreatePlayer();
        player.Clip = Shot;
        player.Play();

        system.GlobalPause = true;
        // Far longer than the clip, yet the player still reports playing: a global pause freezes
        // time without marking the player as paused.
        system.Update(10f);
        Assert.True(player.IsPlaying);
        Assert.True(device.IsGloballyPaused);

        system.GlobalPause = false;
        system.Update(0.51f);
        Assert.False(player.IsPlaying);

        system.MasterVolume = 2f;
        // Master volume is clamped to 1 at the top.
        Assert.Equal(1f, system.MasterVolume);
        system.MasterVolume = 0.25f;
        Assert.Equal(0.25f, device.MasterVolume);
        Assert.Equal("null", device.Name);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        // A round makes 42 play requests, so the log passes its 16 entries and the measurement
        // includes what it does when full.
        using var device = new NullAudioDevice(logCapacity: 16);
        var player = new AudioPlayer(device) { Clip = Music, Loop = true };

        void Frame(int i)
        {
            if (i % 120 == 0)
            {
                player.Play();
            }

            // A shot lasts 30 frames and a new one starts every 6, so about five overlap at any
            // moment and voices are constantly freed and reused.
            if (i % 6 == 0)
            {
                player.PlayOneShot(Shot, 0.8f);
            }

            _ = player.IsPlaying;
            device.Update(1f / 60f);
        }

        // A round of 240 frames restarts the music twice and fires 40 shots over it.
        var frame = 0;
        ThreadAllocations.AssertNone(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                Frame(frame++);
            }
        });
    }
}
