using System.Numerics;
using Hunker.Engine.Audio;
using Hunker.Engine.Runtime;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Audio;

/// <summary>Spatial sources heard through an <see cref="AudioListener"/>, checked by what the null device was asked.</summary>
public class SpatialAudioTests
{
    private static readonly AudioClip Shot = AudioClip.CreateSilent("shot", 2f, sampleRate: 1000);

    // A listener at the origin facing +Z and a spatial source with full volume up to 5 units, half at 10.
    private static (GameRuntime Runtime, AudioListener Ears, AudioSource Source, NullAudioDevice Device) Scene()
    {
        var rt = TestRuntime.WithScene(_ => { });
        var ears = rt.CreateObject("Camera").AddComponent<AudioListener>();
        var source = rt.CreateObject("Gun").AddComponent<AudioSource>();
        source.Spatial = true;
        source.MinDistance = 5f;
        source.MaxDistance = 40f;
        return (rt, ears, source, Assert.IsType<NullAudioDevice>(rt.Audio.Device));
    }

    public static TheoryData<float, float, float, float> Placements => new()
    {
        // x, z of the source; the pan and gain it starts its voice with
        { 0f, 3f, 0f, 1f },         // straight ahead, inside the full-volume distance
        { -10f, 0f, -1f, 0.5f },    // hard left, twice the full-volume distance
        { 10f, 0f, 1f, 0.5f },      // hard right
        { -10f, 10f, -0.5f, 5f / 14.142136f }, // 45 degrees left
        { 5f, -5f, 0.5f, 5f / 7.071068f },     // behind on the right is heard on the right
        { 0f, 100f, 0f, 5f / 40f }, // beyond the farthest distance it grows no quieter
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_voice_starts_panned_by_bearing_and_turned_down_by_distance(float x, float z, float pan, float gain)
    {
        var (_, _, source, device) = Scene();
        source.Volume = 0.8f;
        source.Transform.Position = new Vector3(x, 0f, z);

        source.PlayOneShot(Shot, 0.5f);

        var request = Assert.Single(device.Requests);
        Assert.Equal(pan, request.Pan, 3);
        Assert.Equal(0.8f * 0.5f * gain, request.Volume, 3);
    }

    [Fact]
    public void A_sounding_voice_follows_its_source_and_the_listener_at_the_end_of_each_frame()
    {
        var (rt, ears, source, device) = Scene();
        source.Transform.Position = new Vector3(-10f, 0f, 0f);
        source.PlayOneShot(Shot);
        var handle = device.Requests[0].Handle;

        source.Transform.Position = new Vector3(20f, 0f, 0f);
        rt.Step(TestRuntime.Dt);
        Assert.True(device.TryGetVoice(handle, out var voice));
        Assert.Equal(1f, voice.Pan, 3);
        Assert.Equal(0.25f, voice.Volume, 3);

        // The listener turns to face the source: it is now straight ahead.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        rt.Step(TestRuntime.Dt);
        Assert.True(device.TryGetVoice(handle, out voice));
        Assert.Equal(0f, voice.Pan, 3);
    }

    [Fact]
    public void Without_a_listener_or_when_not_spatial_a_source_plays_centred_at_its_volume()
    {
        var (_, ears, source, device) = Scene();
        source.Transform.Position = new Vector3(-30f, 0f, 0f);
        var plain = source.Runtime.CreateObject("Music").AddComponent<AudioSource>();
        plain.Transform.Position = new Vector3(-30f, 0f, 0f);

        plain.PlayOneShot(Shot);
        ears.Enabled = false;
        source.PlayOneShot(Shot);

        Assert.All(device.Requests, r => Assert.Equal((0f, 1f), (r.Pan, r.Volume)));
    }

    [Fact]
    public void The_listener_enabled_last_is_heard_and_the_one_before_takes_over_when_it_goes()
    {
        var (rt, first, source, device) = Scene();
        var second = rt.CreateObject("Other Camera").AddComponent<AudioListener>();
        second.Transform.Position = new Vector3(20f, 0f, 0f);
        source.Transform.Position = new Vector3(10f, 0f, 0f);

        source.PlayOneShot(Shot); // left of the second listener
        rt.DestroyNow(second.Owner);
        source.PlayOneShot(Shot); // right of the first

        Assert.Same(first, rt.Audio.Listener);
        Assert.Equal([-1f, 1f], device.Requests.Select(r => r.Pan));
    }

    [Fact]
    public void A_source_leaves_the_spatial_list_when_disabled_or_made_plain()
    {
        var (rt, _, source, _) = Scene();
        var other = rt.CreateObject("Other").AddComponent<AudioSource>();
        other.Spatial = true;
        Assert.Equal(2, rt.Audio.SpatialSourceCount);

        source.Enabled = false;
        other.Spatial = false;
        Assert.Equal(0, rt.Audio.SpatialSourceCount);

        source.Enabled = true;
        Assert.Equal(1, rt.Audio.SpatialSourceCount);
    }
}
