namespace BusGame.Platform;

/// <summary>How much the window draws: <see cref="Auto"/> picks the level that keeps the frame rate.</summary>
public enum GraphicsQuality
{
    Auto,
    Low,
    Medium,
    High,
}
