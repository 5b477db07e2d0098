using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.StoreChild;

/// <summary>
/// A stand-in for the game mid-play, for the tests that kill it or start a second copy: takes the data folder's
/// lock as the game does (exit 4 with the game's one line when another copy holds it), opens the progress store in
/// the folder, writes a few choices, then keeps adding coins and reports each completed write until it is killed.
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

        using var folderLock = DataFolderLock.TryAcquire(args[0], out string refusal);
        if (folderLock == null)
        {
            Console.Error.WriteLine(refusal);
            return 4;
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
            CoinBalance.Add(10);
            Console.Out.WriteLine($"cash {CoinBalance.Current}");
            Console.Out.Flush();
            if (coins % 100 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }
}
