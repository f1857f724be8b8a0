using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Game.Combat;

namespace Hunker.Game.Hud;

/// <summary>
/// The loadout bar's next and previous weapon (Q and E, LB and RB): taps the next loadout card round the bar
/// from the card in hand that can be tapped now — filled, not reloading — as a finger would tap it. Nothing
/// happens while a menu or panel holds the keyboard, or when no other card can be tapped.
/// </summary>
public sealed class LoadoutCycle : Component
{
    /// <summary>Every frame: the press of either action, if any, taps its card.</summary>
    protected override void Update()
    {
        var input = Runtime.Input;
        var step = input.WasPressed(InputAction.NextWeapon) ? 1 : input.WasPressed(InputAction.PreviousWeapon) ? -1 : 0;
        if (step == 0 || Runtime.UI.Focus.ActiveScope is not null
            || LoadoutUI.Instance is not { IsAlive: true } loadout || PlayerShoot.Instance is not { IsAlive: true } shoot)
        {
            return;
        }

        var count = loadout.ButtonsParent.Count;
        var from = Math.Clamp(shoot.selectedWeaponBtnIndex, 0, Math.Max(0, count - 1));
        for (var i = 1; i < count; i++)
        {
            var card = (((from + (step * i)) % count) + count) % count;
            if (loadout.GetButton(card) is { IsClickable: true } button && Runtime.UI.Click(button.Owner))
            {
                input.Consume(step > 0 ? InputAction.NextWeapon : InputAction.PreviousWeapon);
                return;
            }
        }
    }
}
