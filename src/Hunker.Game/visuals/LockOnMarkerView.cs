using System.Numerics;
using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;

namespace Hunker.Game.Visuals;

/// <summary>
/// Shows the lock-on marker over an enemy from its animation controller: hidden in "Empty" (pose "hidden");
/// in "Lock Target" (pose "lock") the ring closes in from wide and faint to tight and solid over the state's
/// normalised time, turning from <see cref="searchColor"/> to <see cref="lockedColor"/> as the aim completes.
/// It scales its own rect and tints every image under it; nothing is allocated per frame.
/// </summary>
public sealed class LockOnMarkerView : Component
{
    private readonly List<Image> _images = [];
    private float[] _alphas = [];
    private RectTransform? _rect;
    private int _lockState = -1;
    private AnimatorController? _mapped;
    private float _shownVisibility = float.NaN;
    private float _shownProgress = float.NaN;

    /// <summary>The marker's controller; found on the same object when not set.</summary>
    public Animator? animator;

    /// <summary>The ring's colour while the aim is being taken.</summary>
    public Color searchColor = new(1f, 1f, 1f);

    /// <summary>The ring's colour once the aim is complete.</summary>
    public Color lockedColor = new(1f, 0.22f, 0.16f);

    /// <summary>How much wider than its own size the ring starts.</summary>
    public float startScale = 2.4f;

    /// <inheritdoc />
    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
        _images.Clear();
        Owner.GetComponentsInChildren(_images, includeInactive: true);
        _alphas = new float[_images.Count];
        for (var i = 0; i < _images.Count; i++)
        {
            _alphas[i] = Math.Max(_images[i].Color.A, _images[i].OutlineColor?.A ?? 0f);
        }

        Show(0f, 0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var playback = animator?.Playback;
        if (playback is null)
        {
            return;
        }

        if (!ReferenceEquals(playback.Controller, _mapped))
        {
            _mapped = playback.Controller;
            _lockState = _mapped.GetStateIndexByPose("lock");
        }

        if (playback.CurrentStateIndex == _lockState && _lockState >= 0)
        {
            var t = playback.CurrentNormalizedTime;
            Show(Math.Min(1f, 0.25f + (t * 2f)), 1f - ((1f - t) * (1f - t)));
        }
        else
        {
            Show(0f, 0f);
        }
    }

    // visibility from 0 to 1; progress of the lock from 0 (wide, searching) to 1 (tight, locked). The marker is
    // written only when these change: the view alone sets its images' colours and its scale, and the same
    // figures give the same look, so a hidden marker costs nothing frame after frame.
    private void Show(float visibility, float progress)
    {
        if (visibility == _shownVisibility && progress == _shownProgress)
        {
            return;
        }

        _shownVisibility = visibility;
        _shownProgress = progress;
        if (_rect is not null)
        {
            var scale = startScale + ((1f - startScale) * progress);
            _rect.Scale = new Vector2(scale, scale);
        }

        var tint = Color.Lerp(searchColor, lockedColor, progress * progress);
        for (var i = 0; i < _images.Count; i++)
        {
            var image = _images[i];
            var alpha = _alphas[i] * visibility;
            if (image.OutlineColor is not null)
            {
                image.OutlineColor = tint.WithAlpha(alpha);
                image.Color = image.Color.WithAlpha(0f);
            }
            else
            {
                image.Color = tint.WithAlpha(alpha);
            }
        }
    }
}
