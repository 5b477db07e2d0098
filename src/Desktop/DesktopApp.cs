using System.Diagnostics;
using BusGame.Engine.Core;

namespace BusGame.Desktop;

/// <summary>Starts the world from a launch plan and runs it in the window, headless, or as the window benchmark.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options, LaunchPlan plan)
    {
        using var console = new TextLogSink(Console.Out);
        Log.AddSink(console);
        TextLogSink? file = OpenLogFile(options.DataDir);
        try
        {
            if (!options.Headless && !GameWindow.DisplayAvailable(out var reason))
            {
                Console.Error.WriteLine(reason);
                return 3;
            }

            var world = new World(plan.Scenes);
            if (options.Seed is int seed)
            {
                GameRandom.Seed(seed);
            }

            plan.Prepare?.Invoke(world, options);
            string start = options.Scene ?? plan.StartScene;
            if (plan.Scenes.Find(start) == null)
            {
                Console.Error.WriteLine($"There is no scene '{start}'; the scenes are: {string.Join(", ", plan.Scenes.Entries.Select(e => e.Name))}.");
                return 2;
            }

            world.LoadSceneNow(start);
            return options.Headless ? RunHeadless(options, world) : RunWindow(options, world);
        }
        finally
        {
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }

            Log.RemoveSink(console);
        }
    }

    private static int RunWindow(DesktopOptions options, World world)
    {
        if (options.Bench && options.Frames == 0)
        {
            options.Frames = 900;
        }

        var stats = options.Bench ? new FrameStats() : null;
        var window = new GameWindow(options, world, stats);
        int code = window.Run();
        if (stats != null && code == 0)
        {
            Console.WriteLine($"bench: {window.FramesDrawn} frames at {options.Width}x{options.Height}");
            Console.WriteLine($"bench: frame time median {stats.Median:0.00} ms, p99 {stats.Percentile(99):0.00} ms, max {stats.Percentile(100):0.00} ms");
            Console.WriteLine($"bench: processor time per frame {stats.CpuMillisecondsPerFrame:0.00} ms (loop thread {stats.MainThreadMillisecondsPerFrame:0.00} ms), allocated {stats.BytesAllocatedPerFrame:0} bytes per frame");
            Console.WriteLine($"bench: loop thread per frame: {stats.SplitSummary}");
            Console.WriteLine($"bench: start-up to first frame {window.StartupSeconds:0.000} s");
            Console.WriteLine($"bench: peak RSS {FrameStats.PeakRssMegabytes():0} MB");
        }

        return code;
    }

    private static int RunHeadless(DesktopOptions options, World world)
    {
        int frames = options.Frames > 0 ? options.Frames : 600;
        if (options.Screenshot != null)
        {
            Log.Warning("--screenshot needs a window; nothing is saved with --headless.");
        }

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames && !world.IsQuitting; i++)
        {
            world.Frame(1.0 / 60.0);
        }

        world.RaiseQuitting();
        double s = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless: {frames} frames in {s:0.000} s ({frames / Math.Max(s, 1e-9):0} frames per second)");
        return 0;
    }

    private static TextLogSink? OpenLogFile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var sink = TextLogSink.ToFile(Path.Combine(dataDir, "busgame.log"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The data folder '{dataDir}' cannot be written ({e.Message}); logging to the console only.");
            return null;
        }
    }
}
