namespace BusGame.Platform;

/// <summary>How the window draws shadows: none, soft patches under things, or those and the sun's real shadows round the bus.</summary>
public enum ShadowQuality
{
    Off,
    Blobs,
    Sun,
}
