namespace BusGame.Platform;

/// <summary>Whether the simulated ad network has an advertisement to show when one is requested.</summary>
public enum AdFillMode
{
    Always,
    Never,

    /// <summary>Filled with <see cref="GameSettings.AdFillProbability"/>, drawn from the game's random source.</summary>
    Probability,
}
