using Longhaul.Engine.Render;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private RenderSettings? render;

    /// <summary>Sky, ambient light, fog, quality and the live renderers, cameras and lights (made on first use).</summary>
    public RenderSettings Render => render ??= AddSystem(new RenderSettings(this));
}
