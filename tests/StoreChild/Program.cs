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
        if (args.Length is not (1 or 2))
        {
            Console.Error.WriteLine("usage: BusGame.StoreChild DATA_FOLDER [crash]");
            return 2;
        }

        if (args.Length == 2 && args[1] == "crash")
        {
            // A game that meets an exception nobody catches, on a thread of its own as a network callback might.
            _ = new World();
            CrashLog.Enable(args[0]);
            new Thread(static () => throw new InvalidOperationException("crash test: nobody caught this")).Start();
            Thread.Sleep(Timeout.Infinite);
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
