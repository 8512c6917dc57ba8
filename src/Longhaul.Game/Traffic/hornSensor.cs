using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.Traffic;

/// <summary>
/// Honks when something is close ahead: three short feelers from <see cref="raycastPoint"/>, the outer two splayed
/// slightly outwards. After a honk the sensor waits 2–5 s, counting down, before it can honk again.
/// </summary>
public sealed class hornSensor : Component
{
    /// <summary>Frame the feelers start from.</summary>
    public Transform? raycastPoint;

    /// <summary>Layers the feelers can hit.</summary>
    public int layerMask = Layers.All;

    /// <summary>The horn sound; may be absent.</summary>
    public AudioSource? horn;

    /// <summary>Seconds until the sensor may honk again; 0 = ready.</summary>
    public float waitingTime;

    /// <summary>Feeler length and the forward component of its direction.</summary>
    public float lentgh = 8.0f;

    /// <summary>Working value: sideways component of the current feeler's direction.</summary>
    public float rotate;

    /// <summary>Working value: sideways offset of the current feeler's start.</summary>
    public float posisi;

    /// <summary>Honks so far (heard or not).</summary>
    public int HonkCount { get; private set; }

    private IgnoreSet? own;

    /// <inheritdoc/>
    protected override void OnStart() =>
        own = Owner.GetComponentInParent<Rigidbody>() is { } body ? new IgnoreSet(body) : null;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // The waiting time counts down, so a car held up for long honks again every few seconds.
        waitingTime = MathF.Max(0, waitingTime - Runtime.Clock.FrameTime);
        // While it waits, no hit could make it honk: the feelers rest.
        if (raycastPoint is null || waitingTime > 0)
        {
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            rotate = posisi = i - 1;
            var start = raycastPoint.TransformPoint(new System.Numerics.Vector3(posisi, 0, 0));
            var direction = raycastPoint.TransformDirection(new System.Numerics.Vector3(rotate, 0, lentgh));
            if (Runtime.Physics.Raycast(start, direction, out var hit, lentgh, layerMask, own, TriggerQuery.Ignore)
                && hit.Distance < 8 && waitingTime == 0)
            {
                waitingTime = Runtime.Random.Range(2f, 5f);
                HonkCount++;
                horn?.Play();
            }
        }
    }
}

/// <summary>Paints the vehicle with a livery picture drawn at random when it starts.</summary>
public sealed class RandomTextureAI : Component
{
    /// <summary>Number of livery pictures.</summary>
    public const int LiveryCount = 94;

    /// <summary>Resource name of livery picture <paramref name="n"/>.</summary>
    public static string LiveryName(int n) => "Livery/Livery-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The material that carries the livery.</summary>
    public Longhaul.Engine.Render.Material? vehicleMaterial;

    /// <summary>The livery drawn, or −1 before the first frame.</summary>
    public int Livery { get; private set; } = -1;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Livery = Runtime.Random.Range(0, LiveryCount);
        var picture = Runtime.Assets.Load<Longhaul.Engine.Render.Texture>(LiveryName(Livery));
        if (vehicleMaterial is not null && picture is not null)
        {
            vehicleMaterial.MainTexture = picture;
        }
    }
}
