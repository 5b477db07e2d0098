using System.Diagnostics;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Desktop;

/// <summary>Starts the world from a launch plan and runs it in the window, headless, or as the window benchmark.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options, LaunchPlan plan)
    {
        MemoryReturn.KeepBigBlocksApart();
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

            long started = Stopwatch.GetTimestamp();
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

            if (options.Headless)
            {
                world.LoadSceneNow(start);
                return RunHeadless(options, world, plan.Finished, started);
            }

            // The window opens while the first scene is built: each takes a good part of a second and neither needs
            // the other (the build touches no graphics, the window no scene objects); the loop waits for both.
            var build = Task.Run(() => world.LoadSceneNow(start));
            return RunWindow(options, world, () => build.GetAwaiter().GetResult());
        }
        finally
        {
            // A first launch writes its settings file on a worker: waited for, so that even a run of one frame leaves it.
            GameSettings.FinishWrites();
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }

            Log.RemoveSink(console);
        }
    }

    private static int RunWindow(DesktopOptions options, World world, Action worldReady)
    {
        if (options.Bench && options.Frames == 0)
        {
            // A benchmark needs an end: 900 frames are 15 s at 60 frames per second. It is written
            // into the options because the window is given that same object.
            options.Frames = 900;
        }

        var stats = options.Bench ? new FrameStats() : null;
        if (stats != null)
        {
            // The world and the statistics share this one object, and it has to be in place before
            // the window runs its first frame.
            world.PhaseTimings = new FramePhaseTimings();
            stats.Phases = world.PhaseTimings;
        }

        var window = new GameWindow(options, world, stats) { WorldReady = worldReady };
        int code = window.Run();
        worldReady(); // also when the window never opened: the build must not outlive the log it writes to
        if (stats != null && code == 0)
        {
            Console.WriteLine($"bench: {window.FramesDrawn} frames at {options.Width}x{options.Height}");
            Console.WriteLine($"bench: frame time median {stats.Median:0.00} ms, p99 {stats.Percentile(99):0.00} ms, max {stats.Percentile(100):0.00} ms");
            Console.WriteLine($"bench: processor time per frame {stats.CpuMillisecondsPerFrame:0.00} ms (loop thread {stats.MainThreadMillisecondsPerFrame:0.00} ms), allocated {stats.BytesAllocatedPerFrame:0} bytes per frame");
            Console.WriteLine($"bench: loop thread per frame: {stats.SplitSummary}");
            Console.WriteLine($"bench: allocation by frame: {stats.AllocationSpread}");
            Console.WriteLine($"bench: slowest {stats.SlowestSummary}");
            Console.WriteLine($"bench: start-up to first frame {window.StartupSeconds:0.000} s");
            Console.WriteLine($"bench: RSS at the end {FrameStats.RssMegabytes():0} MB, peak RSS {FrameStats.PeakRssMegabytes():0} MB");
        }

        return code;
    }

    private static int RunHeadless(DesktopOptions options, World world, Func<World, bool>? finished, long started)
    {
        // With something to finish, run until it is done, but never past twenty minutes of game.
        int frames = options.Frames > 0 ? options.Frames : finished != null ? 20 * 60 * 60 : 600;
        if (options.Screenshot != null)
        {
            Log.Warning("--screenshot needs a window; nothing is saved with --headless.");
        }

        // The benchmark also times the last scene from the frame after its load, apart from building it.
        var physics = world.GetSystem<BusGame.Engine.Physics.PhysicsSystem>();
        var bench = options.Bench ? new HeadlessBench(world, physics) : null;
        if (bench != null)
        {
            // From the world's creation to its first frame: the data folder opened and the first scene built.
            Console.WriteLine($"bench: the world was built in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.000} s");
        }

        // After each scene's first frame, as the window does after its first picture: what the load left goes back.
        bool loaded = true;
        world.SceneLoaded += _ => loaded = true;
        var sw = Stopwatch.StartNew();
        int done = 0;
        bool complete = false;
        for (; done < frames && !world.IsQuitting && !AppInfo.QuitRequested; done++)
        {
            bool returnMemory = loaded;
            loaded = false;
            bench?.BeginFrame();
            world.Frame(1.0 / 60.0);
            bench?.EndFrame();
            if (returnMemory)
            {
                MemoryReturn.Now();
            }

            if (finished != null && finished(world))
            {
                complete = true;
                done++;
                break;
            }
        }

        world.RaiseQuitting();
        PrefStore.Save();
        double s = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless: {done} frames in {s:0.000} s ({done / Math.Max(s, 1e-9):0} frames per second)");
        if (complete)
        {
            double whole = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Console.WriteLine($"headless: finished after {done} frames ({done / 60.0:0.0} s of game); {whole:0.000} s from building the world, " +
                              $"{done / 60.0 / Math.Max(whole, 1e-9):0}x real time");
        }
        else if (finished != null)
        {
            Console.WriteLine($"headless: not finished within {done} frames");
        }

        bench?.Report();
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
