using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.City;

/// <summary>
/// A route guide of a city level (a checkpoint, finish or destination marker): while shown it marks the next stop
/// in the world, the HUD pointer points at its <see cref="Target"/>, and it goes out once the bus gets there.
/// </summary>
public sealed class CityRouteGuide : Behaviour
{
    public Vector3 Target;
    public float ArriveRadius = 14f;
    public SceneObject? Bus;

    /// <summary>An object standing at <see cref="Target"/>, for the aids that want a scene object to point at (minimap, distance).</summary>
    public SceneObject? Marker;

    /// <summary>What the driver is to do while this guide shows, built once.</summary>
    public string Objective = string.Empty;

    protected override void OnUpdate()
    {
        if (Bus is { IsActiveInWorld: true } bus)
        {
            var d = bus.Transform.Position - Target;
            d.Y = 0;
            if (d.LengthSquared() < ArriveRadius * ArriveRadius)
            {
                Owner.SetActive(false);
            }
        }
    }
}
