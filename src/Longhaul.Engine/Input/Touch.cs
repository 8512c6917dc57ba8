using System.Numerics;

namespace Longhaul.Engine.Input;

/// <summary>One finger on the screen (touch 0 is the mouse while its left button is held).</summary>
public readonly record struct Touch
{
    /// <summary>Identifier of the finger, stable while it stays down (0 for the mouse).</summary>
    public int Id { get; init; }

    /// <summary>Position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Movement in pixels since the last frame (zero in the frame it began).</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Real seconds since the touch last changed before this frame's change (0 in the frame it began).</summary>
    public float DeltaTime { get; init; }

    /// <summary>Where the touch is in its life.</summary>
    public TouchPhase Phase { get; init; }

    /// <summary>Position where the touch began.</summary>
    public Vector2 StartPosition { get; init; }

    /// <summary>True for the touch made by the mouse.</summary>
    public bool IsMouse { get; init; }
}
