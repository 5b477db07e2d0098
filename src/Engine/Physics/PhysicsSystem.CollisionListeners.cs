using BusGame.Engine.Core;

namespace BusGame.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Whether a behaviour on the object would hear a collision. A ragdoll's limbs meet the ground and each other's
    /// surroundings many times in a fall and nobody listens on them, so their collisions are not built at all.
    /// </summary>
    private static bool HearsCollisions(SceneObject? target)
    {
        if (target == null || !target.IsActiveInWorld)
        {
            return false;
        }

        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Enabled: true, CreatedCalled: true } b && (b.Hooks & HookMask.CollisionEntered) != 0)
            {
                return true;
            }
        }

        return false;
    }
}
