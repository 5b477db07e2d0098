/*
 * Opens the progress store in a temporary folder and times reads, writes and saves against it,
 * then opens the analytics log in the same folder and times a frame after five events. The store
 * is static, so the cleanup puts it back in memory before the folder is deleted, also when a
 * measurement throws.
 */
using System.Diagnostics;
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Bench;

/// <summary>The progress store's costs: a read from memory, a committed write to SQLite, a flush; and an analytics frame.</summary>
public static class ServicesBenchmark
{
    public static void Run()
    {
        // The process id keeps two benchmarks running at once out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "busgame-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost();
        try
        {
            Console.WriteLine($"store: {PrefStore.OpenFile(folder)} at {PrefStore.FilePath}");
            for (int i = 0; i < 60; i++)
            {
                PrefStore.SetInt("CurrentLeveloffroad" + i, 1);
            }

            PrefStore.SetInt("TotalCash", 4500);

            const int reads = 10_000_000;
            int sum = 0;
            // Untimed reads first, so that the timed loop doesn't include the first calls.
            for (int i = 0; i < 100_000; i++)
            {
                sum += PrefStore.GetInt("TotalCash");
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < reads; i++)
            {
                // The reads are timed as one block, since a single one is too short for the clock.
                // The sum passes the range of int and wraps; its low byte is printed only so that
                // the results are used.
                sum += PrefStore.GetInt("TotalCash");
            }

            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / reads;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine($"GetInt(\"TotalCash\"): {ns:F1} ns per read, {allocated} bytes allocated over {reads:N0} reads (checksum {sum & 0xff})");

            int cash = 0;
            // The amount grows by 10 on each run, so no write repeats the stored value.
            Measure.Report("SetInt on the SQLite store (committed at once)", 200, 5000, () => PrefStore.SetInt("TotalCash", cash += 10));
            Measure.Report("SetString on the SQLite store", 100, 2000, () => PrefStore.SetString("username", "driver " + (cash += 1)));
            Measure.Report("Save (WAL checkpoint, synced)", 5, 50, () =>
            {
                // A new value goes in before each save, so there is something to flush; the figure
                // includes this write.
                PrefStore.SetInt("TotalCash", cash += 10);
                PrefStore.Save();
            });

            AnalyticsLog.OpenFile(folder);
            Measure.Report("frame with 5 analytics events written in one transaction", 50, 1000, () =>
            {
                for (int i = 0; i < 5; i++)
                {
                    AnalyticsLog.logEvent("dooropen_level1_btn_offroad");
                }

                host.World.Frame(1.0 / 60);
            });
        }
        finally
        {
            PrefStore.UseMemory();
            using (new HeadlessHost())
            {
            }

            Directory.Delete(folder, recursive: true);
        }
    }
}
