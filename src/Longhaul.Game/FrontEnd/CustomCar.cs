using Longhaul.Engine;

namespace Longhaul.Game.FrontEnd;

/// <summary>The tabs of the customisation screen: each button shows its own panel and hides the other six.</summary>
public sealed class CustomCar : Component
{
    /// <summary>The seven tab panels.</summary>
    public SceneObject? Livery, FrontBumper, RearBumper, SideSkirt, Spoiler, Rims, Camber;

    /// <summary>The panel shown now.</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>Shows the livery tab.</summary>
    public void TombolLivery() => Show(Livery);

    /// <summary>Shows the front-bumper tab.</summary>
    public void TombolFrontBumper() => Show(FrontBumper);

    /// <summary>Shows the rear-bumper tab.</summary>
    public void TombolRearBumper() => Show(RearBumper);

    /// <summary>Shows the side-skirt tab.</summary>
    public void TombolSideSkirt() => Show(SideSkirt);

    /// <summary>Shows the spoiler tab.</summary>
    public void TombolSpoiler() => Show(Spoiler);

    /// <summary>Shows the rims tab.</summary>
    public void TombolRims() => Show(Rims);

    /// <summary>Shows the camber and air-suspension tab.</summary>
    public void TombolCamber() => Show(Camber);

    private void Show(SceneObject? panel)
    {
        foreach (var tab in new[] { Livery, FrontBumper, RearBumper, SideSkirt, Spoiler, Rims, Camber })
        {
            // Hidden first, then the chosen one shown: a tab that opens again runs its enable steps afresh.
            if (tab != panel)
            {
                tab?.SetActive(false);
            }
        }
        panel?.SetActive(false);
        panel?.SetActive(true);
        Current = panel;
    }
}
