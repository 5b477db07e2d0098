using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.StoreChild;

/// <summary>
/// A stand-in for the game mid-play, for the test that kills it: opens the progress store in the given folder,
/// writes a few choices, then keeps adding coins and reports each completed write until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: BusGame.StoreChild DATA_FOLDER");
            return 2;
        }

        _ = new World();
        if (PrefStore.OpenFile(args[0]) != PrefStoreStatus.Opened)
        {
            Console.Error.WriteLine("the progress store did not open");
            return 1;
        }

        PrefStore.SetString(PrefKeys.username, "Ünal the driver");
        PrefStore.SetInt(PrefKeys.CurrentPlayer, 3);
        PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(4), 1);
        PrefStore.DeleteKey(PrefKeys.UserRating);
        Console.Out.WriteLine("choices");
        Console.Out.Flush();
        for (int coins = 1; ; coins++)
        {
            PrefStore.SetInt(PrefKeys.TotalCash, PrefStore.GetInt(PrefKeys.TotalCash) + 10);
            Console.Out.WriteLine($"cash {PrefStore.GetInt(PrefKeys.TotalCash)}");
            Console.Out.Flush();
            if (coins % 100 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }
}
