using System.Globalization;
using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Hud;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds what makes the player's hits felt on the display: the hit feedback on a canvas of its own under the
/// heads-up display (the hit markers and the floating kill coins, made up front), the pulse of the enemies-left
/// badge, and the victory flourish on a canvas of its own just above the end panels.
/// </summary>
public static class FeedbackBuilder
{
    /// <summary>Name of the feedback's canvas (it carries the <see cref="HitFeedback"/>).</summary>
    public const string FeedbackCanvasName = "Feedback Canvas";

    /// <summary>Name of the victory flourish's canvas (it carries the <see cref="VictoryFlourish"/>).</summary>
    public const string FlourishCanvasName = "Flourish Canvas";

    /// <summary>Name of the i-th hit marker, counted from 0.</summary>
    public static string MarkerName(int i) => "Hit Marker " + (i + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of the i-th floating reward text, counted from 0.</summary>
    public static string RewardName(int i) => "Kill Reward " + (i + 1).ToString(CultureInfo.InvariantCulture);

    // Enough for a pellet gun hitting three enemies and their kills at once.
    private const int Markers = 6;
    private const int Rewards = 4;

    /// <summary>
    /// Adds the hit feedback's canvas at <paramref name="feedbackOrder"/> (between the world's bars and the HUD),
    /// the pulse on the enemies-left badge of <paramref name="ui"/>, and the flourish's canvas at
    /// <paramref name="flourishOrder"/> over the victory panel and coins group of <paramref name="ui"/>; returns the
    /// hit feedback.
    /// </summary>
    public static HitFeedback Build(GameRuntime runtime, UIManager ui, int feedbackOrder, int flourishOrder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ui);
        var feedback = AddHitFeedback(runtime, feedbackOrder);

        // The coins of a kill rise no higher than the countdown's badge, the lowest of the top bar.
        if (ui.timerText?.Transform.Parent?.Owner.GetComponent<RectTransform>() is { } timer)
        {
            feedback.ceiling = -timer.AnchoredPosition.Y + (timer.SizeDelta.Y * timer.Pivot.Y) + FeedbackLayout.RewardCeilingGap;
        }

        AddCounterPulse(ui);
        AddFlourish(runtime, ui, flourishOrder);
        return feedback;
    }

    private static HitFeedback AddHitFeedback(GameRuntime runtime, int order)
    {
        var canvas = UiKit.Canvas(runtime, FeedbackCanvasName, order);
        var root = canvas.Transform;
        var markers = new RectTransform[Markers];
        for (var i = 0; i < Markers; i++)
        {
            var rect = UiKit.Rect(root, MarkerName(i), Vector2.Zero, Vector2.Zero, new Vector2(FeedbackLayout.MarkerSize));
            rect.Pivot = UiAnchors.Centre;
            var image = UiKit.Panel(rect, Color.White, cornerRadius: 0f, takesPointer: false);
            image.Sprite = FeedbackPictures.HitMarker;
            image.PreserveAspect = true;
            markers[i] = rect;
        }

        var text = "+" + CoinsManager.CoinsPerKill.ToString(CultureInfo.InvariantCulture);
        var rewards = new Label[Rewards];
        for (var i = 0; i < Rewards; i++)
        {
            var rect = UiKit.Rect(root, RewardName(i), Vector2.Zero, Vector2.Zero, FeedbackLayout.RewardSize);
            rect.Pivot = UiAnchors.Centre;
            var label = UiKit.Text(rect, text, FeedbackLayout.RewardFont, UiPalette.Gold, bold: true);
            UiKit.Readable(label);
            rewards[i] = label;
        }

        var feedback = canvas.Owner.AddComponent<HitFeedback>();
        feedback.markers = markers;
        feedback.rewards = rewards;
        return feedback;
    }

    // The enemies-left badge swells about its middle: its pivot moves there, and its place with it, so its
    // rectangle stays where the HUD put it.
    private static void AddCounterPulse(UIManager ui)
    {
        if (ui.enemyCountText?.Transform.Parent?.Owner.GetComponent<RectTransform>() is not { } badge)
        {
            return;
        }

        var middle = UiAnchors.Centre;
        badge.AnchoredPosition += (middle - badge.Pivot) * badge.SizeDelta;
        badge.Pivot = middle;
        var pulse = badge.Owner.AddComponent<CounterPulse>();
        pulse.target = badge;
        pulse.label = ui.enemyCountText;
    }

    private static void AddFlourish(GameRuntime runtime, UIManager ui, int order)
    {
        var canvas = UiKit.Canvas(runtime, FlourishCanvasName, order);
        var root = canvas.Transform;
        var burstRect = UiKit.Rect(root, "Victory Burst", Vector2.Zero, Vector2.Zero, new Vector2(FeedbackLayout.BurstSize));
        burstRect.Pivot = UiAnchors.Centre;
        var burst = UiKit.Panel(burstRect, UiPalette.Gold, cornerRadius: 0f, takesPointer: false);
        burst.Sprite = FeedbackPictures.Burst;
        burst.PreserveAspect = true;

        var coinRect = UiKit.Rect(root, "Victory Coin", Vector2.Zero, Vector2.Zero, new Vector2(FeedbackLayout.CoinSize));
        coinRect.Pivot = UiAnchors.Centre;
        var coin = UiKit.Panel(coinRect, Color.White, cornerRadius: 0f, takesPointer: false);
        coin.Sprite = GameIcons.Coin;
        coin.PreserveAspect = true;

        var flourish = canvas.Owner.AddComponent<VictoryFlourish>();
        var card = ui.endPanelVictory?.GetComponent<RectTransform>();
        flourish.card = card;
        flourish.coinsGroup = ui.CoinsGroup?.GetComponent<RectTransform>();
        flourish.burst = burst;
        flourish.coin = coin;

        // The rays open behind the panel's top: on the end backdrop, so the panel is drawn over them.
        if (ui.endBG is { } backdrop && card is not null)
        {
            var top = card.AnchoredPosition + new Vector2(0f, (card.SizeDelta.Y * 0.5f) - FeedbackLayout.GlowDrop);
            var glow = UiKit.Panel(UiKit.Rect(backdrop.Transform, "Victory Glow", UiAnchors.Centre, top, new Vector2(FeedbackLayout.GlowSize)), UiPalette.Gold.WithAlpha(0.55f), cornerRadius: 0f, takesPointer: false);
            glow.Sprite = FeedbackPictures.Burst;
            glow.PreserveAspect = true;
            flourish.glow = glow;
        }
    }
}
