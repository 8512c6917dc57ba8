using Longhaul.Engine;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Traffic;

/// <summary>
/// The fixed light cycle of a junction: each approach in turn gets ten seconds of green, with three seconds of all red
/// between greens. A junction whose cycle is not running shows no red at all, so that a light never holds traffic for ever.
/// </summary>
public static class LightCycle
{
    /// <summary>Seconds of green per approach.</summary>
    public const float Green = 10;

    /// <summary>Seconds of all red after each green.</summary>
    public const float Clearance = 3;

    /// <summary>Length of the cycle for a number of approaches (49 s for four, 36 s for three).</summary>
    public static float Length(int approaches) => approaches * (Green + Clearance) - Clearance;

    /// <summary>The approach (0-based) that is green at <paramref name="timer"/>, or −1 for all red.</summary>
    public static int GreenApproach(float timer, int approaches)
    {
        for (var k = 0; k < approaches; k++)
        {
            var start = k * (Green + Clearance);
            if (timer >= start && timer < start + Green)
            {
                return k;
            }
        }
        return -1;
    }

    /// <summary>Advances a junction's timer by a frame and sets its objects; the frame that passes the end only resets the timer.</summary>
    internal static float Run(float timer, float dt, SceneObject?[] red, SceneObject?[] green)
    {
        timer += dt;
        var n = red.Length;
        if (timer >= Length(n))
        {
            return 0;
        }
        var lit = GreenApproach(timer, n);
        for (var k = 0; k < n; k++)
        {
            red[k]?.SetActive(k != lit);
            green[k]?.SetActive(k == lit);
        }
        return timer;
    }

    internal static void AllOff(SceneObject?[] red)
    {
        foreach (var r in red)
        {
            if (r is not null && r.IsAlive)
            {
                r.SetActive(false);
            }
        }
    }
}

/// <summary>A crossroads: four approaches, each red (<c>Merah</c>k) or green (<c>Hijau</c>k) in turn.</summary>
public sealed class Perempatan : Component
{
    /// <summary>Red and green state of approaches 1 to 4.</summary>
    public SceneObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3, Merah4, Hijau4;

    /// <summary>Seconds into the cycle.</summary>
    public float timer;

    private SceneObject?[] red = [], green = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        red = [Merah1, Merah2, Merah3, Merah4];
        green = [Hijau1, Hijau2, Hijau3, Hijau4];
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => timer = LightCycle.Run(timer, Runtime.Clock.FrameTime, red, green);

    /// <inheritdoc/>
    protected override void OnDisable() => LightCycle.AllOff(red);
}

/// <summary>A T-junction: three approaches, each red (<c>Merah</c>k) or green (<c>Hijau</c>k) in turn.</summary>
public sealed class Pertigaan : Component
{
    /// <summary>Red and green state of approaches 1 to 3.</summary>
    public SceneObject? Merah1, Hijau1, Merah2, Hijau2, Merah3, Hijau3;

    /// <summary>Seconds into the cycle.</summary>
    public float timer;

    private SceneObject?[] red = [], green = [];

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        red = [Merah1, Merah2, Merah3];
        green = [Hijau1, Hijau2, Hijau3];
    }

    /// <inheritdoc/>
    protected override void OnUpdate() => timer = LightCycle.Run(timer, Runtime.Clock.FrameTime, red, green);

    /// <inheritdoc/>
    protected override void OnDisable() => LightCycle.AllOff(red);
}

/// <summary>Chooses the junctions' light set for the side of the road traffic keeps to, once per trip.</summary>
public sealed class TrafficLightManager : Component
{
    /// <summary>The crossroads set for traffic keeping left.</summary>
    public SceneObject? PerempatanKiri;

    /// <summary>The crossroads set for traffic keeping right.</summary>
    public SceneObject? PerempatanKanan;

    /// <summary>The trip's central component, found at start.</summary>
    public GameManager? gameManager;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        gameManager = Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        var right = (gameManager?.lajurTraffic ?? 0) != 0;
        PerempatanKiri?.SetActive(!right);
        PerempatanKanan?.SetActive(right);
    }
}
