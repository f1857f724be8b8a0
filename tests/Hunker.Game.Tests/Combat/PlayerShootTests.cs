using System.Globalization;
using System.Numerics;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Tests.Support;

namespace Hunker.Game.Tests.Combat;

public sealed class PlayerShootTests
{
    // Frames of 1/8 s keep every countdown exact, so a countdown that lands on 0 is really 0.
    private const float Step = 0.125f;

    // The fixture's guns fire every 0.25 s: two frames; the first shot comes six frames after the press.
    private const int Period = 2;
    private const int FirstShot = 6;

    private static PlayerFixture InCover(int enemies = 1, (int Weapon, int Magazine)? magazine = null)
    {
        var fx = new PlayerFixture(step: Step);
        if (magazine is { } m)
        {
            fx.Definitions[m.Weapon].maxAmmo = m.Magazine;
        }

        for (var i = 0; i < enemies; i++)
        {
            fx.AddEnemy(new Vector3(2f * i, 0f, 20f), exposed: true);
        }

        fx.UntilInCover();
        fx.Frames(1);
        return fx;
    }

    /// <summary>The loadout card's click: the card becomes the selected one and its weapon goes into the hand.</summary>
    private static void TapCard(PlayerFixture fx, int card, int weapon)
    {
        fx.Loadout.SetSelectionUI(card);
        fx.Shoot.selectedWeaponBtnIndex = card;
        fx.Shoot.SwitchWeapon(weapon);
    }

    private static Button CardButton(PlayerFixture fx, int card) => fx.Loadout.GetButton(card)!;

    [Theory]
    [InlineData(0.5f, 0.25f, 6, 2)] // aiming 4 frames, a countdown at exactly 0 waits one more
    [InlineData(0.25f, 0.5f, 4, 4)]
    [InlineData(0f, 0.125f, 2, 1)]
    public void Holding_fires_first_after_the_aiming_time_and_then_at_the_fire_rate_never_on_a_countdown_of_zero(
        float timeToAim, float fireRate, int firstShotFrame, int period)
    {
        using var fx = InCover();
        fx.Definitions[0].timeToAim = timeToAim;
        fx.Definitions[0].fireRate = fireRate;
        fx.Frames(1); // released: the countdown is held at the aiming time

        fx.Shoot.Shoot(true);
        fx.Frames(firstShotFrame - 1);
        Assert.Equal(0, fx.Shoot.ShotsFired);
        fx.Frames(1);
        Assert.Equal(1, fx.Shoot.ShotsFired);
        fx.Frames(period - 1);
        Assert.Equal(1, fx.Shoot.ShotsFired);
        fx.Frames(1);
        Assert.Equal(2, fx.Shoot.ShotsFired);
        fx.Frames(period);
        Assert.Equal(3, fx.Shoot.ShotsFired);
    }

    // Frame rates from 20 to 240 fps with guns whose fire rate is rarely a whole number of frames: the pistol
    // (0.4 s), the SMG (0.1 s) and slower and faster ones.
    [Theory]
    [InlineData(20, 0.4f, 0.4f)]
    [InlineData(30, 0.4f, 0.4f)]
    [InlineData(45, 0.15f, 0.45f)]
    [InlineData(60, 0.4f, 0.4f)]
    [InlineData(60, 0.1f, 0.3f)]
    [InlineData(75, 0.15f, 0.45f)]
    [InlineData(144, 0.1f, 0.3f)]
    [InlineData(240, 0.9f, 0.5f)]
    public void A_held_control_fires_after_the_aiming_time_and_then_at_the_fire_rate_at_any_frame_rate(int fps, float fireRate, float timeToAim)
    {
        var frame = 1f / fps;
        using var fx = new PlayerFixture(step: frame);
        fx.Definitions[0].fireRate = fireRate;
        fx.Definitions[0].timeToAim = timeToAim;
        fx.Definitions[0].maxAmmo = 1000;
        fx.AddEnemy(new Vector3(0f, 0f, 20f), exposed: true);
        fx.UntilInCover();
        fx.Frames(1);

        // The next frame is the first to see the press.
        var pressed = fx.Runtime.Time.TimeAsDouble + frame;
        fx.Shoot.Shoot(true);
        var shots = new List<double>();
        for (var i = 0; i < 60 * fps && shots.Count < 25; i++)
        {
            var before = fx.Shoot.ShotsFired;
            fx.Frames(1);
            if (fx.Shoot.ShotsFired != before)
            {
                Assert.Equal(before + 1, fx.Shoot.ShotsFired);
                shots.Add(fx.Runtime.Time.TimeAsDouble);
            }
        }

        Assert.InRange(shots[0] - pressed, timeToAim - 1e-4, timeToAim + frame + 1e-4);
        Cadence.AssertKeeps(shots, fireRate, frame);
    }

