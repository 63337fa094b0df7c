using System.Numerics;

namespace Tintaro.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger left the screen this frame (its last report).</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, multi-touch switched off); its last report.</summary>
    Canceled,
}

/// <summary>
/// One finger this frame. Positions are screen pixels with the origin at the top-left and y down,
/// like quads and the mouse.
/// </summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, Vector2 startPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        StartPosition = startPosition;
        Phase = phase;
    }

    /// <summary>Stable for the life of the touch: 0 for the mouse (or the first pinch finger), 1 for the second.</summary>
    public int FingerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 DeltaPosition { get; }
    /// <summary>Where the touch began.</summary>
    public Vector2 StartPosition { get; }
    public TouchPhase Phase { get; }

    public override string ToString() => $"Touch({FingerId}, {Phase}, {Position})";
}
