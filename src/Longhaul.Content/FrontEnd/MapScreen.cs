using System.Collections.Concurrent;
using System.Numerics;
using Longhaul.Content.Play;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Navigation;
using Longhaul.Game.Trip;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.FrontEnd;

/// <summary>
/// The route map: the world drawn from its layout (relief, coast, roads, railway, ferry) in three rows of four
/// tiles, with a button on every city, first for the origin and then for the destination, each destination
/// showing its road distance and fare.
/// </summary>
internal static class MapScreen
{
    /// <summary>The picture resource of the map.</summary>
    public const string PictureName = "Menu/RouteMap";

    /// <summary>How the menu frames the world: the band of land where the roads run, small enough for one screen.</summary>
    public static readonly MapPicture.View View = new()
    {
        MetresPerPixel = 13.5f,
        ZTop = 1850,
        ZBottom = -1100,
        Header = 4,
        LegendHeight = 0,
        Labels = false,
        ReliefStep = 3,
    };

    private const float TitleHeight = 44;

    // Road distances between cities, once per process: the layout never changes while the game runs.
    private static readonly ConcurrentDictionary<(int, int), float> Distances = new();

    public static MapManager Build(Scene scene, SceneObject root, MenuManager menu, WorldLayout world)
    {
        var runtime = scene.Runtime;
        var canvas = Fill(scene, "CanvasMap", root);
        Panel(canvas, new Color(0.05f, 0.06f, 0.09f, 1));
        menu.CanvasMap = canvas;

        var (w, h) = View.Size;
        var picture = runtime.Assets.GetOrAdd<Texture>(PictureName, () => MapTexture(world));
        var map = At(scene, "Map", canvas, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(w, h)).Pivot(new Vector2(0.5f, 0));
        var image = Panel(map, Color.White, blocksPointers: false);
        image.Picture = picture;

        var title = Rect(scene, "Title", canvas, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TitleHeight));
        Panel(title, Bar);
        var heading = Label(Rect(scene, "Heading", title, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-400, 0)),
            "Choose where your trip starts", 24, TextAlignment.MiddleCenter, Ink, bold: true);

        var manager = canvas.AddComponent(new MapManager
        {
            menuManager = menu,
            heading = heading,
            roadDistance = (a, b) => RoadDistance(world, a, b),
            // The first tile's scenery is made while the player picks the destination.
            originPicked = city => TileScenes.PrepareAhead(world, (int)TripRules.TileNumber(world.City(city).Spawn.Position.X), TripSceneryDensity(runtime)),
        });
        foreach (var city in world.Cities)
        {
            manager.SetCityName(city.Number, city.DisplayName);
        }

        var origin = Fill(scene, "PanelOrigin", map);
        var destination = Fill(scene, "PanelDestination", map);
        manager.PanelOrigin = origin;
        manager.PanelDestination = destination;
        foreach (var city in world.Cities)
        {
            var n = city.Number;
            var (px, py) = View.ToPixel(city.Centre.X, city.Centre.Z);
            var at = new Vector2(px, -py);
            var originButton = CityButton(scene, origin, "Origin" + n, at, n, out var originLabel, out _);
            originButton.OnClick.Add(() => manager.TombolOrigin(n));
            var destinationButton = CityButton(scene, destination, "Destination" + n, at, n, out var destinationLabel, out var details);
            destinationButton.OnClick.Add(() => manager.TombolDestination(n));
            manager.tripDetails[n - 1] = details;
            manager.SetCity(n, originLabel, destinationLabel, destinationButton);
        }
        destination.SetActive(false);

        Button(At(scene, "Back", title, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(140, 36)).Pivot(new Vector2(0, 0.5f)),
            "< Back", Neutral, manager.TombolBack, 18);
        Label(At(scene, "Legend", title, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(360, 36)).Pivot(new Vector2(1, 0.5f)),
            "Fare: 500 for every city along the way", 15, TextAlignment.MiddleRight, Muted);
        canvas.SetActive(false);
        return manager;
    }

    // A city's button: a numbered pin on the city and a card above it with the name and, on the destination
    // panel, the distance and fare.
    private static Button CityButton(Scene scene, SceneObject panel, string name, Vector2 at, int number, out Text label, out Text details)
    {
        // The card stands clear of the town's streets, its pin on the town.
        var obj = At(scene, name, panel, TopLeft, at + new Vector2(0, 18), new Vector2(176, 50)).Pivot(new Vector2(0.5f, 0));
        var background = Panel(obj, Card);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        label = Label(Rect(scene, "Name", obj, new Vector2(0, 0.45f), Vector2.One, Centre, Vector2.Zero, new Vector2(-10, 0)),
            "", 19, TextAlignment.MiddleCenter, Ink, bold: true);
        details = Label(Rect(scene, "Details", obj, Vector2.Zero, new Vector2(1, 0.5f), Centre, Vector2.Zero, new Vector2(-8, 0)),
            "City " + number, 13, TextAlignment.MiddleCenter, Accent);
        var pin = At(scene, "Pin", obj, new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(12, 12)).Pivot(Centre);
        Panel(pin, Accent, blocksPointers: false);
        return button;
    }

    private static readonly Vector2 TopLeft = new(0, 1), Centre = new(0.5f, 0.5f);

    /// <summary>The scenery density the trip will build at: the level held for the run, else the stored graphics word's.</summary>
    public static float TripSceneryDensity(Runtime runtime)
    {
        var device = runtime.Device;
        var level = device.QualityHeld
            ? device.QualityLevel
            : GraphicLevels.Resolve(runtime.Prefs.GetString(Longhaul.Game.PrefKeys.Graphic), device.QualityLevel) ?? device.QualityLevel;
        return QualityProfile.For(level).SceneryDensity;
    }

    /// <summary>The length of the road the autopilot would drive between two cities' spawn points, in metres.</summary>
    public static float RoadDistance(WorldLayout world, int from, int to)
    {
        if (from == to)
        {
            return 0;
        }
        var key = from < to ? (from, to) : (to, from);
        return Distances.GetOrAdd(key, k =>
        {
            var road = AutoRoute.Between(world, world.City(k.Item1).Spawn.Position, world.City(k.Item2).Spawn.Position, 0);
            return road.Length < 2 ? 0 : new RoutePath(road).Length;
        });
    }

    private static Texture MapTexture(WorldLayout world)
    {
        var (w, h) = View.Size;
        var rgb = MapPicture.Draw(world, View);
        var rgba = new byte[w * h * 4];
        // The picture's rows run from the top; the texture's from the bottom.
        for (var y = 0; y < h; y++)
        {
            var from = y * w * 3;
            var to = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                rgba[to + x * 4] = rgb[from + x * 3];
                rgba[to + x * 4 + 1] = rgb[from + x * 3 + 1];
                rgba[to + x * 4 + 2] = rgb[from + x * 3 + 2];
                rgba[to + x * 4 + 3] = 255;
            }
        }
        return new Texture(w, h, rgba) { Name = PictureName, Wrap = WrapMode.Clamp };
    }
}
