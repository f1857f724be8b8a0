using Hunker.Engine.UI;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Pictures that were still being drawn when an image first wanted to show them: once ready, each fades in over
/// <see cref="FadeSeconds"/> instead of popping up a few frames late, so it looks meant. A picture that is ready the
/// first time it is shown is drawn at once, as it always was.
/// </summary>
internal sealed class LatePictures
{
    /// <summary>How long a late picture takes to fade in.</summary>
    public const double FadeSeconds = 0.25;

    private readonly HashSet<Sprite> _missing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, double> _fading = new(ReferenceEqualityComparer.Instance);

    /// <summary>Notes that an image wanted <paramref name="sprite"/> before its pixels were ready.</summary>
    public void Missing(Sprite sprite) => _missing.Add(sprite);

    /// <summary>How much of the ready <paramref name="sprite"/> to show at <paramref name="now"/> seconds: 1, or less while a late one fades in.</summary>
    public float Opacity(Sprite sprite, double now)
    {
        if (_missing.Count == 0 && _fading.Count == 0)
        {
            return 1f;
        }

        if (_missing.Remove(sprite))
        {
            _fading[sprite] = now;
            return 0f;
        }

        if (!_fading.TryGetValue(sprite, out var start))
        {
            return 1f;
        }

        var shown = (now - start) / FadeSeconds;
        if (shown >= 1.0)
        {
            _fading.Remove(sprite);
            return 1f;
        }

        return (float)Math.Max(0.0, shown);
    }
}
