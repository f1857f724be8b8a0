/*
 * Drives the character animation controllers through AnimatorPlayback alone, with no scene, rig or
 * drawing. Each test builds a playback, sets bools, a trigger or a float, advances time with
 * Evaluate, and then asks which state it is in and how far along. The soldier's live poses are
 * chosen by four bools of which Set makes just one true, while death comes from a trigger.
 */
using Hunker.Engine.Animation;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Visuals;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Each name serves both as a state to play and as the bool that leads to it, which Set and the
    /// tests rely on.
    /// </summary>
    private static readonly string[] LivePoses = [CharacterControllers.Run, CharacterControllers.Idle, CharacterControllers.Shoot, CharacterControllers.Crouch];

    /// <summary>
    /// All 16 ordered pairs, including a pose to itself, which checks that a pose whose own bool is
    /// set is not left.
    /// </summary>
    public static TheoryData<string, string> Moves()
    {
        var data = new TheoryData<string, string>();
        foreach (var from in LivePoses)
        {
            foreach (var to in LivePoses)
            {
                data.Add(from, to);
            }
        }

        return data;
    }

    [Fact]
    public void Every_controller_is_sound_and_the_soldier_starts_running()
    {
        Assert.Empty(CharacterControllers.Soldier().Validate());
        Assert.Empty(CharacterControllers.LockOnMarker().Validate());
        Assert.Empty(CharacterControllers.HurtOverlay().Validate());

        // The run to cover is the initial state: a reset with every bool false stays in it.
        var soldier = new AnimatorPlayback(CharacterControllers.Soldier());
        soldier.Evaluate(0.5f);
        Assert.True(soldier.IsInState(CharacterControllers.Run));
        soldier.Reset();
        soldier.Evaluate(0f);
        Assert.True(soldier.IsInState(CharacterControllers.Run));
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Setting_the_four_bools_with_one_true_moves_to_that_pose(string from, string to)
    {
        var soldier = new AnimatorPlayback(CharacterControllers.Soldier());
        soldier.Play(from);
        Set(soldier, to);

        // With no time passed the transition has only begun, yet IsInState must already answer
        // with the destination. The full second after it lets the crossfade end.
        soldier.Evaluate(0f);
        Assert.True(soldier.IsInState(to), $"{from} -> {to}: in {soldier.CurrentState}");
        soldier.Evaluate(1f);
        Assert.True(soldier.IsInState(to));
        Assert.False(soldier.IsInTransition);
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("Idle")]
    [InlineData("Shoot")]
    [InlineData("Crouch")]
    public void Death_is_reached_from_every_pose_and_never_left(string from)
    {
        var soldier = new AnimatorPlayback(CharacterControllers.Soldier());
        soldier.Play(from);
        soldier.SetTrigger(CharacterControllers.Death);
        soldier.Evaluate(0.1f);
        Assert.True(soldier.IsInState(CharacterControllers.Death));

        foreach (var pose in LivePoses)
        {
            Set(soldier, pose);
            soldier.Evaluate(0.5f);
            Assert.True(soldier.IsInState(CharacterControllers.Death));
        }

        // By now 0.1 + 4 x 0.5 = 2.1 s have passed; a time of exactly 1 shows that the death clip
        // holds its end instead of looping.
        Assert.Equal(1f, soldier.CurrentNormalizedTime);
    }

    [Fact]
    public void The_marker_locks_on_at_the_pace_of_its_speed_and_the_overlay_fades_once()
    {
        var marker = new AnimatorPlayback(CharacterControllers.LockOnMarker());
        Assert.True(marker.IsInState(CharacterControllers.Empty));
        Assert.Equal(1f, marker.GetFloat(CharacterControllers.Speed));

        // The fire control sets "Speed" to 1 / the aiming time: a 0.4 s aim completes the lock in 0.4 s.
        marker.SetFloat(CharacterControllers.Speed, 1f / 0.4f);
        Assert.True(marker.Play(CharacterControllers.LockTarget));
        marker.Evaluate(0.2f);
        // Speed is 2.5 here, so 0.2 s advances the lock by 0.5. The next 0.3 s would bring it to
        // 1.25, and it must stop at 1.
        Assert.Equal(0.5f, marker.CurrentNormalizedTime, 3);
        marker.Evaluate(0.3f);
        Assert.Equal(1f, marker.CurrentNormalizedTime);
        Assert.True(marker.Play(CharacterControllers.Empty));

        var overlay = new AnimatorPlayback(CharacterControllers.HurtOverlay());
        Assert.True(overlay.IsInState(CharacterControllers.Empty));
        Assert.True(overlay.Play(CharacterControllers.FadeOut));
        // One second past the end, a clip that looped or a state that was left would show.
        overlay.Evaluate(CharacterControllers.FadeOutLength + 1f);
        Assert.True(overlay.IsInState(CharacterControllers.FadeOut));
        Assert.Equal(1f, overlay.CurrentNormalizedTime);
    }

    /// <summary>
    /// Writes all four bools, not just the new one, because the previous pose's bool would
    /// otherwise stay true beside it.
    /// </summary>
    private static void Set(AnimatorPlayback playback, string pose)
    {
        foreach (var name in LivePoses)
        {
            playback.SetBool(name, name == pose);
        }
    }
}
