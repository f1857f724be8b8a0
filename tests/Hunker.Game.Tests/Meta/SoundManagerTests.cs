using Hunker.Engine.Audio;
using Hunker.Engine.Runtime;
using Hunker.Game.Meta;

namespace Hunker.Game.Tests.Meta;

public sealed class SoundManagerTests : IDisposable
{
    private readonly NullAudioDevice _device = new();
    private readonly GameRuntime _runtime;
    private readonly SoundManager _sound;
    private readonly AudioSource _shooter;

    public SoundManagerTests()
    {
        SoundManager.Instance = null;
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true, AudioDevice = _device });
        var obj = _runtime.CreateObject("Sound Manager");
        _sound = obj.AddComponent<SoundManager>();
        _sound.uiSource = obj.AddComponent<AudioSource>();
        _sound.uiSoundsList = [Entry("Click"), Entry("Weapon Select")];
        _sound.characterSoundsList = [Entry("Pistol"), Entry("Pistol", clipName: "Pistol again"), Entry("FootStep")];
        _shooter = _runtime.CreateObject("Shooter").AddComponent<AudioSource>();
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Nothing_plays_before_the_first_frame_has_read_the_lists()
    {
        _sound.PlayUISound("Click");
        _sound.PlayCharacterSound(_shooter, "Pistol");

        Assert.Empty(_device.Requests);
    }

    [Fact]
    public void Registered_names_play_once_each_call_overlapping_and_the_first_of_a_repeated_name_wins()
    {
        _runtime.Step(1f / 60f);

        _sound.PlayUISound("Click");
        _sound.PlayUISound("Click");
        _sound.PlayCharacterSound(_shooter, "Pistol");

        Assert.Equal(["Click", "Click", "Pistol"], _device.Requests.Select(r => r.ClipName));
        Assert.Single(_runtime.Log.GetRecentLines(), line => line.Contains("\"Pistol\" is listed twice", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Click ")]
    [InlineData("Rocket")]
    [InlineData("")]
    public void A_name_not_in_the_list_exactly_plays_nothing(string name)
    {
        _runtime.Step(1f / 60f);

        _sound.PlayUISound(name);
        _sound.PlayCharacterSound(_shooter, name);

        Assert.Empty(_device.Requests);
    }

    private static SoundProperties Entry(string name, string? clipName = null) =>
        new() { name = name, sound = AudioClip.CreateSilent(clipName ?? name, 0.2f) };
}
