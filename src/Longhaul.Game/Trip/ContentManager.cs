using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>Switches on the road barriers, the cinematic rig, the traffic and the route guidance of the driving scene.</summary>
public sealed class ContentManager : Component
{
    public SceneObject? Pembatas;
    public SceneObject? Cinematic;
    public SceneObject? Traffic;
    public SceneObject? GPS;

    protected override void OnCreate()
    {
        Pembatas?.SetActive(true);
        Traffic?.SetActive(true);
        Cinematic?.SetActive(true);
        GPS?.SetActive(true);
    }
}
