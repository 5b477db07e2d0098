namespace BusGame.Engine.Core;

/// <summary>Settings the platform offers to game code: master volume, screen sleep and target frame rate; each world has its own.</summary>
public static class PlatformSettings
{
    private static readonly WorldLocal<State> Own = new(static () => new State());

    /// <summary>0 (silent) to 1; out-of-range values are clamped.</summary>
    public static float MasterVolume
    {
        get => Own.Value.MasterVolume;
        set => Own.Value.MasterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True: the screen must not dim or sleep while the game runs.</summary>
    public static bool ScreenNeverSleeps
    {
        get => Own.Value.ScreenNeverSleeps;
        set => Own.Value.ScreenNeverSleeps = value;
    }

    /// <summary>Frames per second the window aims at; -1 for the display's own rate.</summary>
    public static int TargetFrameRate
    {
        get => Own.Value.TargetFrameRate;
        set => Own.Value.TargetFrameRate = value;
    }

    private sealed class State
    {
        public float MasterVolume = 1f;
        public bool ScreenNeverSleeps;
        public int TargetFrameRate = -1;
    }
}
