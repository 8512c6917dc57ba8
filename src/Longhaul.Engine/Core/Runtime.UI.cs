using Longhaul.Engine.UI;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private UiSystem? ui;

    /// <summary>The interface: canvases, hit-testing, pointer events and "is the pointer over the UI".</summary>
    public UiSystem UI => ui ?? CreateUI();

    private UiSystem CreateUI()
    {
        ui = AddSystem(new UiSystem(this));
        var system = ui;
        Input.KeyboardTaken = () => system.KeyboardCaptured;
        return ui;
    }
}
