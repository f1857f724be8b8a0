using System.Numerics;
using Hunker.Engine.Maths;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Flow;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Frames the live level for the window it is shown in: the camera sits behind and above the player's cover
/// point, over the soldier's shoulder, and is turned and zoomed so that a soldier standing at any enemy cover
/// point, or at the enemies' spawn, fills as much as it can of the part of the screen the heads-up display leaves
/// free, while the player's own soldier stays in sight below that field, in the gap between the controls at the
/// bottom when there is one.
/// </summary>
/// <remarks>
/// The framing follows the window: it is worked out when the camera is created, at every <c>OnNextLevel</c> (each
/// level puts its "Player Cover Pos" and its cover points where it likes) and whenever the screen's size changes,
/// so a 4:3 or a portrait window gets a wider view than a 16:9 one and the enemies keep their size where the width
/// allows. The field of view never narrows below <see cref="minFieldOfView"/>, so a small field is not blown up
/// into a telescope's view, nor widens past <see cref="maxFieldOfView"/>. Nothing is allocated when it re-frames.
/// </remarks>
public sealed class LevelCamera : Component
{
    /// <summary>Name of the level root's child the camera is placed from.</summary>
    public const string CoverPointName = "Player Cover Pos";

    /// <summary>Name of the level root's child whose children are the enemies' cover points.</summary>
    public const string CoverPositionsName = "Cover Positions";

    /// <summary>Half the width, in world units, of the room a soldier standing at a point takes in the picture.</summary>
    public const float SoldierHalfWidth = 0.45f;

    /// <summary>Height of the top of an enemy's health bar above its feet: the top of what must be seen of it.</summary>
    public const float EnemyTop = 2.45f;

    /// <summary>Height of the top of the player's head when he crouches in cover.</summary>
    public const float CrouchedHeadTop = 0.95f;

    /// <summary>Height of the top of the player's head when he stands to fire.</summary>
    public const float StandingHeadTop = 1.85f;

    // The share of the screen's height kept under the soldier's crouched head for his body.
    private const float SoldierRoom = 0.2f;

    // Rounds of turning and zooming towards the fit; each brings it several times closer.
    private const int FitRounds = 8;

    // The camera is moved sideways (and the field lowered) this many times to bring the soldier to his place.
    private const int ShoulderRounds = 6;

    private const int MaxPoints = 64;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private int _pointCount;
    private int _framedWidth;
    private int _framedHeight;

    /// <summary>Where the camera sits, relative to the cover point: beside, above and behind it (x is found afresh at each framing).</summary>
    public Vector3 offset = new(-0.8f, 3.4f, -10f);

    /// <summary>Narrowest vertical field of view, in degrees.</summary>
    public float minFieldOfView = 24f;

    /// <summary>Widest vertical field of view, in degrees.</summary>
    public float maxFieldOfView = 62f;

    /// <summary>Room kept between the enemy field and the screen's edges or the display's widgets, in the display's units.</summary>
    public float margin = 14f;

    /// <summary>
    /// The widgets of the heads-up display the picture must keep clear: those in the upper half of the screen
    /// (the top bar) bound the enemy field from above, those in the lower half (the loadout bar, the fire control)
    /// from below, and the widest gap between the lower ones is where the player's soldier is shown. They count
    /// whether shown or not (the pause and end panels hide some for a while), so the framing does not depend on
    /// which panel was open when the window changed.
    /// </summary>
    public RectTransform[] hudAreas = [];

    /// <summary>The display's canvas: its scale turns <see cref="margin"/> into pixels (1 when not set).</summary>
    public Canvas? hud;

    /// <summary>The camera framed; found on the same object when not set.</summary>
    public Camera? view;

    /// <summary>The enemy field's rectangle on the screen at the last framing (window pixels).</summary>
    public ScreenRect FieldArea { get; private set; }

    /// <summary>
    /// Frames the live level for the present screen size; a level without a player cover point leaves the camera
    /// where it is.
    /// </summary>
    public void Place()
    {
        var level = LevelsManager.Instance is { IsAlive: true } levels ? levels.currentLevel : null;
        if (level?.FindChild(CoverPointName)?.Transform is not { } cover)
        {
            return;
        }

        view ??= GetComponent<Camera>();
        var ui = Runtime.UI;
        _framedWidth = ui.ScreenWidth;
        _framedHeight = ui.ScreenHeight;
        CollectField(level);
        Frame(cover.Position, _framedWidth, _framedHeight);
    }

    /// <inheritdoc />
    protected override void Awake() => Place();

    /// <summary>Listens for the next level, after the roster has rebuilt it.</summary>
    protected override void Start() => EventManager.Instance?.OnNextLevel.AddListener(this, Place);

