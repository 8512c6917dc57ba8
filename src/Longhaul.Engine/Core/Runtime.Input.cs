using Longhaul.Engine.Input;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private InputState? input;

    /// <summary>Keys, mouse, touches, acceleration sensor and gamepad of the current frame; the host fills <see cref="InputState.Next"/>.</summary>
    public InputState Input => input ??= AddSystem(new InputState(this));
}
