using BusGame.Engine.Core;

namespace BusGame.City;

/// <summary>The route volumes of a city level in the order the bus meets them, with their distances along the route.</summary>
public sealed class CityRouteVolumes : Component
{
    public SceneObject?[] Volumes = Array.Empty<SceneObject?>();
    public float[] Distances = Array.Empty<float>();

    /// <summary>Distance of the first volume still waiting for the bus, or <paramref name="end"/> when all are passed.</summary>
    public float NextStop(float end)
    {
        for (int i = 0; i < Volumes.Length; i++)
        {
            if (Volumes[i] is { ActiveSelf: true, IsDestroyed: false })
            {
                return Distances[i];
            }
        }

        return end;
    }
}
