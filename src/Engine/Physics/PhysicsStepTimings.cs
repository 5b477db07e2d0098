using System.Diagnostics;

namespace BusGame.Engine.Physics;

/// <summary>
/// Where the fixed steps' time went, summed while it is attached to <see cref="PhysicsSystem.Timings"/>: our own
/// work around the solver and each of Jitter's phases. Only benchmarks attach one; stepping is untimed otherwise.
/// </summary>
public sealed class PhysicsStepTimings
{
    private static readonly string[] JitterPhases = Enum.GetNames<Jitter2.World.Timings>();
    private static readonly string[] TreePhases = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>();
    private readonly double[] _jitter = new double[JitterPhases.Length];
    private readonly double[] _tree = new double[TreePhases.Length];

    private long _pairs;

    public long Steps { get; private set; }

    public double PrepareMs { get; private set; }

    public double ListenersMs { get; private set; }

    public double SolverMs { get; private set; }

    public double FinishMs { get; private set; }

    public double TriggersMs { get; private set; }

    internal void Add(long t0, long t1, long t2, long t3, long t4, long t5, ReadOnlySpan<double> jitter, ReadOnlySpan<double> tree, int pairs)
    {
        Steps++;
        _pairs += pairs;
        PrepareMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        ListenersMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        SolverMs += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        FinishMs += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        TriggersMs += Stopwatch.GetElapsedTime(t4, t5).TotalMilliseconds;
        for (int i = 0; i < _jitter.Length && i < jitter.Length; i++)
        {
            _jitter[i] += jitter[i];
        }

        for (int i = 0; i < _tree.Length && i < tree.Length; i++)
        {
            _tree[i] += tree[i];
        }
    }

    /// <summary>One line per step: our phases, then Jitter's own (its timings are in milliseconds).</summary>
    public string Summary()
    {
        if (Steps == 0)
        {
            return "no steps";
        }

        double n = Steps;
        string Phases(string[] names, double[] sums) =>
            string.Join(", ", names.Select((name, k) => (name, ms: sums[k] / n)).Where(p => p.ms >= 0.0005).Select(p => $"{p.name} {p.ms:0.000}"));

        return $"{Steps} steps; per step ms: prepare {PrepareMs / n:0.000}, step listeners {ListenersMs / n:0.000}, " +
               $"solver {SolverMs / n:0.000} ({Phases(JitterPhases, _jitter)}; broad phase: {Phases(TreePhases, _tree)}), write-back and collisions {FinishMs / n:0.000}, triggers {TriggersMs / n:0.000}; {_pairs / n:0.0} broad-phase pairs";
    }
}