    [Fact]
    public void A_tap_shorter_than_the_aiming_time_stands_and_crouches_without_firing()
    {
        using var fx = InCover();

        for (var tap = 0; tap < 3; tap++)
        {
            fx.Shoot.Shoot(true);
            fx.Frames(4); // 0.5 s of aiming brings the countdown to 0, not below
            Assert.True(fx.Anim.GetBool("Shoot"));
            fx.Shoot.Shoot(false);
            fx.Frames(1);
            Assert.True(fx.Anim.GetBool("Crouch"));
        }

        Assert.Equal(0, fx.Shoot.ShotsFired);
    }

    [Fact]
    public void Fire_held_before_cover_is_reached_does_nothing_then_the_first_shot_comes_at_once()
    {
        using var fx = new PlayerFixture(step: Step);
        fx.AddEnemy(new Vector3(0f, 0f, 20f), exposed: true);
        fx.Shoot.Shoot(true);

        for (var frame = 0; frame < 100; frame++)
        {
            fx.Frames(1);
            if (fx.Shoot.acceptInput)
            {
                break;
            }

            Assert.Equal(0, fx.Shoot.ShotsFired);
            Assert.False(fx.Anim.GetBool("Shoot"));
        }

        // The countdown is still -1 from the level start: the frame that accepts input fires.
        Assert.True(fx.Shoot.acceptInput);
        Assert.Equal(1, fx.Shoot.ShotsFired);
    }

    [Fact]
    public void With_an_empty_roster_holding_fire_leaves_him_crouched()
    {
        using var fx = InCover(enemies: 0);

        fx.Shoot.Shoot(true);
        fx.Frames(20);

        Assert.Equal(0, fx.Shoot.ShotsFired);
        Assert.True(fx.Anim.GetBool("Crouch"));
        Assert.False(fx.ColliderOn);
    }

    [Fact]
    public void The_target_marker_locks_on_at_the_aiming_pace_moves_with_the_aim_and_every_marker_clears_on_release()
    {
        using var fx = InCover(enemies: 3);
        var markers = fx.Roster.enemies.Select(e => e.currentTargetUIAnim).ToList();

        fx.Shoot.Shoot(true);
        fx.Frames(2);

        // The last exposed enemy is aimed at; its marker runs on, not restarted every frame.
        Assert.Same(fx.Roster.enemies[2], fx.Shoot.currentTarget);
        Assert.Equal(PlayerShoot.LockTargetState, markers[2].CurrentStateName);
        Assert.Equal(2f, markers[2].GetFloat("Speed"));
        Assert.True(markers[2].Playback!.CurrentNormalizedTime > 0.4f);
        Assert.Equal(PlayerShoot.EmptyState, markers[0].CurrentStateName);

        // He turned to it.
        var facing = fx.Player.Transform.Forward;
        var toTarget = Vector3.Normalize(fx.Roster.enemies[2].Transform.Position - fx.Player.Transform.Position);
        Assert.True(Vector3.Dot(facing, toTarget with { Y = 0f }) > 0.999f);

        // The aim moves on to the next exposed enemy; the one given up drops its ring, so only one shows.
        fx.Roster.enemies[2].col.Enabled = false;
        fx.Frames(1);
        Assert.Equal(PlayerShoot.LockTargetState, markers[1].CurrentStateName);
        Assert.Equal(PlayerShoot.EmptyState, markers[2].CurrentStateName);

        fx.Shoot.Shoot(false);
        fx.Frames(1);
        Assert.All(markers, m => Assert.Equal(PlayerShoot.EmptyState, m.CurrentStateName));
    }

