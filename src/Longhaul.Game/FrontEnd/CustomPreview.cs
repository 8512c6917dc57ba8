using Longhaul.Engine;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// Opens the customisation screen on one tab as the menu starts and shows one choice there (a livery, a body-part
/// variant, a camber), for looking at the screen without clicking through it. Nothing is bought or stored.
/// </summary>
public sealed class CustomPreview : Component
{
    /// <summary>The tab: "Livery", "FrontBumper", "RearBumper", "SideSkirt", "Spoiler", "Rims" or "Camber".</summary>
    public string tab = "Livery";

    /// <summary>The livery number or variant shown.</summary>
    public int choice = 7;

    private int frames;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // Two frames in: the menu has placed its car and the tabs have taken their references.
        if (++frames != 2 || Runtime.Objects.FindFirst<MenuManager>() is not { } menu)
        {
            return;
        }
        menu.TombolCustom();
        if (menu.CanvasCustom?.GetComponent<CustomCar>() is not { } tabs)
        {
            return;
        }
        switch (tab)
        {
            case "Livery":
                tabs.TombolLivery();
                menu.PasangLivery(choice);
                break;
            case "Camber":
                tabs.TombolCamber();
                if (Runtime.Objects.FindFirst<CamberManager>() is { frontChamberSlider: { } front, airSusSlider: { } air })
                {
                    front.Value = choice;
                    air.Value = -0.12f;
                }
                break;
            default:
                Action open = tab switch
                {
                    "FrontBumper" => tabs.TombolFrontBumper,
                    "RearBumper" => tabs.TombolRearBumper,
                    "SideSkirt" => tabs.TombolSideSkirt,
                    "Spoiler" => tabs.TombolSpoiler,
                    _ => tabs.TombolRims,
                };
                open();
                foreach (var selection in Runtime.Objects.FindAll<BodyKitSelection>())
                {
                    if (selection.IsActiveAndEnabled)
                    {
                        selection.Select(choice);
                    }
                }
                break;
        }
    }
}
