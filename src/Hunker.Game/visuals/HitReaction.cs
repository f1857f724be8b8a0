using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Game.Enemies;
using Hunker.Game.Hud;

namespace Hunker.Game.Visuals;

/// <summary>
/// Makes a hit on an enemy felt: the body flinches back and flashes bright for a moment, and the hit feedback
/// shows its marker at the enemy's lock-on ring (a kill's marker, and the kill's coins rising over the enemy, when
/// the hit kills). It watches the enemy's health after everything else has moved in the frame, so it needs nothing
/// from the bullet or the enemy's behaviour, and it tips the body after the rig has posed it.
/// </summary>
/// <remarks>
/// The flinch turns the rig's "Body" part back about its feet and the flash blends every mesh of the body towards
/// <see cref="flashColor"/>; both are undone on their own when the rig stops writing the body (a rig that poses
/// nothing is left as it was). The colours are taken once, when the enemy is made, so nothing is allocated per hit.
/// </remarks>
public sealed class HitReaction : Component
{
    private readonly List<MeshRenderer> _meshes = [];
    private Color[] _colors = [];
    private float _lastHealth = float.NaN;
    private float _since = float.PositiveInfinity;
    private bool _flashing;
    private bool _tipped;
    private Quaternion _baseRotation;
    private Vector3 _basePosition;
    private Quaternion _tippedRotation;
    private Vector3 _tippedPosition;

    /// <summary>The enemy watched; found on the same object when not set.</summary>
    public Enemy? enemy;

    /// <summary>Where the enemy's lock-on ring is: the hit marker shows there.</summary>
    public Transform? ring;

    /// <summary>The part tipped back by the flinch; the rig's "Body" under this object when not set.</summary>
    public Transform? body;

    /// <summary>How far the body tips back at the height of the flinch, in degrees.</summary>
    public float flinchAngle = 11f;

    /// <summary>How far the body is pushed back at the height of the flinch, in world units.</summary>
    public float flinchPush = 0.07f;

    /// <summary>Seconds the flinch lasts.</summary>
    public float flinchSeconds = 0.26f;

    /// <summary>Seconds the flash lasts.</summary>
    public float flashSeconds = 0.13f;

    /// <summary>The colour the body flashes towards.</summary>
    public Color flashColor = new(1f, 0.96f, 0.9f);

    /// <summary>How far above the ring the kill's coins start rising.</summary>
    public float rewardHeight = 1.25f;

    /// <inheritdoc />
    protected override void Awake()
    {
        enemy ??= GetComponent<Enemy>();
        body ??= Transform.FindDeep(CharacterRig.BodyName);
        _meshes.Clear();
        (body?.Owner ?? Owner).GetComponentsInChildren(_meshes, includeInactive: true);
        _colors = new Color[_meshes.Count];
        for (var i = 0; i < _meshes.Count; i++)
        {
            _colors[i] = _meshes[i].Color;
        }
    }

    /// <summary>Every frame, after the rig: notices a hit, then flinches and flashes.</summary>
    protected override void LateUpdate()
    {
        if (enemy is { IsAlive: true } watched)
        {
            var health = watched.CurrentHealth;
            if (health < _lastHealth)
            {
                Hit(watched.IsDead);
            }

            _lastHealth = health;
        }

        _since += Time.DeltaTime;
        Flinch();
        Flash();
    }

    private void Hit(bool kill)
    {
        _since = 0f;
        var at = ring?.Position ?? Transform.Position;
        if (HitFeedback.Instance is { IsAlive: true } feedback)
        {
            feedback.ShowHit(at, kill);
            if (kill)
            {
                feedback.ShowReward(at + new Vector3(0f, rewardHeight, 0f));
            }
        }
    }

    // A quick kick back that eases home.
    private void Flinch()
    {
        if (body is null)
        {
            return;
        }

        // Undo last frame's tip when the rig has not written over it (it writes only what changed).
        if (_tipped && body.LocalRotation == _tippedRotation && body.LocalPosition == _tippedPosition)
        {
            body.LocalRotation = _baseRotation;
            body.LocalPosition = _basePosition;
        }

        _tipped = false;
        if (_since >= flinchSeconds)
        {
            return;
        }

        var k = _since / flinchSeconds;
        var amount = k < 0.2f ? k / 0.2f : (1f - k) * (1f - k) / 0.64f;
        _baseRotation = body.LocalRotation;
        _basePosition = body.LocalPosition;
        _tippedRotation = _baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -flinchAngle * amount * (MathF.PI / 180f));
        _tippedPosition = _basePosition + new Vector3(0f, 0f, -flinchPush * amount);
        body.LocalRotation = _tippedRotation;
        body.LocalPosition = _tippedPosition;
        _tipped = true;
    }

    private void Flash()
    {
        if (_since < flashSeconds)
        {
            var k = 0.8f * (1f - (_since / flashSeconds));
            for (var i = 0; i < _meshes.Count; i++)
            {
                _meshes[i].Color = Color.Lerp(_colors[i], flashColor.WithAlpha(_colors[i].A), k);
            }

            _flashing = true;
        }
        else if (_flashing)
        {
            for (var i = 0; i < _meshes.Count; i++)
            {
                _meshes[i].Color = _colors[i];
            }

            _flashing = false;
        }
    }
}
