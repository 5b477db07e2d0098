/*
 * Picks one benchmark by the first command-line argument and runs it to its end on the calling
 * thread. Without a known name it prints the table of names and descriptions instead.
 */
namespace BusGame.Bench;

public static class Program
{
    /// <summary>
    /// Holds method references, so building the table runs no benchmark. A new entry here is enough
    /// to make it both runnable and listed; names are matched with exact case.
    /// </summary>
    private static readonly Dictionary<string, (string About, Action Run)> Benchmarks = new()
    {
        ["core"] = ("10,000 objects, 1,000 behaviours, 500 sequences: frame cost and allocation", CoreBenchmark.Run),
        ["services"] = ("progress store reads and writes on SQLite, analytics frame", ServicesBenchmark.Run),
        ["ambience"] = ("the played offroad level's frame with and without its weather, sky, rain, birds and props", AmbienceBenchmark.Run),
        ["buses"] = ("every bus on the flat test track: the figures the garage shows, and roll at full lock", BusFiguresBenchmark.Run),
        ["online"] = ("remote configuration and connectivity watchdog against a server that never answers: longest frame", OnlineServicesBenchmark.Run),
        ["physics"] = ("bus, 128x128 terrain, 200 boxes, 30 kinematic walkers, 100 triggers: fixed step cost and allocation", PhysicsBenchmark.Run),
        ["traffic"] = ("the real town with 60 cars round a moving anchor: frame cost with and without them, and allocation", TrafficBenchmark.Run),
        ["pedestrians"] = ("population manager on 2,000 waypoints; 10 walking people and 3 falling ragdolls in a physics step", PedestrianBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        // The length test comes first, so args[0] is not read from an empty array.
        if (args.Length == 0 || !Benchmarks.ContainsKey(args[0]))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark>");
            foreach (var (name, (about, _)) in Benchmarks)
            {
                Console.WriteLine($"  {name,-10} {about}");
            }

            // Asking with no argument counts as a request for help and succeeds; an unknown name
            // returns 2, so a calling script can tell.
            return args.Length == 0 ? 0 : 2;
        }

        Benchmarks[args[0]].Run();
        return 0;
    }
}
