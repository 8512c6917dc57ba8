using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.FrontEnd;

/// <summary>The splash logo: grows or shrinks towards its target size at a steady rate, without overshooting.</summary>
public sealed class SplashScreen : Component
{
    /// <summary>The size the logo settles at.</summary>
    public Vector3 targetScale = Vector3.One;

    /// <summary>Scale units per second.</summary>
    public float transitionSpeed = 1;

    protected override void OnUpdate()
    {
        var current = Transform.LocalScale;
        var step = Runtime.Clock.FrameTime * transitionSpeed;
        var gap = targetScale - current;
        var length = gap.Length();
        Transform.LocalScale = length <= step || length == 0 ? targetScale : current + gap / length * step;
    }
}
