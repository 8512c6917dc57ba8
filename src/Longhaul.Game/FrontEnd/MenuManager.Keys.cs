using Longhaul.Engine;
using Longhaul.Engine.Input;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// Keyboard and gamepad: up and down walk the screens of the side menu, left and right step through the garage or
/// the shown setting, Enter buys or drives, Escape goes back one screen.
/// </summary>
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
        var up = input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.W) || input.GetGamepadButtonDown(GamepadButton.DpadUp);
        var down = input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.S) || input.GetGamepadButtonDown(GamepadButton.DpadDown);
        if (!(left || right || enter || back || up || down) || Shown(CanvasLoading))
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
        if (up || down)
        {
            StepScreen(up ? -1 : 1);
            return;
        }
        if (Shown(PanelControl) || Shown(PanelGraphic) || Shown(PanelTraffic) || Shown(CanvasCustom))
        {
            if (back)
            {
                TombolGarage();
            }
            else if (left || right)
            {
                StepSetting(left ? -1 : 1);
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

    // The screens of the side menu in its order.
    private void StepScreen(int step)
    {
        var current = Shown(PanelControl) ? 1 : Shown(PanelGraphic) ? 2 : Shown(PanelTraffic) ? 3 : 0;
        switch ((current + step + 4) % 4)
        {
            case 1: TombolControl(); break;
            case 2: TombolGraphic(); break;
            case 3: TombolTraffic(); break;
            default: TombolGarage(); break;
        }
    }

    // The shown setting's next or previous choice, stored through the same handler its button calls.
    private void StepSetting(int step)
    {
        var prefs = Runtime.Prefs;
        if (Shown(PanelControl))
        {
            var next = Step(ControlModes.All, ControlModes.Resolve(prefs.GetString(PrefKeys.Setir)), step);
            Store(PrefKeys.Setir, next);
        }
        else if (Shown(PanelGraphic))
        {
            var level = GraphicLevels.Resolve(prefs.GetString(PrefKeys.Graphic), GraphicLevels.DefaultLevel) ?? GraphicLevels.DefaultLevel;
            PilihGraphic(GraphicLevels.Names[Math.Clamp(level + step, 0, GraphicLevels.Names.Count - 1)]);
        }
        else if (Shown(PanelTraffic))
        {
            var next = Step(TrafficDensities.All, TrafficDensities.Resolve(prefs.GetString(PrefKeys.Traffic)) ?? TrafficDensities.Medium, step);
            Store(PrefKeys.Traffic, next);
        }
    }

    // Lists read as a row of buttons: stepping stops at either end.
    private static string Step(IReadOnlyList<string> choices, string current, int step)
    {
        var i = 0;
        while (i < choices.Count && choices[i] != current)
        {
            i++;
        }
        return choices[Math.Clamp((i == choices.Count ? 0 : i) + step, 0, choices.Count - 1)];
    }

    private static bool Shown(SceneObject? panel) => panel is not null && panel.ActiveSelf;
}
