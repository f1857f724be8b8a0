using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Combat;
using Hunker.Game.Enemies;

namespace Hunker.Game.Visuals;

/// <summary>
/// Shows the fight's threats on a screen-space canvas under the HUD, every frame after everything has moved.
/// Over each enemy that is about to fire it puts a warning sign, the same size at any distance: a triangle with
/// a "!" whose amber fill rises as the first shot nears, pulsing once the muzzle glints (a star on the gun,
/// shown for the warning's last stage) and flashing while the burst lasts. An enemy out of view that is about
/// to fire, or firing, gets the sign at the edge of the view instead, with an arrow pointing at it. A hit
/// flashes a band at the side of the screen it came from (the top for a shot from ahead), with an arrow.
/// </summary>
/// <remarks>
/// Shape, motion and place carry the meaning, not colour alone: the sign is a triangle where the lock-on marker
/// is a ring and the health bar a bar, and the hit bands show by where they are. The widgets are made up front
/// (<see cref="markers"/>, one per enemy shown at once; a level with more threats than markers shows the first
/// ones in roster order) and nothing is allocated per frame.
/// </remarks>
public sealed class ThreatView : Component
{
    private readonly ThreatSide[] _sides = [ThreatSide.Left, ThreatSide.Ahead, ThreatSide.Right];
    private readonly double[] _flashFrom = [double.NaN, double.NaN, double.NaN];
    private readonly bool[] _shown = new bool[3];
    private Canvas? _canvas;
    private double _lastHit = double.NaN;
    private ThreatSide? _lastFlash;

    /// <summary>The marker widgets, one for each enemy that can be shown at once.</summary>
    public ThreatMarker[] markers = [];

    /// <summary>The bands a hit flashes, for a shot from the left, from ahead and from the right (in that order).</summary>
    public Image[] hitBands = [];

    /// <summary>The arrows inside the bands, in the same order.</summary>
    public Image[] hitArrows = [];

    /// <summary>Height above an enemy's feet, in world units, of the point the sign stands on (above its health bar).</summary>
    public float signHeight = 2.45f;

    /// <summary>The view's inner edge, in canvas units from the left, bottom, right and top, along which pointers run clear of the HUD.</summary>
    public Vector4 pointerInsets = new(60f, 270f, 60f, 190f);

    /// <summary>Canvas units below the screen's top edge that a sign over an enemy's head stays under (the top bar's depth).</summary>
    public float topClearance = 150f;

    /// <summary>How far from the sign's centre the arrow of a pointer sits, in canvas units.</summary>
    public float arrowDistance = 50f;

    /// <summary>Seconds a hit's band takes to fade.</summary>
    public float flashTime = 0.7f;

    /// <summary>The colour of a hit band.</summary>
    public Color hitColor = new(1f, 0.28f, 0.12f);

    /// <summary>The warning's fill colour.</summary>
    public Color threatColor = new(1f, 0.72f, 0.05f);

    /// <summary>The pictures of the pointers' arrow, eight directions clockwise from up.</summary>
    public Sprite[] arrowSprites = [];

    /// <summary>The side of the last hit flashed; null before the first.</summary>
    public ThreatSide? LastFlashSide => _lastFlash;

    /// <summary>How strong the band on <paramref name="side"/> is now, from 0 (not shown) to 1.</summary>
    public float FlashStrength(ThreatSide side)
    {
        var from = _flashFrom[(int)side];
        if (double.IsNaN(from))
        {
            return 0f;
        }

        var t = (float)((Time.TimeAsDouble - from) / flashTime);
        return t >= 1f ? 0f : (1f - t) * (1f - t);
    }

