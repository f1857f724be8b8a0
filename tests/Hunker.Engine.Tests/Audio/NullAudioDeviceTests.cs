/*
 * Checks NullAudioDevice, which plays no sound but keeps voices, positions and a log of requests
 * as if it did. Play returns a handle, or 0 when refused, and the other calls take that handle.
 * Update is the only thing that moves time, advancing each voice by the step times its pitch
 * unless it is paused. The tests place steps just before and just after the end of a 0.5 s clip,
 * then cover stale handles, full tables, argument clamping and disposal.
 */
using Hunker.Engine.Audio;

namespace Hunker.Engine.Tests.Audio;

public class NullAudioDeviceTests
{
    private static readonly AudioClip Shot = AudioClip.CreateSilent("shot", 0.5f, sampleRate: 1000);

    [Fact]
    public void Non_looping_voice_finishes_after_its_clips_length()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 1f, loop: false);

        device.Update(0.3f);
        Assert.True(device.IsPlaying(voice));
        // Stops at 0.49 s, just short of the end; the following 0.02 s carries the voice to 0.51
        // s.
        device.Update(0.19f);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.02f);

        Assert.False(device.IsPlaying(voice));
        Assert.False(device.IsPaused(voice));
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Pitch_scales_how_fast_the_clip_runs_out()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 2f, loop: false);

        // At pitch 2 this uses 0.4 s of the clip, and the next 0.06 s uses 0.12 s more, which
        // passes 0.5 s.
        device.Update(0.2f);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.06f);
        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void Looping_voice_never_finishes_and_wraps_its_position()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 1f, loop: true);

        // Ten seconds in all, or twenty passes through the clip.
        for (var i = 0; i < 600; i++)
        {
            device.Update(1f / 60f);
        }

        Assert.True(device.IsPlaying(voice));
        Assert.True(device.TryGetVoice(voice, out var info));
        Assert.InRange(info.Position, 0f, 0.5f);
    }

    [Fact]
    public void Paused_voice_holds_its_position_until_resumed()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 1f, loop: false);
        device.Update(0.2f);

        device.Pause(voice);
        Assert.False(device.IsPlaying(voice));
        Assert.True(device.IsPaused(voice));
        // The step is ten times the clip's length, so any leak of time into the paused voice would
        // end it.
        device.Update(5f);
        Assert.True(device.TryGetVoice(voice, out var held));
        Assert.Equal(0.2f, held.Position, 1e-5f);

        device.Resume(voice);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.29f);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.02f);
        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void Global_pause_holds_every_voice_and_release_lets_them_continue()
    {
        using var device = new NullAudioDevice();
        var first = device.Play(Shot, 1f, 1f, loop: false);
        device.Update(0.4f);

        device.SetGlobalPause(true);
        // Starting a voice during the global pause is allowed; it is held at 0 until release.
        var second = device.Play(Shot, 1f, 1f, loop: false);
        device.Update(10f);

        // Still "playing" from the game's point of view, but nothing moved.
        Assert.True(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));
        Assert.True(device.TryGetVoice(first, out var held));
        Assert.Equal(0.4f, held.Position, 1e-5f);

        device.SetGlobalPause(false);
        // The first voice goes from 0.4 s to 0.51 s and ends, while the second has only reached
        // 0.11 s.
        device.Update(0.11f);
        Assert.False(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));
    }

    [Fact]
    public void Stale_handle_never_controls_the_voice_that_reuses_its_slot()
    {
        // One voice means each new Play must reuse the same slot, which is what puts an old handle
        // at risk of reaching the new voice.
        using var device = new NullAudioDevice(maxVoices: 1);
        var old = device.Play(Shot, 1f, 1f, loop: false);
        device.Stop(old);

        var current = device.Play(Shot, 0.5f, 1f, loop: true);
        Assert.NotEqual(old, current);

        // Calls with a stale handle are ignored without an exception, and the voice now in the
        // slot keeps its volume of 0.5.
        device.Stop(old);
        device.Pause(old);
        device.SetVolume(old, 0f);
        Assert.False(device.IsPlaying(old));
        Assert.False(device.IsPaused(old));
        Assert.True(device.IsPlaying(current));
        Assert.True(device.TryGetVoice(current, out var info));
        Assert.Equal(0.5f, info.Volume);

        // A finished voice's handle goes stale the same way.
        device.Stop(current);
        var shortLived = device.Play(Shot, 1f, 1f, loop: false);
        // The clip ends by itself here, with no Stop call, and its handle must go dead all the
        // same.
        device.Update(1f);
        var next = device.Play(Shot, 1f, 1f, loop: true);
        device.Stop(shortLived);
        Assert.True(device.IsPlaying(next));

        // Handles that were not issued, including the refusal value 0, must be harmless too.
        foreach (var nonsense in new[] { 0, -1, int.MaxValue, 12345 })
        {
            Assert.False(device.IsPlaying(nonsense));
            device.Stop(nonsense);
        }

        Assert.True(device.IsPlaying(next));
    }

    [Fact]
    public void Full_device_refuses_with_handle_zero()
    {
        using var device = new NullAudioDevice(maxVoices: 2);
        device.Play(Shot, 1f, 1f, loop: false);
        device.Play(Shot, 1f, 1f, loop: false);

        Assert.Equal(0, device.Play(Shot, 1f, 1f, loop: false));
        Assert.Equal(1, device.RefusedPlayRequests);

        device.Update(1f); // both finish, freeing their voices
        Assert.NotEqual(0, device.Play(Shot, 1f, 1f, loop: false));
    }

    [Fact]
    public void Records_play_requests_oldest_first_within_its_capacity()
    {
        using var device = new NullAudioDevice(logCapacity: 2);
        var music = AudioClip.CreateSilent("music", 2f, sampleRate: 1000);

        device.Play(Shot, 0.8f, 1f, loop: false);
        device.Update(0.1f);
        // Out-of-range values are limited before they are logged: volume 3 becomes 1 and pan -4
        // becomes -1.
        var handle = device.Play(music, 3f, 1.5f, loop: true, pan: -4f);
        // NaN falls back to a neutral value, pitch 1 and pan 0, and the negative volume becomes 0.
        device.Play(Shot, -1f, float.NaN, loop: false, pan: float.NaN);

        // The total counts all three requests, while the log holds two and has dropped the oldest.
        Assert.Equal(3, device.TotalPlayRequests);
        Assert.Equal(
            [
                new AudioPlayRequest("music", 1f, 1.5f, true, handle, 0.1f, -1f),
                new AudioPlayRequest("shot", 0f, 1f, false, device.Requests[1].Handle, 0.1f, 0f),
            ],
            device.Requests.Select(r => r with { Time = (float)r.Time }));
    }

    [Fact]
    public void A_live_voice_keeps_the_pan_last_set_within_the_speakers()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 1f, loop: true, pan: 0.25f);

        device.SetPan(voice, 7f);

        Assert.True(device.TryGetVoice(voice, out var info));
        Assert.Equal(1f, info.Pan);
        // The log keeps the pan as requested at Play; a later SetPan changes only the live voice.
        Assert.Equal(0.25f, device.Requests[0].Pan);
    }

    [Fact]
    public void Disposed_device_is_unavailable_and_plays_nothing()
    {
        var device = new NullAudioDevice();
        var voice = device.Play(Shot, 1f, 1f, loop: true);

        // Called in the test body instead of through a using declaration because the behaviour
        // after disposal is what is checked: live voices end and Play refuses with 0.
        device.Dispose();

        Assert.False(device.IsAvailable);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.Play(Shot, 1f, 1f, loop: true));
    }
}
