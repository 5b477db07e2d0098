using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// Hangs high above a vehicle looking straight down, turned with the vehicle's heading so that ahead is up: the
/// minimap's view. Only this object's transform moves; a camera on it (usually drawing into a small picture) does the rest.
/// </summary>
public sealed class OverheadCamera : Behaviour
{
    /// <summary>What to follow; null follows the active player vehicle.</summary>
    public SceneObject? Target;

    public float Height = 160f;

    /// <summary>Metres the view's centre sits ahead of the vehicle, so more of the road ahead shows.</summary>
    public float Lead = 20f;

    protected override void OnLateUpdate()
    {
        var target = Target ?? VehicleManager.ActivePlayerVehicle?.Owner;
        if (target == null || !target.IsActiveInWorld)
        {
            return;
        }

        var forward = target.Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var t = Transform;
        t.Position = target.Transform.Position + (forward * Lead) + new Vector3(0, Height, 0);

        // Looking down with the heading as the picture's up.
        t.Rotation = Transform.LookRotation(-Vector3.UnitY, forward);
    }
}
