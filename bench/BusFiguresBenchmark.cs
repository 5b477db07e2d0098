/*
 * Takes the buses in catalogue order, runs each through both test track measurements and prints
 * its table row at once, while the matching catalogue line is held back until the table is
 * complete.
 */
using System.Diagnostics;
using System.Globalization;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Bench;

/// <summary>Measures every bus on the test track and prints the figures the catalogue keeps, ready to paste.</summary>
public static class BusFiguresBenchmark
{
    public static void Run()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"bus",-16} {"0-40 s",7} {"top km/h",9} {"circle m",9} {"brake m",8} {"roll deg",9} {"ms",6}");
        var lines = new List<string>();
        for (int b = 0; b < BusCatalogue.Count; b++)
        {
            var watch = Stopwatch.StartNew();
            var f = BusTestTrack.Measure(b);
            var (roll, down) = BusTestTrack.FullLockAtTopSpeed(b);
            watch.Stop();
            Console.WriteLine(string.Create(inv, $"{BusCatalogue.All[b].Name,-16} {f.ZeroToForty,7:F2} {f.TopSpeed,9:F1} {f.TurningCircle,9:F1} {f.BrakingDistance,8:F1} {roll,9:F1}{(down ? " " : "!")} {watch.ElapsedMilliseconds,6}"));
            // The invariant culture keeps the decimal point, so the text is valid C# under any
            // locale; 0.## drops trailing zeros, so 7.50 is written as 7.5f.
            lines.Add(string.Create(inv, $"Measured: new(ZeroToForty: {f.ZeroToForty:0.##}f, TopSpeed: {f.TopSpeed:0.#}f, TurningCircle: {f.TurningCircle:0.#}f, BrakingDistance: {f.BrakingDistance:0.#}f)),"));
        }

        Console.WriteLine();
        lines.ForEach(Console.WriteLine);
    }
}
