using Longhaul.Engine;
using Longhaul.Engine.Input;

namespace Longhaul.Game.FrontEnd;

/// <summary>Keyboard and gamepad: the arrows step through the garage, Enter acts, Escape goes back one screen.</summary>
public sealed partial class MenuManager
{
    /// <summary>The route map's own back step (from the destination back to the origin); null leaves Escape on the map to the menu.</summary>
    public Action? mapBack;

    private void ReadKeys()
    {
        var input = Runtime.Input;
        var left = input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.A) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) || input.GetGamepadButtonDown(GamepadButton.LeftShoulder);
        var right = input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.D) || input.GetGamepadButtonDown(GamepadButton.DpadRight) || input.GetGamepadButtonDown(GamepadButton.RightShoulder);
        var enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South);
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetGamepadButtonDown(GamepadButton.East);
        if (!(left || right || enter || back) || Shown(CanvasLoading))
        {
            return;
        }
        if (Shown(resetConfirm))
        {
            if (enter)
            {
                Hapus();
            }
            else if (back)
            {
                TombolResetBatal();
            }
            return;
        }
        if (Shown(warningPanel) || Shown(Shop))
        {
            if (enter || back)
            {
                warningPanel?.SetActive(false);
                Shop?.SetActive(false);
                SndPlayer.playClick();
            }
            return;
        }
        if (Shown(CanvasMap))
        {
            if (back)
            {
                if (mapBack is not null)
                {
                    mapBack();
                }
                else
                {
                    TombolGarage();
                }
            }
            return;
        }
        if (Shown(PanelControl) || Shown(PanelGraphic) || Shown(PanelTraffic) || Shown(CanvasCustom))
        {
            if (back)
            {
                TombolGarage();
            }
            return;
        }
        if (!Shown(CanvasGarage))
        {
            return;
        }
        if (left)
        {
            PrevCar();
        }
        else if (right)
        {
            NextCar();
        }
        else if (enter)
        {
            if (Owned(ID))
            {
                SelectCar();
            }
            else
            {
                BuyCar();
            }
        }
    }

    private static bool Shown(SceneObject? panel) => panel is not null && panel.ActiveSelf;
}
