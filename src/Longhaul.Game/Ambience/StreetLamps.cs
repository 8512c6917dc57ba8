using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Ambience;

/// <summary>The street lamps of one terrain tile: where their heads hang, for the lights of the night.</summary>
public sealed class StreetLamps : Component
{
    /// <summary>World positions of the lamp heads.</summary>
    public Vector3[] heads = [];

    // The enabled sets of every runtime: looked through four times a second, so not searched for in the scenes.
    internal static readonly List<StreetLamps> Live = new();

    /// <inheritdoc/>
    protected override void OnEnable() => Live.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Live.Remove(this);
}

/// <summary>
/// Street lighting at night. As the sun sinks the lamps' glass and the buildings' windows glow, and the few lamps nearest the camera shine on
/// the road with real lights (the host lights a surface with a handful of lights at most, so only the near ones do).
/// </summary>
public sealed class StreetLampLights : Component
{
    /// <summary>The glass of every street lamp: its emission follows the night.</summary>
    public Material? glass;

    /// <summary>The buildings' windows: their panes glow with the night like the lamps.</summary>
    public Material? windows;

    /// <summary>The traffic's lamp lenses (through the material's emission map): they light up with the night.</summary>
    public Material? vehicleLamps;

    /// <summary>Brightness of the lit panes at full night.</summary>
    public Color windowColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>Colour of the glow and of the light.</summary>
    public Color lampColor = new(1f, 0.78f, 0.45f);

    /// <summary>The lamps' lights: placed at the lamps nearest the camera each refresh.</summary>
    public Light[] lights = [];

    /// <summary>Brightness of a lamp's light at full night.</summary>
    public float intensity = 1.7f;

    /// <summary>Sun intensity at which the lamps start to come on; they are fully on at a quarter of it.</summary>
    public float dusk = 0.4f;

    /// <summary>Seconds between choices of the nearest lamps.</summary>
    public float refreshSeconds = 0.25f;

    private readonly Vector3[] nearest = new Vector3[8];
    private readonly float[] nearestDistance = new float[8];
    private float nextRefresh;

    /// <summary>How far into the night it is for the lamps: 0 in daylight, 1 once the sun is down.</summary>
    public float Night { get; private set; } = -1;

    /// <summary>Night for a sun intensity: 0 at or above <see cref="dusk"/>, 1 at a quarter of it and below.</summary>
    public float NightFor(float sunIntensity) => Math.Clamp((dusk - sunIntensity) / (dusk * 0.75f), 0f, 1f);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var night = NightFor(Runtime.Render.Sun?.Intensity ?? 1f);
        if (night != Night)
        {
            Night = night;
            if (glass is not null)
            {
                glass.EmissionColor = lampColor * (night * 1.1f);
            }
            if (windows is not null)
            {
                windows.EmissionColor = windowColor * night;
            }
            if (vehicleLamps is not null)
            {
                vehicleLamps.EmissionColor = Color.White * night;
            }
        }
        if (night <= 0)
        {
            if (lights.Length > 0 && lights[0].Enabled)
            {
                foreach (var l in lights)
                {
                    l.Enabled = false;
                }
            }
            return;
        }
        var time = (float)Runtime.Clock.GameTime;
        if (time >= nextRefresh)
        {
            nextRefresh = time + refreshSeconds;
            PlaceLights();
        }
        foreach (var l in lights)
        {
            l.Intensity = intensity * night;
        }
    }

    // The lights go to the lamps nearest the camera, which is where their light is seen.
    private void PlaceLights()
    {
        var from = Runtime.Render.MainCamera?.Transform.Position ?? Transform.Position;
        var n = Math.Min(lights.Length, nearest.Length);
        var found = 0;
        foreach (var tile in StreetLamps.Live)
        {
            if (tile.Runtime != Runtime)
            {
                continue;
            }
            foreach (var head in tile.heads)
            {
                var d = Vector3.DistanceSquared(head, from);
                if (found == n && d >= nearestDistance[n - 1])
                {
                    continue;
                }
                // Insertion into the short sorted list of the nearest.
                var i = found < n ? found++ : n - 1;
                while (i > 0 && nearestDistance[i - 1] > d)
                {
                    nearest[i] = nearest[i - 1];
                    nearestDistance[i] = nearestDistance[i - 1];
                    i--;
                }
                nearest[i] = head;
                nearestDistance[i] = d;
            }
        }
        for (var i = 0; i < lights.Length; i++)
        {
            var on = i < found;
            if (on)
            {
                lights[i].Transform.Position = nearest[i] - new Vector3(0, 0.6f, 0);
                lights[i].Color = lampColor;
            }
            lights[i].Enabled = on;
        }
    }
}