    /// <summary>Frames again when the window has changed its size, before the frame is drawn.</summary>
    protected override void LateUpdate()
    {
        var ui = Runtime.UI;
        if (ui.ScreenWidth != _framedWidth || ui.ScreenHeight != _framedHeight)
        {
            Place();
        }
    }

    // The corners of a soldier standing at every enemy cover point and at the spawn.
    private void CollectField(SceneObject level)
    {
        _pointCount = 0;
        if (level.FindChild(CoverPositionsName) is { } points)
        {
            for (var i = 0; i < points.Transform.ChildCount; i++)
            {
                AddSoldier(points.Transform.GetChild(i).Position);
            }
        }

        AddSoldier(LevelLayout.EnemySpawn);
    }

    private void AddSoldier(Vector3 feet)
    {
        if (_pointCount + 4 > MaxPoints)
        {
            return;
        }

        _points[_pointCount++] = feet + new Vector3(-SoldierHalfWidth, 0f, 0f);
        _points[_pointCount++] = feet + new Vector3(SoldierHalfWidth, 0f, 0f);
        _points[_pointCount++] = feet + new Vector3(-SoldierHalfWidth, EnemyTop, 0f);
        _points[_pointCount++] = feet + new Vector3(SoldierHalfWidth, EnemyTop, 0f);
    }

    private void Frame(Vector3 cover, int width, int height)
    {
        var scale = hud is { IsAlive: true } canvas ? canvas.ScaleFactor : 1f;
        var free = FreeArea(width, height, scale * margin, out var slotX, out var floorY);
        var aspect = (float)width / height;

        // Normalised device coordinates of the free area (x right, y up, -1 to 1).
        var nx0 = (free.X / width * 2f) - 1f;
        var nx1 = (free.Right / width * 2f) - 1f;
        var ny0 = 1f - (free.Bottom / height * 2f);
        var ny1 = 1f - (free.Y / height * 2f);
        var soldierNdc = (slotX / width * 2f) - 1f;

        // The lowest the soldier's crouched head may come: the screen's bottom edge in the gap between the lower
        // widgets, the top of the lower widgets where there is no gap.
        var soldierFloor = 1f - (floorY / height * 2f);

        var position = cover + offset;
        var yaw = 0f;
        var pitch = 0.1f;
        var tan = MathF.Tan(maxFieldOfView * (MathF.PI / 360f));
        var drop = 0f;
        for (var round = 0; round < ShoulderRounds; round++)
        {
            Fit(position, aspect, nx0, nx1, ny0, ny1 - drop, ref yaw, ref pitch, ref tan);

            // Move the camera sideways until the soldier's head is where his place on the screen is.
            var rotation = Rotation(yaw, pitch);
            var head = Local(rotation, position, cover + new Vector3(0f, CrouchedHeadTop, 0f));
            if (head.Z <= 0.1f)
            {
                break;
            }

            var wanted = soldierNdc * tan * aspect;
            position.X += ((head.X / head.Z) - wanted) * head.Z;

            // The field hangs from the top of the free area; when the soldier below it leaves room above his
            // place's lower edge, half of that room goes above the field, so the picture is balanced.
            var headY = head.Y / (head.Z * tan);
            var lowest = soldierFloor + (SoldierRoom * 2f); // device units span the height twice
            var field = Project(Rotation(yaw, pitch), position, tan, aspect, width, height);
            var fieldBottom = 1f - (field.Bottom / height * 2f);
            var room = MathF.Min((headY - lowest) * 0.5f, fieldBottom - ny0);
            drop = Math.Clamp(drop + room, 0f, ny1 - ny0);
        }

        Transform.Position = position;
        Transform.Rotation = Rotation(yaw, pitch);
        if (view is { IsAlive: true } camera)
        {
            camera.FieldOfView = 2f * MathF.Atan(tan) * (180f / MathF.PI);
        }

        FieldArea = Project(Transform.Rotation, position, tan, aspect, width, height);
    }

    // Turns (yaw, pitch) and sets the zoom (the tangent of half the vertical field of view) so that the field's
    // points fill the free area as far as the zoom's limits allow, centred in it.
    private void Fit(Vector3 position, float aspect, float nx0, float nx1, float ny0, float ny1, ref float yaw, ref float pitch, ref float tan)
    {
        var tanMin = MathF.Tan(minFieldOfView * (MathF.PI / 360f));
        var tanMax = MathF.Tan(maxFieldOfView * (MathF.PI / 360f));
        for (var round = 0; round < FitRounds; round++)
        {
            var rotation = Rotation(yaw, pitch);
            if (!Bounds(rotation, position, out var u0, out var u1, out var v0, out var v1))
            {
                // Part of the field is behind the camera: look straight down the level and try again.
                yaw = 0f;
                pitch = 0.1f;
                continue;
            }

            var needed = MathF.Max((u1 - u0) / ((nx1 - nx0) * aspect), (v1 - v0) / (ny1 - ny0));
            tan = Math.Clamp(needed, tanMin, tanMax);
            // Across, the field is centred; upright, it hangs from the top of the free area, so what the zoom's
            // limit leaves over goes below it, to the soldier.
            var wantedU = (nx0 + nx1) * 0.5f * tan * aspect;
            var wantedTop = ny1 * tan;
            yaw += MathF.Atan((u0 + u1) * 0.5f) - MathF.Atan(wantedU);
            pitch -= MathF.Atan(v1) - MathF.Atan(wantedTop);
        }
    }

