using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Trip;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// The context buttons of the stops, in a column at the right edge above the pedals (each shows only at its stop),
/// the rescue button beside the cab's switches, and the not-enough-money panel.
/// </summary>
internal static class StopButtons
{
    public static void Build(Scene scene, SceneObject root, GameManager game)
    {
        var column = At(scene, "Stops", root, new Vector2(1, 0.5f), new Vector2(-120, 40), new Vector2(220, 300));
        SceneObject Context(string name, string caption, float y, Action click)
        {
            var b = At(scene, name, column, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(220, 64));
            Button(b, caption, Go, click, 22);
            b.SetActive(false);
            return b;
        }
        game.ButtonFuel = Context("ButtonFuel", "Refuel", -32, game.TombolIsiBBM);
        game.ButtonBukaPintu = Context("ButtonBukaPintu", "Board passengers", -104, game.AngkutPenumpang);
        game.ButtonPickup = Context("ButtonPickup", "Load cargo", -176, game.PickupBarang);
        game.ButtonKapal = Context("ButtonKapal", "Board the ferry", -248, game.TombolKapalMaju);

        // In the free last place of the switch grid's second column, but on the root, so hiding the controls keeps it.
        var rescue = At(scene, "ButtonRescue", root, Vector2.Zero, new Vector2(134, 321), new Vector2(112, 44));
        Button(rescue, "Rescue " + GameManager.RescuePrice, Neutral, game.teleportPlayerPay, 15);

        var shop = At(scene, "Shop", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 160));
        Panel(shop, Card);
        Label(Fill(scene, "Text", shop, 16), "Not enough money.", 26, TextAlignment.MiddleCenter, Ink, bold: true);
        shop.AddComponent<Button>().OnClick.Add(() => shop.SetActive(false));
        game.Shop = shop;
        shop.SetActive(false);
    }
}
