using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Ambience;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// What a vehicle needs at the stops: the four detectors, where the load rides (an empty placeholder to begin
/// with) and where boarded passengers ride, and for a bus the ten seat routes from the kerb through the front door
/// to a seat, on the object tagged "Waypoint".
/// </summary>
internal static class VehicleStops
{
    public static void Fit(SceneObject root, VehicleEntry entry, IReadOnlyDictionary<string, SceneObject> objects)
    {
        var scene = root.Scene;
        var load = scene.Create("Pickup Point", root);
        load.Transform.LocalPosition = new Vector3(0, entry.Body.Height * 0.5f, -entry.Body.Length * 0.15f);
        scene.Create("Muatan Kosong", load);
        var riders = scene.Create("Penumpang Point", root);
        root.AddComponent(new FuelManager());
        root.AddComponent(new PenumpangManager { pickupPoint = riders });
        root.AddComponent(new PickupManager { pickupPoint = load });
        root.AddComponent(new KapalManager());
        if (entry.Kind is VehicleKind.CityBus or VehicleKind.DoubleDecker or VehicleKind.Coach && objects.TryGetValue("Pintu_Kiri", out var door))
        {
            SeatRoutes(root, entry, door.Transform.LocalPosition);
        }
    }

    private static void SeatRoutes(SceneObject root, VehicleEntry entry, Vector3 door)
    {
        var scene = root.Scene;
        var holder = scene.Create("Waypoint", root);
        holder.Tag = "Waypoint";
        var seats = holder.AddComponent(new WaypointManager());
        var hw = entry.Body.Width / 2;
        var floor = door.Y + (entry.Kind == VehicleKind.Coach ? 1.05f : 0.4f);
        var doorZ = door.Z - 0.5f;
        for (var n = 1; n <= 10; n++)
        {
            var route = scene.Create("Kursi " + n, holder);
            var r = route.AddComponent(new WaypointsHolder());
            // Two seats a row, either side of the aisle, rows going back from behind the driver.
            var rowZ = doorZ - 2.2f - (n - 1) / 2 * 0.85f;
            var seatX = (n % 2 == 1 ? -1 : 1) * (hw - 0.55f);
            foreach (var (p, message) in new[]
            {
                (new Vector3(-hw - 1.4f, door.Y, doorZ), ""),
                (new Vector3(-hw - 0.2f, door.Y, doorZ), ""),
                (new Vector3(-hw + 0.6f, floor, doorZ), ""),
                (new Vector3(0, floor, doorZ - 1.2f), ""),
                (new Vector3(0, floor, rowZ), ""),
                (new Vector3(seatX, floor, rowZ), "Sit"),
            })
            {
                var w = scene.Create("Waypoint " + r.waypoints.Count, route);
                w.Transform.LocalPosition = p;
                var wp = w.AddComponent(new Waypoint { callFunction = message });
                r.waypoints.Add(wp);
            }
            seats.SetSeat(n, r);
        }
    }
}
