namespace BusGame.Platform;

/// <summary>The weather of a run: drawn at random as the game goes, or held at rain or dry (screenshots, checks).</summary>
public enum WeatherMode
{
    Random,
    Rain,
    Dry,
}
