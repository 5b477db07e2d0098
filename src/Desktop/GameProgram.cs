using System.CommandLine;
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
    private static readonly Option<bool> Autodrive = new("--autodrive") { Description = "With --level offroad:N, the bus drives the level by itself." };
    private static readonly Option<string?> CloseDelay = new("--interstitial-close-delay") { Description = "Seconds before an interstitial can be closed." };
    private static readonly Option<int> BenchLoads = new("--bench-loads") { Description = "With --bench --level offroad:N, load the level this many times in a row (restart, next, ...) and print the memory after each load." };

    public static int Run(string[] args)
    {
        var commandLine = new DesktopCommandLine("Bus Trail: drive the offroad and city routes.")
            .Add(NoAds).Add(Level).Add(PrintAnalytics).Add(AdFill).Add(RewardedSeconds).Add(CloseDelay).Add(Autodrive).Add(BenchLoads);
        return commandLine.Run(args, (options, parsed) =>
        {
            if (parsed.GetValue(PrintAnalytics))
            {
                AnalyticsLog.PrintCounts(options.DataDir, Console.Out);
                return 0;
            }

            LevelArgument? level = null;
            if (parsed.GetValue(Level) is { } levelText)
            {
                if (!LevelArgument.TryParse(levelText, out var parsedLevel, out var error))
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }

                level = parsedLevel;
            }

            var overrides = new List<(string Name, string Value)>();
            foreach (var (name, option) in new[] { ("ad-fill", AdFill), ("rewarded-seconds", RewardedSeconds), ("interstitial-close-delay", CloseDelay) })
            {
                if (parsed.GetValue(option) is { } value)
                {
                    overrides.Add((name, value));
                }
            }

            if (options.Bench && level == null)
            {
                return DesktopApp.Run(options, BenchScene.Plan());
            }

            bool noAds = parsed.GetValue(NoAds);
            bool autodrive = parsed.GetValue(Autodrive);
            int loads = parsed.GetValue(BenchLoads);
            if (loads < 0 || (loads > 0 && (!options.Bench || level == null)))
            {
                Console.Error.WriteLine("--bench-loads N needs --bench, --level and N of at least 1.");
                return 2;
            }

            // The window's own demo scene stays reachable with --scene demo, for checking the renderer apart from the game.
            var scenes = GameScenes.CreateRegistry().Add(DemoScene.Name, 100, DemoScene.Build);
            var plan = new LaunchPlan(scenes, GameSceneNames.Boot, (world, o) =>
            {
                GameLaunch.OpenData(world, o.DataDir);
                BusGame.Offroad.AutoDriver.Requested = autodrive;
                foreach (var (name, value) in overrides)
                {
                    if (!GameSettings.Current.TryApply(name, value, out var problem))
                    {
                        Log.Warning(problem);
                    }
                }

                o.Scene = GameLaunch.StartScene(noAds, level, o.Scene);
                if (PrefStore.StoreWarning is { } warning)
                {
                    GameServices.ShowStoreWarning(warning);
                }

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
        });
    }

    // A headless autodrive ends when the driver has seen the completion panel.
    private static Func<World, bool> AutodriveFinished()
    {
        BusGame.Offroad.AutoDriver? driver = null;
        return world =>
        {
            if (driver == null || !driver.IsAlive)
            {
                driver = world.FindFirst<BusGame.Offroad.AutoDriver>();
            }

            return driver is { Finished: true };
        };
    }
}
