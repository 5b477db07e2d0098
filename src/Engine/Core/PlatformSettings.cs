namespace BusGame.Engine.Core;

/// <summary>Settings the platform offers to game code: master volume, screen sleep and target frame rate.</summary>
public static class PlatformSettings
{
    private static float _masterVolume = 1f;

    /// <summary>0 (silent) to 1; out-of-range values are clamped.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True: the screen must not dim or sleep while the game runs.</summary>
    public static bool ScreenNeverSleeps { get; set; }

    /// <summary>Frames per second the window aims at; -1 for the display's own rate.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    internal static void Reset()
    {
        _masterVolume = 1f;
        ScreenNeverSleeps = false;
        TargetFrameRate = -1;
    }
}
