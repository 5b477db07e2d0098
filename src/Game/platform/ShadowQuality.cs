namespace BusGame.Platform;

/// <summary>How the window draws shadows: none, soft patches under things, or those and the sun's real shadows round the bus.</summary>
public enum ShadowQuality
{
    /// <summary>The sun's shadows on a graphics card, blobs alone on a software renderer, which pays for every pixel.</summary>
    Auto,
    Off,
    Blobs,
    Sun,
}
