using System.Numerics;

namespace BusGame.Driving;

/// <summary>A level's road as the route line on the map follows it: points by distance along it, and the way back.</summary>
public interface IRoadLine
{
    /// <summary>Metres from the road's start to its end.</summary>
    float Length { get; }

    /// <summary>True while the road belongs to the level being driven.</summary>
    bool InUse { get; }

    Vector3 PointAt(float s);

    /// <summary>Distance along the road of the point nearest <paramref name="position"/>, searched within <paramref name="window"/> of <paramref name="hint"/>.</summary>
    float Project(Vector3 position, float hint, float window);
}
