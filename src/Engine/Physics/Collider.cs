using BusGame.Engine.Core;

namespace BusGame.Engine.Physics;

/// <summary>A shape attached to an object: solid, or a trigger volume that reports entered and left and never pushes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
