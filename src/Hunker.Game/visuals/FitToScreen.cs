using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;

namespace Hunker.Game.Visuals;

/// <summary>
/// Shrinks a fixed-size window (its rect's scale, never above 1) so that it fits the screen with a margin, whatever
/// the window's size and the player's interface scale: a panel laid out for the reference resolution stays whole at
/// 800×600 with the interface at 150 %.
/// </summary>
public sealed class FitToScreen : Component
{
    /// <summary>The window's size in canvas units, as laid out.</summary>
    public Vector2 size;

    /// <summary>Room kept free around the window, in canvas units.</summary>
    public float margin = 16f;

    /// <summary>Sets the scale before the frame's layout.</summary>
    protected override void LateUpdate()
    {
        if (Owner.GetComponent<RectTransform>() is not { } rect || rect.Canvas?.RootCanvas is not { } canvas || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var factor = canvas.ScaleFactor;
        if (!(factor > 0f) || !float.IsFinite(factor))
        {
            return;
        }

        var width = (Runtime.UI.ScreenWidth / factor) - (2f * margin);
        var height = (Runtime.UI.ScreenHeight / factor) - (2f * margin);
        var fit = MathF.Max(0.1f, MathF.Min(1f, MathF.Min(width / size.X, height / size.Y)));
        rect.Scale = new Vector2(fit);
    }
}
