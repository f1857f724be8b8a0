using System.Globalization;
using System.Runtime.InteropServices;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Input;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Game.Core;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// The player's settings: their keys, defaults and ranges, the check of what is stored (a value out of range, or
/// one that is not a whole number, goes back to its default with one warning), and their application to the
/// engine — the volumes, the window, the interface's scale, hold-or-toggle fire and the key bindings. The stored
/// mute ("Music") is the menu's and stays apart: it pauses all sound, whatever the volumes.
/// </summary>
public static class GameSettings
{
    /// <summary>Volume of all sound, in percent.</summary>
    public static readonly SettingDefinition MasterVolume = new(PrefKeys.MasterVolume, 100, 0, 100);

    /// <summary>Volume of the music, in percent.</summary>
    public static readonly SettingDefinition MusicVolume = new(PrefKeys.MusicVolume, 100, 0, 100);

    /// <summary>Volume of the sound effects, in percent.</summary>
    public static readonly SettingDefinition EffectsVolume = new(PrefKeys.EffectsVolume, 100, 0, 100);

    /// <summary>Fullscreen (1) or a window (0).</summary>
    public static readonly SettingDefinition Fullscreen = new(PrefKeys.Fullscreen, 0, 0, 1);

    /// <summary>The interface's scale, in percent.</summary>
    public static readonly SettingDefinition UiScale = new(PrefKeys.UiScale, 100, 75, 150);

    /// <summary>Vertical sync on (1) or off (0).</summary>
    public static readonly SettingDefinition VSync = new(PrefKeys.VSync, 1, 0, 1);

    /// <summary>Multisampling on (1) or off (0); takes effect at the next start.</summary>
    public static readonly SettingDefinition Multisampling = new(PrefKeys.Multisampling, 1, 0, 1);

    /// <summary>Shadows on (1) or off (0).</summary>
    public static readonly SettingDefinition Shadows = new(PrefKeys.Shadows, 1, 0, 1);

    /// <summary>Toggle fire (1) or hold to fire (0).</summary>
    public static readonly SettingDefinition ToggleFire = new(PrefKeys.ToggleFire, 0, 0, 1);

    /// <summary>Captions on (1) or off (0).</summary>
    public static readonly SettingDefinition Captions = new(PrefKeys.Captions, 1, 0, 1);

    /// <summary>Every whole-number setting, in the order the check goes through them.</summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
        [MasterVolume, MusicVolume, EffectsVolume, Fullscreen, UiScale, VSync, Multisampling, Shadows, ToggleFire, Captions];

    /// <summary>The actions whose keys the player may change, in the order the settings list them.</summary>
    public static IReadOnlyList<InputAction> RebindableActions { get; } =
        [InputAction.Fire, InputAction.PreviousWeapon, InputAction.NextWeapon, InputAction.Pause, InputAction.Fullscreen, InputAction.Screenshot];

    /// <summary>The stored key of <paramref name="action"/>'s bindings.</summary>
    public static string KeysKey(InputAction action) => PrefKeys.KeysPrefix + action.ToString();

