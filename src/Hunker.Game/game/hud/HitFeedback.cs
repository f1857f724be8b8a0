using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// What the player sees of his hits, over the 3D scene and under the heads-up display: a hit marker that pops up
/// where the lock-on ring of the enemy hit is and fades, larger and red when the hit kills, and the kill's coins
/// ("+10") rising from over the fallen enemy. The markers and texts are made up front and reused, and each one
/// follows its point in the world as the camera sees it, so nothing is allocated while they show.
/// </summary>
/// <remarks>
/// A hit near a marker still showing (the same enemy, hit again) restarts that marker rather than stacking another
/// on it; with every marker in use the oldest is taken. The feedback runs in game time, so it stands still with
/// the game under the pause panel or a full-screen ad. A new level clears it.
/// </remarks>
public sealed class HitFeedback : Component
{
    /// <summary>The live feedback of the scene.</summary>
    public static HitFeedback? Instance;

    /// <summary>The hit markers, made up front; every image under one is tinted and faded with it.</summary>
    public RectTransform[] markers = [];

    /// <summary>The floating texts of a kill's coins, made up front.</summary>
    public Label[] rewards = [];

    /// <summary>The camera whose picture the feedback is placed on; the main camera when not set.</summary>
    public Camera? view;

    /// <summary>The marker's colour for a hit.</summary>
    public Color hitColor = Color.White;

    /// <summary>The marker's colour for a kill.</summary>
    public Color killColor = new(1f, 0.2f, 0.14f);

    /// <summary>How much larger a kill's marker is than a hit's.</summary>
    public float killScale = 1.3f;

    /// <summary>Seconds a marker shows.</summary>
    public float markerSeconds = 0.42f;

    /// <summary>Seconds a reward text shows.</summary>
    public float rewardSeconds = 1.1f;

    /// <summary>How far a reward text rises while it shows, in the display's units.</summary>
    public float rewardRise = 80f;

    /// <summary>How far from the screen's top edge (display units) a reward text stops rising: below the top bar.</summary>
    public float ceiling;

    /// <summary>A hit within this distance (world units) of a marker still showing restarts that marker.</summary>
    public float sameSpot = 0.8f;

    private const float PopSeconds = 0.09f;

    private Shown[] _markers = [];
    private Shown[] _rewards = [];
    private Image[][] _markerImages = [];
    private float[][] _markerAlphas = [];
    private Color[] _rewardColors = [];
    private Canvas? _canvas;

    /// <summary>Where the last kill of this level was (the enemy's ring), for the victory's flourish.</summary>
    public Vector3 LastKill { get; private set; }

    /// <summary>True once an enemy has been killed in this level.</summary>
    public bool HasLastKill { get; private set; }

    /// <summary>The number of markers showing now.</summary>
    public int MarkersShowing => Count(_markers);

    /// <summary>The number of reward texts showing now.</summary>
    public int RewardsShowing => Count(_rewards);

    /// <summary>Shows a hit marker at <paramref name="ring"/> (the lock-on ring of the enemy hit); red and larger for a kill.</summary>
    public void ShowHit(Vector3 ring, bool kill)
    {
        if (_markers.Length == 0)
        {
            return;
        }

        if (kill)
        {
            LastKill = ring;
            HasLastKill = true;
        }

        var slot = -1;
        for (var i = 0; i < _markers.Length; i++)
        {
            if (_markers[i].Active && Vector3.DistanceSquared(_markers[i].World, ring) < sameSpot * sameSpot)
            {
                slot = i;
                kill |= _markers[i].Kill;
                break;
            }
        }

        if (slot < 0)
        {
            slot = Take(_markers);
        }

        _markers[slot] = new Shown { Active = true, Age = 0f, World = ring, Kill = kill };
        SetShown(markers[slot].Owner, true);
        PlaceMarker(slot);
    }

    /// <summary>Shows the coins of a kill rising from <paramref name="point"/> (over the enemy's head).</summary>
    public void ShowReward(Vector3 point)
    {
        if (_rewards.Length == 0)
        {
            return;
        }

        var slot = Take(_rewards);
        _rewards[slot] = new Shown { Active = true, Age = 0f, World = point };
        SetShown(rewards[slot].Owner, true);
        PlaceReward(slot);
    }

