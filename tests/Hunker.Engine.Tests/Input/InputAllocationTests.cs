/*
 * Plays frames of changing key and gamepad input against a menu and a bound HUD button, and checks
 * that they allocate nothing on the thread. The local function Frame sets the devices and steps
 * the runtime once; 200 calls warm things up and 600 more are measured.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Tests.Support;
using Hunker.Engine.UI;
using static Hunker.Engine.Tests.UI.UiFixture;

namespace Hunker.Engine.Tests.Input;

/// <summary>Reading devices, moving the focus and pressing bound widgets allocate nothing once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class InputAllocationTests
{
    [Fact]
    public void Frames_full_of_key_and_gamepad_presses_allocate_nothing()
    {
        using var rt = NewRuntime();
        MenuKeys.Install(rt);
        // Two sources for one action, so both the right arrow and the stick can move the focus.
        rt.Input.Map.SetDefaults(InputAction.NavigateRight, InputSource.Of(Key.Right), InputSource.Of(GamepadAxis.LeftX, positive: true));
        var menu = ImageBox(Canvas(rt, "Menu Canvas", sortOrder: 2), "Menu", 0f, 0f, 600f, 720f);
        menu.Owner.AddComponent<FocusScope>();
        for (var i = 0; i < 6; i++)
        {
            // Integer division makes two columns and three rows: item 5 lands at 300, 350.
            ButtonBox(menu, "Item " + i, 50f + (i % 2 * 250f), 50f + (i / 2 * 150f), 200f, 100f);
        }

        var hud = Canvas(rt, "HUD");
        ButtonBox(hud, "Fire", 1000f, 100f, 200f, 200f);
        rt.UI.Bindings.BindHold(InputAction.Fire, "Fire");
        rt.Input.Devices.ConnectGamepad(0, "pad");
        Key[] keys = [Key.Right, Key.Down, Key.Tab, Key.Left, Key.Up, Key.Enter];

        // The inputs repeat at different periods, so they meet in changing combinations. The menu
        // is inactive for the last 10 of every 50 frames, so hiding and showing it is measured
        // too.
        void Frame(int i)
        {
            var devices = rt.Input.Devices;
            devices.TapKey(keys[i % keys.Length]);
            devices.SetKey(Key.Space, i % 4 < 2);
            devices.SetGamepadAxis(0, GamepadAxis.LeftX, i % 3 == 0 ? 1f : 0f);
            devices.SetGamepadButton(0, GamepadButton.South, i % 5 == 0);
            menu.Owner.SetActive(i % 50 < 40);
            rt.Step(TestRuntime.Dt);
        }

        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        // Collections are held off while counting: one during the count can book bytes to this thread.
        var held = GC.TryStartNoGCRegion(16L * 1024 * 1024);
        long allocated;
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
            {
                Frame(i);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // EndNoGCRegion throws if the region has already ended, as it does when allocations
            // exceed its budget, and that would hide the real result.
            if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }

        Assert.Equal(0, allocated);
        // The last frame has i = 599, and 599 % 50 is 49, which left the menu inactive. It is
        // shown and stepped once before the focus is checked.
        menu.Owner.SetActive(true);
        rt.Step(TestRuntime.Dt);
        Assert.NotNull(rt.UI.Focus.Current);
    }
}
