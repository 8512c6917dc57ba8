namespace Longhaul.Game.Navigation;

/// <summary>Which ways a road of the graph may be driven.</summary>
public enum GraphwayConnectionTypes
{
    /// <summary>Both ways: a connection from A to B and one from B to A.</summary>
    Bidirectional = 0,

    /// <summary>One way, from A to B.</summary>
    UnidirectionalAToB = 1,

    /// <summary>One way, from B to A.</summary>
    UnidirectionalBToA = 2,
}
