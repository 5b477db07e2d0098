namespace BusGame.Engine.Vehicles;

/// <summary>What an on-screen hold button does while held.</summary>
public enum DriveAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
}