    /// <summary>The stored value of <paramref name="setting"/>, or its default when none is stored or the stored one is out of range.</summary>
    public static int Get(PreferenceStore prefs, SettingDefinition setting)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(setting);
        var value = prefs.GetInt(setting.Key, setting.Default);
        return setting.Accepts(value) ? value : setting.Default;
    }

    /// <summary>True when <paramref name="setting"/> (an on/off one) is on.</summary>
    public static bool IsOn(PreferenceStore prefs, SettingDefinition setting) => Get(prefs, setting) != 0;

    /// <summary>
    /// Checks what is stored, once at start before anything reads it: a setting out of range or not a whole
    /// number, and key bindings whose text cannot be read or that give a key to two actions, are removed (so the
    /// default holds) with one warning each.
    /// </summary>
    public static void Check(PreferenceStore prefs, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var setting in All)
        {
            if (!prefs.HasKey(setting.Key))
            {
                continue;
            }

            // A key stored as a text or a fraction reads as whichever default is asked for.
            var low = prefs.GetInt(setting.Key, int.MinValue);
            var high = prefs.GetInt(setting.Key, int.MaxValue);
            if (low != high)
            {
                prefs.DeleteKey(setting.Key);
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored \"{setting.Key}\" is not a whole number; the default {setting.Default} is used."));
            }
            else if (!setting.Accepts(low))
            {
                prefs.DeleteKey(setting.Key);
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"The stored \"{setting.Key}\" was {low}, outside {setting.Min} to {setting.Max}; the default {setting.Default} is used."));
            }
        }
    }

    /// <summary>
    /// Applies every setting to <paramref name="runtime"/>: the stored key bindings over the defaults (a text that
    /// cannot be read is dropped with one warning), the master volume, the music and effects volumes of the live
    /// sound manager, the display settings, the interface's scale and hold-or-toggle fire.
    /// </summary>
    public static void Apply(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var prefs = runtime.Prefs;
        LoadBindings(runtime);
        ApplyVolumes(runtime);
        var display = runtime.Display;
        display.Fullscreen = IsOn(prefs, Fullscreen);
        display.VSync = IsOn(prefs, VSync);
        display.Multisampling = MultisamplingChoice(runtime);
        display.Shadows = IsOn(prefs, Shadows);
        runtime.UI.UserScale = Get(prefs, UiScale) / 100f;
        ApplyFireMode(runtime);
    }

    /// <summary>
    /// Applies the one setting <paramref name="setting"/> just changed to, leaving the others as they are (the window's
    /// fullscreen may have been changed with its key, or by the command line for the run).
    /// </summary>
    public static void ApplyOne(GameRuntime runtime, SettingDefinition setting)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(setting);
        var prefs = runtime.Prefs;
        var display = runtime.Display;
        if (setting == MasterVolume || setting == MusicVolume || setting == EffectsVolume)
        {
            ApplyVolumes(runtime);
        }
        else if (setting == Fullscreen)
        {
            display.Fullscreen = IsOn(prefs, Fullscreen);
        }
        else if (setting == VSync)
        {
            display.VSync = IsOn(prefs, VSync);
        }
        else if (setting == Multisampling)
        {
            display.Multisampling = MultisamplingChoice(runtime);
        }
        else if (setting == Shadows)
        {
            display.Shadows = IsOn(prefs, Shadows);
        }
        else if (setting == UiScale)
        {
            runtime.UI.UserScale = Get(prefs, UiScale) / 100f;
        }
        else if (setting == ToggleFire)
        {
            ApplyFireMode(runtime);
        }
    }

    /// <summary>
    /// Whether an on/off setting is on as the game runs now: the window's fullscreen and vertical sync as the host
    /// was asked for them (its key and the command line change them for the run), multisampling as stored or, with
    /// nothing stored, as the window was made, the others as stored.
    /// </summary>
    public static bool IsOnNow(GameRuntime runtime, SettingDefinition setting)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return setting == Fullscreen ? runtime.Display.Fullscreen
            : setting == VSync ? runtime.Display.VSync
            : setting == Multisampling ? MultisamplingChoice(runtime)
            : IsOn(runtime.Prefs, setting);
    }

    // With nothing stored the window host chose multisampling for the graphics it found (off under a software
    // rasteriser), and that choice, not this setting's default, is what the game runs with.
    private static bool MultisamplingChoice(GameRuntime runtime) =>
        runtime.Prefs.HasKey(Multisampling.Key) || runtime.Display.WindowMultisampling is not { } window
            ? IsOn(runtime.Prefs, Multisampling)
            : window;

    /// <summary>The master volume on the engine's audio, the music and effects volumes on the live sound manager.</summary>
    public static void ApplyVolumes(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var prefs = runtime.Prefs;
        runtime.Audio.MasterVolume = Get(prefs, MasterVolume) / 100f;
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.SetVolumes(Get(prefs, MusicVolume) / 100f, Get(prefs, EffectsVolume) / 100f);
        }
    }

    /// <summary>The fire key holds the fire control while it is held, or from one press to the next.</summary>
    public static void ApplyFireMode(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var bindings = runtime.UI.Bindings;
        if (IsOn(runtime.Prefs, ToggleFire))
        {
            bindings.BindToggle(InputAction.Fire, GameScenes.FireButtonName);
        }
        else
        {
            bindings.BindHold(InputAction.Fire, GameScenes.FireButtonName);
        }
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/> in place of its first key (its other keys and
    /// its gamepad controls stay). A key another changeable action has is swapped: that action takes the key this
    /// one gave up. A key a fixed action has (the menus' keys, the weapon digits) is refused, and
    /// <paramref name="other"/> names that action. The result is stored.
    /// </summary>
    public static RebindResult Rebind(GameRuntime runtime, InputAction action, InputSource key, out InputAction other)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        other = action;
        if (key.Kind != InputSourceKind.Key || !IsRebindable(action))
        {
            return RebindResult.Refused;
        }

        var map = runtime.Input.Map;
        if (map.IsBound(action, key))
        {
            return RebindResult.Unchanged;
        }

        var holders = new List<InputAction>();
        map.FindActions(key, holders);
        foreach (var holder in holders)
        {
            if (!IsRebindable(holder))
            {
                other = holder;
                return RebindResult.Refused;
            }
        }

        var mine = new List<InputSource>(map.Get(action).ToArray());
        var index = mine.FindIndex(s => s.Kind == InputSourceKind.Key);
        var given = index >= 0 ? mine[index] : default;
        if (index >= 0)
        {
            mine[index] = key;
        }
        else
        {
            mine.Insert(0, key);
        }

        var result = RebindResult.Bound;
        foreach (var holder in holders)
        {
            var theirs = new List<InputSource>(map.Get(holder).ToArray());
            var at = theirs.IndexOf(key);
            if (!given.IsNone && !theirs.Contains(given))
            {
                theirs[at] = given;
            }
            else
            {
                theirs.RemoveAt(at);
            }

            Store(runtime, holder, theirs);
            other = holder;
            result = RebindResult.Swapped;
        }

        Store(runtime, action, mine);
        return result;
    }

    /// <summary>Puts every changeable action back on its default keys and forgets the stored ones.</summary>
    public static void ResetKeys(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var action in RebindableActions)
        {
            runtime.Input.Map.ClearOverride(action);
            runtime.Prefs.DeleteKey(KeysKey(action));
        }
    }

    /// <summary>The keyboard keys of <paramref name="action"/> as a settings row shows them ("Space", "Esc / P"; "—" for none).</summary>
    public static string KeysText(InputMap map, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = string.Empty;
        foreach (var source in map.Get(action))
        {
            if (source.Kind == InputSourceKind.Key)
            {
                text = text.Length == 0 ? source.DisplayName : text + " / " + source.DisplayName;
            }
        }

        return text.Length == 0 ? "\u2014" : text;
    }

    // A key of an overridden action clashes when another changeable action has it too, or a fixed action has it
    // and the action's defaults did not share it already (Esc both pauses and goes back by default).
    private static bool Clashes(InputMap map, InputAction action, InputSource source, List<InputAction> holders)
    {
        foreach (var holder in holders)
        {
            if (holder == action)
            {
                continue;
            }

            if (IsRebindable(holder) || !map.GetDefaults(action).Contains(source))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsRebindable(InputAction action)
    {
        foreach (var a in RebindableActions)
        {
            if (a == action)
            {
                return true;
            }
        }

        return false;
    }

    // An action's controls: as an override and its text stored, or, when they are its defaults again, neither.
    private static void Store(GameRuntime runtime, InputAction action, List<InputSource> sources)
    {
        var map = runtime.Input.Map;
        if (map.GetDefaults(action).SequenceEqual(CollectionsMarshal.AsSpan(sources)))
        {
            map.ClearOverride(action);
            runtime.Prefs.DeleteKey(KeysKey(action));
            return;
        }

        map.Override(action, CollectionsMarshal.AsSpan(sources));
        runtime.Prefs.SetString(KeysKey(action), InputMap.Format(CollectionsMarshal.AsSpan(sources)));
    }

    private static void LoadBindings(GameRuntime runtime)
    {
        var prefs = runtime.Prefs;
        var map = runtime.Input.Map;
        var sources = new List<InputSource>();
        var holders = new List<InputAction>();
        foreach (var action in RebindableActions)
        {
            var key = KeysKey(action);
            if (!prefs.HasKey(key))
            {
                continue;
            }

            var text = prefs.GetString(key, string.Empty);
            sources.Clear();
            if (!InputMap.TryParse(text, sources, out var error) || sources.Count == 0)
            {
                prefs.DeleteKey(key);
                runtime.Log.Warning($"The stored \"{key}\" cannot be read ({error ?? "no controls"}); the default keys are used.");
                continue;
            }

            map.Override(action, CollectionsMarshal.AsSpan(sources));
        }

        // Two actions on one key would each take it from the other: the stored keys of such an action go.
        foreach (var action in RebindableActions)
        {
            if (!map.IsOverridden(action))
            {
                continue;
            }

            foreach (var source in map.Get(action))
            {
                holders.Clear();
                map.FindActions(source, holders);
                if (source.Kind == InputSourceKind.Key && Clashes(map, action, source, holders))
                {
                    map.ClearOverride(action);
                    prefs.DeleteKey(KeysKey(action));
                    runtime.Log.Warning($"The stored \"{KeysKey(action)}\" gives {source.DisplayName} to another action too; the default keys are used.");
                    break;
                }
            }
        }
    }
}
