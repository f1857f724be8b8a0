using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Meta;

namespace Hunker.Game.Hud;

/// <summary>
/// The end of the campaign. The victory panel's next-level control comes here: while there is a next level it is
/// played in place; after the last level has been won it opens the campaign-complete panel in place of the victory
/// panel, with the stars won in all the levels out of all they can give and a way back to the menu.
/// </summary>
public sealed class CampaignComplete : Component
{
    /// <summary>Shown when every star of every level has been won.</summary>
    public const string AllStarsText = "Every star of every level is yours.";

    /// <summary>The campaign-complete panel, hidden until the last level has been won and the player moves on.</summary>
    public SceneObject? panel;

    /// <summary>The stars won out of all, as "won / all".</summary>
    public Label? starsText;

    /// <summary>What is left to win: the stars missed, or that none are.</summary>
    public Label? messageText;

    /// <summary>The line under the stars: how many stars a replay can still win, or that every one is won.</summary>
    public static string MissedText(int won, int all) => won >= all
        ? AllStarsText
        : string.Create(CultureInfo.InvariantCulture, $"Replay levels from the menu to win the {all - won} {(all - won == 1 ? "star" : "stars")} you missed.");

    /// <summary>
    /// The next-level control: plays the click, then the next level in place, or, after the last level, opens the
    /// campaign-complete panel over the victory panel's place.
    /// </summary>
    public void NextLevel()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(UIManager.ClickSound);
        }

        if (LevelsManager.Instance is not { IsAlive: true } levels)
        {
            return;
        }

        var next = Runtime.Prefs.GetInt(PrefKeys.CurrentLevel, 0);
        if (next >= 0 && next < levels.Levels.Count)
        {
            levels.PlayNextLevel();
            return;
        }

        Show(levels.Levels.Count);
    }

    /// <summary>The campaign-complete panel's menu button: back to the main menu, as the victory panel's is.</summary>
    public void BackToMenu()
    {
        if (UIManager.Instance is { IsAlive: true } hud)
        {
            hud.MainMenuWinPanel();
        }
    }

    private void Show(int levelCount)
    {
        var all = levelCount * LevelStars.StarsPerLevel;
        var won = LevelStars.StoredTotal(Runtime.Prefs, levelCount);
        if (starsText is not null)
        {
            starsText.Text = string.Create(CultureInfo.InvariantCulture, $"{won} / {all}");
        }

        if (messageText is not null)
        {
            messageText.Text = MissedText(won, all);
        }

        if (UIManager.Instance is { IsAlive: true } hud)
        {
            hud.endPanelVictory?.SetActive(false);
            hud.CoinsGroup?.SetActive(false);
        }

        panel?.SetActive(true);
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Campaign complete: {won} of {all} stars."));
    }
}
