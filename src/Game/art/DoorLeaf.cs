using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Art;

/// <summary>
/// One door panel on its hinge: how far it turns about the vertical when fully open, in degrees (relative to the
/// panel it hangs from, for a folding door's second panel), and for a sliding leaf how far it steps out of the body
/// and then slides along it from <see cref="Closed"/>.
/// </summary>
public sealed class DoorLeaf : Component
{
    public float OpenAngle = 85f;

    /// <summary>Where the leaf sits shut, in its parent's frame; only read when it slides.</summary>
    public Vector3 Closed;

    /// <summary>The step out of the body, taken in the first part of the opening.</summary>
    public Vector3 Outward;

    /// <summary>The slide along the body once clear of it.</summary>
    public Vector3 Along;

    public bool Slides => Outward != Vector3.Zero || Along != Vector3.Zero;
}
