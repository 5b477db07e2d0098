using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>What the city scene builder derives from the street plan for one level: its route along the kerb lane and its stops on it.</summary>
public sealed class CityLevelSite
{
    public required int Index { get; init; }

    public required CityRouteLevel Plan { get; init; }

    public required SceneObject Root { get; init; }

    public required OffroadRoute Route { get; init; }

    public required CityStop StartStop { get; init; }

    public CityStop? PickupStop { get; init; }

    public required CityStop Terminal { get; init; }

    public float StartDistance => Route.StartDistance;

    /// <summary>Distance along the route of a stop's point on the kerb lane.</summary>
    public float DistanceOf(CityStreetPlan plan, CityStop stop) => Route.Project(plan.StopPlace(stop).Lane, Route.Length / 2, Route.Length);
}
