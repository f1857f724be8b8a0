using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// Pulses a counter of the heads-up display at every kill: the badge swells and settles back while its number
/// flashes and fades back to its own colour, so the enemies left going down is seen without reading it. It runs in
/// game time and allocates nothing.
/// </summary>
public sealed class CounterPulse : Component
{
    private Color _baseColor;
    private float _since = float.PositiveInfinity;

    /// <summary>The widget that swells; the rect on the same object when not set.</summary>
    public RectTransform? target;

    /// <summary>The number that flashes; its colour is taken when the pulse is made.</summary>
    public Label? label;

    /// <summary>The number's colour at the start of a pulse.</summary>
    public Color flashColor = new(1f, 0.84f, 0.3f);

    /// <summary>The size at the height of the pulse, against 1.</summary>
    public float peak = 1.3f;

    /// <summary>Seconds a pulse lasts.</summary>
    public float seconds = 0.45f;

    /// <summary>True while a pulse is running.</summary>
    public bool Pulsing => _since < seconds;

    /// <summary>Starts a pulse (again, when one is running).</summary>
    public void Pulse() => _since = 0f;

    /// <inheritdoc />
    protected override void Awake()
    {
        target ??= GetComponent<RectTransform>();
        _baseColor = label?.Color ?? Color.White;
    }

    /// <summary>Listens for the kills; a new level starts without a pulse.</summary>
    protected override void Start()
    {
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnEnemyDied.AddListener(this, Pulse);
            hub.OnNextLevel.AddListener(this, Settle);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_since >= seconds)
        {
            return;
        }

        _since += Time.DeltaTime;
        var k = Math.Clamp(_since / seconds, 0f, 1f);

        // Up fast, then easing back down.
        var back = (k - 0.25f) / 0.75f;
        var swell = k < 0.25f ? k / 0.25f : (1f - back) * (1f - back);
        if (target is not null)
        {
            target.Scale = new Vector2(1f + ((peak - 1f) * swell));
        }

        if (label is not null)
        {
            label.Color = Color.Lerp(_baseColor, flashColor, 1f - k);
        }

        if (k >= 1f)
        {
            Settle();
        }
    }

    private void Settle()
    {
        _since = float.PositiveInfinity;
        if (target is not null)
        {
            target.Scale = Vector2.One;
        }

        if (label is not null)
        {
            label.Color = _baseColor;
        }
    }
}
