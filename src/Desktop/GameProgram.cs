using System.CommandLine;
using System.Runtime.InteropServices;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Desktop;

/// <summary>The game's launch: its own command-line switches on top of the window's, its build list and its data.</summary>
public static class GameProgram
{
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Play without advertisements (every advertisement switch off)." };
    private static readonly Option<string?> Level = new("--level") { Description = "Start a level directly: offroad:N (1-10) or city:N (1-5)." };
    private static readonly Option<bool> PrintAnalytics = new("--print-analytics") { Description = "Print the stored analytics event counts, newest session first, and exit." };
    private static readonly Option<string?> AdFill = new("--ad-fill") { Description = "Simulated advertisement fill: always, never, or a probability 0-1." };
    private static readonly Option<string?> RewardedSeconds = new("--rewarded-seconds") { Description = "Length of a simulated rewarded advertisement, in seconds." };
    private static readonly Option<bool> Autodrive = new("--autodrive") { Description = "With --level offroad:N or city:N, the bus plays the level by itself." };
    private static readonly Option<string?> ClockOption = new("--clock") { Description = "The time of day to start at, HH:MM (default: the real local time)." };
    private static readonly Option<string?> WeatherOption = new("--weather") { Description = "Weather: random (default), rain or dry." };
    private static readonly Option<string?> CloseDelay = new("--interstitial-close-delay") { Description = "Seconds before an interstitial can be closed." };
    private static readonly Option<int> BenchLoads = new("--bench-loads") { Description = "With --bench, load the offroad level this many times in a row (restart, next, ...) and print the memory after each load." };

    // Of the offroad levels, 7 draws the most (138 draw calls and 40k vertices a frame against level 3's 87 and 37k, 13.7 ms
    // against 9.2 ms median at 1280x720); the fixed drive lasts 40 s at 60 frames a second.
    private static readonly LevelArgument BenchLevel = new(GameMode.Offroad, 6);
    private const int BenchFrames = 2400;

    /// <summary>The exit status when another copy of the game already uses the data folder.</summary>
    public const int DataFolderInUse = 4;

    static GameProgram()
    {
        // Bad values are refused while parsing, before anything starts; they are applied once the settings file is read.
        foreach (var (name, option) in SettingOptions())
        {
            option.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } value && !new GameSettings().TryApply(name, value, out string problem))
                {
                    r.AddError(problem + ".");
                }
            });
        }

        Level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && !LevelArgument.TryParse(text, out _, out string error))
            {
                r.AddError(error);
            }
        });
    }

    // Kept for the process's life: dropping the registration would restore the default handling.
    private static PosixSignalRegistration? _terminate;

    public static int Run(string[] args) => Run(args, Console.Error);

    /// <summary>Runs the game; command-line mistakes go to <paramref name="error"/> as one line, with status 2.</summary>
    public static int Run(string[] args, TextWriter error)
    {
        var commandLine = new DesktopCommandLine("Bus Trail: drive the offroad and city routes.")
            .Add(NoAds).Add(Level).Add(PrintAnalytics).Add(AdFill).Add(RewardedSeconds).Add(CloseDelay).Add(Autodrive).Add(BenchLoads).Add(ClockOption).Add(WeatherOption);
        return commandLine.Run(args, (options, parsed) =>
        {
            if (parsed.GetValue(PrintAnalytics))
            {
                AnalyticsLog.PrintCounts(options.DataDir, Console.Out);
                return 0;
            }

            LevelArgument? level = null;
            if (parsed.GetValue(Level) is { } levelText && LevelArgument.TryParse(levelText, out var parsedLevel, out _))
            {
                level = parsedLevel;
            }

            var overrides = new List<(string Name, string Value)>();
            foreach (var (name, option) in SettingOptions())
            {
                if (parsed.GetValue(option) is { } value)
                {
                    overrides.Add((name, value));
                }
            }

            // Two copies on one folder would overwrite each other's coins: the second is refused, and nothing is touched.
            using var folderLock = DataFolderLock.TryAcquire(options.DataDir, out string refusal);
            if (folderLock == null)
            {
                error.WriteLine(refusal);
                return DataFolderInUse;
            }

            bool noAds = parsed.GetValue(NoAds);
            bool autodrive = parsed.GetValue(Autodrive);
            int loads = parsed.GetValue(BenchLoads);
            if (loads < 0 || (loads > 0 && !options.Bench))
            {
                error.WriteLine("--bench-loads N needs --bench and N of at least 1.");
                return 2;
            }

            if (loads > 0 && options.Frames == 0)
            {
                options.Frames = int.MaxValue; // the load cycle ends the run itself
            }

            if (options.Bench && level == null)
            {
                // The benchmark measures what players run: the heaviest level to draw, driven by itself.
                level = BenchLevel;
                autodrive = true;
                if (!options.Headless && options.Frames == 0)
                {
                    options.Frames = BenchFrames;
                }
            }

            // The window's own demo scene stays reachable with --scene demo, for checking the renderer apart from the game.
            var scenes = GameScenes.CreateRegistry().Add(Demo.DemoScene.Name, 100, Demo.DemoScene.Build);
            var plan = new LaunchPlan(scenes, GameSceneNames.Boot, (world, o) =>
            {
                QuitOnTerminate(world); // before the files open, so no terminate can find them open and unwatched
                GameLaunch.OpenData(world, o.DataDir);
                BusGame.Offroad.AutoDriver.Requested = autodrive;
                foreach (var (name, value) in overrides)
                {
                    GameSettings.Current.TryApply(name, value, out _); // checked while parsing
                }

                GameSettings.Current.PinDeviceClock();

                o.Scene = GameLaunch.StartScene(noAds, level, o.Scene);
                // The strip shows whenever the store cannot keep progress, at launch or the moment a write fails, and goes when it can again.
                PrefStore.ShowWarningsWith(GameServices.ShowStoreWarning);

                if (loads > 0)
                {
                    LoadCycleBench.Attach(world, loads);
                }
            });
            if (autodrive)
            {
                plan = plan with { Finished = AutodriveFinished() };
            }

            return DesktopApp.Run(options, plan);
        }, error);
    }

    /// <summary>
    /// A session that ends (logout, shutdown, a plain kill) sends SIGTERM. The game then quits as a normal exit does,
    /// on the main thread at the start of the next frame, so the quitting hooks run and the journals are folded into
    /// their database files; only then does the process end.
    /// </summary>
    private static void QuitOnTerminate(World world)
    {
        _terminate?.Dispose();
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            world.Post(() =>
            {
                world.RaiseQuitting();
                // Nothing of the frame may run after the quitting hooks (physics is gone by then): end here.
                Environment.Exit(0);
            });
        });
    }

    private static (string Name, Option<string?> Option)[] SettingOptions() =>
        new[] { ("ad-fill", AdFill), ("rewarded-seconds", RewardedSeconds), ("interstitial-close-delay", CloseDelay), ("clock", ClockOption), ("weather", WeatherOption) };

    // A headless autodrive ends when the driver (of either mode) has seen the completion panel.
    private static Func<World, bool> AutodriveFinished()
    {
        BusGame.Offroad.AutoDriver? driver = null;
        BusGame.City.CityAutoDriver? cityDriver = null;
        return world =>
        {
            if ((driver == null || !driver.IsAlive) && (cityDriver == null || !cityDriver.IsAlive))
            {
                driver = world.FindFirst<BusGame.Offroad.AutoDriver>();
                cityDriver = world.FindFirst<BusGame.City.CityAutoDriver>();
            }

            return driver is { Finished: true } || cityDriver is { Finished: true };
        };
    }
}
