using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Enemies;
using Hunker.Game.Visuals;

namespace Hunker.Game.Hud;

/// <summary>
/// One short line on the HUD that says in words what the fight's cues say in sound, for a player who plays
/// without it: an enemy's warning before it fires ("Enemy aiming — left") and its burst ("Incoming fire —
/// left"), with the side of the view it is on; the gun in hand running dry ("Out of ammo", or "Reloading" for
/// the starting gun, which reloads in hand); a kill that leaves one enemy ("Last enemy"). The newest cue shows
/// for <see cref="showTime"/> seconds. It is on unless the stored preference "Captions" is 0; the preference is
/// read every frame, so switching it takes effect at once, and cues that came while it was off are not shown
/// late.
/// </summary>
/// <remarks>
/// It only reads the game's state (the enemies' warning and burst times, the fire control's last dry magazine,
/// the size of the roster), after everything has acted in the frame; every text is made up front.
/// </remarks>
public sealed class CaptionLine : Component
{
    /// <summary>Caption of an enemy's warning on the left.</summary>
    public const string AimingLeft = "Enemy aiming — left";

    /// <summary>Caption of an enemy's warning about straight ahead.</summary>
    public const string AimingAhead = "Enemy aiming — ahead";

    /// <summary>Caption of an enemy's warning on the right.</summary>
    public const string AimingRight = "Enemy aiming — right";

    /// <summary>Caption of a burst from the left.</summary>
    public const string IncomingLeft = "Incoming fire — left";

    /// <summary>Caption of a burst from straight ahead.</summary>
    public const string IncomingAhead = "Incoming fire — ahead";

    /// <summary>Caption of a burst from the right.</summary>
    public const string IncomingRight = "Incoming fire — right";

    /// <summary>Caption of a gun other than the starting one running dry.</summary>
    public const string OutOfAmmo = "Out of ammo";

    /// <summary>Caption of the starting gun running dry and reloading in hand.</summary>
    public const string Reloading = "Reloading";

    /// <summary>Caption of a kill that leaves one enemy.</summary>
    public const string LastEnemy = "Last enemy";

    /// <summary>The label that shows the caption.</summary>
    public Label label = null!;

    /// <summary>The caption's backing panel (the label's parent or the label itself), shown only while there is a caption.</summary>
    public SceneObject panel = null!;

    /// <summary>Seconds a caption stays up.</summary>
    public float showTime = 2.2f;

    /// <summary>The size the panel takes for a caption (its rect is resized to it); null leaves the panel as built.</summary>
    public Func<string, Vector2>? fit;

    private double _checkedTo = double.NegativeInfinity;
    private double _shownAt = double.NaN;
    private int _lastRosterCount = -1;
    private EnemyManager? _lastRoster;

    /// <summary>The caption shown now, or null when the line is empty (or captions are off).</summary>
    public string? CurrentText => panel is not null && panel.ActiveSelf ? label.Text : null;

    /// <summary>Whether captions are on: the preference "Captions" is absent or above 0.</summary>
    public bool CaptionsOn => Runtime.Prefs.GetInt(PrefKeys.Captions, 1) > 0;

    /// <inheritdoc />
    protected override void Awake() => Show(null);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var now = Time.TimeAsDouble;
        var caption = NewCue();
        _checkedTo = now;
        if (!CaptionsOn)
        {
            _shownAt = double.NaN;
            Show(null);
            return;
        }

        if (caption is not null)
        {
            _shownAt = now;
            Show(caption);
        }
        else if (!double.IsNaN(_shownAt) && now - _shownAt >= showTime)
        {
            _shownAt = double.NaN;
            Show(null);
        }
    }

    private static string Aiming(ThreatSide side) => side switch
    {
        ThreatSide.Left => AimingLeft,
        ThreatSide.Right => AimingRight,
        _ => AimingAhead,
    };

    private static string Incoming(ThreatSide side) => side switch
    {
        ThreatSide.Left => IncomingLeft,
        ThreatSide.Right => IncomingRight,
        _ => IncomingAhead,
    };

    // The newest cue since the last frame, or null. When several come in one frame, an enemy's burst or warning
    // wins over a gun run dry, which wins over the last enemy.
    private string? NewCue()
    {
        string? caption = null;
        var view = Runtime.MainCamera?.Transform;
        if (EnemyManager.Instance is { IsAlive: true } roster)
        {
            var enemies = roster.enemies;
            if (!ReferenceEquals(roster, _lastRoster))
            {
                _lastRoster = roster;
                _lastRosterCount = enemies.Count;
            }

            if (_lastRosterCount >= 2 && enemies.Count == 1)
            {
                caption = LastEnemy;
            }

            _lastRosterCount = enemies.Count;
            if (PlayerShoot.Instance is { IsAlive: true } shoot && shoot.LastRanDryTime > _checkedTo)
            {
                caption = shoot.LastRanDryReloadsInHand ? Reloading : OutOfAmmo;
            }

            for (var i = 0; i < enemies.Count; i++)
            {
                var enemy = enemies[i];
                var warned = enemy.LastWarningTime > _checkedTo;
                var fired = enemy.LastBurstTime > _checkedTo;
                if (warned || fired)
                {
                    var side = view is null ? ThreatSide.Ahead : ThreatSides.Of(view, enemy.Transform.Position);
                    caption = fired ? Incoming(side) : Aiming(side);
                }
            }
        }

        return caption;
    }

    private void Show(string? text)
    {
        if (panel is null || label is null)
        {
            return;
        }

        if (text is not null && !ReferenceEquals(text, label.Text))
        {
            label.Text = text;
            if (fit is not null && panel.GetComponent<RectTransform>() is { } rect)
            {
                rect.SizeDelta = fit(text);
            }
        }

        if (panel.ActiveSelf != (text is not null))
        {
            panel.SetActive(text is not null);
        }
    }
}
