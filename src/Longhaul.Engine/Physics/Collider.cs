namespace Longhaul.Engine.Physics;

/// <summary>Base of every collider: a shape on a scene object that bodies collide with or that reports trigger overlaps.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and does not push bodies.</summary>
    public bool IsTrigger { get; set; }
}
