namespace BusGame.Scenes;

public enum CityStopKind
{
    /// <summary>A kerbside stop with a shelter.</summary>
    Shelter,

    /// <summary>A terminal with a canopy, where a level ends.</summary>
    Terminal,
}
