/*
 * Checks where CameraMinimap puts its camera relative to a vehicle tagged as the player, for
 * several positions and headings. Each case places the vehicle, steps one frame and reads the
 * camera's transform, then moves the vehicle and steps again to show that the camera follows.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Cameras;

namespace Longhaul.Game.Tests.Cameras;

public sealed class CameraMinimapTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(120, 3, -40, 90)]
    [InlineData(-7, 0, 12, 225)]
    public void The_camera_stands_30_up_and_5_along_world_x_pitched_55_down_along_the_heading(float x, float y, float z, float yaw)
    {
        var vehicle = runtime.CreateObject("Bus");
        vehicle.Tag = "Player";
        vehicle.Transform.SetPositionAndRotation(new Vector3(x, y, z), MathUtil.FromEuler(0, yaw, 0));
        var cam = runtime.CreateObject("Minimap Camera");
        cam.AddComponent<CameraMinimap>();
        runtime.RunFrame(0.02f);

        // The 5 is added to world x whatever the yaw, so the offset does not turn with the
        // vehicle; only the view direction does.
        Assert.True(Vector3.Distance(new Vector3(x + 5, y + 30, z), cam.Transform.Position) < 1e-3f);
        var forward = cam.Transform.Forward;
        // 55° below the horizon, towards where the vehicle faces.
        Assert.Equal(-MathF.Sin(55 * MathUtil.Deg2Rad), forward.Y, 4);
        // Dropping Y and normalizing removes the pitch, so a dot product of 1 means the two
        // headings agree.
        var flat = Vector3.Normalize(forward with { Y = 0 });
        var heading = vehicle.Transform.Forward;
        Assert.Equal(1f, Vector3.Dot(flat, heading), 4);

        // It keeps to the vehicle as it moves.
        vehicle.Transform.Position += new Vector3(10, 0, 0);
        runtime.RunFrame(0.02f);
        Assert.True(Vector3.Distance(new Vector3(x + 15, y + 30, z), cam.Transform.Position) < 1e-3f);
    }
}
