/*
 * Runs the action untimed for the warm-up, then times each run and prints figures from the sorted
 * samples; runs must be at least 1, because the median is read from the array.
 */
using System.Diagnostics;

namespace BusGame.Bench;

/// <summary>Times repeated runs of an action and reports median, 99th percentile and bytes allocated per run.</summary>
public static class Measure
{
    public static void Report(string label, int warmup, int runs, Action action)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }

        var samples = new double[runs];
        // Read after the samples array is made, so that array is not counted.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(samples);
        double median = samples[runs / 2];
        // 5,000 runs give index 4,950; 50 runs give 49, the slowest one.
        double p99 = samples[Math.Min(runs - 1, (int)(runs * 0.99))];
        Console.WriteLine($"{label}: median {median:F4} ms, p99 {p99:F4} ms, {allocated / (double)runs:F1} bytes allocated per run ({runs} runs)");
    }
}
