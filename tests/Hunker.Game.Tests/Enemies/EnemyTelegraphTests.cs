using Hunker.Engine.Audio;
using Hunker.Game.Enemies;
using Hunker.Game.Meta;

namespace Hunker.Game.Tests.Enemies;

/// <summary>An enemy's warning before it fires, watched frame by frame as a player would see it.</summary>
public sealed class EnemyTelegraphTests
{
    private const double Tolerance = 1e-4;

    // The fixture's idle wait before a burst is drawn from [1, 4] s; at 3 s longest it is drawn from [0, 3] and
    // is often shorter than the warning. Frame rates from smooth to the longest frame the clock lets through.
    [Theory]
    [InlineData(4f, 60)]
    [InlineData(3f, 60)]
    [InlineData(3f, 20)]
    [InlineData(3f, 3)]
    public void Every_burst_is_warned_from_its_decision_and_glints_and_sounds_before_its_first_shot(float timeBtwAttacks, int fps)
    {
        using var f = new EnemyFixture(5, 5) { FrameStep = 1f / fps };
        var aims = AddAimSound(f);
        f.Frames(1);
        var enemies = f.Manager.enemies.ToArray();
        foreach (var enemy in enemies)
        {
            enemy.timeBtwAttacks = timeBtwAttacks;
        }

        var device = (NullAudioDevice)f.Runtime.Audio.Device;
        var shown = new double[enemies.Length];
        var warned = new double[enemies.Length];
        Array.Fill(shown, double.NaN);
        Array.Fill(warned, double.NaN);
        var warnings = new int[enemies.Length];
        var bursts = 0;
        var seconds = 0f;
        // Inside the level's minute: when the countdown runs out the fight is over and warnings end unfired.
        while (seconds < 55f)
        {
            for (var i = 0; i < enemies.Length; i++)
            {
                var enemy = enemies[i];
                var now = f.Runtime.Time.TimeAsDouble;
                if (enemy.IsTelegraphing && double.IsNaN(shown[i]))
                {
                    shown[i] = now;
                    Assert.Equal(EnemyStates.Shooting, enemy.CurrentState);
                    Assert.Equal(0, enemy.ShotsFired);
                }

                if (enemy.IsWarning && double.IsNaN(warned[i]))
                {
                    warned[i] = now;
                    warnings[i]++;
                    Assert.Equal(now, enemy.LastWarningTime);
                }

                if (enemy.ShotsFired == 1 && !double.IsNaN(shown[i]))
                {
                    // The frame of the first shot: the warning was up for the whole lead, its last stage too.
                    Assert.False(enemy.IsTelegraphing);
                    Assert.True(enemy.IsFiringBurst);
                    Assert.Equal(now, enemy.LastBurstTime);
                    Assert.True(now - shown[i] >= Enemy.WarningLead - Tolerance, $"shown {now - shown[i]:F3} s before the shot");
                    Assert.True(now - warned[i] >= Enemy.MinWarningLead - Tolerance, $"glinted {now - warned[i]:F3} s before the shot");
                    shown[i] = double.NaN;
                    warned[i] = double.NaN;
                    bursts++;
                }

                if (!enemy.IsTelegraphing && enemy.ShotsFired == 0)
                {
                    Assert.True(double.IsNaN(shown[i]), $"a warning that began at {shown[i]:F3} s ended unfired at {now:F3} s");
                }
            }

            f.Frames(1);
            seconds += f.FrameStep;
        }

        Assert.True(bursts >= 10, $"only {bursts} bursts");
        Assert.Equal(warnings.Sum(), device.Requests.Count(r => r.ClipName == aims.Name));
    }

    [Fact]
    public void Fire_held_for_a_dead_player_ends_the_warning_and_resumes_only_after_a_fresh_one()
    {
        using var f = new EnemyFixture(1, 2);
        f.Frames(1);
        f.UntilAllInCover();
        var enemy = f.Manager.enemies[0];
        f.Until(() => enemy.IsTelegraphing, 30f, "a warning");

        f.Player.Owner.SetActive(false);
        f.Frames(300);
        Assert.False(enemy.IsTelegraphing);
        Assert.Equal(0, enemy.ShotsFired);

        f.Player.Owner.SetActive(true);
        var back = f.Runtime.Time.TimeAsDouble;
        f.Until(() => enemy.IsWarning, 1f, "the warning again");
        Assert.True(f.Runtime.Time.TimeAsDouble - back < 0.5, "the enemy warns again as soon as it may fire");
        var warned = f.Runtime.Time.TimeAsDouble;
        f.Until(() => enemy.ShotsFired == 1, 2f, "the first shot after the revive");
        Assert.True(f.Runtime.Time.TimeAsDouble - warned >= Enemy.WarningLead - Tolerance);

        // Mid-burst too: a burst broken off by the player's death warns before it goes on.
        enemy.shotsPerRound = 1000;
        f.Until(() => enemy.ShotsFired >= 2, 2f, "the burst going on");
        f.Player.Owner.SetActive(false);
        f.Frames(60);
        var fired = enemy.ShotsFired;
        f.Player.Owner.SetActive(true);
        f.Until(() => enemy.IsWarning, 1f, "a warning before the burst goes on");
        warned = f.Runtime.Time.TimeAsDouble;
        f.Until(() => enemy.ShotsFired > fired, 2f, "the burst going on after the revive");
        Assert.True(f.Runtime.Time.TimeAsDouble - warned >= Enemy.WarningLead - Tolerance);
    }

    // A sound manager that knows the warning, so the enemies' own sources can be heard asking for it.
    private static AudioClip AddAimSound(EnemyFixture f)
    {
        var clip = AudioClip.CreateSilent(Enemy.WarningSound, 0.3f);
        var manager = f.Runtime.CreateObject("Sound Manager").AddComponent<SoundManager>();
        manager.characterSoundsList = [new SoundProperties { name = Enemy.WarningSound, sound = clip }];
        return clip;
    }
}
