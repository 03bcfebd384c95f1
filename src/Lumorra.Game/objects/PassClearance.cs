namespace Lumorra.Game.Objects;

/// <summary>
/// On a "ringpass" volume: the size rule of the piece it scores, so a pass can tell how close it came. A small
/// pass (a gate's opening, posts) clears while the ring's size stays below <see cref="limit"/>; a large pass
/// (around a bar) clears while the ring's hole, <see cref="HoleShare"/> of its size, stays wider than it.
/// </summary>
public sealed class PassClearance : Lumorra.Engine.Core.Component
{
    /// <summary>The ring's hole across, as a share of its size.</summary>
    public const float HoleShare = 2 * PlayerController.RimInner;
    /// <summary>A pass that clears by less than this (size units) is a close one.</summary>
    public const float CloseMargin = 0.15f;

    public bool aroundIt;
    public float limit;

    /// <summary>How much room a ring of <paramref name="size"/> had, in size units (below 0 it touched).</summary>
    public float Margin(float size) => aroundIt ? HoleShare * size - limit : limit - size;

    public bool IsClose(float size) => Margin(size) < CloseMargin;
}
