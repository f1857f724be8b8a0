/*
 * Gives a runtime's input map default keys for confirming, going back, pausing, moving the focus
 * and firing, so that tests can drive menus by key press.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Support;

/// <summary>The keys a desktop menu is worked with, bound as a game would bind them.</summary>
internal static class MenuKeys
{
    public static void Install(GameRuntime runtime)
    {
        var map = runtime.Input.Map;
        map.SetDefaults(InputAction.Confirm, InputSource.Of(Key.Enter));
        // Back and Pause share Escape, so one press stands for both actions; changing one binding
        // alone would separate them.
        map.SetDefaults(InputAction.Back, InputSource.Of(Key.Escape));
        map.SetDefaults(InputAction.Pause, InputSource.Of(Key.Escape));
        map.SetDefaults(InputAction.NavigateUp, InputSource.Of(Key.Up));
        map.SetDefaults(InputAction.NavigateDown, InputSource.Of(Key.Down));
        map.SetDefaults(InputAction.NavigateLeft, InputSource.Of(Key.Left));
        map.SetDefaults(InputAction.NavigateRight, InputSource.Of(Key.Right));
        map.SetDefaults(InputAction.FocusNext, InputSource.Of(Key.Tab));
        map.SetDefaults(InputAction.Fire, InputSource.Of(Key.Space));
    }
}
