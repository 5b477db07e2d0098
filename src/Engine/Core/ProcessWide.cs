using BusGame.Engine.Timing;

namespace BusGame.Engine.Core;

/// <summary>
/// Values that live for the whole process (time scale, volume, class-wide instances). A new world resets them,
/// so every test starts from launch state; game code registers its own resets here.
/// </summary>
public static class ProcessWide
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset that runs whenever a world starts. Registering the same action twice has no effect.</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void Reset()
    {
        Clock.Reset();
        PlatformSettings.Reset();
        GameRandom.Seed(GameRandom.DefaultSeed);
        DeviceClock.UseSystemTime();
        Interface.Input.Reset();
        Interface.Screen.Reset();
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var r in resets)
        {
            r();
        }
    }
}
