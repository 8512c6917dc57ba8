using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Vehicle;

/// <summary>Runs the strobe animation only while the lamp wears the strobe-on material (recognised by its shader).</summary>
public sealed class ControlStrobo : Component
{
    /// <summary>The renderer of this object.</summary>
    public MeshRenderer? rend;

    /// <summary>The shader of the strobe-on material.</summary>
    public string? shader1;

    /// <summary>The strobe animation of this object.</summary>
    public StroboLamp? sapi;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>();
        sapi = GetComponent<StroboLamp>();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (sapi is null)
        {
            return;
        }
        var on = rend?.SharedMaterial is { } m && m.Shader == shader1;
        if (sapi.Enabled != on)
        {
            sapi.Enabled = on;
        }
    }
}
