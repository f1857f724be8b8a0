using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// The last kill's flourish, drawn as the victory panel comes in: a golden burst flares where the last enemy fell,
/// a coin flies from there into the panel's coins, the panel itself pops up from smaller to its size and a glow of
/// rays opens behind its top and fades. It only
/// draws over what the HUD shows on the level's completion; the panel, the interstitial request and their order
/// are the HUD's and are left as they are.
/// </summary>
/// <remarks>
/// It runs in game time, so under a full-screen ad shown at the win it waits and plays once the ad has closed,
/// when the player first sees the panel. A next level (or anything that hides the panel) ends it at once with the
/// panel at its own size. Nothing is allocated while it plays.
/// </remarks>
public sealed class VictoryFlourish : Component
{
    private float _since = float.PositiveInfinity;
    private Vector2 _origin;
    private Vector2 _destination;
    private Vector2 _coinsHome;
    private Color _burstColor;
    private Color _coinColor;
    private Color _glowColor;
    private Canvas? _canvas;

    /// <summary>The victory panel.</summary>
    public RectTransform? card;

    /// <summary>The coins group drawn over the panel; it pops with the panel.</summary>
    public RectTransform? coinsGroup;

    /// <summary>The burst of light (its image is tinted and faded).</summary>
    public Image? burst;

    /// <summary>The coin that flies into the panel's coins.</summary>
    public Image? coin;

    /// <summary>The rays behind the panel's top (drawn under the panel), centred where it is placed.</summary>
    public Image? glow;

    /// <summary>Seconds the flourish lasts.</summary>
    public float seconds = 1.1f;

    /// <summary>The panel's size at the start of its pop, against 1.</summary>
    public float startScale = 0.7f;

    /// <summary>True while the flourish plays.</summary>
    public bool Playing => _since < seconds;

    /// <summary>Starts the flourish from the last kill (or the middle of the screen when there was none).</summary>
    public void Play()
    {
        if (card is null)
        {
            return;
        }

        var scale = _canvas is { IsAlive: true } canvas ? canvas.ScaleFactor : 1f;
        var ui = Runtime.UI;
        var middle = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / (2f * scale);
        _origin = middle;
        if (HitFeedback.Instance is { IsAlive: true, HasLastKill: true } feedback && Camera.FindMain(Runtime) is { } view
            && view.WorldToScreen(feedback.LastKill, out var screen))
        {
            _origin = new Vector2(screen.X, ui.ScreenHeight - screen.Y) / scale;
        }

        _coinsHome = coinsGroup?.AnchoredPosition ?? Vector2.Zero;
        var coins = coinsGroup?.CanvasRect ?? card.CanvasRect;

        // The coin lands on the coins group's own coin, at its left end.
        _destination = new Vector2(coins.X + MathF.Min(70f, coins.Width * 0.5f), coins.Y + (coins.Height * 0.5f));
        _since = 0f;
        Show(0f);
    }

    /// <summary>Ends the flourish with the panel at its own size.</summary>
    public void Stop()
    {
        _since = float.PositiveInfinity;
        Show(float.PositiveInfinity);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _burstColor = burst?.Color ?? Color.White;
        _coinColor = coin?.Color ?? Color.White;
        _glowColor = glow?.Color ?? Color.White;
        Show(float.PositiveInfinity);
    }

    /// <summary>Starts on the level's completion and ends on the next level.</summary>
    protected override void Start()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnMissionComplete.AddListener(this, Play);
            hub.OnNextLevel.AddListener(this, Stop);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_since >= seconds)
        {
            return;
        }

        if (card is not { IsAlive: true } || !card.Owner.ActiveInHierarchy)
        {
            Stop();
            return;
        }

        _since += Time.DeltaTime;
        if (_since >= seconds)
        {
            Stop();
            return;
        }

        Show(_since);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // Everything at time t of the flourish; past its end, the panel at its size and the burst and coin hidden.
    private void Show(float t)
    {
        var done = t >= seconds;

        // The panel: up past its size in a quarter of a second, then settling.
        var pop = done ? 1f
            : t < 0.22f ? startScale + ((1.06f - startScale) * Smooth(t / 0.22f))
            : t < 0.34f ? 1.06f - (0.06f * Smooth((t - 0.22f) / 0.12f))
            : 1f;
        if (card is not null)
        {
            card.Scale = new Vector2(pop);
        }

        if (coinsGroup is not null && card is not null)
        {
            // The coins group sits over the panel: it keeps its place on the panel as the panel grows.
            var centre = card.AnchoredPosition;
            coinsGroup.Scale = new Vector2(pop);
            coinsGroup.AnchoredPosition = done ? _coinsHome : centre + ((_coinsHome - centre) * pop);
        }

        if (burst is not null)
        {
            // Quick, so it is gone before the panel has grown over where it flared.
            var k = done ? 1f : Math.Clamp(t / 0.35f, 0f, 1f);
            burst.Rect.AnchoredPosition = _origin;
            burst.Rect.Scale = new Vector2(0.4f + (1.4f * (1f - ((1f - k) * (1f - k)))));
            burst.Color = _burstColor.WithAlpha(done ? 0f : _burstColor.A * (1f - k));
        }

        if (glow is not null)
        {
            // Opens with the panel, holds, and fades over the flourish's second half.
            var k = done ? 1f : t / seconds;
            glow.Rect.Scale = new Vector2(0.5f + (0.5f * Smooth(k / 0.4f)));
            var alpha = done ? 0f : k < 0.5f ? 1f : 1f - ((k - 0.5f) / 0.5f);
            glow.Color = _glowColor.WithAlpha(_glowColor.A * alpha);
        }

        if (coin is not null)
        {
            var k = done ? 1f : Math.Clamp((t - 0.1f) / 0.5f, 0f, 1f);
            var path = Smooth(k);

            // A flight that arcs up on its way.
            var at = Vector2.Lerp(_origin, _destination, path) + new Vector2(0f, 90f * MathF.Sin(path * MathF.PI));
            coin.Rect.AnchoredPosition = at;
            coin.Rect.Scale = new Vector2(1.3f - (0.6f * path));
            coin.Color = _coinColor.WithAlpha(done || k >= 1f ? 0f : _coinColor.A);
        }
    }
}
