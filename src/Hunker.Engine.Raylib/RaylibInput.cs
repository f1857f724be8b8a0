using Hunker.Engine.Diagnostics;
using Hunker.Engine.Input;
using static Raylib_cs.Raylib;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibKey = Raylib_cs.KeyboardKey;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Reports raylib's keyboard and gamepads to the engine's <see cref="InputDevices"/> once a frame: the keys pressed
/// since the last frame (from raylib's queue, so a tap shorter than a frame still counts) and which of them are
/// still down; each gamepad slot's connection, buttons and axes. It says what the devices do, never what that
/// means to the game. raylib numbers keys, buttons and axes as the engine does, so they pass as they are; its
/// triggers run from −1 at rest to 1, the engine's from 0 to 1. Nothing here allocates, except a gamepad's name
/// when it connects.
/// </summary>
internal sealed class RaylibInput
{
    private readonly DebugLog _log;
    private readonly Key[] _tracked = new Key[InputDevices.KeyCount];

    public RaylibInput(DebugLog log)
    {
        _log = log;
    }

    /// <summary>Empties raylib's queue of key presses into <paramref name="devices"/> and refreshes the keys that were down.</summary>
    public void PollKeys(InputDevices devices)
    {
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            devices.PressKey((Key)key);
        }

        var count = devices.CopyTrackedKeys(_tracked);
        for (var i = 0; i < count; i++)
        {
            devices.SetKey(_tracked[i], IsKeyDown((RaylibKey)(int)_tracked[i]));
        }
    }

    /// <summary>Throws away the key presses raylib has queued (the window is minimised: they are not the game's).</summary>
    public static void DropKeys()
    {
        while (GetKeyPressed() != 0)
        {
        }
    }

    /// <summary>Follows each gamepad slot: connections and disconnections (logged), then the buttons and axes of the connected ones.</summary>
    public void PollGamepads(InputDevices devices)
    {
        for (var slot = 0; slot < InputDevices.MaxGamepads; slot++)
        {
            var available = IsGamepadAvailable(slot);
            if (available != devices.IsGamepadConnected(slot))
            {
                if (available)
                {
                    var name = GetGamepadName_(slot);
                    devices.ConnectGamepad(slot, name);
                    _log.Info($"Gamepad {slot + 1} connected: {name}.");
                }
                else
                {
                    devices.DisconnectGamepad(slot);
                    _log.Info($"Gamepad {slot + 1} disconnected.");
                }
            }

            if (!available)
            {
                continue;
            }

            for (var b = (int)GamepadButton.DPadUp; b <= (int)GamepadButton.RightStick; b++)
            {
                devices.SetGamepadButton(slot, (GamepadButton)b, IsGamepadButtonDown(slot, (RaylibButton)b));
            }

            for (var a = 0; a < InputDevices.GamepadAxisCount; a++)
            {
                var value = GetGamepadAxisMovement(slot, (RaylibAxis)a);
                if (a is (int)GamepadAxis.LeftTrigger or (int)GamepadAxis.RightTrigger)
                {
                    value = (value + 1f) * 0.5f;
                }

                devices.SetGamepadAxis(slot, (GamepadAxis)a, value);
            }
        }
    }
}
