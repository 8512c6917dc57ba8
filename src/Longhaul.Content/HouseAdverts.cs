/*
 * Builds the advert cards from the vehicle catalogue and the default world layout, so a vehicle or
 * city added there gets a card without a change here. Each call makes both lists afresh and then
 * merges them by index.
 */
using Longhaul.Content.Vehicles;
using Longhaul.Content.World;
using Longhaul.Engine.Services;

namespace Longhaul.Content;

/// <summary>The game's own advertisement cards: its vehicles and its cities, shown by the built-in provider.</summary>
public static class HouseAdverts
{
    /// <summary>The cards in the order they are shown: vehicles and cities alternating.</summary>
    public static IReadOnlyList<HouseAdCard> Cards()
    {
        // Vehicles priced at zero get no card, since the text quotes a price; the format groups
        // digits by the current culture, such as 1,250,000.
        var vehicles = VehicleCatalogue.All
            .Where(v => v.Price > 0)
            .Select(v => new HouseAdCard($"The {v.Name} is waiting in the garage", $"{Describe(v.Kind)} for {v.Price:#,0}. Take it on the road today.",
                AdPosters.VehiclePicture(v.Id)))
            .ToList();
        // The "twelve" is fixed text, not the list's count, so it must be kept in step with the
        // layout.
        var cities = WorldLayout.Default.Cities
            .Select(c => new HouseAdCard($"Visit {c.DisplayName}", $"City {c.Number} of twelve. Plan a run there on the route map.",
                AdPosters.CityPicture(c.Number)))
            .ToList();
        var cards = new List<HouseAdCard>();
        // Runs to the longer list's length, so no card is dropped: two vehicles and four cities
        // give V, C, V, C, C, C.
        for (var i = 0; i < Math.Max(vehicles.Count, cities.Count); i++)
        {
            if (i < vehicles.Count)
            {
                cards.Add(vehicles[i]);
            }
            if (i < cities.Count)
            {
                cards.Add(cities[i]);
            }
        }
        return cards;
    }

    /// <summary>
    /// The fallback keeps a kind without its own phrase from throwing here.
    /// </summary>
    private static string Describe(VehicleKind kind) => kind switch
    {
        VehicleKind.CityBus => "A city bus",
        VehicleKind.Coach => "A long-distance coach",
        VehicleKind.DoubleDecker => "A double decker",
        VehicleKind.BoxTruck => "A box truck",
        VehicleKind.Tipper => "A tipper truck",
        VehicleKind.Tanker => "A tanker",
        _ => "A vehicle",
    };
}
