using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Vehicle;

/// <summary>A desktop key (and optionally a gamepad button) that works on-screen buttons.</summary>
/// <param name="Keys">The keys; any of them presses.</param>
/// <param name="Pad">The gamepad button, if any.</param>
/// <param name="Buttons">The buttons it works; the first one on screen and usable is pressed (a pedal of the shown gear set).</param>
public sealed record SwitchKey(Key[] Keys, GamepadButton? Pad, Button[] Buttons)
{
    /// <summary>Picks the button at the moment of the press instead (stepping to the next gear); null presses nothing.</summary>
    public Func<Button?>? Choose { get; init; }
}

/// <summary>
/// Desktop keys for the cab's switches and pedals. A key works its on-screen button exactly as a finger does: going
/// down presses it (so it shows pressed while the key is held), coming up releases and clicks it. Held switches (the
/// pedals, high beam, horn) therefore hold, and the rest switch on the key's release.
/// </summary>
public sealed class SwitchKeys : Component
{
    /// <summary>The bindings.</summary>
    public List<SwitchKey> bindings = new();

    private readonly Dictionary<SwitchKey, Button> held = new();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        foreach (var binding in bindings)
        {
            var down = IsDown(input, binding);
            if (down && !held.ContainsKey(binding))
            {
                if (binding.Choose?.Invoke() is { } chosen)
                {
                    if (chosen.Press())
                    {
                        held[binding] = chosen;
                    }
                    continue;
                }
                foreach (var button in binding.Buttons)
                {
                    if (Exists(button) && button.Press())
                    {
                        held[binding] = button;
                        break;
                    }
                }
            }
            else if (!down && held.Remove(binding, out var pressed))
            {
                pressed.Release();
                pressed.Click();
            }
        }
    }

    /// <summary>A key held while the object goes away is let go, so no pedal stays down.</summary>
    protected override void OnDisable()
    {
        foreach (var button in held.Values)
        {
            button.Release();
        }
        held.Clear();
    }

    private static bool IsDown(InputState input, SwitchKey binding)
    {
        foreach (var key in binding.Keys)
        {
            if (input.GetKey(key))
            {
                return true;
            }
        }
        return binding.Pad is { } pad && input.GamepadConnected && input.GetGamepadButton(pad);
    }
}