    [Fact]
    public void Switching_weapons_keeps_each_magazine_firing_three_of_ten_and_coming_back_leaves_seven()
    {
        using var fx = InCover();
        TapCard(fx, card: 1, weapon: 1);
        Assert.Equal("10", fx.AmmoLabel(1).Text);

        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot + Period + Period); // three shots
        fx.Shoot.Shoot(false);
        fx.Frames(1);
        Assert.Equal(3, fx.Shoot.ShotsFired);
        Assert.Equal("7", fx.AmmoLabel(1).Text);

        TapCard(fx, card: 0, weapon: 0);
        Assert.Equal(0, fx.Shoot.selectedWeapon);
        Assert.True(fx.Weapon(0).Owner.ActiveSelf);
        Assert.False(fx.Weapon(1).Owner.ActiveSelf);
        Assert.Equal(7, fx.Definitions[1].currentAmmo);
        Assert.Equal("10", fx.AmmoLabel(0).Text);

        TapCard(fx, card: 1, weapon: 1);
        Assert.Equal(7, fx.Shoot.CurrentWeaponAmmo);
        Assert.Equal("7", fx.AmmoLabel(1).Text);
        Assert.Same(fx.AmmoLabel(1), fx.Loadout.ammoCountText);
    }

    [Theory]
    [InlineData(1, 2, 2)] // the shotgun on card 1 runs dry
    [InlineData(0, 0, 1)] // weapon 0 itself, with a magazine of 1
    public void An_empty_magazine_reloads_its_card_refills_the_weapon_and_puts_weapon_zero_in_hand(int card, int weapon, int magazine)
    {
        using var fx = InCover(magazine: (weapon, magazine));
        TapCard(fx, card, weapon);

        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot + (Period * (magazine - 1)));
        fx.Shoot.Shoot(false);
        Assert.Equal(magazine, fx.Shoot.ShotsFired);

        Assert.False(CardButton(fx, card).Enabled);
        Assert.True(fx.Loadout.GetProgressBar(card)!.ActiveSelf);
        Assert.Equal(0, fx.Shoot.selectedWeapon);
        Assert.Equal(0, fx.Shoot.selectedWeaponBtnIndex);
        Assert.True(fx.Weapon(0).Owner.ActiveSelf);
        Assert.Single(fx.Shoot.weapons, w => w.Owner.ActiveSelf);
        Assert.Equal(magazine, fx.Definitions[weapon].currentAmmo); // full again in the data at once
        Assert.Equal(fx.Definitions[0].maxAmmo, fx.Shoot.CurrentWeaponAmmo);
        Assert.Same(fx.AmmoLabel(0), fx.Loadout.ammoCountText);

        // The card stays locked for the weapon's reload time, then is ready.
        fx.Frames((int)(fx.Definitions[weapon].reloadTime / Step) + 2);
        Assert.True(CardButton(fx, card).Enabled);
        Assert.False(fx.Loadout.GetProgressBar(card)!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)] // weapon 0 runs dry in hand and stays there
    [InlineData(1, 1)] // another gun runs dry and weapon 0 takes over
    public void A_reloading_card_shows_its_progress_and_no_count_and_its_gun_fires_only_once_the_card_is_ready(int card, int weapon)
    {
        using var fx = InCover(magazine: (weapon, 2));
        if (card != 0)
        {
            // The gun goes onto its card as a pick from the choice panel puts it there.
            CardButton(fx, card).Interactable = false;
            fx.Loadout.SelectWeapon(weapon, false);
        }

        TapCard(fx, card, weapon);
        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot + Period);
        Assert.Equal(2, fx.Shoot.ShotsFired);
        Assert.True(fx.Loadout.IsReloading(card));

        // Held on through the reload: the reloading card shows its progress and no count; the pistol in hand fires
        // on only when its card is not the one reloading, and its card then counts each shot.
        var frames = 0;
        while (fx.Loadout.IsReloading(card) && frames++ < 40)
        {
            Assert.False(fx.AmmoLabel(card).Owner.ActiveSelf);
            Assert.True(fx.Loadout.GetProgressBar(card)!.ActiveSelf);
            if (card == 0)
            {
                Assert.Equal(2, fx.Shoot.ShotsFired);
            }
            else
            {
                Assert.True(fx.AmmoLabel(0).Owner.ActiveSelf);
                Assert.Equal((10 - (fx.Shoot.ShotsFired - 2)).ToString(CultureInfo.InvariantCulture), fx.AmmoLabel(0).Text);
            }

            fx.Frames(1);
        }

        Assert.False(fx.Loadout.IsReloading(card));
        Assert.True(card == 0 || fx.Shoot.ShotsFired > 3, $"{fx.Shoot.ShotsFired} shots");

        // Ready again: the card shows the magazine its gun really has, and the pistol fires again.
        Assert.True(fx.AmmoLabel(card).Owner.ActiveSelf);
        var expected = card == 0 ? fx.Shoot.CurrentWeaponAmmo : fx.Definitions[weapon].currentAmmo;
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), fx.AmmoLabel(card).Text);
        var shots = fx.Shoot.ShotsFired;
        fx.Frames(4);
        Assert.True(fx.Shoot.ShotsFired > shots);
        Assert.Equal(fx.Shoot.CurrentWeaponAmmo.ToString(CultureInfo.InvariantCulture), fx.AmmoLabel(0).Text);
    }

    [Fact]
    public void A_fresh_level_counts_weapon_zeros_full_magazine_so_its_first_shot_does_not_reload()
    {
        using var fx = InCover();
        Assert.Equal(10, fx.Shoot.CurrentWeaponAmmo);

        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot);

        Assert.Equal(1, fx.Shoot.ShotsFired);
        Assert.Equal(9, fx.Shoot.CurrentWeaponAmmo);
        Assert.Equal("9", fx.AmmoLabel(0).Text);
        Assert.True(CardButton(fx, 0).Enabled);
        Assert.False(fx.Loadout.GetProgressBar(0)!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_refills_every_magazine_the_one_in_hand_included_and_blocks_input_until_cover()
    {
        using var fx = InCover();
        TapCard(fx, card: 1, weapon: 1);
        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot + Period);
        fx.Shoot.Shoot(false);
        TapCard(fx, card: 0, weapon: 0);
        TapCard(fx, card: 1, weapon: 1);
        Assert.Equal(8, fx.Shoot.CurrentWeaponAmmo);

        fx.Hub.OnNextLevel.Invoke();

        Assert.False(fx.Shoot.acceptInput);
        Assert.Equal(0, fx.Shoot.selectedWeapon);
        Assert.Equal(0, fx.Shoot.selectedWeaponBtnIndex);
        Assert.Equal(10, fx.Shoot.CurrentWeaponAmmo);
        Assert.All(fx.Definitions, d => Assert.Equal(d.maxAmmo, d.currentAmmo));
        Assert.Same(fx.AmmoLabel(0), fx.Loadout.ammoCountText);
        Assert.Equal("10", fx.AmmoLabel(0).Text);

        fx.Shoot.Shoot(true);
        fx.UntilInCover();
        fx.Frames(1);
        Assert.Equal(3, fx.Shoot.ShotsFired); // the first shot of the new level comes at once
        Assert.Equal(9, fx.Shoot.CurrentWeaponAmmo);
    }

    [Fact]
    public void Death_stops_the_fire_control_and_the_reload_routine_with_the_player_object()
    {
        using var fx = InCover(magazine: (0, 1));
        fx.Shoot.Shoot(true);
        fx.Frames(FirstShot);
        Assert.False(CardButton(fx, 0).Enabled);

        fx.Player.TakeDamage(1000f);
        fx.Frames(40);

        Assert.Equal(1, fx.Shoot.ShotsFired);
        Assert.False(CardButton(fx, 0).Enabled); // the revive or the next level unlocks it
    }
}
