using Longhaul.Engine.Physics;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private PhysicsWorld? physics;

    /// <summary>The physics world: bodies, colliders, trigger volumes and queries; created on first use and stepped in the fixed step.</summary>
    public PhysicsWorld Physics => physics ??= AddSystem(new PhysicsWorld(this) { Reproducible = Options.Repeatable });

    /// <summary>True once something has used the physics world.</summary>
    public bool HasPhysics => physics is not null;
}