    /// <summary>Hides every marker and text and forgets the last kill.</summary>
    public void Clear()
    {
        for (var i = 0; i < _markers.Length; i++)
        {
            _markers[i].Active = false;
            SetShown(markers[i].Owner, false);
        }

        for (var i = 0; i < _rewards.Length; i++)
        {
            _rewards[i].Active = false;
            SetShown(rewards[i].Owner, false);
        }

        HasLastKill = false;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        _canvas = GetComponent<Canvas>();
        _markers = new Shown[markers.Length];
        _rewards = new Shown[rewards.Length];
        _markerImages = new Image[markers.Length][];
        _markerAlphas = new float[markers.Length][];
        var images = new List<Image>();
        for (var i = 0; i < markers.Length; i++)
        {
            images.Clear();
            markers[i].Owner.GetComponentsInChildren(images, includeInactive: true);
            _markerImages[i] = [.. images];
            _markerAlphas[i] = new float[images.Count];
            for (var k = 0; k < images.Count; k++)
            {
                _markerAlphas[i][k] = images[k].Color.A;
            }
        }

        _rewardColors = new Color[rewards.Length];
        for (var i = 0; i < rewards.Length; i++)
        {
            _rewardColors[i] = rewards[i].Color;
        }

        Clear();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>A new level starts clear.</summary>
    protected override void Start()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnNextLevel.AddListener(this, Clear);
        }
    }

    /// <summary>Every frame, after the camera has moved: ages, places and fades what is showing.</summary>
    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _markers.Length; i++)
        {
            if (!_markers[i].Active)
            {
                continue;
            }

            _markers[i].Age += dt;
            if (_markers[i].Age >= markerSeconds)
            {
                _markers[i].Active = false;
                SetShown(markers[i].Owner, false);
                continue;
            }

            PlaceMarker(i);
        }

        for (var i = 0; i < _rewards.Length; i++)
        {
            if (!_rewards[i].Active)
            {
                continue;
            }

            _rewards[i].Age += dt;
            if (_rewards[i].Age >= rewardSeconds)
            {
                _rewards[i].Active = false;
                SetShown(rewards[i].Owner, false);
                continue;
            }

            PlaceReward(i);
        }
    }

    private static int Count(Shown[] shown)
    {
        var n = 0;
        for (var i = 0; i < shown.Length; i++)
        {
            n += shown[i].Active ? 1 : 0;
        }

        return n;
    }

    // A free slot, or the oldest one showing.
    private static int Take(Shown[] shown)
    {
        var oldest = 0;
        for (var i = 0; i < shown.Length; i++)
        {
            if (!shown[i].Active)
            {
                return i;
            }

            if (shown[i].Age > shown[oldest].Age)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    // Pops up in a blink, holds, then fades over the last 40% of its time.
    private void PlaceMarker(int i)
    {
        var shown = _markers[i];
        var rect = markers[i];
        var visible = ToCanvas(shown.World, out var at);
        rect.AnchoredPosition = at;
        var t = shown.Age;
        var size = shown.Kill ? killScale : 1f;
        var pop = t < PopSeconds ? 1f + (0.7f * (1f - (t / PopSeconds))) : 1f;
        rect.Scale = new Vector2(size * pop);
        var fadeFrom = markerSeconds * 0.6f;
        var alpha = !visible ? 0f : t <= fadeFrom ? 1f : 1f - ((t - fadeFrom) / (markerSeconds - fadeFrom));
        var color = shown.Kill ? killColor : hitColor;
        var images = _markerImages[i];
        for (var k = 0; k < images.Length; k++)
        {
            images[k].Color = color.WithAlpha(_markerAlphas[i][k] * alpha);
        }
    }

    // Rises with an easing-out, pops up at first, fades over the last 35% of its time.
    private void PlaceReward(int i)
    {
        var shown = _rewards[i];
        var label = rewards[i];
        var visible = ToCanvas(shown.World, out var at);
        var k = shown.Age / rewardSeconds;
        var rise = 1f - ((1f - k) * (1f - k));
        var top = (Runtime.UI.ScreenHeight / CanvasScale) - ceiling - (label.Rect.SizeDelta.Y * 0.5f);
        label.Rect.AnchoredPosition = new Vector2(at.X, MathF.Min(at.Y + (rewardRise * rise), MathF.Max(at.Y, top)));
        var pop = shown.Age < PopSeconds * 2f ? 0.5f + (0.5f * EaseOutBack(shown.Age / (PopSeconds * 2f))) : 1f;
        label.Rect.Scale = new Vector2(pop);
        var alpha = !visible ? 0f : k <= 0.65f ? 1f : 1f - ((k - 0.65f) / 0.35f);
        label.Color = _rewardColors[i].WithAlpha(_rewardColors[i].A * alpha);
        if (label.ShadowColor is { } shadow)
        {
            label.ShadowColor = shadow.WithAlpha(0.85f * alpha);
        }
    }

    // From 0 to 1, past 1 by a tenth on the way and back.
    private static float EaseOutBack(float x)
    {
        var u = Math.Clamp(x, 0f, 1f) - 1f;
        return 1f + (2.7f * u * u * u) + (1.7f * u * u);
    }

    // The display's point (units from the canvas's lower-left corner) where the camera shows `world`.
    private bool ToCanvas(Vector3 world, out Vector2 at)
    {
        if (view is not { IsAlive: true })
        {
            view = Camera.FindMain(Runtime);
        }

        var ui = Runtime.UI;
        if (view is null || !view.WorldToScreen(world, out var screen))
        {
            at = new Vector2(-1000f);
            return false;
        }

        at = new Vector2(screen.X, ui.ScreenHeight - screen.Y) / CanvasScale;
        return true;
    }

    private float CanvasScale => _canvas is { IsAlive: true } canvas ? canvas.ScaleFactor : 1f;

    private struct Shown
    {
        public bool Active;
        public float Age;
        public Vector3 World;
        public bool Kill;
    }
}
