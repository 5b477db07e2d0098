using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Pedestrians;

/// <summary>
/// Stands on the ground under whichever of <see cref="vehicles"/> is active, facing its way: the population
/// manager measures its ring and cones from here, level with the pavements, rather than from the bus's centre of
/// mass high above them (which would tilt every near waypoint out of the spawn cone).
/// </summary>
public class GroundAnchor : Behaviour
{
    public SceneObject?[] vehicles = Array.Empty<SceneObject?>();

    /// <summary>How far a vehicle's origin stands above the ground under it.</summary>
    public float height;

    protected override void OnUpdate()
    {
        for (int i = 0; i < vehicles.Length; i++)
        {
            var vehicle = vehicles[i];
            if (vehicle != null && vehicle.IsActiveInWorld)
            {
                var t = vehicle.Transform;
                var forward = t.Forward;
                forward.Y = 0;
                var rotation = forward.LengthSquared() > 1e-8f ? Transform.LookRotation(forward, Vector3.UnitY) : Transform.Rotation;
                Transform.SetPositionAndRotation(t.Position - new Vector3(0, height, 0), rotation);
                return;
            }
        }
    }
}
