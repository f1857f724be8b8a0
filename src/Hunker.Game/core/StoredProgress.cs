using System.Globalization;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;

namespace Hunker.Game.Core;

/// <summary>
/// Brings the stored progress into the range the game can use, once when the game is installed and before any
/// scene reads it: a coin total below 0, and a level index below 0 or past the last level, could only come from
/// a damaged or hand-edited file. Each value out of range is stored at the nearest sensible one, with one
/// warning naming the key; values in range, and keys not stored, are left as they are.
/// </summary>
/// <remarks>
/// "Level" and "CurrentLevel" may both equal the number of levels: that is what winning the last level stores
/// (every level unlocked; no level left to play next).
/// </remarks>
public static class StoredProgress
{
    /// <summary>Checks "Coins", "Level" and "CurrentLevel" in <paramref name="prefs"/> for a game of <paramref name="levelCount"/> levels.</summary>
    public static void Check(PreferenceStore prefs, int levelCount, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        var allWon = Math.Max(levelCount, 0);
        Clamp(prefs, log, PrefKeys.Coins, 0, int.MaxValue);
        Clamp(prefs, log, PrefKeys.Level, 0, allWon);
        Clamp(prefs, log, PrefKeys.CurrentLevel, 0, allWon);
    }

    private static void Clamp(PreferenceStore prefs, DebugLog log, string key, int min, int max)
    {
        if (!prefs.HasKey(key))
        {
            return;
        }

        var stored = prefs.GetInt(key, min);
        var kept = Math.Clamp(stored, min, max);
        if (kept != stored)
        {
            prefs.SetInt(key, kept);
            log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"The stored \"{key}\" was {stored}, outside {min} to {max}; it is taken as {kept}."));
        }
    }
}
