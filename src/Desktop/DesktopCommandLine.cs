using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace BusGame.Desktop;

/// <summary>
/// The command line: the window's own options, and any the game adds before <see cref="Run"/>. The action gets the
/// parsed <see cref="DesktopOptions"/> and the parse result, from which the game reads its own options. A mistake
/// on the command line is one line on the error output and exit status 2, before anything starts.
/// </summary>
public sealed class DesktopCommandLine
{
    /// <summary>The exit status of a command-line mistake.</summary>
    public const int UsageError = 2;

    // The window's size: from a small window up to an 8K screen (beyond that the X server refuses the window).
    public const int MinWidth = 320;
    public const int MaxWidth = 7680;
    public const int MinHeight = 240;
    public const int MaxHeight = 4320;

    private readonly RootCommand _root;
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for saves and logs (default: $XDG_DATA_HOME/busgame)." };
    private readonly Option<string?> _scene = new("--scene") { Description = "Start at this scene instead of the first one (for development)." };
    private readonly Option<int> _width = WholeNumber("--width", "Window width in pixels", "a width in pixels", MinWidth, MaxWidth, 1280);
    private readonly Option<int> _height = WholeNumber("--height", "Window height in pixels", "a height in pixels", MinHeight, MaxHeight, 720);
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen." };
    private readonly Option<int> _frames = WholeNumber("--frames", "Quit after N frames (0: run until closed)", "a number of frames", 0, int.MaxValue, 0);
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file before quitting." };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed the game's random numbers, for repeatable runs." };
    private readonly Option<bool> _headless = new("--headless") { Description = "No window: run frames of 1/60 s as fast as possible (use with --frames)." };
    private readonly Option<bool> _fixedStep = new("--fixed-step") { Description = "Advance the game exactly 1/60 s per drawn frame, so --frames N shows the moment N/60 s in (screenshots)." };
    private readonly Option<bool> _bench = new("--bench") { Description = "Drive the heaviest offroad level (or the one --level names) by itself and print frame times, start-up time and peak memory." };

    public DesktopCommandLine(string description = "Drive the bus: the desktop game.")
    {
        _root = new RootCommand(description) { _dataDir, _scene, _width, _height, _fullscreen, _frames, _screenshot, _seed, _headless, _bench, _fixedStep };
        _seed.CustomParser = r =>
        {
            string text = TokenOf(r);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                return seed;
            }

            r.AddError($"--seed takes a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
            return null;
        };
        _dataDir.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value))
            {
                r.AddError("--data-dir takes the path of a folder, not an empty value.");
            }
            else if (File.Exists(value))
            {
                r.AddError($"--data-dir takes the path of a folder, not of the file '{value}'.");
            }
        });
        _screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } path && !CanWrite(path, out string problem))
            {
                r.AddError($"--screenshot takes the path of a PNG file that can be written, not '{path}' ({problem}).");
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
        DataDir = result.GetValue(_dataDir) is { } dataDir ? Path.GetFullPath(dataDir) : DesktopOptions.DefaultDataDir(),
        Scene = result.GetValue(_scene),
        Width = result.GetValue(_width),
        Height = result.GetValue(_height),
        SizeGiven = result.GetResult(_width) is { Implicit: false } || result.GetResult(_height) is { Implicit: false },
        Fullscreen = result.GetValue(_fullscreen),
        Frames = result.GetValue(_frames),
        Screenshot = result.GetValue(_screenshot),
        Seed = result.GetValue(_seed),
        Headless = result.GetValue(_headless),
        Bench = result.GetValue(_bench),
        FixedStep = result.GetValue(_fixedStep),
    };

    /// <summary>
    /// Parses and runs: help is printed here, and a mistake is reported in one line on <paramref name="error"/> (the
    /// error output by default) with status 2; otherwise <paramref name="run"/> gives the exit code.
    /// </summary>
    public int Run(string[] args, Func<DesktopOptions, ParseResult, int> run, TextWriter? error = null)
    {
        _root.SetAction(result => run(Read(result), result));
        var parsed = _root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine(OneLine(parsed.Errors[0].Message));
            return UsageError;
        }

        return parsed.Invoke();
    }

    /// <summary>An option that takes a whole number in a range, with a message that names both when the value is wrong.</summary>
    public static Option<int> WholeNumber(string name, string description, string what, int min, int max, int fallback)
    {
        var option = new Option<int>(name) { Description = $"{description}, {min} to {max}.", DefaultValueFactory = _ => fallback };
        option.CustomParser = r =>
        {
            string text = TokenOf(r);
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) && value >= min && value <= max)
            {
                return (int)value;
            }

            r.AddError($"{name} takes {what} from {min} to {max}, not '{text}'.");
            return fallback;
        };
        return option;
    }

    private static string TokenOf(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;

    private static string OneLine(string message)
    {
        int end = message.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? message : message[..end];
    }

    // True when a file can be written at the path: the game creates missing folders, so the nearest folder that
    // exists must take a new file, and a file already there must take writes.
    private static bool CanWrite(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                problem = "it is a folder";
                return false;
            }

            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }

                return true;
            }

            string? folder = Path.GetDirectoryName(full);
            while (folder != null && !Directory.Exists(folder))
            {
                if (File.Exists(folder))
                {
                    problem = $"'{folder}' is a file, not a folder";
                    return false;
                }

                folder = Path.GetDirectoryName(folder);
            }

            if (folder == null)
            {
                problem = "it has no folder";
                return false;
            }

            string probe = Path.Combine(folder, $".busgame-write-test-{Environment.ProcessId}");
            try
            {
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the folder '{folder}' cannot be written";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
