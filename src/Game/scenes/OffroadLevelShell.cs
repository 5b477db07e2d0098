using BusGame.Engine.Core;

namespace BusGame.Scenes;

/// <summary>
/// The objects of one offroad level that the controller holds by index, made for every level when the scene is built;
/// the heavy content (terrain, road, scenery, colliders) goes into them only for the level that is played.
/// </summary>
public sealed class OffroadLevelShell
{
    public required OffroadLevel Level { get; init; }

    public required int Index { get; init; }

    public required SceneObject Root { get; init; }

    public required SceneObject StartPose { get; init; }

    public required SceneObject PickupTrigger { get; init; }

    public required SceneObject ParkingSpot { get; init; }

    public required SceneObject PickupPose { get; init; }

    public required SceneObject Waiting { get; init; }
}