    /// <summary>The marker showing <paramref name="enemy"/> now, or null when it shows no warning.</summary>
    public ThreatMarker? MarkerOf(Enemy enemy)
    {
        foreach (var marker in markers)
        {
            if (ReferenceEquals(marker.enemy, enemy))
            {
                return marker;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>() ?? Owner.GetComponentInParent<Canvas>();
        foreach (var marker in markers)
        {
            Hide(marker);
        }

        for (var i = 0; i < hitBands.Length && i < _shown.Length; i++)
        {
            _shown[i] = true;
            ShowBand(i, 0f);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var camera = Runtime.MainCamera;
        var ui = Runtime.UI;
        var scale = _canvas?.ScaleFactor ?? 1f;
        var size = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / MathF.Max(scale, 1e-4f);
        var used = 0;
        if (camera is not null && EnemyManager.Instance is { IsAlive: true } roster)
        {
            var enemies = roster.enemies;
            for (var i = 0; i < enemies.Count && used < markers.Length; i++)
            {
                var enemy = enemies[i];
                if (enemy.IsAlive && !enemy.IsDead && (enemy.IsTelegraphing || enemy.IsFiringBurst))
                {
                    Show(markers[used++], enemy, camera, size);
                }
            }
        }

        for (var i = used; i < markers.Length; i++)
        {
            Hide(markers[i]);
        }

        UpdateHitFlash(camera);
    }

    // The enemy's sign over its head when that is in view, at the view's edge with an arrow when not.
    private void Show(ThreatMarker marker, Enemy enemy, Camera camera, Vector2 size)
    {
        if (!ReferenceEquals(marker.enemy, enemy))
        {
            marker.enemy = enemy;
            marker.muzzle = FindMuzzle(enemy);
        }

        var now = (float)Time.TimeAsDouble;
        var warning = enemy.IsWarning;
        var firing = !enemy.IsTelegraphing;
        var head = enemy.Transform.Position + new Vector3(0f, signHeight, 0f);
        var inView = Project(camera, head, size, out var point) && point.X >= 0f && point.X <= size.X && point.Y >= 0f && point.Y <= size.Y;

        var pulse = warning ? 1f + (0.18f * MathF.Abs(MathF.Sin(now * MathF.PI * 4f))) : firing ? 1.1f : 1f;
        marker.sign.Scale = new Vector2(pulse);
        marker.signFill.FillAmount = firing ? 1f : enemy.TelegraphProgress;
        var flash = firing && MathF.Sin(now * MathF.PI * 12f) > 0f;
        marker.signFill.Color = flash ? Color.White : threatColor;
        SetActive(marker.sign.Owner, true);

        if (inView)
        {
            // Over the head, kept clear of the screen's sides and of the top bar (which is drawn over it).
            var signSize = marker.sign.SizeDelta;
            var x = Math.Clamp(point.X, signSize.X * 0.5f, MathF.Max(signSize.X * 0.5f, size.X - (signSize.X * 0.5f)));
            var y = MathF.Min(point.Y, size.Y - topClearance - signSize.Y);
            marker.sign.Pivot = new Vector2(0.5f, 0f);
            marker.sign.AnchoredPosition = new Vector2(x, y);
            SetActive(marker.arrow.Owner, false);
        }
        else
        {
            var pointer = EdgePoint(point, size, out var direction);
            marker.sign.Pivot = new Vector2(0.5f);
            marker.sign.AnchoredPosition = pointer;
            marker.arrow.AnchoredPosition = pointer + (direction * arrowDistance);
            if (arrowSprites.Length == 8)
            {
                marker.arrowImage.Sprite = arrowSprites[CompassOf(direction)];
            }

            SetActive(marker.arrow.Owner, true);
        }

        if (warning && inView && marker.muzzle is not null && Project(camera, marker.muzzle.Position, size, out var muzzle))
        {
            marker.glint.AnchoredPosition = muzzle;
            marker.glint.Scale = new Vector2(0.75f + (0.45f * MathF.Abs(MathF.Sin(now * 21f))));
            SetActive(marker.glint.Owner, true);
        }
        else
        {
            SetActive(marker.glint.Owner, false);
        }
    }

    private static void Hide(ThreatMarker marker)
    {
        marker.enemy = null;
        marker.muzzle = null;
        SetActive(marker.sign.Owner, false);
        SetActive(marker.glint.Owner, false);
        SetActive(marker.arrow.Owner, false);
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    // The tip of the enemy's gun in hand as it is posed now; its firing point when the model has no tip.
    private static Transform? FindMuzzle(Enemy enemy)
    {
        var weapon = enemy.weapon;
        if (weapon is null || !weapon.IsAlive)
        {
            return enemy.Transform;
        }

        return weapon.Transform.Find(Weapon.MuzzleTipName) ?? weapon.bulletSpawnPoint ?? weapon.Transform;
    }

    // Canvas units (origin bottom left) of a world point; false when it is at or behind the camera, in which case
    // the point lies far off in the direction it is from the view's middle.
    private static bool Project(Camera camera, Vector3 world, Vector2 size, out Vector2 point)
    {
        var local = camera.Transform.InverseTransformPoint(world);
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var aspect = size.X / MathF.Max(size.Y, 1f);
        var centre = size * 0.5f;
        if (local.Z <= 0.05f)
        {
            var away = new Vector2(local.X, local.Y);
            away = away.LengthSquared() < 1e-8f ? -Vector2.UnitY : Vector2.Normalize(away);
            point = centre + (away * (size.X + size.Y) * 4f);
            return false;
        }

        var ndc = new Vector2(local.X / (local.Z * tanHalf * aspect), local.Y / (local.Z * tanHalf));
        point = centre + (ndc * centre);
        return true;
    }

    // Where the line from the middle of the pointer area to `target` leaves that area, and the line's direction.
    private Vector2 EdgePoint(Vector2 target, Vector2 size, out Vector2 direction)
    {
        var min = new Vector2(pointerInsets.X, pointerInsets.Y);
        var max = new Vector2(MathF.Max(min.X, size.X - pointerInsets.Z), MathF.Max(min.Y, size.Y - pointerInsets.W));
        var centre = (min + max) * 0.5f;
        var to = target - centre;
        if (to.LengthSquared() < 1e-6f)
        {
            to = Vector2.UnitY;
        }

        direction = Vector2.Normalize(to);
        var half = (max - min) * 0.5f;
        var sx = MathF.Abs(to.X) > 1e-6f ? half.X / MathF.Abs(to.X) : float.PositiveInfinity;
        var sy = MathF.Abs(to.Y) > 1e-6f ? half.Y / MathF.Abs(to.Y) : float.PositiveInfinity;
        return centre + (to * MathF.Min(1f, MathF.Min(sx, sy)));
    }

    // 0 up, 1 up-right, … 7 up-left, for a direction in canvas units (y up).
    private static int CompassOf(Vector2 direction)
    {
        var degrees = MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
        return ((int)MathF.Round(degrees / 45f) % 8 + 8) % 8;
    }

    private void UpdateHitFlash(Camera? camera)
    {
        if (Player.Instance is { IsAlive: true } player && camera is not null)
        {
            var hit = player.LastHitTime;
            if (!double.IsNaN(hit) && !(hit <= _lastHit))
            {
                _lastHit = hit;
                var from = player.Transform.Position - (player.LastHitHeading * 20f);
                var side = ThreatSides.Of(camera.Transform, from);
                _flashFrom[(int)side] = Time.TimeAsDouble;
                _lastFlash = side;
            }
        }

        for (var i = 0; i < _sides.Length && i < hitBands.Length; i++)
        {
            ShowBand(i, FlashStrength(_sides[i]));
        }
    }

    private void ShowBand(int index, float strength)
    {
        var shown = strength > 0f;
        if (shown != _shown[index])
        {
            _shown[index] = shown;
            SetActive(hitBands[index].Owner, shown);
        }

        if (shown)
        {
            hitBands[index].Color = hitColor.WithAlpha(0.85f * strength);
            if (index < hitArrows.Length)
            {
                hitArrows[index].Color = Color.White.WithAlpha(strength);
            }
        }
    }
}
