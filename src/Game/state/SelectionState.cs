using BusGame.Engine.Core;

namespace BusGame.State;

/// <summary>
/// The player's choices carried from the menu into a gameplay scene: the offroad level, the city level and the bus.
/// They live as long as their world, survive scene loads and start at 0 on every launch; none of them is stored.
/// </summary>
public static class SelectionState
{
    private static readonly WorldLocal<Choices> Own = new(static () => new Choices());

    /// <summary>Offroad level index 0..9 (level 1 is 0).</summary>
    public static int OffroadLevel
    {
        get => Own.Value.OffroadLevel;
        set => Own.Value.OffroadLevel = value;
    }

    /// <summary>City level index 0..4.</summary>
    public static int CityLevel
    {
        get => Own.Value.CityLevel;
        set => Own.Value.CityLevel = value;
    }

    /// <summary>Bus index 0..4.</summary>
    public static int CurrentPlayer
    {
        get => Own.Value.CurrentPlayer;
        set => Own.Value.CurrentPlayer = value;
    }

    public static void Reset()
    {
        OffroadLevel = 0;
        CityLevel = 0;
        CurrentPlayer = 0;
    }

    private sealed class Choices
    {
        public int OffroadLevel;
        public int CityLevel;
        public int CurrentPlayer;
    }
}
