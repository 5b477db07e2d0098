using System.Diagnostics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Desktop;

/// <summary>
/// What --bench --headless reports: the last loaded scene's frames from the one after its load, how much faster than
/// real time they ran, where the frame's time went, the scene's first frame and the slowest one after it with their
/// phases, where the physics steps' time went, and the process's memory.
/// </summary>
internal sealed class HeadlessBench
{
    private readonly World _world;
    private readonly PhysicsSystem _physics;
    private string _scene;
    private int _frames;
    private double _seconds;
    private double _slowest;
    private double _slowestCpu;
    private double _cpuOfSlowest;
    private long _allocated;
    private int _collections;
    private long _frameAllocStart;
    private int _quietFrames;
    private long _frameStart;
    private double _cpuStart;
    private double _cpu;
    private string _firstFrame = "none";
    private double _startupSeconds;

    // Timing every hook call by class costs a little, so it is asked for apart from the plain figures.
    private readonly bool _timeBehaviours = Environment.GetEnvironmentVariable("BUSGAME_BEHAVIOUR_TIMES") != null;

    public HeadlessBench(World world, PhysicsSystem physics)
    {
        _world = world;
        _physics = physics;
        _scene = world.ActiveScene.Name;
        Restart();
        world.SceneLoaded += loaded =>
        {
            _scene = loaded.Name;
            Restart();
            _frames = -1; // the frame that loaded it does not count
        };
    }

    public void BeginFrame()
    {
        _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
        _cpuStart = FrameStats.ThreadCpuMilliseconds();
    }

    public void EndFrame()
    {
        if (++_frames > 0)
        {
            double seconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
            _seconds += seconds;
            double cpu = FrameStats.ThreadCpuMilliseconds() - _cpuStart;
            _cpu += cpu;
            if (_frames == 1)
            {
                // The scene's first frame wakes everything it holds; the frames after it are the steady ones.
                _firstFrame = _world.PhaseTimings?.SlowestSummary() ?? "none";
                _startupSeconds = FrameStats.SecondsSinceProcessStart();
                _world.PhaseTimings = new FramePhaseTimings();
                _world.BehaviourTimings = _timeBehaviours ? new BehaviourTimings() : null;
                _allocated = GC.GetAllocatedBytesForCurrentThread();
                _collections = GC.CollectionCount(0);
            }
            else
            {
                _quietFrames += GC.GetAllocatedBytesForCurrentThread() == _frameAllocStart ? 1 : 0;
                if (seconds > _slowest)
                {
                    _slowest = seconds;
                    _cpuOfSlowest = cpu;
                }

                _slowestCpu = Math.Max(_slowestCpu, cpu);
            }
        }
    }

    public void Report()
    {
        if (_frames <= 0)
        {
            return;
        }

        double simulated = _frames / 60.0;
        Console.WriteLine($"bench: scene '{_scene}' after its load: {_frames} frames ({simulated:0.0} s of game) in {_seconds:0.000} s, " +
                          $"{_seconds * 1000 / _frames:0.000} ms per frame (slowest after the first {_slowest * 1000:0.0} ms), {simulated / Math.Max(_seconds, 1e-9):0}x real time");
        Console.WriteLine($"bench: first frame done {_startupSeconds:0.000} s after the process started; its {_firstFrame}");
        // Processor time leaves out what other programs and the host take from this thread, so it moves less between runs.
        Console.WriteLine($"bench: processor time {_cpu / 1000:0.000} s, {simulated / Math.Max(_cpu / 1000, 1e-9):0}x real time by processor time");
        // A slow frame that took little processor time was the machine's doing (another program had the core), not the game's.
        Console.WriteLine($"bench: the slowest frame after the first took {_cpuOfSlowest:0.0} ms of processor time; the most processor time any frame after the first took was {_slowestCpu:0.0} ms");
        Console.WriteLine($"bench: frame phases after the first {_world.PhaseTimings?.Summary()}");
        Console.WriteLine($"bench: slowest frame after the first: {_world.PhaseTimings?.SlowestSummary()}");
        Console.WriteLine($"bench: after the first frame allocated {(GC.GetAllocatedBytesForCurrentThread() - _allocated) / (double)Math.Max(1, _frames - 1):0} bytes per frame " +
                          $"({_quietFrames} of {_frames - 1} frames nothing), {GC.CollectionCount(0) - _collections} collections; by phase: {_world.PhaseTimings?.AllocationSummary()}");
        Console.WriteLine($"bench: physics {_physics.Timings?.Summary()}");
        if (_world.BehaviourTimings is { } byClass)
        {
            Console.WriteLine($"bench: hooks by behaviour class after the first frame:{Environment.NewLine}{byClass.Summary(_frames - 1)}");
            Console.WriteLine($"bench: the slowest single hook call: {byClass.SlowestCall}");
        }

        Console.WriteLine($"bench: RSS at the end {FrameStats.RssMegabytes():0} MB, peak {FrameStats.PeakRssMegabytes():0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
    }

    private void Restart()
    {
        _frames = 0;
        _quietFrames = 0;
        _firstFrame = "none";
        _seconds = 0;
        _cpu = 0;
        _slowest = 0;
        _slowestCpu = 0;
        _cpuOfSlowest = 0;
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        _collections = GC.CollectionCount(0);
        _physics.Timings = new PhysicsStepTimings();
        _world.PhaseTimings = new FramePhaseTimings();
    }
}
