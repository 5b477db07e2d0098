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

    public long Frames { get; private set; }

    internal void Mark(int phase) => _stamps[phase] = Stopwatch.GetTimestamp();

    internal void EndFrame()
    {
        _stamps[Names.Length] = Stopwatch.GetTimestamp();
        for (int i = 0; i < Names.Length; i++)
        {
            _ms[i] += Stopwatch.GetElapsedTime(_stamps[i], _stamps[i + 1]).TotalMilliseconds;
        }

        Frames++;
    }

    public string Summary()
    {
        if (Frames == 0)
        {
            return "no frames";
        }

        return string.Join(", ", Names.Select((n, i) => $"{n} {_ms[i] / Frames:0.000}")) + " ms per frame";
    }
}
