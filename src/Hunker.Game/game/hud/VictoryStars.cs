using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Flow;

namespace Hunker.Game.Hud;

/// <summary>
/// The stars of the victory panel: one per goal of the level, lit when the win met it, each with its goal under
/// it, bright when met and dimmed when missed. It shows what <see cref="LevelStars"/> scored for the win. It sits on
/// an object that stays active (the panel itself is hidden until the win), so that it hears the win.
/// </summary>
public sealed class VictoryStars : Component
{
    /// <summary>The lit stars, one per goal in the level's order; each is shown only when its goal was met.</summary>
    public SceneObject?[] earnedStars = [];

    /// <summary>The goals' texts, one under each star.</summary>
    public Label?[] goalTexts = [];

    /// <summary>Colour of a met goal's text.</summary>
    public Color metColor = Color.White;

    /// <summary>Colour of a missed goal's text.</summary>
    public Color missedColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>Fills the stars and the goals from the scorer of the live level, as the victory panel opens.</summary>
    public void Show()
    {
        var stars = LevelStars.Instance is { IsAlive: true } live ? live : null;
        stars?.Award();
        for (var i = 0; i < earnedStars.Length; i++)
        {
            earnedStars[i]?.SetActive(stars?.Met(i) ?? false);
        }

        for (var i = 0; i < goalTexts.Length; i++)
        {
            if (goalTexts[i] is not { } label)
            {
                continue;
            }

            label.Text = stars is not null && i < stars.Goals.Count ? stars.Goals[i].Text : string.Empty;
            label.Color = stars?.Met(i) == true ? metColor : missedColor;
        }
    }

    /// <summary>Listens for the win on the live hub.</summary>
    protected override void Start() => EventManager.Instance?.OnMissionComplete.AddListener(this, Show);
}
