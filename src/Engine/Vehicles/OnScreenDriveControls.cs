using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>The on-screen driving widgets active in the world, read by the player's vehicle input.</summary>
internal static class OnScreenDriveControls
{
    static OnScreenDriveControls() => ProcessWide.OnReset(static () =>
    {
        Buttons.Clear();
        Wheels.Clear();
    });

    public static readonly List<DriveButton> Buttons = new();

    public static readonly List<SteeringWheelWidget> Wheels = new();
}
