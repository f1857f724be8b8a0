using System.Globalization;
using Hunker.Engine.Objects;
using Hunker.Engine.Preferences;
using Hunker.Game.Combat;
using Hunker.Game.Core;
using Hunker.Game.Hud;

namespace Hunker.Game.Flow;

/// <summary>
/// Scores a won level against its three star goals (<see cref="Level.starGoals"/>): a star for each goal met at
/// the moment of the win, judged on the player's health and the countdown as they stand then. It keeps the most
/// stars each level has earned in the preference store (<see cref="PrefKeys.LevelStars"/>). Stars are a score
/// only: no level waits for them, and a replay that earns fewer leaves the best alone.
/// </summary>
/// <remarks>
/// It listens for the win from its creation, so its listener runs before the HUD's (added on the HUD's first
/// frame), which refills the countdown for the victory panel. Whatever else wants the stars of a win (the victory
/// panel, the run report) asks <see cref="Award"/>, which scores the win once, the first time it is asked.
/// </remarks>
public sealed class LevelStars : Component
{
    /// <summary>Stars a level can give.</summary>
    public const int StarsPerLevel = 3;

    /// <summary>The live scorer of the gameplay scene.</summary>
    public static LevelStars? Instance;

    private readonly bool[] _met = new bool[StarsPerLevel];
    private StarGoal[] _goals = StarGoal.Defaults;
    private bool _scored;
    private int _earned;

    /// <summary>The goals of the level scored last (the live level's before its win).</summary>
    public IReadOnlyList<StarGoal> Goals => _goals;

    /// <summary>Stars earned by the last win of the live level; 0 before it is won.</summary>
    public int Earned => _earned;

    /// <summary>The most stars stored for the level with 0-based index <paramref name="levelIndex"/>, 0 to 3.</summary>
    public static int StoredBest(PreferenceStore prefs, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(PrefKeys.LevelStars(levelIndex), 0), 0, StarsPerLevel);
    }

    /// <summary>The stars stored for the first <paramref name="levels"/> levels, added up.</summary>
    public static int StoredTotal(PreferenceStore prefs, int levels)
    {
        var total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += StoredBest(prefs, i);
        }

        return total;
    }

    /// <summary>Whether goal <paramref name="goal"/> (0 to 2) was met by the last win.</summary>
    public bool Met(int goal) => goal >= 0 && goal < _met.Length && _scored && _met[goal];

    /// <summary>
    /// The stars of the win of the live level: scored the first time it is asked after the win (the goals met, the
    /// best stored), the same answer after that until the next level starts.
    /// </summary>
    public int Award()
    {
        if (_scored)
        {
            return _earned;
        }

        _scored = true;
        _earned = 0;
        Array.Clear(_met);
        if (LevelsManager.Instance is not { IsAlive: true } levels || levels.levelsData.Count == 0)
        {
            return 0;
        }

        var index = levels.CurrentIndex;
        _goals = LevelGoals(levels, index);
        var health = Player.Instance is { IsAlive: true, maxHealth: > 0f } player ? player.currentHealth / player.maxHealth : 0f;
        var time = UIManager.Instance is { IsAlive: true } hud && levels.levelTime > 0 ? hud.TimeLeft / levels.levelTime : 0f;
        for (var i = 0; i < _goals.Length && i < _met.Length; i++)
        {
            _met[i] = _goals[i].IsMet(health, time);
            _earned += _met[i] ? 1 : 0;
        }

        var prefs = Runtime.Prefs;
        if (_earned > StoredBest(prefs, index))
        {
            prefs.SetInt(PrefKeys.LevelStars(index), _earned);
        }

        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {index + 1} won with {_earned} of {StarsPerLevel} stars (health {health:P0}, time left {time:P0})."));
        return _earned;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>Claims <see cref="Instance"/> and listens for the win and the next level.</summary>
    protected override void Awake()
    {
        Instances.Claim(ref Instance, this);
        if (EventManager.Instance is { IsAlive: true } hub)
        {
            hub.OnMissionComplete.AddListener(this, OnWon);
            hub.OnNextLevel.AddListener(this, OnNextLevel);
        }

        if (LevelsManager.Instance is { IsAlive: true } levels)
        {
            _goals = LevelGoals(levels, levels.CurrentIndex);
        }
    }

    private static StarGoal[] LevelGoals(LevelsManager levels, int index) =>
        index >= 0 && index < levels.levelsData.Count && levels.levelsData[index].starGoals is { Length: > 0 } goals ? goals : StarGoal.Defaults;

    private void OnWon() => Award();

    private void OnNextLevel()
    {
        _scored = false;
        _earned = 0;
        Array.Clear(_met);
        if (LevelsManager.Instance is { IsAlive: true } levels)
        {
            _goals = LevelGoals(levels, levels.CurrentIndex);
        }
    }
}
