/*
 * Checks AudioSource as a component inside a running GameRuntime: its sound must follow the
 * runtime's frames, the global pause and the life of its object. Scene builds an empty scene with
 * one source and hands back the null device, whose voice count shows what is really sounding.
 * StepFrames moves time by 1/60 s a frame, so 30 frames use up the 0.5 s shot.
 */
using Hunker.Engine.Audio;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Audio;

/// <summary>The <see cref="AudioSource"/> component on the runtime's null audio device.</summary>
public class AudioSourceTests
{
    private static readonly AudioClip Shot = AudioClip.CreateSilent("shot", 0.5f, sampleRate: 1000);
    private static readonly AudioClip Music = AudioClip.CreateSilent("music", 2f, sampleRate: 1000);

    private static (GameRuntime Runtime, AudioSource Source, NullAudioDevice Device) Scene()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var source = rt.CreateObject("Gun").AddComponent<AudioSource>();
        // Assert.IsType checks the exact type and also returns the device already cast.
        return (rt, source, Assert.IsType<NullAudioDevice>(rt.Audio.Device));
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_with_its_clip()
    {
        var (rt, source, device) = Scene();

        source.PlayOneShot(Shot);
        rt.StepFrames(15); // 0.25 s
        source.PlayOneShot(Shot, 0.5f);

        Assert.Equal(2, device.ActiveVoiceCount);
        Assert.Equal([1f, 0.5f], device.Requests.Select(r => r.Volume));
        rt.StepFrames(18); // 0.55 s: the first has ended
        Assert.Equal(1, device.ActiveVoiceCount);
        Assert.True(source.IsPlaying);
        // Brings the second shot from 0.3 s to 0.55 s, past its end.
        rt.StepFrames(15);
        Assert.Equal(0, device.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_loop_time_so_a_stopped_game_clock_does_not_hold_it()
    {
        var (rt, source, device) = Scene();
        rt.Time.TimeScale = 0f;

        source.PlayOneShot(Shot);
        // 31 frames are about 0.517 s, just over the shot's length. If sound followed the scaled
        // clock, the voice would still be at 0.
        rt.StepFrames(31);

        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void The_global_pause_holds_every_voice_until_it_is_lifted()
    {
        var (rt, source, device) = Scene();
        source.PlayOneShot(Shot);

        rt.Audio.GlobalPause = true;
        rt.StepFrames(60);
        Assert.Equal(1, device.ActiveVoiceCount);

        rt.Audio.GlobalPause = false;
        // The 60 paused frames used up nothing, so the shot needs its whole length again after the
        // pause is lifted.
        rt.StepFrames(31);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_main_voice_and_disabling_stops_everything()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var obj = rt.CreateObject("Radio");
        // The object is inactive while the component is added and set up, so play-on-awake does
        // not run before the clip and flags are in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Music;
        source.Loop = true;
        source.PlayOnAwake = true;
        var device = (NullAudioDevice)rt.Audio.Device;
        Assert.Equal(0, device.ActiveVoiceCount);

        obj.SetActive(true);
        source.PlayOneShot(Shot);
        // 180 frames are 3 s, longer than the 2 s music, so the main voice survives only because
        // it loops.
        rt.StepFrames(180);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, device.ActiveVoiceCount); // the looping music; the shot has ended

        // Disabling alone must free the voice; no frame is stepped before the checks.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sound()
    {
        var (rt, source, device) = Scene();
        source.Clip = Music;
        source.Play();
        source.PlayOneShot(Shot);

        // Both a main voice and a one-shot are live, so the count reaches 0 only if destruction
        // stops the two kinds alike.
        rt.DestroyNow(source.Owner);

        Assert.Equal(0, device.ActiveVoiceCount);
    }
}