    // The field's extent seen from the camera, as tangents (x and y over depth); false when a point is behind it.
    private bool Bounds(Quaternion rotation, Vector3 position, out float u0, out float u1, out float v0, out float v1)
    {
        u0 = v0 = float.MaxValue;
        u1 = v1 = float.MinValue;
        for (var i = 0; i < _pointCount; i++)
        {
            var local = Local(rotation, position, _points[i]);
            if (local.Z <= 0.1f)
            {
                return false;
            }

            var u = local.X / local.Z;
            var v = local.Y / local.Z;
            u0 = MathF.Min(u0, u);
            u1 = MathF.Max(u1, u);
            v0 = MathF.Min(v0, v);
            v1 = MathF.Max(v1, v);
        }

        return _pointCount > 0;
    }

    private ScreenRect Project(Quaternion rotation, Vector3 position, float tan, float aspect, int width, int height)
    {
        if (!Bounds(rotation, position, out var u0, out var u1, out var v0, out var v1))
        {
            return default;
        }

        var x0 = (u0 / (tan * aspect) + 1f) * 0.5f * width;
        var x1 = (u1 / (tan * aspect) + 1f) * 0.5f * width;
        var y0 = (1f - (v1 / tan)) * 0.5f * height;
        var y1 = (1f - (v0 / tan)) * 0.5f * height;
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    // The screen less the display's widgets and a margin: below the lowest widget of the upper half, above the
    // highest of the lower half. The x of the middle of the widest gap between the lower widgets comes back too;
    // where they leave none a soldier can stand in, it is the middle of the screen.
    private ScreenRect FreeArea(int width, int height, float pad, out float slotX, out float floorY)
    {
        var top = 0f;
        var bottom = (float)height;
        for (var i = 0; i < hudAreas.Length; i++)
        {
            if (hudAreas[i] is not { IsAlive: true } area)
            {
                continue;
            }

            var r = area.ScreenRect;
            if (r.Center.Y < height * 0.5f)
            {
                top = MathF.Max(top, r.Bottom);
            }
            else
            {
                bottom = MathF.Min(bottom, r.Y);
            }
        }

        slotX = WidestGap(width, height, out var gap);
        floorY = height;
        if (gap < width * 0.15f)
        {
            slotX = width * 0.5f;
            floorY = bottom - pad;
        }

        top += pad;
        bottom -= pad;
        if (bottom - top < height * 0.25f)
        {
            // The widgets leave almost nothing: frame in the middle of the screen and let them cover a little.
            top = height * 0.3f;
            bottom = height * 0.7f;
        }

        return new ScreenRect(pad, top, width - (2f * pad), bottom - top);
    }

    // The widest stretch of the screen's width no lower widget covers, found by sweeping from the left.
    private float WidestGap(int width, int height, out float widest)
    {
        widest = 0f;
        var best = width * 0.5f;
        var from = 0f;
        while (from < width)
        {
            // The nearest lower widget that starts at or after `from`, and how far the ones over `from` reach.
            var next = (float)width;
            var reach = from;
            for (var i = 0; i < hudAreas.Length; i++)
            {
                if (hudAreas[i] is not { IsAlive: true } area)
                {
                    continue;
                }

                var r = area.ScreenRect;
                if (r.Center.Y < height * 0.5f)
                {
                    continue;
                }

                if (r.X <= from && r.Right > reach)
                {
                    reach = r.Right;
                }
                else if (r.X > from)
                {
                    next = MathF.Min(next, r.X);
                }
            }

            if (reach > from)
            {
                from = reach;
                continue;
            }

            if (next - from > widest)
            {
                widest = next - from;
                best = (from + next) * 0.5f;
            }

            from = next;
        }

        return best;
    }

    private static Quaternion Rotation(float yaw, float pitch)
    {
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        return VectorMath.LookRotation(forward, Vector3.UnitY);
    }

    private static Vector3 Local(Quaternion rotation, Vector3 position, Vector3 world) =>
        Vector3.Transform(world - position, Quaternion.Conjugate(rotation));
}
