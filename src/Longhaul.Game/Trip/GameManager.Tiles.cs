using System.Collections;
using Longhaul.Engine;
using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>The running tile load.</summary>
    public LoadOperation? async;

    /// <summary>The loading screen and the next-tile panel.</summary>
    public SceneObject? CanvasLoading, PanelLoadingMap;

    /// <summary>Copies of the tile detector's last sensor values (refreshed every frame).</summary>
    public string currentScene = "", nextScene = "";

    public int sensorID;

    /// <summary>The current tile's Data object.</summary>
    public SceneObject? Esquina;

    /// <summary>The current tile's rescue point, entry points and cinematic camera parent.</summary>
    public Transform? Crane, Teleport1, Teleport2, Teleport3, Teleport4, CinematicParent;

    /// <summary>First tile: loads it unless it is already there, takes its entry points and fades in.</summary>
    public IEnumerator LoadSceneAwal(string terrain)
    {
        if (!Runtime.Scenes.IsLoaded(terrain))
        {
            CentrePhysicsOn(terrain);
            async = Runtime.Scenes.Load(terrain, LoadMode.Add);
            // The vehicle stands at the spawn point before the ground under it exists; held still, it does not
            // fall through the world while the tile is built.
            Held? held = null;
            PauseGameClock();
            Runtime.Physics.SpreadingPending = true;
            while (!async.IsDone)
            {
                held ??= HoldStill(player);
                SetLoadingFill(async.Progress);
                yield return null;
            }
            yield return SettlePhysics();
            Runtime.Physics.SpreadingPending = false;
            ResumeGameClock();
            Release(held);
            if (async.Failed)
            {
                Runtime.Log.Error($"Terrain tile '{terrain}' failed to load; the trip has no ground to start on.");
                // A trip lost before it began goes back to the menu rather than leaving the vehicle over nothing.
                KeSceneAwal();
                yield break;
            }
        }
        TakeTileReferences(TripRules.DataObjectName(TripRules.TileScene(posisiX)));
        SetLoadingFill(0);
        CanvasLoading?.SetActive(false);
        ScreenFadeOut(0.5f);
    }

    // A vehicle held still while a tile is built, with the motion it had, which it gets back when let go.
    private sealed record Held(Rigidbody Body, Vector3 Velocity, Vector3 AngularVelocity);

    private static Held? HoldStill(SceneObject? vehicle)
    {
        if (vehicle?.GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            var held = new Held(body, body.Velocity, body.AngularVelocity);
            body.IsKinematic = true;
            // A kinematic body still moves at its velocity.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return held;
        }
        return null;
    }

    private static void Release(Held? held)
    {
        if (held is not null && Exists(held.Body))
        {
            held.Body.IsKinematic = false;
            held.Body.Velocity = held.Velocity;
            held.Body.AngularVelocity = held.AngularVelocity;
        }
    }

    // The vehicle held while the next-tile panel asks; the tile change takes it over.
    private Held? panelHold;

    /// <summary>
    /// Called when the vehicle enters a sensor: darkens the screen and shows the next-tile panel after a second.
    /// While the panel asks, the vehicle waits where it is: beyond the sensor the tile's ground soon ends, and a
    /// player who takes their time must not roll off it into the void. It keeps its speed for the new tile.
    /// </summary>
    public IEnumerator LoadNewMap()
    {
        ShowInterstitial();
        ScreenFadeIn(0.5f);
        yield return Wait.Seconds(1);
        PanelLoadingMap?.SetActive(true);
        panelHold ??= HoldStill(player);
    }

    /// <summary>The next-tile panel's confirm button.</summary>
    public void TombolNextMap()
    {
        StartSequence(LoadSceneSpawn(currentScene, nextScene, sensorID));
        PanelLoadingMap?.SetActive(false);
    }

    /// <summary>Loads the next tile beside the driving scene, moves the vehicle to its entry point and drops the old tile.</summary>
    public IEnumerator LoadSceneSpawn(string currentScene, string nextScene, int sensorID)
    {
        CanvasLoading?.SetActive(true);
        // Under the loading screen the vehicle waits where it is: however long the tile takes to build, it cannot
        // roll off the end of the old tile's ground. It keeps its speed for the new tile.
        var held = panelHold ?? HoldStill(player);
        panelHold = null;
        PauseGameClock();
        // The origin moves to the new tile once the old one is gone; until then the waiting vehicle, still at the
        // old tile's end, must not pull it back.
        var focus = Runtime.Physics.Focus;
        Runtime.Physics.Focus = null;
        // Nothing is seen under the screen: the camera's and the autopilot's rays must not build all the new
        // tile's bodies in one frame.
        Runtime.Physics.SpreadingPending = true;
        async = Runtime.Scenes.Load(nextScene, LoadMode.Add);
        while (!async.IsDone)
        {
            SetLoadingFill(async.Progress);
            yield return null;
        }
        if (async.Failed)
        {
            // Better to stay on the tile we have than to unload it and leave a black void.
            Runtime.Log.Error($"Terrain tile '{nextScene}' failed to load; staying on '{currentScene}'.");
            Runtime.Physics.SpreadingPending = false;
            Release(held);
            ResumeGameClock();
            Runtime.Physics.Focus = focus;
            FinishTileChange();
            yield break;
        }
        TakeTileReferences(TripRules.DataObjectName(nextScene));
        SwitchCameraToFollow();
        PlaceAtEntry(sensorID);
        ClearEntry();
        // Still behind the screen, with game time stopped: the old tile goes a few objects a frame, then the origin
        // moves with nothing big left to carry, and the new tile's solid ground is made a body or two a frame.
        KeepPlayerOutOf(currentScene);
        yield return Runtime.Scenes.UnloadOverFrames(currentScene);
        CentrePhysicsOn(nextScene);
        yield return FinishStaging(nextScene);
        yield return SettlePhysics();
        Runtime.Physics.SpreadingPending = false;
        Release(held);
        ResumeGameClock();
        Runtime.Physics.Focus = focus;
        FinishTileChange();
        RequestInterstitial();
    }

    /// <summary>
    /// Moves the physics origin to the middle of the tile about to load. Moving it costs a rebuild of the big road
    /// and ground meshes; done here, behind the loading screen and before the new tile's meshes exist, the player
    /// never feels it, and driving the tile stays within the distance at which the origin would follow on its own.
    /// </summary>
    private void CentrePhysicsOn(string tileScene)
    {
        if (TripRules.TryParseTile(tileScene, out var tile))
        {
            Runtime.Physics.Rebase(TripRules.TileCentre(tile));
        }
    }

    /// <summary>Puts the vehicle at the entry point that matches the sensor it came through.</summary>
    public void PlaceAtEntry(int sensorID)
    {
        if (TripRules.EntryFor(sensorID, lajurTraffic) is not { } entry || player is null)
        {
            return;
        }
        var point = entry.Teleport switch
        {
            1 => Teleport1,
            2 => Teleport2,
            3 => Teleport3,
            _ => Teleport4,
        };
        if (point is null)
        {
            Runtime.Log.Warning($"Tile entry point {entry.Teleport} is missing; the vehicle stays where it is.");
            return;
        }
        var p = point.Position;
        MoveVehicle(new System.Numerics.Vector3(p.X, p.Y, p.Z + entry.OffsetZ), point.Rotation);
    }

    /// <summary>Reads Esquina and its first six children from a tile's Data object.</summary>
    private void TakeTileReferences(string dataName)
    {
        var data = Runtime.Objects.Find(dataName);
        if (data is null)
        {
            Runtime.Log.Error($"Tile object '{dataName}' was not found; entry points are unchanged.");
            return;
        }
        Esquina = data;
        Crane = data.Transform.GetChild(0);
        Teleport1 = data.Transform.GetChild(1);
        Teleport2 = data.Transform.GetChild(2);
        Teleport3 = data.Transform.GetChild(3);
        Teleport4 = data.Transform.GetChild(4);
        CinematicParent = data.Transform.GetChild(5);
    }
}
