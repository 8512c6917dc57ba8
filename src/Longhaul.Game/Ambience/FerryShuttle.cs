using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.Ambience;

/// <summary>
/// One ferry for both landings. It lies at a landing with its mover disabled until the ferry button starts it, or
/// until a vehicle calls it from the other landing; on arrival it stops, and its marker comes up again for the next
/// crossing. While it sails it turns from the first landing's heading to the second's, and it keeps a vehicle that
/// leaves its deck early on board.
/// </summary>
public sealed class FerryShuttle : Component
{
    public WaypointMover? mover;
    public KapalWalk? kapalWalk;

    /// <summary>The ferry's "Kapal" marker, a child of the ferry.</summary>
    public SceneObject? marker;

    /// <summary>Heading (degrees) at the first and the second landing.</summary>
    public float yawA, yawB;

    /// <summary>Where the two landings' berths are.</summary>
    public Vector3 berthA, berthB;

    /// <summary>Half the deck's width and length, and the deck's height, in the ferry's own frame.</summary>
    public Vector3 deck = new(7.5f, 2.7f, 23f);

    private Vector3 markerHome;

    /// <summary>The landing the ferry lies at: 0 the first, 1 the second, −1 while it sails.</summary>
    public int Berth { get; private set; }

    protected override void OnStart()
    {
        mover ??= GetComponent<WaypointMover>();
        kapalWalk ??= GetComponent<KapalWalk>();
        if (marker is not null)
        {
            markerHome = marker.Transform.LocalPosition;
        }
        if (mover is not null)
        {
            mover.Enabled = false;
        }
    }

    /// <summary>Sends the ferry on to the other landing (the ferry button, or a call from there).</summary>
    public void Sail()
    {
        if (mover is null || mover.Enabled)
        {
            return;
        }
        Berth = -1;
        mover.Enabled = true;
    }

    /// <summary>A vehicle waits at a landing: an idle ferry at the other one comes over empty.</summary>
    public void Call(int landing)
    {
        if (Berth >= 0 && Berth != landing && !(kapalWalk?.Carries ?? false))
        {
            Sail();
        }
    }

    // Arrival messages of the route: the ferry lies still at the landing and is ready for the next crossing.
    public void BukaPintu() => Moor(1);

    public void BukaPintuBelakang() => Moor(0);

    private void Moor(int landing)
    {
        Berth = landing;
        if (mover is not null)
        {
            mover.Enabled = false;
        }
        if (marker is not null)
        {
            marker.Transform.LocalPosition = markerHome;
        }
    }

    protected override void OnUpdate()
    {
        if (Berth >= 0)
        {
            // The ferry button starts the mover itself: from then on the ferry sails.
            if (mover is not { Enabled: true })
            {
                return;
            }
            Berth = -1;
        }
        // The heading follows the way across: the first landing's near it, the second's near the other.
        var p = Transform.Position;
        var a = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(berthA.X, berthA.Z));
        var b = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(berthB.X, berthB.Z));
        var t = a + b > 0 ? a / (a + b) : 0;
        var yaw = yawA + MathUtil.Wrap180(yawB - yawA) * t;
        Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        KeepAboard();
    }

    // A vehicle that rolls off the deck at sea comes back to the middle of the deck at rest.
    private void KeepAboard()
    {
        if (kapalWalk is not { Carries: true } || kapalWalk.player is not { } vehicle)
        {
            return;
        }
        var local = Transform.InverseTransformPoint(vehicle.Transform.Position);
        if (MathF.Abs(local.X) <= deck.X && MathF.Abs(local.Z) <= deck.Z && local.Y >= deck.Y - 1.5f)
        {
            return;
        }
        var yaw = MathUtil.ToEuler(vehicle.Transform.LocalRotation).Y;
        vehicle.Transform.LocalPosition = new Vector3(0, deck.Y + 0.6f, 0);
        vehicle.Transform.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}

/// <summary>A trigger volume on the road to a landing: the player vehicle entering it calls the ferry over.</summary>
public sealed class FerryCall : Component
{
    public FerryShuttle? ferry;

    /// <summary>Which landing this is: 0 the first, 1 the second.</summary>
    public int landing;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.Owner.Tag == "Player" || other.Owner.Tag == "Player")
        {
            ferry?.Call(landing);
        }
    }
}
