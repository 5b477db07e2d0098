using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BusGame.Desktop;

/// <summary>
/// Frame times of a run, the processor time and managed allocations of the measured frames, and the process's peak
/// resident memory. Processor time per frame moves little when other programs load the machine, unlike frame times.
/// </summary>
public sealed partial class FrameStats
{
    // Room for a long run up front, so recording a frame allocates nothing in the frames it measures.
    private readonly List<double> _frames = new(20000);
    private TimeSpan _cpuStart, _cpuEnd;
    private double _mainStart, _mainEnd;
    private long _allocStart, _allocEnd;

    /// <summary>Milliseconds of processor time per measured frame, all threads (the software renderer's included).</summary>
    public double CpuMillisecondsPerFrame => Count == 0 ? 0 : (_cpuEnd - _cpuStart).TotalMilliseconds / Count;

    /// <summary>Milliseconds of processor time per measured frame on the thread that runs the loop.</summary>
    public double MainThreadMillisecondsPerFrame => Count == 0 ? 0 : (_mainEnd - _mainStart) / Count;

    /// <summary>Managed bytes the loop's thread allocated per measured frame.</summary>
    public double BytesAllocatedPerFrame => Count == 0 ? 0 : (_allocEnd - _allocStart) / (double)Count;

    public int Count => _frames.Count;

    /// <summary>When set, the engine's phases of the slowest frame are kept too.</summary>
    public BusGame.Engine.Core.FramePhaseTimings? Phases { get; set; }

    private readonly double[] _slowestPhases = new double[BusGame.Engine.Core.FramePhaseTimings.PhaseNames.Count];
    private double _lastSimulate, _lastWorld, _lastInterface;
    private double _slowestMs = -1, _slowestSimulate, _slowestWorld, _slowestInterface;
    private int _slowestIndex;

    private readonly List<long> _frameBytes = new(20000);
    private long _lastAllocated = -1;

    /// <summary>Frames that allocated nothing, of the measured ones: steady driving should allocate nothing at all.</summary>
    public string AllocationSpread
    {
        get
        {
            if (_frameBytes.Count == 0)
            {
                return "no frames";
            }

            var sorted = _frameBytes.ToArray();
            int most = Array.IndexOf(sorted, sorted.Max());
            long mostBytes = sorted[most];
            Array.Sort(sorted);
            int zero = Array.FindLastIndex(sorted, b => b == 0) + 1;
            return $"{zero} of {sorted.Length} frames allocated nothing; median {sorted[sorted.Length / 2]} bytes, 99th percentile {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]} bytes, " +
                   $"most frame {most + 1} after the first, {mostBytes} bytes";
        }
    }

    public void Add(double milliseconds)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAllocated >= 0)
        {
            _frameBytes.Add(allocated - _lastAllocated);
        }

        _lastAllocated = allocated;
        if (milliseconds > _slowestMs)
        {
            _slowestMs = milliseconds;
            _slowestIndex = _frames.Count;
            (_slowestSimulate, _slowestWorld, _slowestInterface) = (_lastSimulate, _lastWorld, _lastInterface);
            Phases?.CopyLastFrame(_slowestPhases);
        }

        _frames.Add(milliseconds);
    }

    /// <summary>The slowest measured frame and where the loop thread's time went in it.</summary>
    public string SlowestSummary
    {
        get
        {
            if (_slowestMs < 0)
            {
                return "no frames";
            }

            var phases = Phases == null ? string.Empty : " (" + string.Join(", ", BusGame.Engine.Core.FramePhaseTimings.PhaseNames.Select((n, i) => (n, ms: _slowestPhases[i])).Where(p => p.ms >= 0.01).Select(p => $"{p.n} {p.ms:0.00}")) + ")";
            return $"frame {_slowestIndex + 1} after the first, {_slowestMs:0.00} ms: engine frame {_slowestSimulate:0.00} ms{phases}, world submission {_slowestWorld:0.00} ms, interface {_slowestInterface:0.00} ms, the rest (drawing, presenting) {_slowestMs - _slowestSimulate - _slowestWorld - _slowestInterface:0.00} ms";
        }
    }

    private double _simulate, _world, _interface;
    private long _draws;
    private long _vertices;
    private int _splits;

    /// <summary>Where the loop thread's time went in one frame: the engine's frame, the world's submission, the interface; and the draw calls.</summary>
    public void AddSplit(double simulateMs, double worldMs, double interfaceMs, int drawCalls, int vertices)
    {
        (_lastSimulate, _lastWorld, _lastInterface) = (simulateMs, worldMs, interfaceMs);
        _vertices += vertices;
        _simulate += simulateMs;
        _world += worldMs;
        _interface += interfaceMs;
        _draws += drawCalls;
        _splits++;
    }

    public string SplitSummary => _splits == 0 ? string.Empty :
        $"engine frame {_simulate / _splits:0.00} ms, world submission {_world / _splits:0.00} ms, interface {_interface / _splits:0.00} ms, {_draws / (double)_splits:0} world draw calls, {_vertices / (double)_splits:0} vertices";

    /// <summary>Called on the loop's thread when measuring starts.</summary>
    public void Start()
    {
        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        _mainStart = ThreadCpuMilliseconds();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _lastAllocated = _allocStart;
    }

    /// <summary>Called on the loop's thread when measuring ends.</summary>
    public void Stop()
    {
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _mainEnd = ThreadCpuMilliseconds();
        _cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
    }

    public double Median => Percentile(50);

    /// <summary>The frame time that <paramref name="percent"/> per cent of frames do not exceed (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_frames.Count == 0)
        {
            return 0;
        }

        var sorted = _frames.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Peak resident memory in megabytes (VmHWM), or 0 where /proc is missing.</summary>
    public static double PeakRssMegabytes() => ProcessStatusMegabytes("VmHWM:");

    /// <summary>Resident memory now in megabytes (VmRSS), or 0 where /proc is missing.</summary>
    public static double RssMegabytes() => ProcessStatusMegabytes("VmRSS:");

    public static double SecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static double ProcessStatusMegabytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    var kb = line[field.Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    internal static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        const int threadCpuTimeClock = 3;
        return ClockGetTime(threadCpuTimeClock, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
