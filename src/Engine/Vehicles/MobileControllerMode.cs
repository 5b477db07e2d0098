namespace BusGame.Engine.Vehicles;

/// <summary>Which on-screen driving controls a touch player gets.</summary>
public enum MobileControllerMode
{
    SteeringWheel = 0,
    TouchButtons = 1,
}
