using System.CommandLine;

namespace BusGame.Desktop;

/// <summary>
/// The command line: the window's own options, and any the game adds before <see cref="Run"/>. The action gets the
/// parsed <see cref="DesktopOptions"/> and the parse result, from which the game reads its own options.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly RootCommand _root;
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for saves and logs (default: $XDG_DATA_HOME/busgame)." };
    private readonly Option<string?> _scene = new("--scene") { Description = "Start at this scene instead of the first one (for development)." };
    private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
    private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen." };
    private readonly Option<int> _frames = new("--frames") { Description = "Quit after N frames." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file before quitting." };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed the game's random numbers, for repeatable runs." };
    private readonly Option<bool> _headless = new("--headless") { Description = "No window: run frames of 1/60 s as fast as possible (use with --frames)." };
    private readonly Option<bool> _fixedStep = new("--fixed-step") { Description = "Advance the game exactly 1/60 s per drawn frame, so --frames N shows the moment N/60 s in (screenshots)." };
    private readonly Option<bool> _bench = new("--bench") { Description = "Drive the heaviest offroad level (or the one --level names) by itself and print frame times, start-up time and peak memory." };

    public DesktopCommandLine(string description = "Drive the bus: the desktop game.")
    {
        _root = new RootCommand(description) { _dataDir, _scene, _width, _height, _fullscreen, _frames, _screenshot, _seed, _headless, _bench, _fixedStep };
        _width.Validators.Add(r => CheckPositive(r, "--width"));
        _height.Validators.Add(r => CheckPositive(r, "--height"));
        _frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0)
            {
                r.AddError("--frames must not be negative.");
            }
        });
    }

    /// <summary>Adds an option of the game's (--no-ads, --level ...).</summary>
    public DesktopCommandLine Add(Option option)
    {
        _root.Options.Add(option);
        return this;
    }

    public DesktopOptions Read(ParseResult result) => new()
    {
        DataDir = result.GetValue(_dataDir) ?? DesktopOptions.DefaultDataDir(),
        Scene = result.GetValue(_scene),
        Width = result.GetValue(_width),
        Height = result.GetValue(_height),
        Fullscreen = result.GetValue(_fullscreen),
        Frames = result.GetValue(_frames),
        Screenshot = result.GetValue(_screenshot),
        Seed = result.GetValue(_seed),
        Headless = result.GetValue(_headless),
        Bench = result.GetValue(_bench),
        FixedStep = result.GetValue(_fixedStep),
    };

    /// <summary>Parses and runs: help and parse errors are handled here; otherwise <paramref name="run"/> gives the exit code.</summary>
    public int Run(string[] args, Func<DesktopOptions, ParseResult, int> run)
    {
        _root.SetAction(result => run(Read(result), result));
        return _root.Parse(args).Invoke();
    }

    private static void CheckPositive(System.CommandLine.Parsing.OptionResult r, string name)
    {
        if (r.GetValueOrDefault<int>() <= 0)
        {
            r.AddError($"{name} must be a positive number of pixels.");
        }
    }
}
