using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>The on-screen driving widgets active in the world, read by the player's vehicle input.</summary>
internal static class OnScreenDriveControls
{
    private static readonly WorldLocal<List<DriveButton>> OwnButtons = new(static () => new List<DriveButton>());
    private static readonly WorldLocal<List<SteeringWheelWidget>> OwnWheels = new(static () => new List<SteeringWheelWidget>());

    public static List<DriveButton> Buttons => OwnButtons.Value;

    public static List<SteeringWheelWidget> Wheels => OwnWheels.Value;
}
