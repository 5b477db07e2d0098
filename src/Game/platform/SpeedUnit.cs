namespace BusGame.Platform;

/// <summary>The unit every speed the player reads is shown in.</summary>
public enum SpeedUnit
{
    Kmh,
    Mph,
}
