using BusGame.Engine.Core;

namespace BusGame.State;

/// <summary>
/// The player's choices carried from the menu into a gameplay scene: the offroad level, the city level and the bus.
/// They live for the whole process, survive scene loads and start at 0 on every launch; none of them is stored.
/// </summary>
public static class SelectionState
{
    static SelectionState() => ProcessWide.OnReset(Reset);

    /// <summary>Offroad level index 0..9 (level 1 is 0).</summary>
    public static int OffroadLevel { get; set; }

    /// <summary>City level index 0..4.</summary>
    public static int CityLevel { get; set; }

    /// <summary>Bus index 0..4.</summary>
    public static int CurrentPlayer { get; set; }

    public static void Reset()
    {
        OffroadLevel = 0;
        CityLevel = 0;
        CurrentPlayer = 0;
    }
}
