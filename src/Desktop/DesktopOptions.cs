namespace BusGame.Desktop;

/// <summary>What the command line asked for. The game adds its own switches through <see cref="DesktopCommandLine.Add"/>.</summary>
public sealed class DesktopOptions
{
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Scene to start at instead of the launch plan's first scene.</summary>
    public string? Scene { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>True when --width or --height was given: they then outrank the player's window size.</summary>
    public bool SizeGiven { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>PNG written from the last frame before quitting.</summary>
    public string? Screenshot { get; set; }

    public int? Seed { get; set; }

    public bool Headless { get; set; }

    public bool Bench { get; set; }

    /// <summary>Every window frame advances the game by exactly 1/60 s, so frame N always shows the same moment (screenshots, demos).</summary>
    public bool FixedStep { get; set; }

    public static string DefaultDataDir() => BusGame.Platform.DataFolder.DefaultPath();
}
