using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>What the scene builder keeps of one built level: its root, road, stops and markers, in world space.</summary>
public sealed class OffroadLevelSite
{
    public required OffroadLevel Level { get; init; }

    public required SceneObject Root { get; init; }

    public required Vector3 Origin { get; init; }

    public required OffroadRoutePlan Plan { get; init; }

    public required TerrainField Ground { get; init; }

    public required SceneObject StartPose { get; init; }

    public required SceneObject PickupTrigger { get; init; }

    public required SceneObject ParkingSpot { get; init; }

    /// <summary>Where the bus stands with its door at the shelter.</summary>
    public required SceneObject PickupPose { get; init; }

    public required SceneObject Waiting { get; init; }

    public required Vector3 Shelter { get; init; }

    public required Vector3 Station { get; init; }

    public required float ShelterDistance { get; init; }

    public required float StationDistance { get; init; }

    public int CoinCount { get; init; }

    public int GiftCount { get; init; }

    public int TicketCount { get; init; }

    public int MarkerCount { get; init; }

    /// <summary>The stream across the road, in the level's own frame, if the level has a crossing.</summary>
    public StreamCourse? Stream { get; init; }

    /// <summary>The landmarks standing off the road: what, where (level frame, Y the ground it stands on) and how big.</summary>
    public IReadOnlyList<(LandmarkKind Kind, Vector3 At, float Radius)> Landmarks { get; init; } = Array.Empty<(LandmarkKind, Vector3, float)>();

    public Vector3 World(Vector3 local) => Origin + local;

    /// <summary>Ground height under a world point (for keeping cameras above the hills).</summary>
    public float GroundAt(Vector3 world) => Ground.HeightAt(world.X - Origin.X, world.Z - Origin.Z) + Origin.Y;
}
