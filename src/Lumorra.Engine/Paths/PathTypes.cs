namespace Lumorra.Engine.Paths;

/// <summary>What a path query does with a distance outside [0, length].</summary>
public enum EndOfPathInstruction
{
    /// <summary>Clamp: beyond the end gives the end point, below 0 the start.</summary>
    Stop,
    /// <summary>Wrap around (for closed loops; an open path jumps back to its start).</summary>
    Loop,
    /// <summary>Go back and forth along the path.</summary>
    Reverse,
}

/// <summary>Which axes a vector is given in: the object's own (local) axes or the world's.</summary>
public enum Space
{
    Self,
    World,
}
