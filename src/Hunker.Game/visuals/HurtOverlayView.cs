using Hunker.Engine.Animation;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Visuals;

/// <summary>
/// Shows the hurt overlay from its animation controller: invisible in "Empty" (pose "hidden"); in "Fade Out"
/// (pose "flash") it flashes up at once and fades over the state's normalised time. The overlay is a stack of
/// images (a faint wash and frames of growing width round the screen's edge, which together darken towards
/// the edge); each keeps the strength it was built with, scaled by the flash. Nothing is allocated per frame.
/// </summary>
public sealed class HurtOverlayView : Component
{
    private readonly List<Image> _images = [];
    private float[] _fill = [];
    private float[] _edge = [];
    private int _flashState = -1;
    private AnimatorController? _mapped;

    /// <summary>The overlay's controller; found on the same object when not set.</summary>
    public Animator? animator;

    /// <inheritdoc />
    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        _images.Clear();
        Owner.GetComponentsInChildren(_images, includeInactive: true);
        _fill = new float[_images.Count];
        _edge = new float[_images.Count];
        for (var i = 0; i < _images.Count; i++)
        {
            _fill[i] = _images[i].Color.A;
            _edge[i] = _images[i].OutlineColor?.A ?? 0f;
        }

        Show(0f);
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
            _flashState = _mapped.GetStateIndexByPose("flash");
        }

        var strength = 0f;
        if (playback.CurrentStateIndex == _flashState && _flashState >= 0)
        {
            var fade = 1f - playback.CurrentNormalizedTime;
            strength = fade * fade;
        }

        Show(strength);
    }

    private void Show(float strength)
    {
        for (var i = 0; i < _images.Count; i++)
        {
            var image = _images[i];
            image.Color = image.Color.WithAlpha(_fill[i] * strength);
            if (image.OutlineColor is { } edge)
            {
                image.OutlineColor = edge.WithAlpha(_edge[i] * strength);
            }
        }
    }
}
