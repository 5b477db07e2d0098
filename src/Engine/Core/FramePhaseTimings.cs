using System.Diagnostics;

namespace BusGame.Engine.Core;

/// <summary>
/// Where the frames' time went, summed by phase of the frame while it is attached to <see cref="World.PhaseTimings"/>.
/// Only benchmarks attach one.
/// </summary>
public sealed class FramePhaseTimings
{
    private static readonly string[] Names = { "input", "first-frame hooks", "physics", "every-frame hooks", "sequences", "after-every-frame hooks", "end of frame" };
    private readonly double[] _ms = new double[Names.Length];
    private readonly long[] _stamps = new long[Names.Length + 1];
    private readonly long[] _allocStamps = new long[Names.Length + 1];
    private readonly long[] _allocated = new long[Names.Length];
    private readonly double[] _slowest = new double[Names.Length];
    private readonly double[] _last = new double[Names.Length];
    private double _slowestTotal = -1;

    public long Frames { get; private set; }

    /// <summary>The slowest frame so far: its number (from 0 since attached), its length in milliseconds.</summary>
    public long SlowestFrame { get; private set; } = -1;

    public double SlowestMilliseconds => Math.Max(0, _slowestTotal);

    internal void Mark(int phase)
    {
        _stamps[phase] = Stopwatch.GetTimestamp();
        _allocStamps[phase] = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndFrame()
    {
        _stamps[Names.Length] = Stopwatch.GetTimestamp();
        _allocStamps[Names.Length] = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Names.Length; i++)
        {
            _ms[i] += Stopwatch.GetElapsedTime(_stamps[i], _stamps[i + 1]).TotalMilliseconds;
            _allocated[i] += _allocStamps[i + 1] - _allocStamps[i];
            _last[i] = Stopwatch.GetElapsedTime(_stamps[i], _stamps[i + 1]).TotalMilliseconds;
        }

        double total = Stopwatch.GetElapsedTime(_stamps[0], _stamps[Names.Length]).TotalMilliseconds;
        if (total > _slowestTotal)
        {
            _slowestTotal = total;
            SlowestFrame = Frames;
            for (int i = 0; i < Names.Length; i++)
            {
                _slowest[i] = Stopwatch.GetElapsedTime(_stamps[i], _stamps[i + 1]).TotalMilliseconds;
            }
        }

        Frames++;
    }

    public static IReadOnlyList<string> PhaseNames => Names;

    /// <summary>Managed bytes the frames allocated in one phase (an index into <see cref="PhaseNames"/>) since attached.</summary>
    public long AllocatedIn(int phase) => _allocated[phase];

    /// <summary>Copies the last frame's milliseconds by phase (allocates nothing, so a measured loop can call it).</summary>
    public void CopyLastFrame(double[] into) => Array.Copy(_last, into, Math.Min(into.Length, _last.Length));

    /// <summary>Where the slowest frame's time went, phase by phase.</summary>
    public string SlowestSummary()
    {
        if (SlowestFrame < 0)
        {
            return "no frames";
        }

        return $"frame {SlowestFrame}, {_slowestTotal:0.00} ms: " + string.Join(", ", Names.Select((n, i) => (n, ms: _slowest[i])).Where(p => p.ms >= 0.01).Select(p => $"{p.n} {p.ms:0.00}")) + " ms";
    }

    public string Summary()
    {
        if (Frames == 0)
        {
            return "no frames";
        }

        return string.Join(", ", Names.Select((n, i) => $"{n} {_ms[i] / Frames:0.000}")) + " ms per frame";
    }

    /// <summary>Managed bytes allocated per frame, by phase (the phases that allocate nothing are left out).</summary>
    public string AllocationSummary()
    {
        if (Frames == 0)
        {
            return "no frames";
        }

        var phases = Names.Select((n, i) => (n, bytes: _allocated[i] / (double)Frames)).Where(p => p.bytes >= 0.5).Select(p => $"{p.n} {p.bytes:0}").ToList();
        return phases.Count == 0 ? "none" : string.Join(", ", phases) + " bytes per frame";
    }
}
