using System.Diagnostics;
using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Desktop;

/// <summary>
/// The memory benchmark of scene loads: the offroad scene is loaded again and again, a restart then the next level in
/// turn, each played for a moment; after each load the resident memory and how long the load took are printed, and
/// after the last one the run ends. A scene that leaves something of itself behind shows as memory that grows.
/// </summary>
internal sealed class LoadCycleBench : Behaviour
{
    /// <summary>Frames each loaded scene runs before the next load.</summary>
    public const int FramesPerScene = 90;

    private readonly List<double> _rss = new();
    private readonly List<double> _loadMs = new();
    private int _frame;
    private long _requested;

    public int Loads { get; init; }

    /// <summary>
    /// When a window draws: the last frame's draw calls, and how it sorted the scene into static batches and renderers
    /// drawn on their own. A level loaded again should be drawn as the first one was.
    /// </summary>
    public static Func<(int DrawCalls, int Batches, int Loose)>? Drawing { get; set; }

    /// <summary>Starts the cycle in <paramref name="world"/>, on an object that survives the loads.</summary>
    public static void Attach(World world, int loads)
    {
        var holder = new SceneObject("load_cycle_bench");
        holder.SurviveSceneLoads();
        holder.AddComponent(new LoadCycleBench { Loads = loads });
        world.SceneLoaded += _ => holder.GetComponent<LoadCycleBench>()?.Loaded();
    }

    protected override void OnUpdate()
    {
        if (++_frame != FramesPerScene || _requested != 0)
        {
            return;
        }

        string draws = Drawing?.Invoke() is { } d ? $", {d.DrawCalls} draw calls, {d.Batches} batches, {d.Loose} drawn on their own" : "";
        if (_rss.Count > 0)
        {
            _rss[^1] = FrameStats.RssMegabytes();
            // The level is named because the loads go through the levels: memory is compared like for like.
            Console.WriteLine($"bench: load {_rss.Count} (level {LevelsController2.LevelNo + 1}): {_loadMs[^1]:0} ms to build, RSS {_rss[^1]:0} MB after {FramesPerScene} frames{draws}");
        }
        else
        {
            Console.WriteLine($"bench: first scene (level {LevelsController2.LevelNo + 1}): RSS {FrameStats.RssMegabytes():0} MB after {FramesPerScene} frames{draws}");
        }

        if (_rss.Count >= Loads)
        {
            Console.WriteLine($"bench: RSS after load 2 {_rss[Math.Min(1, _rss.Count - 1)]:0} MB, after load {_rss.Count} {_rss[^1]:0} MB, peak {FrameStats.PeakRssMegabytes():0} MB; " +
                              $"median load {Median(_loadMs):0} ms, slowest {_loadMs.Max():0} ms");
            // The game's own quit request: the loop ends after this frame and raises quitting between frames.
            AppInfo.Quit();
            return;
        }

        // Restart, then on to the next level, as the pause and complete panels do.
        if (_rss.Count % 2 == 1)
        {
            LevelsController2.LevelNo = (LevelsController2.LevelNo + 1) % 10;
        }

        _requested = Stopwatch.GetTimestamp();
        World.LoadScene(GameSceneNames.Offroad);
    }

    private void Loaded()
    {
        if (_requested == 0)
        {
            return;
        }

        _loadMs.Add(Stopwatch.GetElapsedTime(_requested).TotalMilliseconds);
        _rss.Add(0);
        _requested = 0;
        _frame = 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
