using System.Globalization;

namespace Hunker.Game.Flow;

/// <summary>
/// One of a level's three star goals (designer data): a star is earned when the level is won and the goal is
/// met at that moment. Stars are a score only; no level waits for them.
/// </summary>
public sealed class StarGoal
{
    /// <summary>The goals of a level whose content names none: win; win with half the health; win with a third of the time left.</summary>
    public static readonly StarGoal[] Defaults =
    [
        new() { kind = StarGoalKind.Win },
        new() { kind = StarGoalKind.Health, atLeast = 0.5f },
        new() { kind = StarGoalKind.TimeLeft, atLeast = 0.33f },
    ];

    /// <summary>What the goal asks.</summary>
    public StarGoalKind kind;

    /// <summary>The share (0 to 1) of full health or of the level's time that must be left; unused by <see cref="StarGoalKind.Win"/>.</summary>
    public float atLeast;

    private string? _text;

    /// <summary>The goal as the player reads it under its star ("50% health left"); every goal asks for a win.</summary>
    public string Text => _text ??= Describe();

    /// <summary>
    /// Whether a win with <paramref name="healthShare"/> of full health and <paramref name="timeShare"/> of the
    /// level's time left meets the goal. A share is compared in whole hundredths, as the goal's text shows it, so
    /// a win that looks like the goal on the screen counts.
    /// </summary>
    public bool IsMet(float healthShare, float timeShare) => kind switch
    {
        StarGoalKind.Win => true,
        StarGoalKind.Health => Hundredths(healthShare) >= Hundredths(atLeast),
        StarGoalKind.TimeLeft => Hundredths(timeShare) >= Hundredths(atLeast),
        _ => false,
    };

    private static int Hundredths(float share) => float.IsFinite(share) ? (int)MathF.Floor((share * 100f) + 1e-3f) : 0;

    private string Describe()
    {
        var percent = Hundredths(atLeast).ToString(CultureInfo.InvariantCulture) + "%";
        return kind switch
        {
            StarGoalKind.Win => "Win the level",
            StarGoalKind.Health when Hundredths(atLeast) >= 100 => "Full health left",
            StarGoalKind.Health => percent + " health left",
            StarGoalKind.TimeLeft => percent + " of the time left",
            _ => string.Empty,
        };
    }
}
